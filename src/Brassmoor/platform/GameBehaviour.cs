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

    /// <summary>
    /// The frame's update. The base does nothing but note that the class has no update of its own, so the
    /// frame's loop drops the behaviour after its first frame and later ones of its class are never added:
    /// an override therefore does not call it.
    /// </summary>
    protected virtual void Update() => NoteMissing(Hooks.Update);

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

    /// <summary>
    /// Runs after every behaviour's update and the timed routines of the frame. As with <see cref="Update"/>,
    /// the base only notes that the class has none of its own, and an override does not call it.
    /// </summary>
    protected virtual void LateUpdate() => NoteMissing(Hooks.LateUpdate);

    protected virtual void OnDestroy() { }

    public void Destroy() => Game.Destroy(this);

    internal void RunAwake() => Awake();
    internal void RunStart() => Start();

    [Flags]
    enum Hooks : byte { None = 0, Update = 1, LateUpdate = 2 }

    // The classes found to lack an update or a late update of their own: a base hook notes it the first time
    // it runs. Kept by the exact class, as a subclass may bring a hook its base lacks.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Hooks> s_missing = new();

    Hooks m_missing;

    /// <summary>
    /// Whether the class of <paramref name="type"/> may have its own per-frame update (and late update): true
    /// until a behaviour of that class has run the base one. Others are left out of the frame's loops.
    /// </summary>
    internal static (bool Update, bool LateUpdate) FrameHooks(Type type)
    {
        var missing = s_missing.TryGetValue(type, out var m) ? m : Hooks.None;
        return ((missing & Hooks.Update) == 0, (missing & Hooks.LateUpdate) == 0);
    }

    /// <summary>This behaviour has run the base update: its class has none of its own.</summary>
    internal bool LacksUpdate => (m_missing & Hooks.Update) != 0;

    /// <summary>This behaviour has run the base late update: its class has none of its own.</summary>
    internal bool LacksLateUpdate => (m_missing & Hooks.LateUpdate) != 0;

    void NoteMissing(Hooks hook)
    {
        if ((m_missing & hook) != 0) return;
        m_missing |= hook;
        s_missing.AddOrUpdate(GetType(), hook, (_, had) => had | hook);
        Game.DropMissingHooks();
    }

    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDestroy() => OnDestroy();

    protected Routine StartRoutine(IEnumerator<Wait?> body) => Game.Routines.Start(this, body);
}
