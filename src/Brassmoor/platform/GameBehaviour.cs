namespace Brassmoor.Platform;

/// <summary>
/// A plain class that lives in the game: a manager, a screen or a part of a scene object.
/// Created in the current <see cref="Game"/>; <see cref="Awake"/> runs when it is added,
/// <see cref="Start"/> in the second pass (after every hub object exists), then <see cref="Update"/> every frame.
/// </summary>
public abstract class GameBehaviour
{
    protected GameBehaviour()
    {
        Game = Game.Current ?? throw new InvalidOperationException(
            $"{GetType().Name} was created outside a running game; create it inside Game.Enter() or a game host.");
    }

    public Game Game { get; }

    public bool IsDestroyed { get; internal set; }

    internal bool Started { get; set; }

    /// <summary>The scene object this behaviour belongs to, if any.</summary>
    public SceneObject? SceneObject { get; internal set; }

    protected float DeltaTime => Game.Clock.DeltaTime;

    protected GameLog Log => Game.Log;

    /// <summary>First pass: register, create own objects and widgets. Do not subscribe to other objects here.</summary>
    protected virtual void Awake() { }

    /// <summary>Second pass: subscribe to events and read other objects.</summary>
    protected virtual void Start() { }

    protected virtual void Update() { }

    /// <summary>
    /// A behaviour of the fight's fixed step (the fighters, the physics, the fight's clock): its update runs in
    /// <see cref="Game"/>'s fixed-step pass, with the fixed step time as its frame time, once a frame or, at a
    /// faster fight speed, several times, while everything else runs once.
    /// </summary>
    protected internal virtual bool InFixedStep => false;

    /// <summary>
    /// Whether everything this behaviour does each frame is only seen or heard (a limb's bend, a text's rise): a game
    /// nobody watches leaves it out of its frames. Read once, when the behaviour is added to its game.
    /// </summary>
    protected internal virtual bool ShownOnly => false;

    /// <summary>Runs after every behaviour's update and the timed routines of the frame.</summary>
    protected virtual void LateUpdate() { }

    protected virtual void OnDestroy() { }

    public void Destroy() => Game.Destroy(this);

    internal void RunAwake() => Awake();
    internal void RunStart() => Start();
    /// <summary>Whether the class of <paramref name="type"/> has its own per-frame update (and late update); others are left out of the frame's loops.</summary>
    internal static (bool Update, bool LateUpdate) FrameHooks(Type type) =>
        s_frameHooks.GetOrAdd(type, static t => (Overrides(t, nameof(Update)), Overrides(t, nameof(LateUpdate))));

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool, bool)> s_frameHooks = new();

    static bool Overrides(Type type, string name)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(GameBehaviour); t = t.BaseType)
            if (t.GetMethod(name, flags, Type.EmptyTypes) is { } m && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(GameBehaviour))
                return true;
        return false;
    }

    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDestroy() => OnDestroy();

    protected Routine StartRoutine(IEnumerator<Wait?> body) => Game.Routines.Start(this, body);
}
