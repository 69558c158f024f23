/*
 * Checks the player camera: the kind of move for a change of state, how long moves take and where
 * they end, the field of view for a window's shape, and the match between faded moves and the fade
 * rule. Choose decides from its arguments alone and is tested without a game. The other tests
 * build a TestGame, let frames run and watch CameraMoving, which holds until the newest move is
 * over.
 */
namespace Brassmoor.Tests.Core;

/// <summary>The camera's moves: which one a change of place makes, the walk's legs, and moves that overlap.</summary>
public sealed class CameraMoveTests
{
    /// <summary>
    /// A row gives the state entered first and the state left second, the order Choose takes them
    /// in. Town with Saloon is therefore the way back out of the saloon, a walk, while Saloon with
    /// Town is the way in, a flight.
    /// </summary>
    [Theory]
    [InlineData(GameState.Camp, GameState.Town, Player_Camera.MoveKind.Move, true)]
    [InlineData(GameState.Camp, GameState.Fight, Player_Camera.MoveKind.Move, true)]
    [InlineData(GameState.Camp, GameState.CampCowboys, Player_Camera.MoveKind.Move, false)]
    [InlineData(GameState.Town, GameState.Saloon, Player_Camera.MoveKind.Walk, false)]
    [InlineData(GameState.Town, GameState.Stable, Player_Camera.MoveKind.Walk, false)]
    [InlineData(GameState.Town, GameState.Camp, Player_Camera.MoveKind.Move, true)]
    [InlineData(GameState.Town, GameState.Sheriff, Player_Camera.MoveKind.Flight, false)]
    [InlineData(GameState.Saloon, GameState.Town, Player_Camera.MoveKind.Flight, false)]
    [InlineData(GameState.Saloon, GameState.Saloon, Player_Camera.MoveKind.Move, false)]
    [InlineData(GameState.Saloon, GameState.Camp, Player_Camera.MoveKind.Move, true)]
    [InlineData(GameState.Saloon, GameState.MainMenu, Player_Camera.MoveKind.Move, false)]
    [InlineData(GameState.Campaign, GameState.Fight, Player_Camera.MoveKind.Move, true)]
    [InlineData(GameState.Campaign, GameState.Camp, Player_Camera.MoveKind.Move, false)]
    [InlineData(GameState.HallOfFame, GameState.Fight, Player_Camera.MoveKind.Move, true)]
    [InlineData(GameState.HallOfFame, GameState.Town, Player_Camera.MoveKind.Flight, false)]
    [InlineData(GameState.ArmsDealer, GameState.ArmsDealerWeapons, Player_Camera.MoveKind.Move, false)]
    [InlineData(GameState.Fight, GameState.Campaign, Player_Camera.MoveKind.FightCamera, true)]
    [InlineData(GameState.MainMenu, GameState.Town, Player_Camera.MoveKind.None, false)]
    public void A_change_of_place_picks_its_move_from_the_state_left(GameState s, GameState l, Player_Camera.MoveKind kind, bool fade) =>
        Assert.Equal((kind, fade), Player_Camera.Choose(s, l, townFight: false));

    /// <summary>
    /// The flag outranks the usual answer for the town: the camera has to go to a fight location,
    /// and it does so behind the fade.
    /// </summary>
    [Fact]
    public void A_town_fight_due_makes_the_town_a_fight_camera() =>
        Assert.Equal((Player_Camera.MoveKind.FightCamera, true), Player_Camera.Choose(GameState.Town, GameState.Campaign, townFight: true));

    /// <summary>
    /// A leg is one second divided by half the number of places, halved as a whole number and at
    /// least 1. Three places give 3 / 2 = 1 and a full second each; four give 2 and half a second
    /// each.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]   // one place: a whole move, and it ends
    [InlineData(2, 1f)]
    [InlineData(3, 1f)]
    [InlineData(4, 0.5f)]
    public void A_walks_legs_share_the_move_time_by_half_its_places(int places, float leg)
    {
        var t = new TestGame();
        var camera = Player_Camera.Instance;
        Assert.Equal(leg, camera.WalkLegTime(places), 4);
        // ToList matters: a lazy sequence would create new scene objects each time it was walked
        // through, and the camera's places would not be the ones measured at the end.
        var list = Enumerable.Range(0, places).Select(i =>
        {
            var p = t.Game.Scene.Create("Walk" + i);
            p.Position = new Vector3(i + 1, 5, 0);
            return p;
        }).ToList();
        t.Frame();
        camera.Walk(list);
        Assert.True(camera.CameraMoving);
        float seconds = 0;
        // The condition doubles as a clock, adding a sixtieth of a second whenever it is asked.
        // Four places at 0.5 s should come to about 2 seconds, and the range below leaves a tenth
        // of a second either way for frame rounding.
        Assert.True(t.Host.RunUntil(() => { seconds += 1f / 60; return !camera.CameraMoving; }, 10f), "the walk ends");
        Assert.InRange(seconds, places * leg - 0.1f, places * leg + 0.1f);
        Assert.True(Vector3.Distance(list[^1].Position, camera.PlayerCamera.Position) < 0.01f);
    }

