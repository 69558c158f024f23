namespace Brassmoor.Platform;

/// <summary>
/// One running game: its clock, random streams, world, screens, camera, timed routines and behaviours.
/// The same object runs in the window and headless; only the services it is given differ.
///
/// A frame: advance the clock, start what was added since the last frame, route input to the screens,
/// deliver back-end answers, update every behaviour in creation order, run the timed routines, run the
/// late updates, then drop what was destroyed.
/// </summary>
public sealed class Game
{
    static readonly AsyncLocal<Game?> s_current = new();
    static readonly Predicate<GameBehaviour> s_isDestroyed = b => b.IsDestroyed;

    readonly List<GameBehaviour> m_behaviours = new();
    // The behaviours that have a per-frame update (or late update), in creation order: most parts of
    // the world (colliders, markers) have none, and the frame need not visit them.
    readonly List<GameBehaviour> m_updating = new();
    readonly List<GameBehaviour> m_lateUpdating = new();
    readonly List<GameBehaviour> m_toStart = new();
    object?[] m_singletons = new object?[64];
    bool m_startPassDone;
    bool m_hasDestroyed;

    public Game(GameServices services, int seed)
    {
        Services = services;
        Seed = seed;
        Random = new GameRandom(seed);
        LooksRandom = new GameRandom(unchecked(seed * 31 + 7));
        Scene = new Scene(this);
        Ui = new UiRoot(services.Display);
        Routines = new RoutineRunner(Clock);
        Backend = services.BackendFactory(Dispatcher);
        PlatformSignIn = services.PlatformSignInFactory(Backend, Dispatcher);
        Ui.Clicked += sound => Services.Audio.PlayEffect(sound);
        s_current.Value = this;
    }

    /// <summary>The game whose objects are being created or run on this flow of control.</summary>
    public static Game? Current => s_current.Value;

    /// <summary>Makes this game current (for code that holds several games, such as tests).</summary>
    public void MakeCurrent() => s_current.Value = this;

    public GameServices Services { get; }
    public int Seed { get; }
    public FrameClock Clock { get; } = new();

    /// <summary>The shared stream: everything that decides an outcome draws from it.</summary>
    public GameRandom Random { get; }

    /// <summary>Draws made only for looks and sound, so that they never change an outcome.</summary>
    public GameRandom LooksRandom { get; }

    public Scene Scene { get; }
    public UiRoot Ui { get; }
    public GameCamera Camera { get; } = new();
    public IconBook Icons { get; } = new();
    public MainThreadDispatcher Dispatcher { get; } = new();
    public RoutineRunner Routines { get; }
    public IBackendClient Backend { get; }
    public IPlatformSignIn PlatformSignIn { get; }
    public GameLog Log => Services.Log;

    /// <summary>Set when the game asks to end (quit confirmed, driver's quit).</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public IReadOnlyList<GameBehaviour> Behaviours => m_behaviours;

    /// <summary>
    /// Adds a behaviour and runs its Awake. A second instance of a singleton class is destroyed at once
    /// and never woken. After the start pass, Start runs before the behaviour's first update.
    /// </summary>
    public T Add<T>(T behaviour) where T : GameBehaviour
    {
        if (behaviour.Game != this) throw new InvalidOperationException($"{behaviour} belongs to another game.");
        if (behaviour is ISingleton)
        {
            int slot = SingletonSlots.For(behaviour.GetType());
            if (slot >= m_singletons.Length) Array.Resize(ref m_singletons, Math.Max(slot + 1, m_singletons.Length * 2));
            if (m_singletons[slot] is GameBehaviour { IsDestroyed: false } existing && existing != behaviour)
            {
                behaviour.IsDestroyed = true;
                Log.Warning($"A second {behaviour.GetType().Name} was destroyed; the first one stays.");
                return behaviour;
            }
            m_singletons[slot] = behaviour;
        }
        m_behaviours.Add(behaviour);
        var (update, lateUpdate) = GameBehaviour.FrameHooks(behaviour.GetType());
        if (update) m_updating.Add(behaviour);
        if (lateUpdate) m_lateUpdating.Add(behaviour);
        m_toStart.Add(behaviour);
        behaviour.RunAwake();
        return behaviour;
    }

    internal T? GetSingleton<T>() where T : class
    {
        int slot = SingletonSlot<T>.Index;
        return slot < m_singletons.Length && m_singletons[slot] is T { } t && t is GameBehaviour { IsDestroyed: false } ? t : null;
    }

    /// <summary>The second pass of start-up: every behaviour added so far subscribes (its Start runs).</summary>
    public void RunStartPass()
    {
        m_startPassDone = true;
        StartPending();
    }

    void StartPending()
    {
        for (int i = 0; i < m_toStart.Count; i++)
        {
            var b = m_toStart[i];
            if (b.IsDestroyed || b.Started) continue;
            b.Started = true;
            b.RunStart();
        }
        m_toStart.Clear();
    }

    public void Destroy(GameBehaviour behaviour)
    {
        if (behaviour.IsDestroyed) return;
        behaviour.IsDestroyed = true;
        m_hasDestroyed = true;
        if (behaviour is ISingleton)
        {
            int slot = SingletonSlots.For(behaviour.GetType());
            if (slot < m_singletons.Length && m_singletons[slot] == behaviour) m_singletons[slot] = null;
        }
        behaviour.RunOnDestroy();
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Frame(float deltaTime)
    {
        MakeCurrent();
        Clock.Advance(deltaTime);
        Services.Audio.Advance(Clock.DeltaTime);
        if (m_startPassDone) StartPending();
        Ui.Update(Services.Input, Clock.DeltaTime);
        Dispatcher.Drain(Log);

        int count = m_updating.Count;
        for (int i = 0; i < count; i++)
        {
            var b = m_updating[i];
            if (!b.IsDestroyed && b.Started) b.RunUpdate();
        }
        Routines.Tick();
        count = m_lateUpdating.Count;
        for (int i = 0; i < count; i++)
        {
            var b = m_lateUpdating[i];
            if (!b.IsDestroyed && b.Started) b.RunLateUpdate();
        }

        if (m_hasDestroyed)
        {
            m_behaviours.RemoveAll(s_isDestroyed);
            m_updating.RemoveAll(s_isDestroyed);
            m_lateUpdating.RemoveAll(s_isDestroyed);
            m_hasDestroyed = false;
        }
        Ui.Layout();
        Services.Input.EndFrame();
        HearFromCamera();
    }

    /// <summary>The ears stand where the game camera stands, its right hand to the right.</summary>
    void HearFromCamera()
    {
        var forward = Camera.Target - Camera.Position;
        var right = Vector3.Cross(forward, Camera.Up);
        Services.Audio.SetListener(Camera.Position, right.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(right));
    }
}
