namespace Brassmoor.Screens;

/// <summary>
/// An item tile: the item's picture in frames of its rarity's colour, a shine above common, the plus badge
/// of the plus rarities, an amount, and the marks the lists put on it (picked, checked, can be combined,
/// worn). A tile that shows its card on click raises the weapon's or hat's click, and the prompt shows the
/// item's card.
/// </summary>
public sealed class UI_ItemButton
{
    public const string TileName = "ItemTile";

    public UI_ItemButton(Widget parent, string name, float x, float y, float size, Anchor anchor = Anchor.TopLeft)
    {
        ItemButton = parent.Add(new Button(name, "") { ClickSound = "", FontSize = 14 }).Place<Button>(anchor, x, y, size, size);
        m_imageOuterFrame = Mark(new Panel(name + "_OuterFrame", PanelStyle.Flat), 3, 3, size - 6, size - 6);
        m_imageInnerFrame = Mark(new Panel(name + "_InnerFrame", PanelStyle.Flat) { Color = Palette.DarkWood }, 7, 7, size - 14, size - 14);
        m_effectShiny = Mark(new Panel(name + "_Shine", PanelStyle.Flat), 9, 9, size - 18, (size - 18) * 0.28f);
        m_imageThumbnail = Mark(new Image(name + "_Thumbnail", Rgba.White), 10, 10, size - 20, size - 20);
        WindowEquipped = Mark(new Label(name + "_Equipped", "Worn") { FontSize = 13, MinFontSize = 9, Color = Palette.Cream, Wrap = false }, 4, size - 22, size - 8, 18);
        WindowEquippedBack = Mark(new Panel(name + "_EquippedBack", PanelStyle.Flat) { Color = new Rgba(40, 26, 14, 210) }, 4, size - 22, size - 8, 18);
        // The back goes under the word.
        ItemButton.Remove(WindowEquipped);
        ItemButton.Add(WindowEquipped);
        // The plus and the amount stand on plates of their own: cream straight on a light picture was lost.
        m_plusBadge = Mark(new Panel(name + "_PlusBadge", PanelStyle.Flat) { Color = AmountPlate.Back }, size - 26, 2, 24, 24);
        WindowRarityPlus = m_plusBadge.Add(new Label(name + "_Plus", "+") { Face = FontFace.Title, FontSize = 22, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Stretch, 0, 0, 0, 0);
        WindowRarityPlus.BlocksPointer = false;
        m_textAmount = AmountPlate.Add(ItemButton, name + "_Amount", size, 7, 20, 16, FontFace.Title);
        WindowExclamation = Mark(new Panel(name + "_Exclamation", PanelStyle.Flat) { Color = Palette.Bad }, 2, 2, 22, 22);
        WindowExclamation.Add(new Label(name + "_ExclamationText", "!") { Face = FontFace.Title, FontSize = 18, Color = Palette.Cream, Wrap = false }
            .Place<Label>(Anchor.Stretch, 0, 0, 0, 0)).BlocksPointer = false;
        WindowCheck = Mark(new Panel(name + "_Check", PanelStyle.Flat) { Color = new Rgba(30, 90, 40, 200) }, 3, 3, size - 6, size - 6);
        WindowCheck.Add(new Label(name + "_CheckText", "Picked") { Face = FontFace.Title, FontSize = 16, MinFontSize = 9, Color = Palette.Cream, Wrap = false }
            .Place<Label>(Anchor.Stretch, 0, 0, 0, 0)).BlocksPointer = false;
        WindowSelection = Mark(new Panel(name + "_Selection", PanelStyle.Flat) { Color = new Rgba(255, 226, 140, 90) }, 0, 0, size, size);
        ItemButton.AddListener(OnClicked);
        AssignItem(null);
    }

    T Mark<T>(T widget, float x, float y, float w, float h) where T : Widget
    {
        ItemButton.Add(widget).Place<T>(Anchor.TopLeft, x, y, w, h);
        // The marks are drawn on the tile; the tile alone takes the pointer.
        widget.BlocksPointer = false;
        return widget;
    }

    public Button ItemButton { get; }
    readonly Image m_imageThumbnail;
    readonly Panel m_imageOuterFrame;
    readonly Panel m_imageInnerFrame;
    readonly Panel m_effectShiny;
    readonly Label m_textAmount;
    readonly Panel m_plusBadge;
    public Label WindowRarityPlus { get; }
    public Panel WindowSelection { get; }
    public Panel WindowCheck { get; }
    public Panel WindowExclamation { get; }
    public Label WindowEquipped { get; }
    Panel WindowEquippedBack { get; }

    public Image Thumbnail => m_imageThumbnail;
    public Panel OuterFrame => m_imageOuterFrame;
    public Label AmountText => m_textAmount;
    public bool ShineShown => m_effectShiny.ActiveSelf;

    public Scriptable_Item? AssignedItem { get; private set; }

    /// <summary>The gunsmith's upgrade list found at least two copies of this item.</summary>
    public bool Upgradeable { get; set; }

    public bool IsChecked { get; private set; }

    /// <summary>A click shows the item's card (tiles of rewards, previews and slots; not the lists' tiles, whose click chooses).</summary>
    public bool DisplayInfoPromptOnClick { get; set; }

    /// <summary>What a click does besides the card: a list's choice.</summary>
    public Action? OnChosen { get; set; }

    public bool Shown => ItemButton.ActiveSelf;

    public bool Pressable
    {
        get => ItemButton.Interactable;
        set => ItemButton.Interactable = value;
    }

    public void SetShown(bool shown) => ItemButton.SetActive(shown);

    /// <summary>Shows an item (with <paramref name="amount"/> when above 0), or clears the tile for none.</summary>
    public void AssignItem(Scriptable_Item? item, int amount = 0)
    {
        AssignedItem = item;
        var colors = ItemColors.Current;
        if (item == null)
        {
            OnChosen = null;
            m_imageThumbnail.SetActive(false);
            m_imageThumbnail.Icon = null;
            AmountPlate.Set(m_textAmount, 0);
            m_effectShiny.SetActive(false);
            m_imageOuterFrame.Color = colors.CommonColor;
            SetPlus(false);
            WindowExclamation.SetActive(false);
            WindowCheck.SetActive(false);
            WindowSelection.SetActive(false);
            SetEquipped(false);
            IsChecked = false;
            Upgradeable = false;
            ItemButton.Text = "";
            return;
        }
        var colour = colors.ForRarity(item.ItemRarity);
        m_effectShiny.SetActive(item.ItemRarity != Scriptable_Item.RaritySetting.Common);
        m_effectShiny.Color = new Rgba(255, 255, 255, 40);
        m_imageThumbnail.SetActive(true);
        m_imageThumbnail.Icon = item.ItemThumbnail;
        m_imageOuterFrame.Color = colour;
        m_imageInnerFrame.Color = new Rgba((byte)(colour.R / 4 + 30), (byte)(colour.G / 4 + 20), (byte)(colour.B / 4 + 14), 255);
        SetPlus(item.IsPlusRarity());
        AmountPlate.Set(m_textAmount, amount);
        ItemButton.Text = "";
    }

    void SetPlus(bool plus)
    {
        m_plusBadge.SetActive(plus);
        WindowRarityPlus.SetActive(plus);
    }

    public void SetEquipped(bool worn)
    {
        WindowEquipped.SetActive(worn);
        WindowEquippedBack.SetActive(worn);
    }

    public bool EquippedShown => WindowEquipped.ActiveSelf;

    public void DoSelection()
    {
        if (WindowSelection.ActiveSelf) return;
        WindowSelection.SetActive(true);
        Brassmoor.Platform.Game.Current!.Services.Audio.PlayEffect("select");
    }

    public void UnSelect() => WindowSelection.SetActive(false);

    public bool Selected => WindowSelection.ActiveSelf;

    public void DoCheck()
    {
        WindowCheck.SetActive(true);
        Pressable = false;
        IsChecked = true;
    }

    public void UnCheck()
    {
        WindowCheck.SetActive(false);
        Pressable = true;
        IsChecked = false;
    }

    public void SetExclamation(bool shown) => WindowExclamation.SetActive(shown);

    public bool ExclamationShown => WindowExclamation.ActiveSelf;

    void OnClicked()
    {
        if (AssignedItem == null) return;
        OnChosen?.Invoke();
        if (DisplayInfoPromptOnClick) ShowInfo();
    }

    /// <summary>The item's card: the weapon's or hat's click, on which the prompt shows it.</summary>
    public void ShowInfo()
    {
        var events = Manager_GameEvents.Instance.CowboyEvents;
        switch (AssignedItem)
        {
            case Scriptable_Weapon weapon: events.WeaponClick(weapon); break;
            case Scriptable_Hat hat: events.HatClick(hat); break;
            default: return;
        }
        Brassmoor.Platform.Game.Current!.Services.Audio.PlayEffect("confirm");
    }
}
