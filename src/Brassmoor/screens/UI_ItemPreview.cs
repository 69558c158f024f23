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
        var picture = button.Add(new Image("ImageItem", Rgba.White).Place<Image>(Anchor.Center, 0, 0, size - 14, size - 14));
        var extra = button.Add(new Image("ImageAdditionalEquipment", Rgba.White).Place<Image>(Anchor.TopRight, 2, 2, size * 0.42f, size * 0.42f));
        var amount = AmountPlate.Add(button, "TextAmount", size, 4, size * 0.3f, size * 0.26f, FontFace.Title);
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
    /// Lays the tile out again <paramref name="size"/> wide, its picture, corner picture and amount plate in the
    /// same proportions as a tile made that size (a crowded brief shrinks its tiles to keep them in their panel).
    /// </summary>
    public void Resize(float size)
    {
        if (ButtonItem.Size.X == size) return;
        ButtonItem.Size = new Vector2(size, size);
        ImageItem.Size = new Vector2(size - 14 * size / LargestSize, size - 14 * size / LargestSize);
        ImageAdditionalEquipment.Size = new Vector2(size * 0.42f, size * 0.42f);
        AmountPlate.Resize(TextAmount, size, 4, size * 0.3f, size * 0.26f);
    }

    /// <summary>The size the picture's 14-unit margin was drawn for.</summary>
    const float LargestSize = 80;

    /// <summary>The item's name and description in the screen prompt.</summary>
    public void DisplayInfoOnClick()
    {
        if (Item is not { } item) return;
        Manager_GameEvents.Instance.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(
            item.ItemThumbnail, item.Name, item.DescriptionString(), item.GetRarityColor()));
    }
}
