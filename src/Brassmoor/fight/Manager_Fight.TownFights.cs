namespace Brassmoor.Fight;

/// <summary>The town's fights: whether one is due, and which was won last.</summary>
public sealed partial class Manager_Fight
{
    /// <summary>
    /// Whether a town fight runs: the player is in the town, its fight for the reached zone is still open,
    /// and a camp cowboy is armed (with nobody to place, the fight waits until one is).
    /// </summary>
    public bool IsTownFight() => State == GameState.Town && TownFights.Any(t => t.ZoneTrigger == CurrentZoneIndex && !t.IsFinished)
        && Manager_Camp.Instance.OwnedCharacters.Any(s => s.Cowboy.CachedEquippedWeapon != null);

    public bool FightPhase() => State == GameState.Fight || IsTownFight();

    public TownFightsSettings? GetLatestWonTownFight()
    {
        for (int i = TownFights.Count - 1; i >= 0; i--)
            if (TownFights[i].IsFinished) return TownFights[i];
        return null;
    }
}
