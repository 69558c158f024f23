namespace Brassmoor.Fight;

/// <summary>The progress through the fight ladders and the fight under way.</summary>
public sealed class Manager_Fight : Singleton<Manager_Fight>
{
    /// <summary>The campaign zone the player has reached (0 for a new player).</summary>
    public int ZoneIndex { get; set; }

    /// <summary>Set while the computer's cowboys are being spawned behind the black fade.</summary>
    public bool LoadingComputerCowboysSpawn { get; set; }

    /// <summary>The player's cowboys in the fight under way.</summary>
    public List<AI_Character> PlayerCowboys { get; } = new();

    /// <summary>The fight picked on the campaign map within its zone (0 to 4; 4 is the zone's boss).</summary>
    public int FightPickIndex { get; set; }

    /// <summary>The experience each cowboy of a won fight gains: 75 for a zone's boss, else 45.</summary>
    public float GetFightExpReward() => FightPickIndex == 4 ? 75f : 45f;

    /// <summary>Whether a town fight runs (bandits in the town).</summary>
    public bool IsTownFight() => false;
}
