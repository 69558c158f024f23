using Brassmoor.Tests.Gang;

namespace Brassmoor.Tests.FightFlow;

/// <summary>A logged-in game with a gang of revolver hands and the world's fight locations, and helpers to play a fight.</summary>
public sealed class FightGame
{
    public FightGame(int gangSize = 3, int seed = 1, Action<GangGame>? seedSave = null)
    {
        Gang = new GangGame(seed);
        var records = Enumerable.Range(0, gangSize)
            .Select(i => Gang.Record((0xb000 + i).ToString("x4"), "the Tester" + i, Gang.Weapon(0))).ToArray();
        foreach (var r in records) { r.HealthLevel = 3; r.DamageLevel = 3; }
        if (gangSize > 0) Gang.SeedCowboys(records);
        Gang.Seed("PlayerData", ("Tents", "10"));
        seedSave?.Invoke(Gang);
        if ((Manager_FightLocations.InstanceOrNull?.AllLocations.Count ?? 0) == 0) Manager_FightLocations.Build(Gang.Test.Game);
        Gang.LogInToTown();
    }

    public GangGame Gang { get; }
    public TestGame Test => Gang.Test;
    public Manager_Fight Fight => Manager_Fight.Instance;
    public Manager_GameState States => Manager_GameState.Instance;
    public FightPickContext Pick => Fight.Pick;

    /// <summary>Picks a campaign fight on the map (the enemies are prepared).</summary>
    public void PickCampaign(int zone, int fight)
    {
        States.SetGameState(GameState.Campaign);
        Pick.DisplayedZoneIndex = zone;
        Pick.FightPickIndex = fight;
        Gang.Events.FightEvents.FightPick();
    }

    /// <summary>Enters the fight state and waits for the bandits; false when no location could be found.</summary>
    public bool EnterFight()
    {
        States.SetGameState(GameState.Fight);
        if (!Test.Host.RunUntil(() => !Fight.LoadingComputerCowboysSpawn && Global_FightSetup.ActiveFightSetup != null, 5f)) return false;
        Test.RunFor(0.3f);
        return true;
    }

    /// <summary>Places every cowboy of the gang and starts the fight.</summary>
    public bool PlaceAndStart()
    {
        FightSimulator.AutoPlace(Fight, Gang.Camp, Global_FightSetup.ActiveFightSetup!);
        return Fight.StartFight();
    }

    public AI_Combat Combat(AI_Character c) => Fight.GetCombat(c)!;

    public void KillAll(IEnumerable<AI_Character> side)
    {
        foreach (var c in side.ToList()) Combat(c).TakeDamage(1e6f);
    }
}
