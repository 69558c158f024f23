namespace Brassmoor.Tests.Core;

public class FightCameraTests
{
    [Fact]
    public void TheFightCameraFliesToTheActiveLocationBehindTheFade()
    {
        var t = new TestGame();
        t.Frame();
        t.States.SetGameState(GameState.Camp);
        t.RunFor(3f);
        var location = Manager_FightLocations.Instance.GetCampaignFightSetup(0)!;
        t.States.SetGameState(GameState.Fight);
        t.RunFor(0.5f);
        Assert.True(Player_Camera.Instance.CameraMoving);
        location.SetFightStructure();
        Assert.True(t.Host.RunUntil(() => !Player_Camera.Instance.CameraMoving, 5f));
        Assert.True(Vector3.Distance(Player_Camera.Instance.PlayerCamera.Position, location.CameraFightLocation.Position) < 0.01f);
        t.RunFor(1.2f);
        Assert.True(UI_Fade.Instance.IsClear());
    }

    [Fact]
    public void WithNoLocationTheCameraStopsWaitingAndTheScreenClears()
    {
        var t = new TestGame();
        t.Frame();
        // A wilderness chapter that has no location: the fight manager cannot set the fight up.
        t.States.SetGameState(GameState.Wilderness);
        Manager_Fight.Instance.Pick.WildernessChapterPickIndex = 99;
        t.Events.FightEvents.FightPick();
        t.States.SetGameState(GameState.Fight);
        t.RunFor(2f);
        Assert.True(UI_Fade.Instance.IsBlack());
        Assert.True(t.Host.RunUntil(() => !Player_Camera.Instance.CameraMoving, 8f));
        t.RunFor(1.2f);
        Assert.True(UI_Fade.Instance.IsClear());
        Assert.True(t.Game.Log.Contains("found no active fight location"));
    }
}
