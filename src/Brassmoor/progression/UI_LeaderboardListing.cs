using System.Globalization;

namespace Brassmoor.Progression;

/// <summary>One row of a leaderboard: place and gang name, the standing, and a highlight on the player's own row.</summary>
public sealed class UI_LeaderboardListing
{
    public UI_LeaderboardListing(ScrollList list, string name)
    {
        Row = list.Add(new Panel(name, PanelStyle.Parchment).Place<Panel>(Anchor.Top, 0, 0, 480, 40));
        Image_Highlight = Row.Add(new Panel("Image_Highlight", PanelStyle.Flat) { Color = new Rgba(232, 200, 119, 150) }.Place<Panel>(Anchor.Stretch, 0, 0, 0, 0));
        Image_Highlight.SetActive(false);
        Text_Name = Row.Add(new Label("Text_Name", "") { FontSize = 19, MinFontSize = 11, Color = Palette.Ink, Align = TextAlign.Left, Wrap = false })
            .Place<Label>(Anchor.Left, 12, 0, 360, 34);
        Text_Progression = Row.Add(new Label("Text_Progression", "") { Face = FontFace.Title, FontSize = 20, MinFontSize = 12, Color = Palette.Ink, Align = TextAlign.Right, Wrap = false })
            .Place<Label>(Anchor.Right, 12, 0, 96, 34);
    }

    public Panel Row { get; }
    public Label Text_Name { get; }
    public Label Text_Progression { get; }
    public Panel Image_Highlight { get; }

    /// <summary>"3. Name": the place counted from 1, the name as shown (no account ending, plain text).</summary>
    public static string NameText(int position, string displayName) =>
        (position + 1).ToString(CultureInfo.InvariantCulture) + ". " + ShownName(displayName);

    /// <summary>A campaign standing as zone and fight, both from 1: 12 reads "3-3".</summary>
    public static string CampaignText(int value)
    {
        value = Math.Max(0, value);
        return (value / 5 + 1).ToString(CultureInfo.InvariantCulture) + "-" + (value % 5 + 1).ToString(CultureInfo.InvariantCulture);
    }

    public static string RatingText(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A gang name as the boards show it: without the linked-account ending, and never as markup.</summary>
    public static string ShownName(string displayName)
    {
        var ending = Manager_GameState.GoogleAccountDisplayNameEnding();
        var name = displayName.EndsWith(ending, StringComparison.Ordinal) ? displayName.Replace(ending, "", StringComparison.Ordinal) : displayName;
        return OpponentGang.PlainName(name);
    }
}
