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

    /// <summary>Runs after every behaviour's update and the timed routines of the frame.</summary>
    protected virtual void LateUpdate() { }

    protected virtual void OnDestroy() { }

    public void Destroy() => Game.Destroy(this);

    internal void RunAwake() => Awake();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDestroy() => OnDestroy();

    protected Routine StartRoutine(IEnumerator<Wait?> body) => Game.Routines.Start(this, body);
}
