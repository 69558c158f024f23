using BenchmarkDotNet.Attributes;
using Brassmoor.Fight;
using Brassmoor.Gang;

namespace Brassmoor.Bench;

/// <summary>
/// Headless fights at the fixed frame time. Whole fights (5 against 5 on the campaign, 10 against 30 on
/// a hunt) give the simulated fight seconds per wall second (printed fight length ÷ the mean) and the
/// allocations of a fight; <see cref="FightFrame"/> gives the cost of one fight frame with 1 to 40
/// cowboys a side. Shots and ray tests (every ray cast and overlap query of the physics world) per
/// frame are printed at the end of each run.
/// `dotnet run -c Release --project bench/Brassmoor.Bench -- --filter *FightBenchmark*`
/// </summary>
[MemoryDiagnoser]
public class FightBenchmark
{
    /// <summary>A fight under way with so many cowboys a side: its game, its manager, its shots and frames.</summary>
    internal sealed class FrameFight
    {
        public GameHost Host = null!;
        public Manager_Fight Fight = null!;
        public PhysicsWorld World = null!;
        public int Shots, Frames;
        public long RayTests;
    }

    readonly Dictionary<int, FrameFight> m_fights = new();

    [Benchmark]
    public float CampaignFight5v5()
    {
        var outcome = FightSimulator.Simulate(FightSimulator.KindSetting.Campaign, 3, 0, 7, null, out _, gangSize: 5);
        return outcome.FightSeconds;
    }

    [Benchmark]
    public float WildernessFight10v30()
    {
        var outcome = FightSimulator.Simulate(FightSimulator.KindSetting.Wilderness, 2, 0, 7, null, out _, gangSize: 10, enemyCount: 30);
        return outcome.FightSeconds;
    }

    [GlobalSetup(Target = nameof(CampaignFight5v5))]
    public void ReportCampaign()
    {
        var o = FightSimulator.Simulate(FightSimulator.KindSetting.Campaign, 3, 0, 7, null, out var host, gangSize: 5);
        long rays = PhysicsWorld.For(host.Game).RayTests;
        Console.WriteLine($"// campaign 5v5: {o.FightSeconds:0.00} fight seconds, {o.Frames} frames, {o.Shots[0] + o.Shots[1]} shots ({(o.Shots[0] + o.Shots[1]) / (double)Math.Max(1, o.Frames):0.000} ray tests a frame from shots; {rays / (double)Math.Max(1, o.Frames):0.0} ray tests a frame in all), winner {o.Winner}");
    }

    [GlobalSetup(Target = nameof(WildernessFight10v30))]
    public void ReportWilderness()
    {
        var o = FightSimulator.Simulate(FightSimulator.KindSetting.Wilderness, 2, 0, 7, null, out var host, gangSize: 10, enemyCount: 30);
        long rays = PhysicsWorld.For(host.Game).RayTests;
        Console.WriteLine($"// wilderness 10v30: {o.FightSeconds:0.00} fight seconds, {o.Frames} frames, {o.Shots[0] + o.Shots[1]} shots ({(o.Shots[0] + o.Shots[1]) / (double)Math.Max(1, o.Frames):0.000} ray tests a frame from shots; {rays / (double)Math.Max(1, o.Frames):0.0} ray tests a frame in all), winner {o.Winner}");
    }

    /// <summary>
    /// A campaign fight of <paramref name="perSide"/> against as many, started and run for a second; watched (as in
    /// the window, without the drawing) unless <paramref name="shown"/> is false (as the headless simulator runs it).
    /// </summary>
    internal static FrameFight StartFight(int perSide, bool shown = true)
    {
        var f = new FrameFight();
        var services = GameServices.InMemory();
        services.ShowsScene = shown;
        services.Preferences.SetInt("AgreementSaved", 1);
        f.Host = new GameHost(services, 7, new HubOptions { OverrideGameState = true, OverrideState = GameState.Town });
        f.Host.BootDirect();
        if ((Manager_FightLocations.InstanceOrNull?.AllLocations.Count ?? 0) == 0) Manager_FightLocations.Build(f.Host.Game);
        f.Host.Frames(2);
        var camp = Manager_Camp.Instance;
        // Tough on both sides, so that a measured fight runs for minutes rather than seconds.
        foreach (var r in FightSimulator.GangRecords(null, 1, 3)) { r.HealthLevel = 40; camp.AddCowboyFromSave(r); }
        var fight = f.Fight = Manager_Fight.Instance;
        var states = Manager_GameState.Instance;
        states.SetGameState(GameState.Campaign);
        fight.Pick.DisplayedZoneIndex = 3;
        fight.Pick.FightPickIndex = 0;
        Manager_GameEvents.Instance.FightEvents.FightPick();
        // As many bandits as cowboys, each with its seeded weapon.
        fight.ResetCurrentPreparedRarities();
        fight.EnemyComputerCowboysPrepareSetup.Clear();
        for (int i = 0; i < perSide; i++)
        {
            var bandit = fight.GetNPCCombatSetup(3, 0, i);
            bandit.HealthLevel = 300;
            fight.EnemyComputerCowboysPrepareSetup.Add(bandit);
        }
        states.SetGameState(GameState.Fight);
        f.Host.RunUntil(() => !fight.LoadingComputerCowboysSpawn && Global_FightSetup.ActiveFightSetup != null, 10f);
        var location = Global_FightSetup.ActiveFightSetup!;
        var cowboy = camp.OwnedCharacters[0].Cowboy;
        var centre = location.NPCDropZone.Position;
        for (int i = 0; i < perSide; i++)
            fight.PlaceCowboy(cowboy, centre + new Vector3((i % 8 - 3.5f) * 1.2f, 0, -(i / 8) * 1.2f), true);
        fight.FightTime = 1e6f;
        fight.StartFight();
        foreach (var c in fight.PlayerCowboys.Concat(fight.ComputerCowboys))
            if (fight.GetCombat(c) is { } combat) combat.OnFire += () => f.Shots++;
        f.Host.RunFor(1f);
        f.World = PhysicsWorld.For(f.Host.Game);
        f.Shots = 0;
        return f;
    }

    /// <summary>One frame of a fight under way; a fight that ended is started again, so every measured frame fights.</summary>
    [Benchmark]
    [Arguments(1)]
    [Arguments(5)]
    [Arguments(10)]
    [Arguments(20)]
    [Arguments(40)]
    public void FightFrame(int perSide)
    {
        if (!m_fights.TryGetValue(perSide, out var f) || !f.Fight.FightIsActive)
        {
            var again = StartFight(perSide);
            if (f != null) { again.Shots = f.Shots; again.Frames = f.Frames; again.RayTests = f.RayTests; }
            m_fights[perSide] = f = again;
        }
        f.Host.Game.MakeCurrent();
        long rays = f.World.RayTests;
        f.Host.Frame();
        f.RayTests += f.World.RayTests - rays;
        f.Frames++;
    }

    [GlobalCleanup(Target = nameof(FightFrame))]
    public void ReportFrame()
    {
        foreach (var (perSide, f) in m_fights)
            Console.WriteLine($"// {perSide} a side: {f.Shots / (double)Math.Max(1, f.Frames):0.000} shots and {f.RayTests / (double)Math.Max(1, f.Frames):0.0} ray tests a frame over {f.Frames} frames");
    }
}
