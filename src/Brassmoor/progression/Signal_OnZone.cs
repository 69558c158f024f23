namespace Brassmoor.Progression;

/// <summary>Fires when the game enters one of <see cref="SignalOnGameStates"/>.</summary>
public sealed class Signal_OnZone : Signal
{
    public List<GameState> SignalOnGameStates { get; init; } = new();

    protected override void Start()
    {
        base.Start();
        Events.GameStateEvents.OnGameStateIsSet += () =>
        {
            if (SignalOnGameStates.Contains(Manager_GameState.Instance.CurrentGameState)) TrySignal();
        };
    }
}
