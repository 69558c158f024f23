/*
 * Builds one row of the board under the given parent widget and exposes its parts for other code
 * to fill: the constructor leaves the zone label empty and gives the accept button no click
 * handler.
 */
namespace Brassmoor.Progression;

/// <summary>One offered bounty on the sheriff's board: the bandit's poster, its zone, its rewards and the accept button.</summary>
public sealed class UI_BountyListing
{
    public const int PreviewSlots = 2;

    public UI_BountyListing(Widget board, int index)
    {
        // Rows are 100 high and step by 112, which leaves a gap of 12: index 0 sits at 70, index 1
        // at 182.
        Row = board.Add(new Panel($"BountyListing{index}", PanelStyle.Parchment).Place<Panel>(Anchor.Top, 0, 70 + index * 112, 500, 100));
        Image_Bandit = Row.Add(new Image("Image_Bandit", Rgba.White).Place<Image>(Anchor.Left, 10, 0, 80, 80));
        Text_Zone = Row.Add(new Label("Text_Zone", "") { Face = FontFace.Title, FontSize = 24, MinFontSize = 14, Align = TextAlign.Left, Wrap = false })
            .Place<Label>(Anchor.TopLeft, 102, 12, 120, 32);
        Row.Add(new Label("Text_Wanted", "Wanted") { FontSize = 16, Color = Palette.Bad, Align = TextAlign.Left, Wrap = false }).Place<Label>(Anchor.TopLeft, 102, 50, 110, 24);
        // Previews step 62 to the right, so the two slots stand at 226 and 288.
        for (int i = 0; i < PreviewSlots; i++) RewardPreviews.Add(new UI_RewardPreview(Row, $"BountyReward{i}", 226 + i * 62, 22));
        AcceptButton = Row.Add(new Button("AcceptButton", "Accept") { FontSize = 20, ClickSound = "" }).Place<Button>(Anchor.Right, 12, 0, 120, 54);
    }

    public Panel Row { get; }
    public Image Image_Bandit { get; }
    public Label Text_Zone { get; }
    public Button AcceptButton { get; }
    public List<UI_RewardPreview> RewardPreviews { get; } = new();

    /// <summary>The row is fading out after its bounty was taken.</summary>
    public bool Accepted { get; set; }
}
