namespace Brassmoor.Progression;

/// <summary>
/// One reward shown before it is won: the item's picture and its amount; a weapon or hat opens its card when
/// clicked. Hidden while it shows nothing.
/// </summary>
public sealed class UI_RewardPreview
{
    public UI_RewardPreview(Widget parent, string name, float x, float y, float size = 56)
    {
        Tile = parent.Add(new Button(name, "", Click, name) { ClickSound = "" }.Place<Button>(Anchor.TopLeft, x, y, size, size));
        Picture = Tile.Add(new Image(name + "Image", Rgba.White).Place<Image>(Anchor.Center, 0, -6, size * 0.62f, size * 0.62f));
        Amount = Tile.Add(new Label(name + "Amount", "") { FontSize = 15, MinFontSize = 10, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Bottom, 0, 2, size - 6, 18);
        Tile.SetActive(false);
    }

    public Button Tile { get; }
    public Image Picture { get; }
    public Label Amount { get; }
    public InventorySettings? Shown { get; private set; }

    public void Show(InventorySettings reward)
    {
        Shown = reward;
        Picture.Icon = reward.Item.ItemThumbnail;
        Amount.Text = reward.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Tile.Tooltip = reward.Item.Name;
        Tile.SetActive(true);
    }

    public void Hide()
    {
        Shown = null;
        Tile.SetActive(false);
    }

    void Click()
    {
        var events = Manager_GameEvents.Instance.CowboyEvents;
        switch (Shown?.Item)
        {
            case Scriptable_Weapon weapon: events.WeaponClick(weapon); break;
            case Scriptable_Hat hat: events.HatClick(hat); break;
        }
    }
}
