namespace Brassmoor.Progression;

/// <summary>Fires the first time the game is in <see cref="GameStateSignal"/>.</summary>
public sealed class Signal_FirstTimeGameState : Signal
{
    public GameState GameStateSignal { get; init; }

    protected override void Update()
    {
        if (ForcedComplete()) return;
        if (Manager_GameState.Instance.CurrentGameState == GameStateSignal) TrySignal();
    }
}
