namespace Brassmoor.Fight;

/// <summary>
/// The replay of the last fight: it is recorded as it is set up (the generator's state at the bandits'
/// spawn and at the start, every placement with the fixed step it came at, the start's step) and played again
/// from that record, for looking only: no price, no rewards, no experience, no progress, and it ends exactly
/// as it did.
/// </summary>
public sealed partial class Manager_Fight
{
    /// <summary>One cowboy put on the field by the player, as it was when it was placed.</summary>
    public sealed record RecordedPlacement(AI_Character.CharacterInfoSetup Record, Vector3 Position, bool AutoPlacing,
        Global_Horse.HorseInfoSetup? Horse, int Step);

    /// <summary>A fight as it was set up and started.</summary>
    public sealed class FightRecording
    {
        public string LocationName { get; init; } = "";
        public GameRandom.StateSetting SpawnRandomState { get; init; }
        public List<AI_Character.CharacterInfoSetup> Enemies { get; init; } = new();
        public List<AI_Character.CharacterInfoSetup> Friends { get; init; } = new();
        public List<RecordedPlacement> Placements { get; } = new();
        public FightContext? Context { get; internal set; }
        public int StartStep { get; internal set; }
        public GameRandom.StateSetting StartRandomState { get; internal set; }
        /// <summary>How it ended: whether the player won, and after how long.</summary>
        public (bool PlayerWon, float Seconds)? Outcome { get; internal set; }
    }

    /// <summary>The last fight that started (not a town fight), ready to be replayed.</summary>
    public FightRecording? LastFight { get; private set; }

    /// <summary>The fight on the field is a replay.</summary>
    public bool Replaying { get; private set; }

    /// <summary>A replay ended (the player's side won, or not): nothing was paid or won.</summary>
    public event Action<bool> OnReplayEnded = delegate { };

    FightRecording? m_recording;

    /// <summary>Fixed steps since the bandits were spawned.</summary>
    int m_stepsSinceSpawn;
    int m_replayPlacement;

    /// <summary>Whether the last fight can be watched again now: it has a record and its result stands (a hunt, whose treasures are found once, is not replayed).</summary>
    public bool CanReplay => LastFight is { Context: { TownFight: false, Type: not FightTypeSetting.Wilderness } } && State == GameState.Fight && !FightIsActive;

    /// <summary>Plays the last fight again from its record.</summary>
    public void StartReplay()
    {
        if (!CanReplay) return;
        m_replayRequested = true;
        Events.GameStateEvents.NewGameState(GameState.Fight);
    }

    static AI_Character.CharacterInfoSetup Copy(AI_Character.CharacterInfoSetup record) =>
        AI_Character.CharacterInfoSetup.FromJson(record.ToJson(), BountyBanditLevelRange) ?? new AI_Character.CharacterInfoSetup();

    static Global_Horse.HorseInfoSetup? Copy(Global_Horse.HorseInfoSetup? horse) => horse == null ? null : Global_Horse.HorseInfoSetup.FromJson(horse.ToJson());

    /// <summary>The bandits of a fight or of its replay, spawned; a fresh fight starts its record here.</summary>
    void SpawnRecorded()
    {
        var location = Global_FightSetup.ActiveFightSetup;
        if (Replaying && LastFight is { } replay)
        {
            EnemyComputerCowboysPrepareSetup.Clear();
            EnemyComputerCowboysPrepareSetup.AddRange(replay.Enemies.Select(Copy));
            FriendlyComputerCowboysPrepareSetup.Clear();
            FriendlyComputerCowboysPrepareSetup.AddRange(replay.Friends.Select(Copy));
            Game.Random.State = replay.SpawnRandomState;
            m_replayPlacement = 0;
        }
        else if (location != null && !IsTownFight())
        {
            m_recording = new FightRecording
            {
                LocationName = location.LocationName,
                SpawnRandomState = Game.Random.State,
                Enemies = EnemyComputerCowboysPrepareSetup.Select(Copy).ToList(),
                Friends = FriendlyComputerCowboysPrepareSetup.Select(Copy).ToList(),
            };
        }
        else m_recording = null;
        SpawnComputerCowboys();
        m_stepsSinceSpawn = 0;
    }

    void RecordPlacement(AI_Character campCowboy, Vector3 position, bool isAutoPlacing, Global_Horse.HorseInfoSetup? horse)
    {
        if (Replaying || m_recording == null || FightIsActive) return;
        m_recording.Placements.Add(new RecordedPlacement(Copy(campCowboy.CurrentSetup), position, isAutoPlacing, Copy(horse), m_stepsSinceSpawn));
    }

    void RecordReset()
    {
        if (!Replaying) m_recording?.Placements.Clear();
    }

    /// <summary>At the start: the record is complete, or a replay takes the generator where the fight had it.</summary>
    void RecordStart(FightContext context)
    {
        if (Replaying && LastFight is { } replay)
        {
            Game.Random.State = replay.StartRandomState;
            m_replayStarted = true;
            return;
        }
        if (m_recording == null) { LastFight = null; return; }
        m_recording.Context = context;
        m_recording.StartStep = m_stepsSinceSpawn;
        m_recording.StartRandomState = Game.Random.State;
        LastFight = m_recording;
        m_recording = null;
    }

    /// <summary>
    /// A fixed step of the setup: a replay places its cowboys and starts at the steps the fight did. True when
    /// the replay started in this step: the fight did between two steps, so its clock runs from the next one.
    /// </summary>
    bool StepRecorded()
    {
        m_stepsSinceSpawn++;
        if (!Replaying || FightIsActive || LastFight is not { } replay || LoadingComputerCowboysSpawn || Global_FightSetup.ActiveFightSetup == null) return false;
        if (m_replayStarted) return false;
        var placements = replay.Placements;
        while (m_replayPlacement < placements.Count && placements[m_replayPlacement].Step <= m_stepsSinceSpawn)
        {
            var p = placements[m_replayPlacement++];
            PlaceRecorded(p);
        }
        return m_replayPlacement >= placements.Count && m_stepsSinceSpawn >= replay.StartStep && StartFight();
    }

    void PlaceRecorded(RecordedPlacement p)
    {
        var rotation = FacingYaw(p.Position, GetLocationToNearestComputerCowboy(p.Position));
        var position = p.AutoPlacing ? SpreadFrom(p.Position, PlayerCowboys) : p.Position;
        var horse = p.Horse is { HealthIncrease: > 0 } h ? h : null;
        PlayerCowboys.Add(CreateFightCowboy(Copy(p.Record), position, rotation, AI_Combat.TeamSettings.TeamPlayer, false, horse));
    }

    /// <summary>A replay's result: told, not paid.</summary>
    void EndReplay(bool won)
    {
        ReplayOutcome = (won, FightElapsed);
        Game.Services.Audio.PlayMusic(FightEndMusic);
        Game.Services.Audio.PlayEffect(won ? Sound_Win : Sound_Lose);
        UnsubscribeDeaths();
        FightIsActive = false;
        Game.FixedStepsPerFrame = 1;
        CombatRoster.Instance.EndFight();
        OnReplayEnded(won);
    }

    /// <summary>How the last replay ended.</summary>
    public (bool PlayerWon, float Seconds)? ReplayOutcome { get; private set; }

    bool m_replayRequested;
    bool m_replayStarted;

    /// <summary>On every change of place: a replay is on only when it was asked for and the fight is entered.</summary>
    void TakeReplayRequest()
    {
        Replaying = m_replayRequested && State == GameState.Fight && LastFight != null;
        m_replayRequested = false;
        m_replayStarted = false;
        CombatRoster.Instance.Replaying = Replaying;
    }
}
