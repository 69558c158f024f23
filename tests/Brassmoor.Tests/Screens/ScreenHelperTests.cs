/*
 * Checks how a row of tabs marks its choice, which addresses a link button passes on, what the
 * desktop opener logs when its program fails, and that a button with its own sound asks for no
 * click sound. The tab tests share TabRow, which builds a bare game and brings it through its
 * start pass and first frame, so the group is set up before a test presses anything. The link test
 * reads the recording opener together with the game log, because a refused address must leave a
 * warning and no opened link.
 */
using Brassmoor.Desktop;

namespace Brassmoor.Tests.Screens;

public class ScreenHelperTests
{
    /// <summary>
    /// The two colours must differ: a tab's mark is recognised by its colour alone.
    /// </summary>
    static readonly Rgba Chosen = Rgba.Hex("#E8C877");
    static readonly Rgba Plain = Rgba.Hex("#D9CBB0");

    /// <summary>A bare game with one shown screen holding a row of three tab buttons and its group.</summary>
    sealed class TabRow
    {
        public TabRow(bool preselect, bool keepLast)
        {
            Game = new Game(GameServices.InMemory(), 1);
            var canvas = Game.Ui.AddCanvas(new Canvas("CanvasTabs", 10));
            Row = canvas.Add(new Panel("PanelTabs"));
            Tabs = Enumerable.Range(0, 3).Select(i => Row.Add(new Button("Tab" + i, "Tab " + i))).ToArray();
            // The group gets the same array the tests index, so an index passed to DoSelection and
            // one returned by Marked mean the same tab.
            Group = Game.Add(new Global_ButtonGroup(Row, Tabs)
            {
                PreSelectedButton = preselect ? Tabs[0] : null,
                KeepLastClickedButtonSelected = keepLast,
                SelectionColor = Chosen,
                DefaultColor = Plain,
            });
            // Tests read colours right after construction, so the start pass and one frame have to
            // be done here, in this order.
            Game.RunStartPass();
            Frame();
        }

        public Game Game { get; }
        public Panel Row { get; }
        public Button[] Tabs { get; }
        public Global_ButtonGroup Group { get; }

        public void Frame() => Game.Frame(1f / 60f);

        /// <summary>The index of each marked tab.</summary>
        public int[] Marked() => Tabs.Select((b, i) => (b, i)).Where(t => t.b.Color == Chosen).Select(t => t.i).ToArray();

        /// <summary>
        /// Stricter than an empty Marked: a tab in some third colour fails here too.
        /// </summary>
        public bool AllPlain() => Tabs.All(b => b.Color == Plain);
    }

    [Theory]
    [InlineData(true, true, new[] { 1 })]   // the last pressed tab is kept
    [InlineData(true, false, new[] { 0 })]  // back to the preselected tab
    [InlineData(false, true, new int[0])]   // nothing preselected: nothing marked, whatever was pressed
    public void ARowShownAgainMarksTheKeptOrThePreselectedTab(bool preselect, bool keepLast, int[] marked)
    {
        var row = new TabRow(preselect, keepLast);
        // Shown from the start, the row is set up in its first frame.
        Assert.Equal(preselect ? new[] { 0 } : Array.Empty<int>(), row.Marked());
        Assert.True(row.Tabs.Where(b => b.Color != Chosen).All(b => b.Color == Plain));

        row.Tabs[1].Click();
        Assert.Equal(new[] { 1 }, row.Marked());
        Assert.Same(row.Tabs[1], row.Group.LastSelectedButton);

        row.Row.SetActive(false);
        // A frame passes while the row is hidden, giving the group the chance to notice it gone.
        // Hiding and showing between two frames would look like nothing had happened.
        row.Frame();
        row.Row.SetActive(true);
        row.Frame();
        Assert.Equal(marked, row.Marked());
        Assert.True(row.Tabs.Where(b => b.Color != Chosen).All(b => b.Color == Plain));
    }

    [Fact]
    public void EachTabMarksItselfAloneAndTheChoiceIsLogged()
    {
        var row = new TabRow(preselect: true, keepLast: false);
        // Each step moves to a tab other than the marked one, starting from the preselected tab 0.
        // A mark left behind would show as a second index, such as 0 and 2.
        foreach (var at in new[] { 2, 0, 1 })
        {
            row.Tabs[at].Click();
            Assert.Equal(new[] { at }, row.Marked());
        }
        Assert.True(row.Game.Log.Contains("buttonIndex: 2"));
    }

