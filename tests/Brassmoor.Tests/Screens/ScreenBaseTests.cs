namespace Brassmoor.Tests.Screens;

/// <summary>
/// The screen base: a screen follows the game state once the camera stands still, the newest state wins,
/// and a dimmed window keeps the pointer off what is behind it. A small placard screen stands in for a real
/// one; the saloon and the login window are checked on the same rules.
/// </summary>
public class ScreenBaseTests
{
    sealed class Placard : UI_Screen<Placard>
    {
        readonly bool m_closesAtOnce;

        public Placard(bool closesAtOnce, params GameState[] states) : base(states) => m_closesAtOnce = closesAtOnce;

        public bool Ready = true;
        public readonly List<string> Calls = new();
        public ModalWindow Modal = null!;
        public Panel Second = null!;

        protected override void Awake()
        {
            CreateCanvas("CanvasPlacard", sortOrder: 150);
            Modal = AddModalWindow("PanelPlacardDim", "WindowPlacard", Anchor.Center, 0, 0, 400, 300);
            Second = Modal.AddWindow("WindowPlacardSecond", Anchor.Center, 150, 0, 400, 300);
        }

        protected override void Start() => Manager_GameEvents.Instance.GameStateEvents.OnGameStateIsSet += FollowGameState;

        protected override bool ClosesAtOnce => m_closesAtOnce;
        protected override bool ReadyToChange => Ready;
        protected override void Opened() => Calls.Add("opened");
        protected override void Closed() => Calls.Add("closed");
    }

    /// <summary>A hub in the main menu with its camera at rest and a placard for <paramref name="states"/>.</summary>
    static (TestGame T, Placard Screen) Hub(bool closesAtOnce, params GameState[] states)
    {
        var t = new TestGame();
        t.Frame();
        var screen = t.Game.Add(new Placard(closesAtOnce, states));
        t.Frame();
        Assert.True(t.Host.RunUntil(() => !Player_Camera.Instance.CameraMoving, 5f));
        return (t, screen);
    }

