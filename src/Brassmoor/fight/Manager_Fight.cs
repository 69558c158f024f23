namespace Brassmoor.Fight;

/// <summary>The progress through the fight ladders and the fight under way.</summary>
public sealed class Manager_Fight : Singleton<Manager_Fight>
{
    /// <summary>The campaign zone the player has reached (0 for a new player).</summary>
    public int ZoneIndex { get; set; }

    /// <summary>Set while the computer's cowboys are being spawned behind the black fade.</summary>
    public bool LoadingComputerCowboysSpawn { get; set; }

    /// <summary>Whether a town fight runs (bandits in the town).</summary>
    public bool IsTownFight() => false;
}
