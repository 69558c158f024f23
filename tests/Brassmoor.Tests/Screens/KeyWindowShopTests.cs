/*
 * Plays Escape against a window opened inside a town building: the sheriff's collect panel, then
 * the hall of fame's friend-battle window. Both tests seed a cowboy and a Zone before logging in,
 * enter the building, open the window and press Escape twice. The first press must close the
 * window and leave the quit confirmation hidden; the second must bring the confirmation up.
 */
using Brassmoor.Tests.Gang;

namespace Brassmoor.Tests.Screens;

public class KeyWindowShopTests
{
    [Fact]
    public void EscapeClosesTheSheriffsCollectWindowAndOnlyThenAsksToQuit()
    {
        var g = new GangGame();
        g.SeedCowboys(g.Record("c000"));
        g.Seed("PlayerData", ("Zone", "2"));
        g.LogInToTown();
        g.Enter(GameState.Sheriff);
        var sheriff = UI_Sheriff.Instance;
        sheriff.CollectFromQuest(sheriff.ZoneCompletionQuests[0]);
        g.Test.Play("key Escape");
        Assert.False(sheriff.PanelCollect.IsShown);
        // Checked between the two presses, so an Escape that did both jobs at once fails here.
        Assert.False(UI_ConfirmationBox.Instance.CanvasConfirmationBox.ActiveSelf);
        g.Test.Play("key Escape");
        Assert.True(UI_ConfirmationBox.Instance.CanvasConfirmationBox.ActiveSelf);
    }

    [Fact]
    public void EscapeClosesTheHallOfFamesFightAFriendWindowAndOnlyThenAsksToQuit()
    {
        var g = new GangGame();
        g.SeedCowboys(g.Record("c000"));
        g.Seed("PlayerData", ("Zone", "3"));
        g.LogInToTown();
        g.Enter(GameState.HallOfFame);
        var hall = UI_HallOfFame.Instance;
        g.Test.Play("click ButtonClick_BattleFriend", "wait-shown WindowBattleFriend");
        g.Test.Play("key Escape");
        Assert.False(hall.WindowBattleFriend.IsShown);
        Assert.False(UI_ConfirmationBox.Instance.CanvasConfirmationBox.ActiveSelf);
        g.Test.Play("key Escape");
        Assert.True(UI_ConfirmationBox.Instance.CanvasConfirmationBox.ActiveSelf);
    }
}
