namespace Brassmoor.Screens;

/// <summary>
/// The counter of a shop that sells one thing at a time (the saloon's cowboys, the stable's horses): the price
/// with its currency over the buy button in the bottom-right corner, and the panel of the next new offers in
/// the top-right, with its countdown and its paid "now" button. Both shops lay them out alike.
/// </summary>
public sealed class ShopCounter
{
    ShopCounter() { }

    public Panel PriceObjects { get; private init; } = null!;
    public Label PriceText { get; private init; } = null!;
    public Button BuyButton { get; private init; } = null!;
    public Label BuyText { get; private init; } = null!;
    public Label RefreshTime { get; private init; } = null!;
    public Button RefreshNowButton { get; private init; } = null!;
    public Label RefreshPrice { get; private init; } = null!;

    /// <param name="names">The shop's own names of the buy panel, the price's picture and text, and the buy button.</param>
    public static ShopCounter Add(Canvas canvas, (string Panel, string PriceImage, string PriceText, string Button) names, string priceIcon,
        string buyText, Action buy, string buyMethod, string refreshText, Action refresh, string refreshMethod, string refreshIcon)
    {
        var panel = canvas.Add(new Panel(names.Panel, PanelStyle.Wood).Place<Panel>(Anchor.BottomRight, 24, 18, 250, 150));
        var priceObjects = panel.Add(new Panel("HirePriceObjects", PanelStyle.None).Place<Panel>(Anchor.Top, 0, 14, 210, 40));
        priceObjects.Add(new Image(names.PriceImage, Rgba.White, priceIcon).Place<Image>(Anchor.Left, 18, 0, 36, 36));
        var priceText = priceObjects.Add(new Label(names.PriceText, "") { Face = FontFace.Title, FontSize = 28, Color = Palette.Cream, Align = TextAlign.Left, Wrap = false })
            .Place<Label>(Anchor.Left, 62, 0, 140, 40);
        var button = panel.Add(new Button(names.Button, "", buy, buyMethod) { ClickSound = "" }).Place<Button>(Anchor.Bottom, 0, 18, 210, 66);
        var text = button.Add(new Label("Text_Hire", buyText) { Face = FontFace.Title, FontSize = 30, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Stretch, 6, 4, 0, 0);

        var offers = canvas.Add(new Panel("PanelRefresh", PanelStyle.Wood).Place<Panel>(Anchor.TopRight, 24, 96, 330, 128));
        var time = offers.Add(new Label("Text_RefreshTime", "") { FontSize = 22, MinFontSize = 14, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 12, 300, 34);
        var now = offers.Add(new Button("RefreshNowButton", "", refresh, refreshMethod) { ClickSound = "" }).Place<Button>(Anchor.Bottom, 0, 14, 290, 60);
        now.Add(new Label("Text_RefreshNow", refreshText) { FontSize = 22, MinFontSize = 14, Color = Palette.Cream, Align = TextAlign.Left, Wrap = false })
            .Place<Label>(Anchor.Left, 18, 0, 170, 40);
        now.Add(new Image("ImageRefreshDiamond", Rgba.White, refreshIcon).Place<Image>(Anchor.Right, 62, 0, 30, 30));
        var nowPrice = now.Add(new Label("Text_RefreshPrice", "") { Face = FontFace.Title, FontSize = 24, Color = Palette.Cream, Align = TextAlign.Left, Wrap = false })
            .Place<Label>(Anchor.Right, 10, 0, 48, 40);
        return new ShopCounter
        {
            PriceObjects = priceObjects, PriceText = priceText, BuyButton = button, BuyText = text,
            RefreshTime = time, RefreshNowButton = now, RefreshPrice = nowPrice,
        };
    }
}
