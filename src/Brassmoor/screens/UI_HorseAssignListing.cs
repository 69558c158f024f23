namespace Brassmoor.Screens;

/// <summary>
/// One row of the camp's rider window: a cowboy's portrait, name, the horse mark when it already rides one
/// and the picture of its weapon. Pressing the row gives the displayed horse to that cowboy.
/// </summary>
public sealed class UI_HorseAssignListing
{
    public UI_HorseAssignListing(Panel parent, int index, float x, float y, float width, float height)
    {
        Button_Assign = parent.Add(new Button("Button_Assign", "") { ClickSound = "", FontSize = 18 })
            .Place<Button>(Anchor.TopLeft, x, y, width, height);
        Image_RiderThumbnail = Button_Assign.Add(new Image("Image_RiderThumbnail", Rgba.White).Place<Image>(Anchor.Left, 8, 0, height - 16, height - 16));
        m_initial = PortraitInitial(Image_RiderThumbnail, 28);
        Text_RiderName = Button_Assign.Add(new Label("Text_RiderName", "") { FontSize = 18, MinFontSize = 11, Color = Palette.Cream, Align = TextAlign.Left, Wrap = false })
            .Place<Label>(Anchor.Left, height, 0, width - height - 70, 30);
        Image_HorseThumbnail = Button_Assign.Add(new Image("Image_HorseThumbnail", Palette.Brass).Place<Image>(Anchor.Right, 40, 0, 26, 26));
        Image_WeaponThumbnail = Button_Assign.Add(new Image("Image_WeaponThumbnail", Rgba.White).Place<Image>(Anchor.Right, 8, 0, 28, 28));
        Index = index;
    }

    public int Index { get; }
    public Button Button_Assign { get; }
    public Label Text_RiderName { get; }
    public Image Image_WeaponThumbnail { get; }
    public Image Image_HorseThumbnail { get; }
    public Image Image_RiderThumbnail { get; }

    readonly Label m_initial;

    /// <summary>The letter shown on a portrait whose picture has not been drawn.</summary>
    public static Label PortraitInitial(Image portrait, float fontSize) =>
        portrait.Add(new Label("Text_PortraitInitial", "") { Face = FontFace.Title, FontSize = fontSize, Color = Palette.Cream, Wrap = false }).Place<Label>(Anchor.Stretch, 0, 0, 0, 0);

    /// <summary>A cowboy's portrait, or while none has been drawn its initial on dark wood.</summary>
    public static void ShowPortrait(Image portrait, Label initial, AI_Character cowboy)
    {
        bool drawn = Game.Current?.Icons.Get(cowboy.PortraitIcon) != null;
        portrait.Icon = drawn ? cowboy.PortraitIcon : null;
        portrait.Color = drawn ? Rgba.White : Palette.WeatheredWood;
        initial.Text = drawn || cowboy.CurrentSetup.CharacterName.Length == 0 ? "" : cowboy.CurrentSetup.CharacterName[..1];
    }

    /// <summary>The cowboy this row offers, or none for a hidden row.</summary>
    public AI_Character? Cowboy { get; private set; }

    /// <summary>Fills the row with a cowboy of the gang and binds its press.</summary>
    public void Show(AI_Character cowboy, bool ridesAHorse, Action<AI_Character> assign)
    {
        Cowboy = cowboy;
        Button_Assign.SetActive(true);
        Text_RiderName.Text = cowboy.CurrentSetup.CharacterName;
        ShowPortrait(Image_RiderThumbnail, m_initial, cowboy);
        Image_HorseThumbnail.SetActive(ridesAHorse);
        Image_WeaponThumbnail.SetActive(cowboy.CachedEquippedWeapon != null);
        Image_WeaponThumbnail.Icon = cowboy.CachedEquippedWeapon?.ItemThumbnail;
        Button_Assign.RemoveAllListeners();
        Button_Assign.AddListener(() => assign(cowboy));
    }

    public void Hide()
    {
        Cowboy = null;
        Button_Assign.RemoveAllListeners();
        Button_Assign.SetActive(false);
    }
}
