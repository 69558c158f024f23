namespace Brassmoor.Progression;

/// <summary>
/// One reward shown before it is won: the item's picture and its amount on a plate; a weapon or hat opens its card when
/// clicked. Hidden while it shows nothing.
/// </summary>
public sealed class UI_RewardPreview
{
    public UI_RewardPreview(Widget parent, string name, float x, float y, float size = 56)
    {
        Tile = parent.Add(new Button(name, "", Click, name) { ClickSound = "" }.Place<Button>(Anchor.TopLeft, x, y, size, size));
        Picture = Tile.Add(new Image(name + "Image", Rgba.White).Place<Image>(Anchor.Center, 0, -6, size * 0.62f, size * 0.62f));
        Amount = AmountPlate.Add(Tile, name + "Amount", size, 4, size * 0.3f, 15, FontFace.Body);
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
        AmountPlate.Set(Amount, reward.Amount);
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
