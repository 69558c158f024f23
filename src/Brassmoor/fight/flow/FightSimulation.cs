namespace Brassmoor.Fight;

/// <summary>
/// One simulated fight on a game that is already running: set up from the pick to the start (the gang
/// placed automatically), then stepped a frame at a time by whoever shows it — headless as fast as it
/// can, or in the window at the same fixed frame time, so both end the same way.
/// </summary>
public sealed class FightSimulation
{
    readonly GameHost m_host;
    readonly FightSimulator.KindSetting m_kind;
    readonly Manager_Fight m_manager;
    readonly Global_FightSetup? m_location;
    float m_nextOrder;
    bool m_finished;
    FightSimulator.Tally? m_tally;

    FightSimulation(GameHost host, FightSimulator.KindSetting kind, Global_FightSetup? location)
    {
        m_host = host;
        m_kind = kind;
        m_manager = Manager_Fight.Instance;
        m_location = location;
    }

    public FightSimulator.Outcome Outcome { get; } = new();

    /// <summary>The fight goes on (it has started, has no result yet, and is within the time limit).</summary>
    public bool Running => !m_finished && Outcome.Error.Length == 0 && m_manager.FightIsActive && m_manager.FightElapsed < FightSimulator.MaxFightSeconds;

    /// <summary>Picks the fight, enters it, waits for the bandits, places the gang and starts it.</summary>
    public static FightSimulation Begin(GameHost host, FightSimulator.KindSetting kind, int zone, int fight, string? gangText,
        int? gangSize = null, int? enemyCount = null)
    {
        var game = host.Game;
        game.MakeCurrent();
        Manager_FightLocations.Build(game); // the hub has built them already; a second call finds them
        host.Frames(2);
        var manager = Manager_Fight.Instance;
        var camp = Manager_Camp.Instance;

        zone = Manager_Fight.ZoneRange.Clamp(zone);
        fight = manager.FightIndexRange.Clamp(fight);
        foreach (var record in FightSimulator.GangRecords(gangText, gangSize ?? 5, zone)) camp.AddCowboyFromSave(record);

        var pick = manager.Pick;
        GameState pickState;
        switch (kind)
        {
            case FightSimulator.KindSetting.Story:
                pick.StoryChapterPickIndex = fight;
                pick.StoryChapterZoneDifficulty = zone;
                pick.StoryChapter = new FightPickContext.StoryChapterSetting { MapStructureIndex = fight, SheriffJoinsFight = fight % 2 == 1, CleytonJoinsFight = fight == 4 };
                pickState = GameState.Story;
                break;
            case FightSimulator.KindSetting.Wilderness:
                pick.WildernessChapterPickIndex = fight;
                pick.WildernessChapterZoneDifficulty = zone;
                pick.StoryChapterZoneDifficulty = zone;
                pick.WildernessFightSetup = Manager_FightLocations.Instance.GetWildernessFightSetupWithIndex(fight);
                if (enemyCount is { } n && pick.WildernessFightSetup != null) pick.WildernessFightSetup.AmountOfEnemies = n;
                pickState = GameState.Wilderness;
                break;
            case FightSimulator.KindSetting.Pvp:
                pick.CurrentPVPFightType = FightPickContext.PVPFightTypeSetting.Ranked;
                pick.OpponentCowboysPrepareSetup.Clear();
                pick.OpponentCowboysPrepareSetup.AddRange(FightSimulator.GangRecords(null, enemyCount ?? gangSize ?? 5, zone, "Rival"));
                pickState = GameState.HallOfFame;
                break;
            default:
                manager.SetZoneIndex(zone, false);
                manager.SetFightIndex(fight, false);
                pick.DisplayedZoneIndex = zone;
                pick.FightPickIndex = fight;
                pickState = GameState.Campaign;
                break;
        }
        var states = Manager_GameState.Instance;
        states.SetGameState(pickState);
        host.Frame();
        Manager_GameEvents.Instance.FightEvents.FightPick();
        states.SetGameState(GameState.Fight);
        host.Frame();
        if (!host.RunUntil(() => !manager.LoadingComputerCowboysSpawn && Global_FightSetup.ActiveFightSetup != null, 20f))
        {
            var failed = new FightSimulation(host, kind, null);
            failed.Outcome.Error = "no fight location";
            return failed;
        }
        host.Frames(2);
        var location = Global_FightSetup.ActiveFightSetup!;
        var run = new FightSimulation(host, kind, location);
        run.Outcome.Location = location.LocationName;

        FightSimulator.AutoPlace(manager, camp, location);
        if (!manager.StartFight())
        {
            run.Outcome.Error = manager.StartRefusal;
            return run;
        }
        run.Outcome.PlayerCowboys = manager.PlayerCowboys.Count;
        run.Outcome.ComputerCowboys = manager.ComputerCowboys.Count;

        // Every count goes to the attacker's side.
        var tally = new FightSimulator.Tally(run.Outcome, () => manager.FightElapsed);
        run.m_tally = tally;
        foreach (var c in manager.PlayerCowboys) tally.Watch(manager, c, side: 0);
        foreach (var c in manager.ComputerCowboys) tally.Watch(manager, c, side: 1);
        return run;
    }

    /// <summary>Runs one frame of the fight.</summary>
    public void Step(float deltaTime)
    {
        // On a hunt the player taps the way: toward the nearest treasure still to find, every two seconds.
        if (m_kind == FightSimulator.KindSetting.Wilderness && m_location != null && m_manager.FightElapsed >= m_nextOrder)
        {
            m_nextOrder += 2f;
            FightSimulator.OrderTowardTreasure(m_manager, m_location);
        }
        m_host.Frame(deltaTime);
        Outcome.Frames++;
    }

    /// <summary>Ends the fight (a hunt past the limit is called off as a loss) and fills in the outcome.</summary>
    public FightSimulator.Outcome Finish()
    {
        if (m_finished || Outcome.Error.Length > 0) return Outcome;
        m_finished = true;
        var manager = m_manager;
        Outcome.TimedOut = manager.CurrentFight is { Timed: true } && manager.FightTimeLeft <= 0;
        if (manager.FightIsActive) manager.FightLose();
        Outcome.FightSeconds = manager.FightElapsed;
        m_tally?.End(manager.FightElapsed);
        Outcome.Winner = manager.PlayerWin ? "player" : manager.ComputerWin ? "computer" : "none";
        AddSurvivors();
        Outcome.Rewards.AddRange(manager.FightRewards);
        return Outcome;
    }

    /// <summary>
    /// Stops a fight that was cut short from outside (the window closed, or the time asked for ran out)
    /// while it was still being fought: nobody has won it, so its winner reads "unfinished" and nothing is paid.
    /// A fight already over is finished as usual.
    /// </summary>
    public FightSimulator.Outcome Interrupt()
    {
        if (!Running) return Finish();
        m_finished = true;
        Outcome.FightSeconds = m_manager.FightElapsed;
        Outcome.Winner = "unfinished";
        AddSurvivors();
        return Outcome;
    }

    void AddSurvivors()
    {
        var manager = m_manager;
        foreach (var c in manager.PlayerCowboys.Concat(manager.ComputerCowboys))
            if (manager.GetCombat(c) is { CurrentHealth: > 0 } combat)
                Outcome.Survivors.Add((c.CurrentSetup.FullName.Length > 0 ? c.CurrentSetup.FullName : c.SceneObject?.Name ?? "", combat.IsTeamComputer ? "computer" : "player", combat.CurrentHealth));
    }
}
