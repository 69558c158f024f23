namespace Brassmoor.Core;

/// <summary>How the hub starts: normally at the main menu, or in a given state for a developer start.</summary>
public sealed record HubOptions
{
    public bool OverrideGameState { get; init; }
    public GameState OverrideState { get; init; } = GameState.Town;

    /// <summary>
    /// The authored one-time triggers run (the sheriff's welcome, the prompts at progress marks). Off for
    /// simulated fights and for tests of one screen, which would otherwise meet the welcome in town; a
    /// developer start (<see cref="OverrideGameState"/>) never runs them.
    /// </summary>
    public bool Triggers { get; init; } = true;
}
