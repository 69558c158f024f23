namespace Brassmoor.Fight;

/// <summary>
/// One camp cowboy's button on the placement panel: a drag started on it picks the cowboy up. It shows the
/// cowboy's portrait, weapon, horse (only with one in the camp) and name.
/// </summary>
public sealed class UI_CowboyPlaceButton
{
    public const float Width = 140, Height = 98;

    UI_CowboyPlaceButton(AI_Character cowboy, Button button, Image portrait, Image weapon, Image horse, Label name)
    {
        Cowboy = cowboy;
        ButtonPlace = button;
        ImageCharacter = portrait;
        ImageCharacterWeapon = weapon;
        ImageHorse = horse;
        TextCharacterName = name;
    }

    public AI_Character Cowboy { get; }
    public Button ButtonPlace { get; }
    public Image ImageCharacter { get; }
    public Image ImageCharacterWeapon { get; }
    public Image ImageHorse { get; }
    public Label TextCharacterName { get; }

    public static UI_CowboyPlaceButton Add(Widget parent, AI_Character cowboy, bool hasHorse)
    {
        var button = parent.Add(new Button("ButtonPlace", "") { ClickSound = "" }).Place<Button>(Anchor.Left, 0, 0, Width, Height);
        bool drawn = Game.Current?.Icons.Get(cowboy.PortraitIcon) != null;
        var portrait = button.Add(new Image("ImageCharacter", drawn ? Rgba.White : Palette.DarkWood, drawn ? cowboy.PortraitIcon : null)
            .Place<Image>(Anchor.TopLeft, 8, 6, 62, 62));
        var weapon = button.Add(new Image("ImageCharacterWeapon", Rgba.White, cowboy.CachedEquippedWeapon?.ItemThumbnail).Place<Image>(Anchor.TopRight, 8, 6, 46, 46));
        var horse = button.Add(new Image("ImageHorse", Palette.Dust).Place<Image>(Anchor.TopRight, 8, 54, 46, 14));
        horse.SetActive(hasHorse);
        var name = button.Add(new Label("TextCharacterName", cowboy.CurrentSetup.CharacterName) { FontSize = 18, MinFontSize = 10, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Bottom, 0, 4, Width - 12, 24);
        return new UI_CowboyPlaceButton(cowboy, button, portrait, weapon, horse, name);
    }

    /// <summary>Whether a press started on <paramref name="widget"/> (or on a part of it) started on this button.</summary>
    public bool Holds(Widget? widget)
    {
        for (var w = widget; w != null; w = w.Parent)
            if (w == ButtonPlace) return true;
        return false;
    }
}
