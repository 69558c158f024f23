namespace Brassmoor.Presentation;

/// <summary>
/// A cowboy's portrait as a flat picture: head and shoulders in his skin, hair and clothing colours, his
/// hair cut, and his hat with its rarity band when he wears one, against a dusk sky. It is made from the
/// look alone, so cowboys who look alike share one picture, and each look is made once a game and kept in
/// the icon book, where the drawing layer renders it once like any item picture.
/// </summary>
public static class CowboyPortrait
{
    public const string Prefix = "portrait:";

    static readonly Rgba Backdrop = Rgba.Hex("#E9C48A"), Horizon = Rgba.Hex("#C98D57");
    static readonly Rgba Felt = Rgba.Hex("#5B3A24"), FeltDark = Rgba.Hex("#3F271A");
    static readonly Rgba Eye = Rgba.Hex("#2B1D12"), Mouth = Rgba.Hex("#7A3B2A");

    /// <summary>The picture's name for a look: the same for every cowboy dressed and made up alike.</summary>
    public static string NameOf(Scriptable_Cosmetic? body, Scriptable_Cosmetic? clothing, Scriptable_Cosmetic? skin, Scriptable_Cosmetic? hair, Scriptable_Hat? hat) =>
        Prefix + string.Join("|", body?.ID ?? "", clothing?.ID ?? "", skin?.ID ?? "", hair?.ID ?? "", hat?.ID ?? "");

    /// <summary>The portrait's name for this cowboy's look, made and put in <paramref name="book"/> the first time the look is asked for.</summary>
    public static string Ensure(IconBook book, Scriptable_Cosmetic? body, Scriptable_Cosmetic? clothing, Scriptable_Cosmetic? skin, Scriptable_Cosmetic? hair, Scriptable_Hat? hat)
    {
        string name = NameOf(body, clothing, skin, hair, hat);
        if (book.Get(name) == null) book.Add(Build(name, body, clothing, skin, hair, hat));
        return name;
    }

    /// <summary>The picture itself, in the icon box of 100 × 100.</summary>
    public static VectorIcon Build(string name, Scriptable_Cosmetic? body, Scriptable_Cosmetic? clothing, Scriptable_Cosmetic? skin, Scriptable_Cosmetic? hair, Scriptable_Hat? hat)
    {
        var icon = new VectorIcon(name);
        bool female = body?.IsFemale == true;
        var skinTone = skin?.MaterialReference?.Primary ?? Rgba.Hex("#D8A47F");
        var hairTone = hair?.MaterialReference?.Primary ?? Rgba.Hex("#4A3020");
        var coat = clothing?.MaterialReference?.Primary ?? Palette.WeatheredWood;
        var shirt = clothing?.MaterialReference?.Secondary ?? Palette.Parchment;
        var neckerchief = clothing?.MaterialReference?.Accent ?? Palette.Brick;
        string cut = hair?.MaterialReference?.Style ?? (female ? "Long" : "Short");
        string dress = clothing?.MaterialReference?.Style ?? "Vest";
        float shoulders = (body?.BodyMeshReference?.ShoulderWidth ?? 0.5f) switch { < 0.45f => 30, > 0.55f => 38, _ => 34 };

        // The evening sky and the desert's edge behind him.
        icon.Rect(Backdrop, 0, 0, 100, 100).Rect(Horizon, 0, 70, 100, 30);

        // Long hair falls behind the shoulders.
        if (cut is "Long" or "Braids" or "Ponytail")
            icon.Rect(hairTone, 31, 40, 38, cut == "Long" ? 36 : 26);

        // Shoulders and chest: the shirt in the middle, the coat or vest over it, the neckerchief at the throat.
        icon.Rect(coat, 50 - shoulders, 76, shoulders * 2, 30).Circle(coat, 50 - shoulders + 8, 84, 8).Circle(coat, 50 + shoulders - 8, 84, 8);
        if (dress != "Poncho" && dress != "Dress") icon.Rect(shirt, 42, 74, 16, 30);
        if (dress is "Badge") icon.Circle(Palette.Brass, 38, 88, 4);
        icon.Rect(skinTone, 43.5f, 60, 13, 16);
        icon.Triangle(neckerchief, new Vector2(39, 72), new Vector2(61, 72), new Vector2(50, 84));

        // The head: hair behind, ears, face.
        if (hat == null || cut is "Curly" or "Shaggy") icon.Circle(hairTone, 50, 45, 19.5f);
        icon.Circle(skinTone, 31.5f, 50, 4).Circle(skinTone, 68.5f, 50, 4);
        icon.Circle(skinTone, 50, 49, 17);
        if (hat == null)
        {
            // The cut shows on top: a fringe across the brow, and what each cut adds.
            icon.Rect(hairTone, 34, 32, 32, 7);
            switch (cut)
            {
                case "Mohawk": icon.Rect(hairTone, 46, 20, 8, 16); break;
                case "Bun": icon.Circle(hairTone, 50, 25, 7); break;
                case "Curly": icon.Circle(hairTone, 36, 34, 6).Circle(hairTone, 50, 30, 7).Circle(hairTone, 64, 34, 6); break;
                case "Slick": icon.Rect(hairTone, 33, 35, 34, 3); break;
            }
        }
        if (cut == "Braids") icon.Rect(hairTone, 28, 50, 5, 22).Rect(hairTone, 67, 50, 5, 22);
        if (cut == "Ponytail" && hat == null) icon.Circle(hairTone, 66, 36, 5);

        // The face: eyes, a moustache on a man, the mouth.
        icon.Circle(Eye, 43.5f, 49, 2.1f).Circle(Eye, 56.5f, 49, 2.1f);
        if (!female) icon.Line(hairTone, 43, 57.5f, 57, 57.5f, 3);
        icon.Line(Mouth, 46, 61, 54, 61, 1.6f);

        if (hat != null)
        {
            // The hat: a wide brim, the crown and the band in the hat's rarity colour.
            icon.Rect(Felt, 36, 16, 28, 20).Rect(FeltDark, 36, 16, 28, 3);
            icon.Rect(hat.GetRarityColor(), 36, 29, 28, 4);
            icon.Rect(Felt, 20, 33, 60, 5).Rect(FeltDark, 20, 37, 60, 1.5f);
        }
        return icon;
    }
}
