/*
 * Lays out the widgets of one quest row in the quest list and scales its progress bar. The
 * constructor only builds and places them, with empty texts. UI_Sheriff then writes the texts,
 * swaps the two buttons, attaches their listeners, fills the reward previews and calls SetProgress
 * whenever it measures the quest again.
 */
namespace Brassmoor.Progression;

/// <summary>One quest's row at the sheriff's: its name, its progress as text and as a bar, its rewards and its button.</summary>
public sealed class UI_QuestListing
{
    /// <summary>
    /// The collect window in UI_Sheriff builds the same number of tiles, so a quest's rewards
    /// beyond the third are drawn in neither place.
    /// </summary>
    public const int PreviewSlots = 3;

    public UI_QuestListing(ScrollList list, int index)
    {
        Row = list.Add(new Panel($"QuestListing{index}", PanelStyle.Parchment).Place<Panel>(Anchor.Top, 0, 0, 560, 92));
        Title = Row.Add(new Label("QuestTitle", "") { Face = FontFace.Title, FontSize = 22, MinFontSize = 13, Align = TextAlign.Left, Wrap = false })
            .Place<Label>(Anchor.TopLeft, 14, 8, 250, 30);
        TextProgress = Row.Add(new Label("QuestProgressText", "") { FontSize = 18, MinFontSize = 11, Align = TextAlign.Right, Wrap = false })
            .Place<Label>(Anchor.TopLeft, 160, 42, 104, 24);
        SliderProgress = Row.Add(new Panel("SliderProgress", PanelStyle.Flat) { Color = new Rgba(74, 48, 32, 90) }.Place<Panel>(Anchor.TopLeft, 14, 68, 250, 12));
        SliderFill = SliderProgress.Add(new Panel("SliderProgressFill", PanelStyle.Flat) { Color = Palette.Good }.Place<Panel>(Anchor.Left, 0, 0, 0, 12));
        // Tiles are 56 wide at a step of 60, so they start at 276, 336 and 396 and end at 452,
        // just short of the buttons, whose left edge is at 560 - 12 - 90 = 458.
        for (int i = 0; i < PreviewSlots; i++) RewardPreviews.Add(new UI_RewardPreview(Row, $"QuestReward{i}", 276 + i * 60, 18));
        ButtonCollect = Row.Add(new Button("ButtonCollectQuest", "Collect") { FontSize = 18, ClickSound = "" }).Place<Button>(Anchor.Right, 12, 0, 90, 48);
        ButtonIncomplete = Row.Add(new Button("ButtonIncompleteQuest", "Rewards") { FontSize = 18, ClickSound = "", Color = new Rgba(200, 190, 175) })
            .Place<Button>(Anchor.Right, 12, 0, 90, 48);
    }

    public Panel Row { get; }
    public Label Title { get; }
    public Label TextProgress { get; }
    public Panel SliderProgress { get; }
    public Panel SliderFill { get; }
    public List<UI_RewardPreview> RewardPreviews { get; } = new();
    public Button ButtonIncomplete { get; }
    public Button ButtonCollect { get; }

    /// <summary>The bar filled to <paramref name="progress"/> of <paramref name="needed"/>.</summary>
    public void SetProgress(int progress, int needed)
    {
        // A goal of zero or less counts as met, which also avoids dividing by zero. The cast keeps
        // the fraction: 3 of 4 gives 0.75, a fill of 187.5 in the 250 wide bar, while 7 of 5 stops
        // at the full width.
        float share = needed <= 0 ? 1 : Math.Clamp((float)progress / needed, 0, 1);
        SliderFill.Size = new Vector2(SliderProgress.Size.X * share, SliderFill.Size.Y);
    }
}
