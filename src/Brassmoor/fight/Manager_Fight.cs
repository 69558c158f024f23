using System.Globalization;

namespace Brassmoor.Fight;

/// <summary>
/// The fight ladders and the fight under way: which kind of fight is played, the saved progress through
/// the campaign, story and wilderness, the accepted bounties and the town's fights, the bandits a fight
/// brings, the choice of its location, the spawning of every cowboy on the field, and the fight itself
/// from the start to its result: the count of the living, win and loss, progress, rewards and leaderboards.
/// </summary>
public sealed partial class Manager_Fight : Singleton<Manager_Fight>
{
    public enum FightTypeSetting { Campaign = 0, Story = 1, PVP = 2, Wilderness = 3 }

    /// <summary>A row of the bandit and hat tables.</summary>
    public sealed class EnemyAmountSettings
    {
        public EnemyAmountSettings() { }
        public EnemyAmountSettings(int zone, int fight, int amount) => (ZoneThreshhold, FightThreshhold, AmountOFEnemies) = (zone, fight, amount);
        public int ZoneThreshhold { get; set; }
        public int FightThreshhold { get; set; }
        public int AmountOFEnemies { get; set; }
    }

    /// <summary>How many bandits may carry each rarity (caps), or how many already do (counters).</summary>
    public sealed class EnemyRaritySettings
    {
        public int ZoneThreshhold { get; set; }
        public int AmountOfCommon { get; set; }
        public int AmountOfRare { get; set; }
        public int AmountOfEpic { get; set; }
        public int AmountOfLegendary { get; set; }
        public int AmountOfMythical { get; set; }
        public int AmountOfAscended { get; set; }

        public (int, int, int, int, int, int) Counts => (AmountOfCommon, AmountOfRare, AmountOfEpic, AmountOfLegendary, AmountOfMythical, AmountOfAscended);
    }

    /// <summary>A fight in the town, due once the player reaches <see cref="ZoneTrigger"/>.</summary>
    public sealed class TownFightsSettings
    {
        public int ZoneTrigger { get; set; }
        public Scriptable_Dialogue? DialogueOnWin { get; set; }
        public bool IsFinished { get; set; }
    }

    /// <summary>The items of one fight of a zone.</summary>
    public sealed class FightRewardSettings
    {
        public List<InventorySettings> FightReward { get; set; } = new();
    }

    /// <summary>The items of the five fights of a zone.</summary>
    public sealed class ZoneRewardSettings
    {
        public List<FightRewardSettings> FightIndexRewards { get; set; } = new();
    }

    /// <summary>What a fight is, taken when it starts, so that its result never depends on what changed meanwhile.</summary>
    public sealed record FightContext(
        FightTypeSetting Type, bool TownFight, UI_Sheriff.BountySettings? Bounty, int ZonePick, int FightPick,
        int StoryDifficulty, int WildernessChapterPick, FightPickContext.PVPFightTypeSetting PVPType, bool Timed);

    // ---- Configured content ----

    public Global_Horse.HorseInfoSetup DefaultEnemyHorseStats { get; set; } = FightLadderContent.DefaultEnemyHorseStats();
    public LayerMask LayerMask_WildernessMovement { get; set; } = LayerMask.GetMask("Ground");

    /// <summary>The ground where cowboys may stand: spawn spots are found on it.</summary>
    public LayerMask PlacingLayermask { get; set; } = LayerMask.GetMask("Ground");

    public string FightPrepareMusic { get; set; } = "fightPrepare";
    public string FightMusic { get; set; } = "fight";
    public string FightEndMusic { get; set; } = "town";
    public string Sound_Win { get; set; } = "win";
    public string Sound_Lose { get; set; } = "lose";
    public List<TownFightsSettings> TownFights { get; set; } = FightLadderContent.TownFights();
    public List<EnemyAmountSettings> ZoneEnemyAmount { get; set; } = FightLadderContent.ZoneEnemyAmount();
    public List<EnemyAmountSettings> ZoneHatAmount { get; set; } = FightLadderContent.ZoneHatAmount();
    public List<ZoneRewardSettings> ZonesRewardCycle { get; set; } = new();

    public float NCPHealthProgressMultiplier { get; set; } = 0.1f;
    public float NearestEnemyWildernessThreshold { get; set; } = 20f;

