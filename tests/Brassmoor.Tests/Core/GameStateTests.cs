/*
 * Checks the game's state changes and what hangs on them: the menu, the privacy agreement, the
 * fade, the loading overlay, structures and animations tied to a state, and the start through the
 * splash screen. A test usually runs a frame to get into the main menu, then changes state
 * directly with SetGameState or by raising NewGameState. The current state changes at once, while
 * the last state follows only when the camera stands still, and the fade depends on both. That is
 * why many tests let seconds pass before the next change. The second class tests SceneLoad's
 * progress without a game.
 */
namespace Brassmoor.Tests.Core;

public class GameStateTests
{
    [Fact]
    public void TheFirstFrameEntersTheMainMenuOnce()
    {
        var t = new TestGame();
        int sets = 0;
        t.Events.GameStateEvents.OnGameStateIsSet += () => sets++;
        // Before the first frame the state already holds a value, but no screen has been told of
        // it. The four extra frames below show that the entry into the menu is not repeated.
        Assert.Equal(GameState.Saloon, t.States.CurrentGameState);
        t.Frames(5);
        Assert.Equal(GameState.MainMenu, t.States.CurrentGameState);
        Assert.Equal(1, sets);
        Assert.True(UI_MainMenu.Instance.CanvasMainMenu.ActiveSelf);
    }

    [Fact]
    public void SettingTheCurrentStateAgainTellsTheScreensAgain()
    {
        var t = new TestGame();
        t.Frame();
        int sets = 0;
        t.Events.GameStateEvents.OnGameStateIsSet += () => sets++;
        t.States.SetGameState(GameState.MainMenu);
        t.States.SetGameState(GameState.MainMenu);
        // Both calls raise the event although the state stays the same, so a handler must not take
        // the event as proof of a change.
        Assert.Equal(2, sets);
    }

    [Fact]
    public void RequestsBeforeThePrivacyAgreementAreLostAndTheLoginStartsWithinAFrameOfAgreeing()
    {
        var t = new TestGame(agreed: false);
        t.Frames(3);
        Assert.True(UI_PrivacyPolicy.Instance.Canvas_PrivacyPolicy.ActiveSelf);
        // The request is dropped, not kept for later: three frames on the menu still stands, and
        // nothing has gone to the backend.
        t.Events.GameStateEvents.NewGameState(GameState.Town);
        t.Frames(3);
        Assert.Equal(GameState.MainMenu, t.States.CurrentGameState);
        Assert.Empty(t.Backend.Received);

        UI_PrivacyPolicy.Instance.ButtonClick_Agree();
        t.Frame();
        Assert.Equal(1, t.Services.Preferences.GetInt("AgreementSaved"));
        t.Events.GameStateEvents.NewGameState(GameState.Town);
        // No frame runs between the request and this check, so the state must change within the
        // raise itself.
        Assert.Equal(GameState.Town, t.States.CurrentGameState);
    }

    [Fact]
    public void DuringAFadedMoveTheLastStateNamesThePlaceLeftThenFollows()
    {
        var t = new TestGame();
        t.Frame();
        t.States.SetGameState(GameState.Town);
        t.RunFor(1.5f); // the move to the town ends
        var fade = UI_Fade.Instance;
        Assert.Equal(GameState.Town, t.States.LastGameState);
        Assert.True(fade.IsClear());

        t.Events.GameStateEvents.NewGameState(GameState.Camp);
        t.Frame();
        Assert.True(Player_Camera.Instance.CameraMoving);
        Assert.Equal(GameState.Town, t.States.LastGameState);
        Assert.True(fade.CanFade());

        // The camera waits for black (1 s), then moves (1 s); the last state holds until it stands still.
        t.RunFor(0.9f);
        Assert.Equal(GameState.Town, t.States.LastGameState);
        // The black grows by about 1 a second: one frame and 0.9 s make roughly 0.92. The camera
        // has not set off yet, since it waits for the full 1.
        Assert.InRange(fade.CurrentAlphaValue, 0.85f, 0.95f);
        Assert.True(t.Host.RunUntil(() => !Player_Camera.Instance.CameraMoving, 3f));
        t.Frame();
        Assert.Equal(GameState.Camp, t.States.LastGameState);
        Assert.False(fade.CanFade());

        // The value is read instead of assumed to be 1, because the screen may already have begun
        // to clear in the frame after the move ended.
        float alpha = fade.CurrentAlphaValue;
        Assert.True(alpha > 0.9f);
        t.RunFor(0.5f);
        // Clearing runs at the same pace as darkening, so half a second takes off about 0.5.
        // Another 0.6 s brings it to zero, and the window is then switched off.
        Assert.InRange(fade.CurrentAlphaValue, alpha - 0.55f, alpha - 0.45f);
        t.RunFor(0.6f);
        Assert.True(fade.IsClear());
        Assert.False(fade.FadeWindow.ActiveSelf);
    }

