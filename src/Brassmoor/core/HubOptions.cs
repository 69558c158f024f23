namespace Brassmoor.Core;

/// <summary>How the hub starts: normally at the main menu, or in a given state for a developer start.</summary>
public sealed record HubOptions
{
    public bool OverrideGameState { get; init; }
    public GameState OverrideState { get; init; } = GameState.Town;
}