    [Fact]
    public void A_newer_move_takes_the_rig_and_the_camera_moves_until_it_ends()
    {
        var t = new TestGame();
        var camera = Player_Camera.Instance;
        t.RunFor(2f);
        var a = t.Game.Scene.Create("A");
        a.Position = new Vector3(0, 5, 0);
        var b = t.Game.Scene.Create("B");
        b.Position = new Vector3(30, 5, 0);
        camera.Move(a, fade: false);
        t.RunFor(0.6f);
        camera.Move(b, fade: false);
        // The first move's end (0.4 s on) does not stop the second.
        t.RunFor(0.6f);
        // By now 1.2 s have passed since the first move began and 0.6 s since the second. If the
        // first move's end cleared the flag, the camera would count as still although it is on its
        // way to B.
        Assert.True(camera.CameraMoving);
        Assert.True(t.Host.RunUntil(() => !camera.CameraMoving, 3f));
        Assert.True(Vector3.Distance(b.Position, camera.PlayerCamera.Position) < 0.01f);
    }

    [Fact]
    public void Walking_back_from_the_saloon_goes_through_the_walks_places()
    {
        var t = new TestGame();
        var camera = Player_Camera.Instance;
        Assert.True(camera.CameraLocationsSaloonGoBack.Count >= 2);
        // The way back must end at the very object that marks the town, so that the walk leaves
        // the camera where other moves to the town do.
        Assert.Same(camera.CameraLocationTown, camera.CameraLocationsSaloonGoBack[^1]);
        Assert.True(camera.CameraLocationsStableGoBack.Count >= 2);
    }
}

public sealed class FieldOfViewTests
{
    /// <summary>
    /// The rows agree with a fixed width of view. From 50° at 16:9, the half angle at 4:3 is
    /// atan(tan 25° × 1.778 / 1.333), about 31.9°, which makes roughly 63.7° in full. The same sum
    /// gives about 38.6° at 2560 by 1080, which is where the lower limit takes over.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 50f)]
    [InlineData(1024, 768, 63.8f)]
    [InlineData(2560, 1080, 40f)]   // 21:9 keeps 40 at the least
    [InlineData(1920, 1200, 54.8f)]
    public void The_field_of_view_follows_the_windows_shape_on_every_resize(int width, int height, float fov)
    {
        var t = new TestGame();
        t.Services.Display.Width = width;
        t.Services.Display.Height = height;
        t.Frame();
        Assert.Equal(fov, t.Game.Camera.FieldOfView, 0.1f);
        // Going back to the first size must give exactly the first angle, so the value has to come
        // from the present size and not from adjusting the previous angle.
        t.Services.Display.Width = 1280;
        t.Services.Display.Height = 720;
        t.Frame();
        Assert.Equal(50f, t.Game.Camera.FieldOfView, 3);
    }
}

public sealed class CameraFadeAgreementTests
{
    /// <summary>
    /// A faded move waits for the black screen: every change of place whose move fades must be one the fade
    /// rule darkens, or the camera would wait for ever.
    /// </summary>
    [Theory]
    [InlineData(GameState.Town, GameState.Camp)]
    [InlineData(GameState.Camp, GameState.Town)]
    [InlineData(GameState.Campaign, GameState.Camp)]
    [InlineData(GameState.Saloon, GameState.Camp)]
    [InlineData(GameState.Town, GameState.Saloon)]
    [InlineData(GameState.Saloon, GameState.Town)]
    [InlineData(GameState.Camp, GameState.Campaign)]
    public void A_faded_move_is_one_the_fade_rule_darkens(GameState from, GameState to)
    {
        var t = new TestGame(options: new HubOptions { OverrideGameState = true, OverrideState = from });
        var camera = Player_Camera.Instance;
        // Waits until the start state has settled. While the camera still moves or the last state
        // lags behind, the change below would be judged from the wrong place.
        Assert.True(t.Host.RunUntil(() => t.States.CurrentGameState == from && !camera.CameraMoving && t.States.LastGameState == from, 10f));
        // The arguments are turned round on purpose: Choose wants the state entered first, then
        // the one left.
        var (_, fade) = Player_Camera.Choose(to, from, townFight: false);
        t.States.SetGameState(to);
        t.Frame();
        Assert.True(camera.CameraMoving);
        // Equality checks both directions: a faded move needs a darkening screen, and a move
        // without a fade must not darken it. CanFade is read here while the camera moves, since
        // its answer depends on that.
        Assert.Equal(fade, UI_Fade.Instance.CanFade());
        Assert.True(t.Host.RunUntil(() => !camera.CameraMoving, 10f), "the move ends");
    }
}