    /// <summary>
    /// The pair decides, not the goal alone: the saloon fades when entered from the camp but not
    /// from the town. Direction counts too, as Town to Camp fades and Saloon to Camp does not.
    /// </summary>
    [Theory]
    [InlineData(GameState.Town, GameState.Saloon, false)]
    [InlineData(GameState.Camp, GameState.Saloon, true)]
    [InlineData(GameState.Campaign, GameState.Saloon, true)]
    [InlineData(GameState.Town, GameState.Camp, true)]
    [InlineData(GameState.Fight, GameState.Camp, true)]
    [InlineData(GameState.Saloon, GameState.Camp, false)]
    [InlineData(GameState.Fight, GameState.Town, true)]
    [InlineData(GameState.Saloon, GameState.Town, false)]
    [InlineData(GameState.Fight, GameState.HallOfFame, true)]
    [InlineData(GameState.Town, GameState.HallOfFame, false)]
    [InlineData(GameState.Fight, GameState.Wilderness, true)]
    [InlineData(GameState.Camp, GameState.Story, false)]
    [InlineData(GameState.Town, GameState.Fight, true)]
    [InlineData(GameState.Town, GameState.Sheriff, false)]
    public void TheFadeRuleWhileTheCameraMoves(GameState from, GameState to, bool fades)
    {
        var t = new TestGame();
        t.Frame();
        t.States.SetGameState(from);
        // Gives the move into the first state time to end, so that the last state has caught up
        // before the change under test.
        t.RunFor(3f);
        t.States.SetGameState(to);
        // The rule is about a moving camera, so the test starts a move of its own whatever the
        // state change does. Without a fade, this move does not wait for black.
        Player_Camera.Instance.Move(Player_Camera.Instance.CameraLocationTown!, fade: false);
        t.Frame();
        Assert.Equal(from, t.States.LastGameState);
        Assert.Equal(fades, UI_Fade.Instance.CanFade());
        Assert.Equal(fades, UI_Fade.Instance.CachedCanFade);
    }

    [Fact]
    public void TheFadeFallsBackToBlackWithoutACameraAndWhenForced()
    {
        var t = new TestGame();
        t.Frame();
        t.States.SetGameState(GameState.Town);
        t.RunFor(3f);
        var fade = UI_Fade.Instance;
        Assert.False(fade.CanFade());
        fade.LongInstantBlack();
        Assert.True(fade.IsBlack());
        // The forced black still holds after 2.9 s and has begun to lift by 4.1 s. The test leaves
        // the exact moment between the two open.
        t.RunFor(2.9f);
        Assert.True(fade.IsBlack());
        t.RunFor(1.2f);
        Assert.False(fade.ForceFade);
        Assert.True(fade.CurrentAlphaValue < 1f);

        Player_Camera.Instance.Destroy();
        // The state has not changed since CanFade answered false above and the forced fade is
        // over, so the missing camera alone turns the answer round.
        Assert.True(fade.CanFade());
    }

