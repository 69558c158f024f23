namespace Brassmoor.Content;

/// <summary>
/// One piece of appearance: a body shape, the eyes that suit a shape, a hair style, a skin, a clothing
/// look or a horse's coat. There are no meshes or textures: a body names proportions and every other piece
/// a style and colours, from which the drawing layer builds the cowboy or horse out of simple shapes.
/// </summary>
public class Scriptable_Cosmetic
{
    public enum CosmeticKindSetting
    {
        Body,
        Eyes,
        Hair,
        Skin,
        Clothing,
        HorseSkin,
    }

    /// <summary>The six body shapes of the cowboy model; each comes plain, as a bandit and as a spy.</summary>
    public enum BodyShapeSetting
    {
        FatWoman,
        InflatedMan,
        NormalMan,
        NormalWoman,
        SkinnyMan,
        WomanWithSmallBreasts,
    }

    public enum BodyVariantSetting
    {
        Plain,
        Bandit,
        Spy,
    }

    /// <summary>Who wears a clothing look: recruits, spies, bandits, or one story character.</summary>
    public enum ClothingRoleSetting
    {
        Cowboy,
        Spy,
        Bandit,
        Story,
    }

    /// <summary>
    /// Proportions of a body, in scene units (a cowboy stands about 1.8 tall). <see cref="Belly"/>,
    /// <see cref="Hunch"/> and <see cref="CoatLength"/> run from 0 to 1.
    /// </summary>
    public sealed record BodyMeshSettings(
        float Height,
        float ShoulderWidth,
        float HipWidth,
        float Belly,
        float HeadSize,
        float LimbThickness,
        float Hunch,
        float CoatLength);

    /// <summary>
    /// A surface look: a style the drawing layer knows for the piece's kind, and up to three colours.
    /// Hair: the hair colour and a streak or tie. Eyes: iris, white and brow. Skin: the skin, cheeks and lips.
    /// Clothing: shirt, trousers and vest or coat. Horse skin: coat, markings and mane.
    /// </summary>
    public sealed record MaterialSettings(string Style, Rgba Primary, Rgba Secondary, Rgba Accent);

    /// <summary>The styles the drawing layer knows, per kind of piece.</summary>
    public static readonly IReadOnlyDictionary<CosmeticKindSetting, string[]> Styles = new Dictionary<CosmeticKindSetting, string[]>
    {
        [CosmeticKindSetting.Eyes] = new[] { "Round", "Narrow", "Lashes", "Heavy" },
        [CosmeticKindSetting.Hair] = new[] { "Short", "Shaggy", "Long", "Ponytail", "Braids", "Bun", "Curly", "Mohawk", "Slick" },
        [CosmeticKindSetting.Skin] = new[] { "Plain", "Freckled", "Weathered" },
        [CosmeticKindSetting.Clothing] = new[] { "Vest", "Duster", "Poncho", "Dress", "Badge", "Suit" },
        [CosmeticKindSetting.HorseSkin] = new[] { "Solid", "Pinto", "Dapple", "Blaze", "Socks", "Appaloosa" },
    };

    /// <summary>The whole 36-character text of a GUID.</summary>
    public string ID { get; set; } = "";

    /// <summary>An authoring label; the player never sees it.</summary>
    public string Name { get; set; } = "";

    public CosmeticKindSetting Kind { get; set; }

    /// <summary>The body's proportions, for body cosmetics.</summary>
    public BodyMeshSettings? BodyMeshReference { get; set; }

    /// <summary>The surface look, for every other kind.</summary>
    public MaterialSettings? MaterialReference { get; set; }

    /// <summary>The body shape of a body, or the shape whose eyes these are.</summary>
    public BodyShapeSetting Shape { get; set; }

    /// <summary>Plain, bandit or spy, for bodies.</summary>
    public BodyVariantSetting Variant { get; set; }

    /// <summary>Who wears it, for clothing.</summary>
    public ClothingRoleSetting Role { get; set; }

    /// <summary>True for the female body shapes (the cowboy model then shows its female body).</summary>
    public bool IsFemale => IsFemaleShape(Shape);

    public static bool IsFemaleShape(BodyShapeSetting shape) =>
        shape is BodyShapeSetting.FatWoman or BodyShapeSetting.NormalWoman or BodyShapeSetting.WomanWithSmallBreasts;

    public override string ToString() => $"{Name} ({ID})";
}
