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
    static readonly Predicate<GameBehaviour> s_lacksUpdate = b => b.LacksUpdate;
    static readonly Predicate<GameBehaviour> s_lacksLateUpdate = b => b.LacksLateUpdate;

    readonly List<GameBehaviour> m_behaviours = new();
    // The behaviours that have a per-frame update (or late update), in creation order: most parts of
    // the world (colliders, markers) have none, and the frame need not visit them.
    readonly List<GameBehaviour> m_updating = new();
    readonly List<GameBehaviour> m_lateUpdating = new();
    readonly List<GameBehaviour> m_fixedUpdating = new();

    /// <summary>The fight's fixed step: a frame of the fighters, the physics and the fight's clock, whatever the drawn frame took.</summary>
    public const float FixedStepTime = 1f / 60f;

    /// <summary>While fixed stepping: how many fixed steps each step's worth of frame time runs (1; 2 or 4 for a faster fight). At least 1, at most 8.</summary>
    public int FixedStepsPerFrame
    {
        get => m_fixedSteps;
        set => m_fixedSteps = Math.Clamp(value, 1, 8);
    }

    /// <summary>
    /// While set (a fight is on), the fixed-step pass runs in steps of <see cref="FixedStepTime"/>: as many as
    /// the frame times add up to (a frame of 1/60 s is one), times <see cref="FixedStepsPerFrame"/>. Otherwise
    /// it runs once with the frame's own time.
    /// </summary>
    public bool FixedStepping
    {
        get => m_fixedStepping;
        set
        {
            if (value && !m_fixedStepping) m_fixedAccumulated = 0;
            m_fixedStepping = value;
        }
    }

    /// <summary>The most steps' worth of frame time one frame runs: a long stall slows the fight rather than piling up.</summary>
    const int MaxStepsOfTime = 4;

    int m_fixedSteps = 1;
    bool m_fixedStepping;
    float m_fixedAccumulated;
    readonly List<GameBehaviour> m_toStart = new();
    object?[] m_singletons = new object?[64];

    /// <summary>The physics world last found for this game (<see cref="PhysicsWorld.For"/>).</summary>
    internal PhysicsWorld? PhysicsWorldFound;
    bool m_startPassDone;
    bool m_hasDestroyed;
    bool m_hasMissingHooks;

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
        // A game nobody watches does not even visit what only shows.
        if (!Services.ShowsScene && behaviour.ShownOnly) update = lateUpdate = false;
        if (update && behaviour.InFixedStep) m_fixedUpdating.Add(behaviour);
        else if (update) m_updating.Add(behaviour);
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

    /// <summary>A behaviour ran a base frame hook: its class has none, and the frame's loops drop it at the frame's end.</summary>
    internal void DropMissingHooks() => m_hasMissingHooks = true;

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
        // The screens of a game nobody looks at (the headless fight simulator, which has no pointer or keys
        // either) are neither animated, hovered nor laid out.
        bool screensSeen = Services.ShowsScene;
        if (screensSeen) Ui.Update(Services.Input, Clock.DeltaTime);
        Dispatcher.Drain(Log);

        int count = m_updating.Count;
        for (int i = 0; i < count; i++)
        {
            var b = m_updating[i];
            if (!b.IsDestroyed && b.Started) b.RunUpdate();
        }
        // The fixed step: in a fight, the same step time however long the drawn frame took, so a fight ends
        // alike in the window and headless, at any speed. A headless frame is one fixed step long.
        int steps = 1;
        float stepTime = Clock.DeltaTime;
        if (m_fixedStepping)
        {
            m_fixedAccumulated += Clock.DeltaTime;
            int due = Math.Min(MaxStepsOfTime, (int)((m_fixedAccumulated + 1e-6f) / FixedStepTime));
            m_fixedAccumulated = due == MaxStepsOfTime ? 0 : MathF.Max(0, m_fixedAccumulated - due * FixedStepTime);
            steps = due * m_fixedSteps;
            stepTime = FixedStepTime;
        }
        for (int s = 0; s < steps; s++)
        {
            Clock.BeginFixedStep(stepTime);
            count = m_fixedUpdating.Count;
            for (int i = 0; i < count; i++)
            {
                var b = m_fixedUpdating[i];
                if (!b.IsDestroyed && b.Started) b.RunUpdate();
            }
            Clock.EndFixedStep();
        }
        Routines.Tick();
        count = m_lateUpdating.Count;
        for (int i = 0; i < count; i++)
        {
            var b = m_lateUpdating[i];
            if (!b.IsDestroyed && b.Started) b.RunLateUpdate();
        }

        if (m_hasMissingHooks)
        {
            m_updating.RemoveAll(s_lacksUpdate);
            m_fixedUpdating.RemoveAll(s_lacksUpdate);
            m_lateUpdating.RemoveAll(s_lacksLateUpdate);
            m_hasMissingHooks = false;
        }
        if (m_hasDestroyed)
        {
            m_behaviours.RemoveAll(s_isDestroyed);
            m_updating.RemoveAll(s_isDestroyed);
            m_fixedUpdating.RemoveAll(s_isDestroyed);
            m_lateUpdating.RemoveAll(s_isDestroyed);
            m_hasDestroyed = false;
        }
        if (screensSeen) Ui.Layout();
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