    [Fact]
    public void TheLoadingCountMayGoBelowZeroWithoutShowingTheOverlay()
    {
        var t = new TestGame();
        var loading = UI_Loading.Instance;
        var misc = t.Events.MiscEvents;
        misc.GameLoadStart();
        // Loads are counted, so the overlay stays until as many have finished as were started.
        misc.GameLoadStart();
        Assert.True(loading.CanvasLoad.ActiveSelf);
        misc.GameLoadFinish();
        Assert.True(loading.CanvasLoad.ActiveSelf);
        misc.GameLoadFinish();
        Assert.False(loading.CanvasLoad.ActiveSelf);

        misc.GameLoadFinish();
        Assert.Equal(-1, loading.LoadCount);
        Assert.True(t.Game.Log.Contains("LoadCount got lower that 0"));
        Assert.False(loading.CanvasLoad.ActiveSelf);
        misc.GameLoadStart();
        // The extra finish is carried over: the next start only brings the count from -1 to 0, and
        // the overlay needs a count above zero. This load therefore goes unshown.
        Assert.Equal(0, loading.LoadCount);
        Assert.False(loading.CanvasLoad.ActiveSelf);
    }

    [Fact]
    public void TheDeveloperStartSkipsTheMenuSavingAndTheLoadingScreen()
    {
        var t = new TestGame(agreed: false, options: new HubOptions { OverrideGameState = true, OverrideState = GameState.Camp });
        t.Frames(3);
        // The override replaces the menu from the start, but the chosen state is checked only
        // after the agreement, which is still required.
        Assert.NotEqual(GameState.MainMenu, t.States.CurrentGameState);
        UI_PrivacyPolicy.Instance.ButtonClick_Agree();
        t.Frames(2);
        Assert.Equal(GameState.Camp, t.States.CurrentGameState);

        t.Events.MiscEvents.GameLoadStart();
        // The start of a load is not even counted under the override, so a later finish has
        // nothing to balance.
        Assert.Equal(0, UI_Loading.Instance.LoadCount);
        Assert.False(UI_Loading.Instance.CanvasLoad.ActiveSelf);

        t.Saving.AddSaveData("Zone", "3", t.Saving.PlayerData);
        // Two seconds leave time for a delayed save, so the empty content and the missing update
        // show that none was planned.
        t.RunFor(2f);
        Assert.Empty(t.Saving.PlayerData.SaveContent);
        Assert.DoesNotContain(t.Backend.Received, r => r.StartsWith("update"));
    }

    /// <summary>
    /// The shown name differs from the enum's own: Campaign reads Map and CampCowboys reads
    /// Cowboys, so it cannot be derived from the identifier.
    /// </summary>
    [Theory]
    [InlineData(GameState.Campaign, "Map")]
    [InlineData(GameState.CampCowboys, "Cowboys")]
    [InlineData(GameState.HallOfFame, "Hall of Fame")]
    [InlineData(GameState.MainMenu, "Main Menu")]
    [InlineData(GameState.Stable, "")]
    [InlineData(GameState.Story, "")]
    [InlineData(GameState.Wilderness, "")]
    [InlineData(GameState.CampHorses, "")]
    [InlineData(GameState.ArmsDealer, "")]
    [InlineData(GameState.Gunsmith, "")]
    [InlineData(GameState.ArmsDealerWeapons, "")]
    public void BannerNamesOfStates(GameState state, string name) =>
        Assert.Equal(name, Manager_GameState.GameStateNameString(state));

    [Fact]
    public void TheBackKeyRaisesEscapePress()
    {
        var t = new TestGame();
        int presses = 0;
        t.Events.GameStateEvents.OnEscapePress += () => presses++;
        t.Input.PressKey(Key.Escape);
        t.Frame();
        // A second frame shows that one press raises one event, not one for each frame after it.
        t.Frame();
        Assert.Equal(1, presses);
    }

