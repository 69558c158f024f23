/*
 * Checks how the driver reads a name with an index, such as RowButton[1], when several widgets
 * share that name. Rows builds a screen whose first row is hidden, plays a script on it and sums
 * up what happened to the rows in one string. The tests compare that string with the expected one,
 * so a step that reached the wrong row shows up as well as one that did nothing. Indexes count
 * from zero among the shown widgets only, so [0] is row B and [1] is row C.
 */
namespace Brassmoor.Tests.Platform;

public class DriverRowIndexTests
{
    /// <summary>
    /// A screen of three rows (A hidden, then B and C) over everything else, each with a button, a text
    /// field, a toggle and a label of the same names as the others'.
    /// </summary>
    sealed class Rows
    {
        /// <summary>
        /// Filled by the buttons' callbacks with the letter of the row, which Summary then looks
        /// up.
        /// </summary>
        readonly List<string> m_clicked = new();

        public Rows()
        {
            Test = new TestGame();
            Test.Frames(30);
            var canvas = Test.Game.Ui.AddCanvas(new Canvas("CanvasRows", sortOrder: 3000));
            var names = new[] { "A", "B", "C" };
            for (int i = 0; i < names.Length; i++)
            {
                // A variable declared inside the loop is a fresh one on each pass, so every
                // button's callback keeps its own letter.
                string row = names[i];
                // The tops are 100, 240 and 380; with a height of 120 that leaves 20 between rows,
                // so no row covers another's widgets.
                var panel = canvas.Add(new Panel("PanelRow").Place<Panel>(Anchor.Top, 0, 100 + i * 140, 900, 120));
                panel.Add(new Button("RowButton", "Pick " + row, () => m_clicked.Add(row)).Place<Button>(Anchor.Left, 10, 0, 180, 56));
                Fields.Add(panel.Add(new TextInput("RowField").Place<TextInput>(Anchor.Left, 210, 0, 220, 56)));
                Toggles.Add(panel.Add(new Toggle("RowToggle", "Ride").Place<Toggle>(Anchor.Left, 450, 0, 160, 56)));
                panel.Add(new Label("RowLabel", "row " + row).Place<Label>(Anchor.Right, 10, 0, 200, 56));
                // Row A is hidden only after its field and toggle have joined the lists, so the
                // lists still hold three entries and position 0 in Summary remains row A.
                if (row == "A") panel.SetActive(false);
            }
            Test.Frame();
        }

        public TestGame Test { get; }
        public List<TextInput> Fields { get; } = new();
        public List<Toggle> Toggles { get; } = new();

        /// <summary>What happened to each row: clicked, what its field holds, whether it is toggled on.</summary>
        public string Summary() => string.Join(" | ", new[] { "A", "B", "C" }.Select((row, i) =>
            $"{row}:{(m_clicked.Contains(row) ? " clicked" : "")}{(Fields[i].Text.Length > 0 ? " " + Fields[i].Text : "")}{(Toggles[i].IsOn ? " on" : "")}"));

        public GameDriver Play(params string[] lines)
        {
            var driver = new GameDriver(Test.Game, Test.Input, lines, stepTimeout: TimeSpan.FromSeconds(0.3));
            while (driver.Tick()) Test.Frame();
            // Holds for failing scripts too, as Done tells that the script has ended; callers
            // check Failure or ExitCode for how.
            Assert.True(driver.Done);
            return driver;
        }
    }

    [Theory]
    [InlineData("click RowButton[1]", "A: | B: | C: clicked")]
    [InlineData("click RowButton[0]", "A: | B: clicked | C:")]
    [InlineData("type RowField[1] Wes", "A: | B: | C: Wes")]
    [InlineData("toggle RowToggle[1] on", "A: | B: | C: on")]
    [InlineData("expect-text RowLabel[1] row C", "A: | B: | C:")]
    [InlineData("expect-text RowLabel[0] row B", "A: | B: | C:")]
    [InlineData("wait-shown RowLabel[1]", "A: | B: | C:")]
    public void AnIndexPicksAmongTheShownWidgetsOfThatName(string line, string summary)
    {
        var rows = new Rows();
        var driver = rows.Play(line);
        Assert.Null(driver.Failure);
        // For the expect and wait steps the summary is blank for all three rows, which shows that
        // merely looking at a widget changes none of them.
        Assert.Equal(summary, rows.Summary());
    }

    [Theory]
    [InlineData("click RowButton[2]", "RowButton[2] is past the end: 2 widgets called RowButton are shown (RowButton[0] to RowButton[1])")]
    [InlineData("expect-text RowLabel[7] row", "RowLabel[7] is past the end: 2 widgets called RowLabel are shown (RowLabel[0] to RowLabel[1])")]
    [InlineData("type RowField[3] Wes", "RowField[3] is past the end: 2 widgets called RowField are shown")]
    [InlineData("click NoSuchRow[0]", "there is no widget called NoSuchRow")]
    [InlineData("click RowButton", "2 widgets called RowButton are shown (pick one: RowButton[0] to RowButton[1])")]
    public void AnIndexPastTheEndFailsNamingHowManyAreShown(string line, string reason)
    {
        var rows = new Rows();
        var driver = rows.Play(line);
        // With two widgets shown the highest index is 1, so [2] is the first one past the end. A
        // bare name shared by two shown widgets is refused too, rather than taken as the first.
        Assert.Equal(1, driver.ExitCode);
        Assert.Contains(reason, driver.Failure);
        // A refused step must leave the rows untouched, with no click or text sent to some nearby
        // row instead.
        Assert.Equal("A: | B: | C:", rows.Summary());
    }
}