    /// <summary>Seconds of a timed fight (campaign, story, player against player).</summary>
    public float FightTime { get; set; } = 60f;

    const string m_bountyString = "Bounty_";
    const int m_zoneGoldAmountIncrease = 100;
    const int m_fightGoldAmountIncrease = 25;
    const int m_NPCHealthLevelZoneIncrease = 5;
    const int m_NPCHealthLevelFightIncrease = 1;
    const int m_NPCDamageLevelZoneIncrease = 5;
    const int m_NPCDamageLevelFightIncrease = 1;

    // ---- Run-time state ----

    /// <summary>What the screens that pick fights have picked.</summary>
    public FightPickContext Pick { get; } = new();

    public FightTypeSetting CurrentFightType { get; set; }
    public int CurrentZoneIndex { get; private set; }
    public int CurrentFightIndex { get; private set; }
    public int CurrentStoryChapterIndex { get; private set; }
    public int CurrentWildernessChapterIndex { get; private set; }

    /// <summary>The campaign zone the player has reached (0 for a new player).</summary>
    public int ZoneIndex { get => CurrentZoneIndex; set => CurrentZoneIndex = value; }

    /// <summary>The fight picked on the campaign map within its zone (0 to 4; 4 is the zone's boss).</summary>
    public int FightPickIndex { get => Pick.FightPickIndex; set => Pick.FightPickIndex = value; }

    public bool FightIsActive { get; private set; }
    public bool PlayerWin { get; private set; }
    public bool ComputerWin { get; private set; }

    /// <summary>The player's cowboys in the fight; story allies join them when the fight starts.</summary>
    public List<AI_Character> PlayerCowboys { get; } = new();
    public List<AI_Character> AllyCowboys { get; } = new();
    public List<AI_Character> ComputerCowboys { get; } = new();
    public int PlayerAliveCount { get; private set; }
    public int ComputerAliveCount { get; private set; }

    public List<AI_Character.CharacterInfoSetup> EnemyComputerCowboysPrepareSetup { get; } = new();
    public List<AI_Character.CharacterInfoSetup> FriendlyComputerCowboysPrepareSetup { get; } = new();
    public List<UI_Sheriff.BountySettings> ActiveBounties { get; } = new();
    public List<InventorySettings> FightRewards { get; } = new();
    public EnemyRaritySettings CachedGetEnemyRaritySettings { get; private set; } = new();
    public EnemyRaritySettings CurrentPreparedWeaponRarities { get; private set; } = new();
    public EnemyRaritySettings CurrentPreparedHatRarities { get; private set; } = new();
    int m_enemyZoneSpawnIndex;

    /// <summary>Set while the computer's cowboys are being spawned behind the black fade.</summary>
    public bool LoadingComputerCowboysSpawn { get; set; }

    /// <summary>The fight under way (or the last one), as it was when it started.</summary>
    public FightContext? CurrentFight { get; private set; }

    /// <summary>Seconds left of a timed fight; the fight screen shows it.</summary>
    public float FightTimeLeft { get; private set; }

    /// <summary>Seconds the fight under way (or the last one) has run.</summary>
    public float FightElapsed { get; private set; }

    /// <summary>The speeds a fight can be watched at: fixed steps a drawn frame.</summary>
    public static readonly int[] FightSpeeds = { 1, 2, 4 };

    public const string FightSpeedKey = "m_fightSpeed";

    /// <summary>
    /// How many fixed steps of the fight each drawn frame runs while a fight is on (1, 2 or 4), kept in the
    /// preferences. The camera, the fade, the panels and the input run once a frame whatever it is, and the
    /// fight ends the same at every speed.
    /// </summary>
    public int FightSpeed
    {
        get
        {
            int stored = Game.Services.Preferences.GetInt(FightSpeedKey, 1);
            return Array.IndexOf(FightSpeeds, stored) >= 0 ? stored : 1;
        }
        set
        {
            int speed = Array.IndexOf(FightSpeeds, value) >= 0 ? value : 1;
            Game.Services.Preferences.SetInt(FightSpeedKey, speed);
            if (FightIsActive) Game.FixedStepsPerFrame = speed;
        }
    }

