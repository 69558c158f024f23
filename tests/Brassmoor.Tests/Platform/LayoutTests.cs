/*
 * Gathers checks on separate parts of the platform layer: the assemblies the game logic refers to,
 * the random generator, colour markup in text, and the placing of widgets. The tests share no
 * state, and each builds what it needs. The layout tests work without a window, measuring text
 * with approximate font metrics and changing the display's size by hand.
 */
namespace Brassmoor.Tests.Platform;

public class LayoutTests
{
    [Fact]
    public void TheGameLogicNeverReferencesTheEngine()
    {
        // The references are read from the built assembly, so this catches a dependency the logic
        // really uses, whichever source file brought it in.
        var logic = typeof(Game).Assembly;
        Assert.DoesNotContain(logic.GetReferencedAssemblies(), a => a.Name!.Contains("Raylib", StringComparison.OrdinalIgnoreCase)
            || a.Name!.Contains("Desktop", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void TheSameSeedGivesTheSameDrawsAndARestoredStateRepeatsThem()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        Assert.Equal(Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)));

        // Taken after 50 draws, so the test restores a place in the middle of the sequence, not
        // just the seed.
        var saved = a.State;
        // ToList makes the ten draws happen now. Left lazy, they would run only inside the
        // comparison, after the state had been put back.
        var first = Enumerable.Range(0, 10).Select(_ => a.Range(0f, 1f)).ToList();
        a.State = saved;
        Assert.Equal(first, Enumerable.Range(0, 10).Select(_ => a.Range(0f, 1f)));
    }

    [Theory]
    [InlineData(3, 7)]
    [InlineData(-5, 5)]
    [InlineData(0, 1)]
    public void IntegerDrawsStayBelowTheUpperBound(int min, int max)
    {
        var r = new GameRandom(9);
        var seen = Enumerable.Range(0, 2000).Select(_ => r.Range(min, max)).ToHashSet();
        // Comparing sets checks both directions: no draw falls outside, and each allowed value
        // turns up within the 2000 draws. For 3 and 7 the set is 3, 4, 5 and 6.
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
        // An empty range gives back its lower bound instead of throwing.
        Assert.Equal(4, r.Range(4, 4));
    }

    /// <summary>
    /// A colour of six digits gains FF as its alpha, and one of eight keeps its own. A tag that is
    /// not a hex colour stays in the text as written. Closing an inner tag returns to the outer
    /// colour, so the last run, " d", is #112233FF again.
    /// </summary>
    [Theory]
    [InlineData("plain", new[] { "plain" }, new string?[] { null })]
    [InlineData("Gold <color=#F0A030>120</color> left", new[] { "Gold ", "120", " left" }, new string?[] { null, "#F0A030FF", null })]
    [InlineData("<color=#FFFFFF00>hidden</color>", new[] { "hidden" }, new string?[] { "#FFFFFF00" })]
    [InlineData("<color=red>x</color>", new[] { "<color=red>x</color>" }, new string?[] { null })]
    [InlineData("a <color=#112233>b <color=#445566>c</color> d</color>", new[] { "a ", "b ", "c", " d" }, new string?[] { null, "#112233FF", "#445566FF", "#112233FF" })]
    public void ColourMarkupSplitsIntoRuns(string text, string[] runs, string?[] colours)
    {
        var parsed = RichText.Parse(text);
        Assert.Equal(runs, parsed.Select(r => r.Text));
        Assert.Equal(colours, parsed.Select(r => r.Color?.ToString()));
    }

    [Fact]
    public void EveryShownTextOfTheTitleScreenFitsItsPanel()
    {
        var t = new TestGame(agreed: false);
        t.Frames(30);
        var metrics = new ApproxFontMetrics();
        // Hidden canvases and labels are passed over, so only what the title screen shows after
        // its first 30 frames is measured.
        foreach (var label in t.Game.Ui.Canvases.Where(c => c.ActiveSelf).SelectMany(c => c.Descendants()).OfType<Label>().Where(l => l.ActiveInHierarchy))
        {
            var fit = TextLayout.Fit(label.PlainText, label.FontSize, label.MinFontSize, label.Wrap, label.Face, label.Rect, metrics);
            Assert.True(fit.Fits, $"{label.Name} does not fit its {label.Rect.Width}×{label.Rect.Height} area");
            // A label placed directly on a canvas has no panel to stay inside, so only its text
            // fit is checked.
            if (label.Parent is { } parent && parent is not Canvas)
                Assert.True(parent.Rect.ContainsRect(label.Rect), $"{label.Name} leaves {parent.Name}");
        }
    }
    [Fact]
    public void AScreenShownMidFrameIsWhereItWillBeDrawnEvenAfterTheWindowChangedWhileItWasHidden()
    {
        var t = new TestGame(boot: false);
        var ui = t.Game.Ui;
        var canvas = ui.AddCanvas(new Canvas("Sheet"));
        var panel = canvas.Add(new Panel("Note").Place<Panel>(Anchor.TopRight, 10, 20, 200, 100));
        var inner = panel.Add(new Label("Line", "Wanted").Place<Label>(Anchor.BottomLeft, 5, 5, 50, 20));
        canvas.SetActive(false);
        inner.SetActive(false);
        // This frame passes with the sheet hidden, so the later checks depend on the placing done
        // by SetActive and not on another frame.
        t.Game.Frame(1 / 60f);

        // The window grows while the sheet is hidden; showing it (in the middle of a frame) places it at the new size.
        t.Services.Display.Width = 1600;
        t.Services.Display.Height = 720;
        canvas.SetActive(true);
        Assert.Equal(1600f, canvas.Rect.Width, 3);
        // Anchored to the top right, the panel starts at 1600 - 10 - 200 = 1390, which follows the
        // new width.
        Assert.Equal(1600f - 10 - 200, panel.Rect.X, 3);
        inner.SetActive(true);
        Assert.Equal(1600f - 10 - 200 + 5, inner.Rect.X, 3);
        // The line sits 5 above the panel's bottom edge: the panel spans 20 to 120, and 120 - 5 -
        // 20 puts the line's top at 95.
        Assert.Equal(20 + 100 - 5 - 20, inner.Rect.Y, 3);
    }
}