    [Fact]
    public void AStructureShowsOnceTheCameraHasArrived()
    {
        var t = new TestGame();
        t.Frame();
        var crate = t.Game.Scene.Create("Crate");
        crate.SetActive(false);
        t.Game.Add(new Global_GameStateStructure(crate, GameState.Camp));
        var instant = t.Game.Scene.Create("Sign");
        instant.SetActive(false);
        t.Game.Add(new Global_GameStateStructure(instant, GameState.Camp) { InstantActivation = true });
        t.Frame();

        t.States.SetGameState(GameState.Camp);
        // Checked before any frame has run: an instant structure is shown within the state change
        // itself.
        Assert.True(instant.ActiveSelf);
        t.RunFor(0.5f);
        Assert.False(crate.ActiveSelf); // the camera is still on its way
        Assert.True(t.Host.RunUntil(() => !Player_Camera.Instance.CameraMoving, 3f));
        // The condition above turns true as soon as the camera stops; the crate is given two more
        // frames to notice.
        t.Frames(2);
        Assert.True(crate.ActiveSelf);

        t.States.SetGameState(GameState.Town);
        Assert.True(instant.ActiveSelf); // instant only shows at once; hiding waits like any other
        // Four seconds cover the whole faded move, about one second to black and one to travel,
        // and then the hiding.
        t.RunFor(4f);
        Assert.False(crate.ActiveSelf);
        Assert.False(instant.ActiveSelf);
    }

    [Fact]
    public void AnAnimationStartsWhenItsStateIsEntered()
    {
        var t = new TestGame();
        var doors = t.Game.Add(new Animator());
        t.Game.Add(new Global_GameStateAnimation(GameState.Saloon, doors));
        t.Frame();
        t.States.SetGameState(GameState.Town);
        t.States.SetGameState(GameState.Saloon);
        // One trigger in all: neither the saloon value held before the first frame nor the entry
        // into the town may set the animation off.
        Assert.Equal(new[] { "Start" }, doors.Triggers);
    }

    [Fact]
    public void TheSplashScreenLoadsTheHubWithRisingProgressThenFades()
    {
        var services = GameServices.InMemory();
        var host = new GameHost(services, seed: 3);
        host.BootWithSplash();
        var splash = host.Splash!;
        // Starting below zero lets a first progress of 0 pass the check that the bar does not go
        // back.
        float last = -1;
        bool sawHeld = false;
        Assert.True(host.RunUntil(() =>
        {
            float v = splash.Slider_LoadingProgress.Value;
            Assert.True(v >= last);
            last = v;
            // The held moment has to be caught inside the loop: the bar is full while the hub does
            // not exist yet, and once the splash has finished, that can no longer be seen.
            sawHeld |= v == 1f && !Manager_GameEvents.HasInstance;
            return splash.Finished;
        }, 5f));
        Assert.True(sawHeld);
        Assert.True(Manager_GameEvents.HasInstance);
        Assert.DoesNotContain(host.Game.Ui.Canvases, c => c.Name == "CanvasSplash");
        // The hub enters the main menu in a frame of its own, so one more has to run after the
        // splash is done.
        host.Frame();
        Assert.Equal(GameState.MainMenu, Manager_GameState.Instance.CurrentGameState);
    }
}

public sealed class SceneLoadTests
{
    /// <summary>
    /// The step counts include zero and numbers such as 7 whose fractions are not exact in binary.
    /// Adding up such fractions can drift, and the final comparison allows no tolerance.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(36)]
    [InlineData(24)]
    [InlineData(29)]
    public void ALoadedSceneHoldsExactlyAtItsHeldProgress(int steps)
    {
        var load = new SceneLoad(Enumerable.Range(0, steps).Select(i => ($"step {i}", (Action)(() => { }))), () => { });
        for (int i = 0; i < steps; i++)
        {
            Assert.True(load.Progress < SceneLoad.HeldProgress);
            Assert.True(load.Step());
        }
        // Step answers true for a step it ran and false when none is left. With zero steps this is
        // the first call, and progress must still stand at the held value.
        Assert.False(load.Step());
        Assert.Equal(SceneLoad.HeldProgress, load.Progress);
    }
}
