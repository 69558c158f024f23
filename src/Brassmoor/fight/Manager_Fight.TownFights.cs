namespace Brassmoor.Fight;

/// <summary>The town's fights: whether one is due, and which was won last.</summary>
public sealed partial class Manager_Fight
{
    /// <summary>Whether a town fight runs: the player is in the town and its fight for the reached zone is still open.</summary>
    public bool IsTownFight() => State == GameState.Town && TownFights.Any(t => t.ZoneTrigger == CurrentZoneIndex && !t.IsFinished);

    public bool FightPhase() => State == GameState.Fight || IsTownFight();

    public TownFightsSettings? GetLatestWonTownFight()
    {
        for (int i = TownFights.Count - 1; i >= 0; i--)
            if (TownFights[i].IsFinished) return TownFights[i];
        return null;
    }
}
