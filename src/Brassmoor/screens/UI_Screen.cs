namespace Brassmoor.Screens;

/// <summary>
/// Base of every screen: its canvas and sort order, the game states it shows in, and the one way a screen
/// follows the game state. On each <c>GameStateIsSet</c> the screen's handler calls <see cref="FollowGameState"/>:
/// in one of its states the screen waits <see cref="OpenDelaySeconds"/>, then frame by frame while the camera
/// moves, then shows; in any other state a shown screen closes the same way (or at once, see
/// <see cref="ClosesAtOnce"/>). A later state change replaces an opening or closing still under way, so the
/// screen always ends as the newest state wants.
///
/// A screen that opens on its own (a prompt, an advert, the privacy panel) names no states and never calls
/// <see cref="FollowGameState"/>; it still makes its canvas here, and a dimmed window with <see cref="AddModalWindow"/>.
/// </summary>
public abstract class UI_Screen<T> : Singleton<T> where T : UI_Screen<T>
{
    /// <summary>How long a screen waits after a state change before it looks at the camera.</summary>
    public const float OpenDelaySeconds = 0.1f;

    readonly GameState[] m_shownIn;
    Canvas? m_canvas;
    Routine? m_change;

    protected UI_Screen(params GameState[] shownIn) => m_shownIn = shownIn;

    /// <summary>The states this screen shows in (none for a screen that opens on its own).</summary>
    public IReadOnlyList<GameState> ShownInStates => m_shownIn;

    /// <summary>The screen's canvas, made in its Awake by <see cref="CreateCanvas"/>.</summary>
    public Canvas ScreenCanvas => m_canvas ?? throw new InvalidOperationException($"{GetType().Name} has not made its canvas.");

    public int SortOrder => ScreenCanvas.SortOrder;

    /// <summary>Whether the screen's canvas is shown.</summary>
    public bool IsShown => ScreenCanvas.ActiveSelf;

    /// <summary>An opening or closing is waiting for its moment.</summary>
    public bool IsChanging => m_change is { IsDone: false };

    /// <summary>
    /// Makes the screen's canvas (drive scripts and tests find it by <paramref name="name"/>), hidden unless
    /// <paramref name="shown"/>: a screen that is up from the first frame is not eased in. Called once, at the
    /// start of Awake, before the widgets are added to it.
    /// </summary>
    protected Canvas CreateCanvas(string name, int sortOrder, bool shown = false)
    {
        if (m_canvas != null) throw new InvalidOperationException($"{GetType().Name} already has its canvas {m_canvas.Name}.");
        m_canvas = Game.Ui.AddCanvas(new Canvas(name, sortOrder));
        if (!shown) m_canvas.SetActive(false);
        return m_canvas;
    }

    /// <summary>A window over a dimmed canvas (see <see cref="ModalWindow"/>), on this screen's canvas.</summary>
    protected ModalWindow AddModalWindow(string dimName, string windowName, Anchor anchor, float x, float y, float width, float height,
        Rgba? dimColor = null, PanelStyle style = PanelStyle.Wood) =>
        ModalWindow.Add(ScreenCanvas, dimName, windowName, anchor, x, y, width, height, dimColor, style);

    /// <summary>Whether the screen belongs in <paramref name="state"/>; a screen with more conditions (a town fight) adds them.</summary>
    protected virtual bool ShowsIn(GameState state) => Array.IndexOf(m_shownIn, state) >= 0;

    /// <summary>The screen hides the moment its state is left, instead of once the camera stands still.</summary>
    protected virtual bool ClosesAtOnce => false;

    /// <summary>
    /// The screen follows a state change only once this holds (the login window waits for the privacy
    /// agreement); it is asked frame by frame, before the delay.
    /// </summary>
    protected virtual bool ReadyToChange => true;

    /// <summary>Runs when the screen has just been shown by a state change (fill it in here).</summary>
    protected virtual void Opened() { }

    /// <summary>Runs when a state change has just hidden the screen.</summary>
    protected virtual void Closed() { }

    /// <summary>
    /// A game without a camera (a test that takes it away; the fade rule allows for none) has nothing
    /// moving, so screens open at once after their delay.
    /// </summary>
    protected static bool CameraMoving() => Player_Camera.InstanceOrNull?.CameraMoving == true;

    /// <summary>The common answer to a state change: call it from the screen's <c>GameStateIsSet</c> handler.</summary>
    protected void FollowGameState()
    {
        m_change?.Stop();
        m_change = null;
        if (ShowsIn(Manager_GameState.Instance.CurrentGameState))
        {
            m_change = StartRoutine(Open());
            return;
        }
        if (ClosesAtOnce)
        {
            Hide();
            return;
        }
        m_change = StartRoutine(Close());
    }

    IEnumerator<Wait?> Open()
    {
        while (!ReadyToChange) yield return Wait.Frame;
        yield return Wait.Seconds(OpenDelaySeconds);
        while (CameraMoving()) yield return Wait.Frame;
        ScreenCanvas.SetActive(true);
        Opened();
    }

    IEnumerator<Wait?> Close()
    {
        while (!ReadyToChange) yield return Wait.Frame;
        if (!IsShown) yield break;
        yield return Wait.Seconds(OpenDelaySeconds);
        while (CameraMoving()) yield return Wait.Frame;
        Hide();
    }

    void Hide()
    {
        if (!IsShown) return;
        ScreenCanvas.SetActive(false);
        Closed();
    }
}
