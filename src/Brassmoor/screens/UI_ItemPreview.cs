namespace Brassmoor.Screens;

/// <summary>
/// A small item button for previews (a fight's rewards, a bandit's weapon and hat): the item's picture,
/// its amount on a plate when there is one to show, and a second picture in its corner (a bandit's hat). A press
/// shows the item's description in the screen prompt.
/// </summary>
public sealed class UI_ItemPreview
{
    UI_ItemPreview(Button button, Image picture, Image extra, Label amount)
    {
        ButtonItem = button;
        ImageItem = picture;
        ImageAdditionalEquipment = extra;
        TextAmount = amount;
    }

    public Button ButtonItem { get; }
    public Image ImageItem { get; }

    /// <summary>A second item shown small in the corner (the hat a bandit wears).</summary>
    public Image ImageAdditionalEquipment { get; }
    public Label TextAmount { get; }

    public Scriptable_Item? Item { get; private set; }
    public int Amount { get; private set; }

    /// <summary>An empty preview button of <paramref name="size"/> on <paramref name="parent"/>.</summary>
    public static UI_ItemPreview Add(Widget parent, string name, float size)
    {
        UI_ItemPreview? made = null;
        var button = parent.Add(new Button(name, "", () => made!.DisplayInfoOnClick(), name) { ClickSound = "click" })
            .Place<Button>(Anchor.TopLeft, 0, 0, size, size);
        var picture = button.Add(new Image("ImageItem", Rgba.White).Place<Image>(Anchor.Center, 0, 0, size - PictureMargin, size - PictureMargin));
        var extra = button.Add(new Image("ImageAdditionalEquipment", Rgba.White).Place<Image>(Anchor.TopRight, 2, 2, size * ExtraShare, size * ExtraShare));
        var amount = AmountPlate.Add(button, "TextAmount", size, PlateInset, size * PlateShare, size * FontShare, FontFace.Title);
        made = new UI_ItemPreview(button, picture, extra, amount);
        extra.SetActive(false);
        return made;
    }

    /// <summary>Shows <paramref name="item"/>; an amount of 0 or less shows no number.</summary>
    public void AssignItem(Scriptable_Item item, int amount, Scriptable_Item? additional = null)
    {
        Item = item;
        Amount = amount;
        ImageItem.Icon = item.ItemThumbnail;
        AmountPlate.Set(TextAmount, amount);
        ImageAdditionalEquipment.Icon = additional?.ItemThumbnail;
        ImageAdditionalEquipment.SetActive(additional != null);
        ButtonItem.SetActive(true);
    }

    public void SetShown(bool shown) => ButtonItem.SetActive(shown);

    /// <summary>
    /// Lays the tile out again <paramref name="size"/> wide (a crowded brief shrinks its tiles to keep them in their
    /// panel): the corner picture and amount plate in the proportions <see cref="Add"/> gives them, and the picture's
    /// margin shrunk with the tile from what it is on a tile of <see cref="LargestSize"/>.
    /// </summary>
    public void Resize(float size)
    {
        if (ButtonItem.Size.X == size) return;
        float picture = size - PictureMargin * size / LargestSize;
        ButtonItem.Size = new Vector2(size, size);
        ImageItem.Size = new Vector2(picture, picture);
        ImageAdditionalEquipment.Size = new Vector2(size * ExtraShare, size * ExtraShare);
        AmountPlate.Resize(TextAmount, size, PlateInset, size * PlateShare, size * FontShare);
    }

    /// <summary>The size the picture's margin was drawn for.</summary>
    const float LargestSize = 80;

    // A tile's layout: the picture's margin, the corner picture's and the plate's share of the tile's width, the
    // plate's inset and its number's size.
    const float PictureMargin = 14, ExtraShare = 0.42f, PlateInset = 4, PlateShare = 0.3f, FontShare = 0.26f;

    /// <summary>The item's name and description in the screen prompt.</summary>
    public void DisplayInfoOnClick()
    {
        if (Item is not { } item) return;
        Manager_GameEvents.Instance.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(
            item.ItemThumbnail, item.Name, item.DescriptionString(), item.GetRarityColor()));
    }
}