    /// <summary>
    /// Runs frames after a state change until <paramref name="done"/>; fails when the canvas changed while the
    /// camera still moved or before the delay. Returns how many frames after the camera stopped it changed.
    /// </summary>
    static int WatchChange(TestGame t, Canvas canvas, Func<bool> done)
    {
        var camera = Player_Camera.Instance;
        int frames = 0, stoppedAt = -1;
        t.Frame();
        Assert.True(camera.CameraMoving, "the change did not move the camera, so it tests nothing");
        while (!done())
        {
            Assert.True(frames++ < 600, "the screen never changed");
            t.Frame();
            if (!camera.CameraMoving && stoppedAt < 0) stoppedAt = frames;
        }
        Assert.False(camera.CameraMoving, $"{canvas.Name} changed while the camera moved");
        Assert.True(frames * GameHost.FixedFrameTime >= UI_Screen<Placard>.OpenDelaySeconds, $"{canvas.Name} changed before its delay");
        return frames - stoppedAt;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AScreenOpensOnceTheCameraStandsStillAndClosesAtOnceOrTheSameWay(bool closesAtOnce)
    {
        var (t, screen) = Hub(closesAtOnce, GameState.Town);
        t.States.SetGameState(GameState.Town);
        Assert.InRange(WatchChange(t, screen.ScreenCanvas, () => screen.IsShown), 0, 2);

        t.States.SetGameState(GameState.Camp);
        if (closesAtOnce) Assert.False(screen.IsShown);
        else
        {
            Assert.InRange(WatchChange(t, screen.ScreenCanvas, () => !screen.IsShown), 0, 2);
        }
        Assert.Equal(new[] { "opened", "closed" }, screen.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheNewestStateWinsOverAnOpeningOrClosingStillUnderWay(bool closesAtOnce)
    {
        var (t, screen) = Hub(closesAtOnce, GameState.Town);
        t.States.SetGameState(GameState.Town);
        t.Frame();
        t.States.SetGameState(GameState.Camp); // left before it opened
        t.RunFor(5f);
        Assert.False(screen.IsShown);
        Assert.Empty(screen.Calls);

        t.States.SetGameState(GameState.Town);
        Assert.True(t.Host.RunUntil(() => screen.IsShown && !Player_Camera.Instance.CameraMoving, 8f));
        t.States.SetGameState(GameState.Sheriff);
        t.Frame();
        t.States.SetGameState(GameState.Town); // back before it closed
        for (float s = 0; s < 5f; s += GameHost.FixedFrameTime)
        {
            t.Frame();
            if (!closesAtOnce) Assert.True(screen.IsShown);
        }
        Assert.True(screen.IsShown);
        Assert.Equal(closesAtOnce ? new[] { "opened", "closed", "opened" } : new[] { "opened", "opened" }, screen.Calls);
    }

    [Fact]
    public void AScreenThatIsNotReadyFollowsNoStateUntilItIsThenWaitsItsDelay()
    {
        var (t, screen) = Hub(false, GameState.MainMenu);
        screen.Ready = false;
        t.States.SetGameState(GameState.MainMenu);
        t.RunFor(3f);
        Assert.False(screen.IsShown);

        screen.Ready = true;
        t.RunFor(UI_Screen<Placard>.OpenDelaySeconds - 0.03f);
        Assert.False(screen.IsShown);
        t.RunFor(0.06f);
        Assert.True(screen.IsShown);
    }

    [Theory]
    [InlineData("Canvas_Login", GameState.MainMenu, false)]
    [InlineData("CanvasSaloon", GameState.Saloon, true)]
    public void TheGamesScreensOpenOnceTheCameraStandsStill(string canvasName, GameState state, bool closesAtOnce)
    {
        var t = new TestGame();
        t.Frame();
        t.States.SetGameState(GameState.Town);
        Assert.True(t.Host.RunUntil(() => !Player_Camera.Instance.CameraMoving, 5f));
        t.Frames(10);
        var canvas = (Canvas)t.Game.Ui.Find(canvasName)!;
        Assert.False(canvas.ActiveSelf);

        t.States.SetGameState(state);
        // The main menu has no place of its own for the camera: there, one still on its way stands in.
        var camera = Player_Camera.Instance;
        if (!camera.CameraMoving) camera.Move(camera.CameraLocationCamp!, fade: false);
        Assert.InRange(WatchChange(t, canvas, () => canvas.ActiveSelf), 0, 2);

        t.States.SetGameState(GameState.Camp);
        if (closesAtOnce) Assert.False(canvas.ActiveSelf);
        else Assert.InRange(WatchChange(t, canvas, () => !canvas.ActiveSelf), 0, 2);
    }

    [Fact]
    public void ADimmedWindowCoversTheWholeCanvasAndKeepsThePointerOffWhatIsBehind()
    {
        var (t, screen) = Hub(false, GameState.Town);
        int clicks = 0;
        // A button over the whole of a lower screen.
        var below = t.Game.Ui.AddCanvas(new Canvas("CanvasBelow", sortOrder: 20));
        below.Add(new Button("ButtonBelow", "", () => clicks++) { Anchor = Anchor.Stretch });
        screen.ScreenCanvas.SetActive(true);
        t.RunFor(0.5f);

        var size = t.Game.Ui.CanvasSize;
        Assert.Equal(new RectF(0, 0, size.X, size.Y), screen.Modal.DimPanel.Rect);
        var corner = new Vector2(4, 4);
        Assert.Same(screen.Modal.DimPanel, t.Game.Ui.HitTest(corner));
        // The window added later stands over the first where they overlap.
        Assert.Same(screen.Second, t.Game.Ui.HitTest(screen.Second.Rect.Center));

        var at = t.Game.Ui.ToWindow(corner);
        t.Input.Press(at);
        t.Frame();
        t.Input.Release(at);
        t.Frame();
        Assert.Equal(0, clicks);

        screen.Modal.SetShown(false);
        t.Input.Press(at);
        t.Frame();
        t.Input.Release(at);
        t.Frame();
        Assert.Equal(1, clicks);
    }
}
