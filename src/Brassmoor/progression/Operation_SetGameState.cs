namespace Brassmoor.Progression;

/// <summary>Sets the game state directly (stored and announced), without a state-change request.</summary>
public sealed class Operation_SetGameState : Operation
{
    public GameState State { get; init; }

    public override void DoOperation() => Manager_GameState.Instance.SetGameState(State);
}