    /// <summary>Why the last attempt to start a fight was refused, or empty.</summary>
    public string StartRefusal { get; private set; } = "";

    readonly Dictionary<UI_Sheriff.BountySettings, string> m_bountyKeys = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AI_Character, AI_Combat> m_combat = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AI_Character, Global_Horse.HorseInfoSetup> m_fightHorses = new(ReferenceEqualityComparer.Instance);
    readonly List<AI_Character> m_counted = new();
    Global_FightSetup? m_treasureLocation;
    Routine? m_spawnRoutine;
    bool m_settled;
    int m_spawnNumber;

    public event Action OnFightSetupEnd = delegate { };
    public event Action OnSaveSetupFinished = delegate { };
    public event Action OnComputerCowboysPrepared = delegate { };

    /// <summary>A bounty's fight was won (the activity tracker counts it).</summary>
    public event Action OnBountyCompleted = delegate { };

    /// <summary>Raised at the end of a start, once every cowboy fights.</summary>
    public event Action OnFightStarted = delegate { };

    static Manager_GameEvents Events => Manager_GameEvents.Instance;
    static Manager_Persistance Registry => Manager_Persistance.Instance;
    GameState State => Manager_GameState.Instance.CurrentGameState;

    public static string m_zoneSaveKey() => "Zone";
    public static string m_fightSaveKey() => "Fight";
    public static string m_storyChapterSaveKey() => "StoryChapter";
    public static string m_wildernessChapterSaveKey() => "WildernessChapter";
    public static string m_townFightSaveKey(int zoneTrigger) => "TownFight_" + zoneTrigger.ToString(CultureInfo.InvariantCulture);
    public static string m_bountySaveKey(int zone, int fight) =>
        m_bountyString + zone.ToString(CultureInfo.InvariantCulture) + fight.ToString(CultureInfo.InvariantCulture);

    // ---- What the saved progress can hold ----

    /// <summary>
    /// A zone is fought in the campaign location its index finds within a hundred rounds of the location list;
    /// the zone after the last of those has no fight, so no player gets further (700 with seven arenas).
    /// </summary>
    public static int MaxZoneIndex => Manager_FightLocations.IndexRounds * FightLocationPlans.CampaignLocationCount;

    public static SaveRange ZoneRange => new(0, MaxZoneIndex);

    /// <summary>The fights of a zone: as many as a zone's rewards list (the last is the boss).</summary>
    public int FightsPerZone => ZonesRewardCycle.Count > 0 ? Math.Max(1, ZonesRewardCycle[0].FightIndexRewards.Count) : 5;

    /// <summary>The next unplayed fight of the reached zone.</summary>
    public SaveRange FightIndexRange => new(0, FightsPerZone - 1);

    /// <summary>The story is told in far fewer chapters than this; the index is the next chapter, or the count once all are done.</summary>
    public static readonly SaveRange StoryChapterRange = new(0, 100);

    /// <summary>The highest unlocked wilderness chapter: one of the hunts, or their count once the last is won.</summary>
    public static SaveRange WildernessChapterRange => new(0, FightLocationPlans.WildernessChapterCount);

    /// <summary>
    /// A bounty's bandit: 5 × zone + fight + 1 levels, its health level times the gang's size × 1.5 (a camp
    /// holds ten, so at most 15).
    /// </summary>
    public static SaveRange BountyBanditLevelRange => new(0, 15 * (5 * MaxZoneIndex + 4 + 1));

    /// <summary>The bandit's picture on the sheriff's board: an index into its pictures, never below the first.</summary>
    public static readonly SaveRange BountySpriteRange = new(0, int.MaxValue);

    protected override void Awake()
    {
        if (ZonesRewardCycle.Count == 0) ZonesRewardCycle = FightLadderContent.ZonesRewardCycle(Registry);
    }

    protected override void Start()
    {
        var events = Events;
        events.FightEvents.OnFightPick += PrepareComputerCowboys;
        events.GameStateEvents.OnGameStateIsSet += SetupFightSettings;
        events.SheriffEvents.OnBountyAccepted += SaveNewBounty;
        Manager_Saving.Instance.OnFetchSaveDataComplete += SetupCampaignMapSaveData;
    }
}