    /// <summary>
    /// The row has tabs 0 to 2, so -1 lies just below it, 3 just past its end and 40 far outside.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(40)]
    public void ASelectionOutsideTheRowLeavesEveryTabPlain(int index)
    {
        var row = new TabRow(preselect: true, keepLast: true);
        row.Tabs[2].Click();
        // Tab 2 is marked at this point, so the call has to take that mark away, not merely avoid
        // setting one. It must not throw, and it still logs the index it was given.
        row.Group.DoSelection(index);
        Assert.True(row.AllPlain());
        Assert.True(row.Game.Log.Contains($"buttonIndex: {index}"));
    }

    // ---- Link buttons ----

    [Theory]
    [InlineData("https://brassmoor.example/rate", "https://brassmoor.example/rate")]
    [InlineData("http://brassmoor.example/", "http://brassmoor.example/")]
    [InlineData("HTTPS://Brassmoor.Example/Rate?from=camp", "https://brassmoor.example/Rate?from=camp")]
    [InlineData("  https://brassmoor.example/rate  ", "https://brassmoor.example/rate")]
    [InlineData("https://brassmoor.example/rate the game", "https://brassmoor.example/rate%20the%20game")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("mailto:sheriff@brassmoor.example", null)]
    [InlineData("ftp://brassmoor.example/", null)]
    [InlineData("/rate", null)]
    [InlineData("brassmoor.example/rate", null)]
    [InlineData("//brassmoor.example/rate", null)]
    [InlineData("https://", null)]
    [InlineData("https:rate", null)]
    [InlineData("-https://brassmoor.example/", null)]
    [InlineData("https://brassmoor.example/\nrate", null)]
    [InlineData("", null)]
    [InlineData("   ", null)]
    public void ALinkOpensOnlyAWebAddress(string url, string? opened)
    {
        var game = new Game(GameServices.InMemory(), 1);
        var canvas = game.Ui.AddCanvas(new Canvas("CanvasRate", 10));
        var link = canvas.Add(new Button("ButtonRateGame", "Rate the game"));
        game.Add(new Global_URLOpener(link, url));
        game.RunStartPass();
        game.Frame(1f / 60f);

        link.Click();

        var recorder = (RecordingUrlOpener)game.Services.UrlOpener;
        // What the opener receives is the normalised address, not the typed one: outer blanks are
        // dropped, scheme and host become lower case, the path keeps its case, and "rate the game"
        // turns into "rate%20the%20game". A refused address leaves the recorder empty.
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, recorder.Opened);
        bool refusedInLog = game.Log.Lines.Any(l => l.Level == GameLog.Level.Warning && l.Text.Contains("ButtonRateGame does not open"));
        Assert.Equal(opened == null, refusedInLog);
        // One refused address contains a line break. Quoted as it stands in the warning, it would
        // split one log entry into two lines.
        Assert.DoesNotContain(game.Log.Lines, l => l.Text.Contains('\n'));
    }

    [Fact]
    public void TheDesktopOpenerLogsAMissingOrFailingOpenerInsteadOfThrowing()
    {
        var log = new GameLog();
        // With no such program the start itself fails, so the warning is there as soon as Open
        // returns.
        new DesktopUrlOpener(log, "/nonexistent/brassmoor-opener").Open("https://brassmoor.example/rate");
        Assert.Contains(log.Lines, l => l.Level == GameLog.Level.Warning && l.Text.Contains("https://brassmoor.example/rate"));

        // An opener that gives up is told after the game has gone on.
        var later = new GameLog();
        // The "false" command starts normally and then exits with a failure code, so the warning
        // can come after Open has returned. The loop below looks every 20 milliseconds, for at
        // most ten seconds.
        new DesktopUrlOpener(later, "false").Open("https://brassmoor.example/rate");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!later.Contains("could not open") && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
        Assert.True(later.Contains("false could not open https://brassmoor.example/rate"));
    }

    [Fact]
    public void AButtonThatPlaysItsOwnSoundAsksForNoClickSound()
    {
        // The brief's "Ride out" and its X have no click sound of their own: the screen plays what fits.
        var g = new Gang.GangGame();
        g.SeedCowboys(g.Record("c000", weapon: g.Weapon()));
        g.LogInToTown();
        g.Enter(GameState.Campaign);
        g.Test.Play("wait-shown PanelCampaignMap", "click FightButton0", "wait-shown Window_MissionBrief", "click ButtonCloseMissionBrief");
        Assert.Contains("cancel", g.Audio.Played);
        // A request for a click sound without a clip would be recorded as an empty name, so its
        // absence shows that none was asked for.
        Assert.DoesNotContain("", g.Audio.Played);
    }
}
