/*
 * Checks when a tooltip appears and what it says, and how the login window shows its current page.
 * PointAt moves the scripted pointer, the frames run afterwards let the UI react, and Shown reads
 * the text, which is null while no tooltip is up. InTown supplies a logged-in game with one saved
 * cowboy for the tooltip tests, while the login test stays at the login window of a plain
 * TestGame.
 */
using Brassmoor.Tests.Gang;

namespace Brassmoor.Tests.Screens;

public class TooltipTests
{
    /// <summary>
    /// Widget rectangles are in canvas units and the pointer in window units, so the centre is
    /// converted first.
    /// </summary>
    static void PointAt(TestGame t, Widget w) => t.Input.MovePointer(t.Game.Ui.ToWindow(w, w.Rect.Center));

    static string? Shown(TestGame t) => t.Game.Ui.ShownTooltip?.Text;

    static GangGame InTown()
    {
        var g = new GangGame();
        g.SeedCowboys(g.Record("c000"));
        g.LogInToTown();
        g.Test.Frames(15);
        return g;
    }

    [Fact]
    public void ATooltipShowsOnceThePointerHasRestedHalfASecondAndGoesWithAPressOrAnotherWidget()
    {
        var t = InTown().Test;
        var gold = t.Game.Ui.Find("PanelGoldAmountText")!;
        PointAt(t, gold);
        t.RunFor(0.4f);
        Assert.Null(Shown(t));
        // 0.4 and 0.15 seconds make 0.55, just past the half second of rest.
        t.RunFor(0.15f);
        Assert.StartsWith("Gold", Shown(t));

        // A press puts it away until the pointer rests again.
        t.Input.Press(t.Input.PointerPosition);
        t.Frame();
        Assert.Null(Shown(t));
        t.Input.Release(t.Input.PointerPosition);
        t.RunFor(0.6f);
        Assert.StartsWith("Gold", Shown(t));

        // On to the next counter: its own tooltip, after its own wait.
        PointAt(t, t.Game.Ui.Find("PanelFoodAmountText")!);
        t.Frame();
        Assert.Null(Shown(t));
        t.RunFor(0.6f);
        Assert.StartsWith("Food", Shown(t));

        // Off every widget with one: none.
        t.Input.MovePointer(t.Game.Ui.ToWindow(new Vector2(640, 330)));
        t.Frame();
        Assert.Null(Shown(t));
    }

    [Theory]
    [InlineData("Saloon", "Hire cowboys for your gang.")]
    [InlineData("HallOfFame", "The leaderboards, and fights against other gangs.\nOpens at zone 4")]
    [InlineData("Stable", "Horses for sale, new ones every day.\nOpens at zone 2")]
    public void ATownTabSaysWhatItsBuildingIsForAndALockedOneWhy(string tab, string tooltip)
    {
        var t = InTown().Test;
        UI_Town.Instance.GangNameWindow.SetShown(false); // the gang has no name yet; it would stand over the tabs
        PointAt(t, t.Game.Ui.Find("Button" + tab)!);
        t.RunFor(0.6f);
        // A locked tab adds a second line naming its zone; the open saloon has only the first.
        Assert.Equal(tooltip, Shown(t));
    }

    [Fact]
    public void TheLoginWindowsTabForTheShownPageLooksPressed()
    {
        var t = new TestGame();
        t.Play("wait-shown Window_Login");
        var tabs = UI_Login.Instance.PageTabs;
        Assert.Equal(new[] { true, false, false }, tabs.Select(b => b.Selected));
        t.Play("click TabRecovery");
        Assert.Equal(new[] { false, false, true }, tabs.Select(b => b.Selected));
        // The pressed look must not come from disabling the tab: all of them can still be clicked.
        Assert.True(tabs.All(b => b.Interactable));
    }
}
