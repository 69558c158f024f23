using System.Globalization;
using System.Text.Json.Nodes;

namespace Brassmoor.Fight;

/// <summary>
/// The fight ladders and the fight under way: which kind of fight is played, the saved progress through
/// the campaign, story and wilderness, the accepted bounties and the town's fights, the bandits a fight
/// brings, the choice of its location, the spawning of every cowboy on the field, and the fight itself
/// from the start to its result: the count of the living, win and loss, progress, rewards and leaderboards.
/// </summary>
public sealed class Manager_Fight : Singleton<Manager_Fight>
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

    // =====================================================================================================
    // Progress and bounties
    // =====================================================================================================

    /// <summary>After the saved game is read: the four indices, the finished town fights and the accepted bounties.</summary>
    public void SetupCampaignMapSaveData()
    {
        ActiveBounties.Clear();
        m_bountyKeys.Clear();
        var saving = Manager_Saving.Instance;
        foreach (var entry in saving.PlayerData.SaveContent)
        {
            // Unreadable text reads as 0, as a missing index does.
            switch (entry.ID)
            {
                case "Zone": CurrentZoneIndex = SavedNumber.Read(entry.SaveValue, ZoneRange, 0); break;
                case "Fight": CurrentFightIndex = SavedNumber.Read(entry.SaveValue, FightIndexRange, 0); break;
                case "StoryChapter": CurrentStoryChapterIndex = SavedNumber.Read(entry.SaveValue, StoryChapterRange, 0); break;
                case "WildernessChapter": CurrentWildernessChapterIndex = SavedNumber.Read(entry.SaveValue, WildernessChapterRange, 0); break;
            }
            foreach (var town in TownFights)
                if (entry.ID == m_townFightSaveKey(town.ZoneTrigger)) town.IsFinished = true;
        }
        foreach (var entry in saving.MiscData.SaveContent)
        {
            if (!entry.ID.StartsWith(m_bountyString, StringComparison.Ordinal)) continue;
            if (ReadBounty(entry.SaveValue) is not { } bounty)
            {
                Log.Warning($"The saved bounty {entry.ID} could not be read; it is left out.");
                continue;
            }
            SetupBounty(bounty, false);
            m_bountyKeys[bounty] = entry.ID;
        }
        OnSaveSetupFinished();
    }

    /// <summary>A saved bounty with its zone, fight, picture and bandit kept within what the sheriff hands out.</summary>
    UI_Sheriff.BountySettings? ReadBounty(string text)
    {
        if (UI_Sheriff.BountySettings.FromJson(text) is not { } bounty) return null;
        bounty.ZoneIndex = ZoneRange.Clamp(bounty.ZoneIndex);
        bounty.FightIndex = FightIndexRange.Clamp(bounty.FightIndex);
        bounty.BanditSpriteIndex = BountySpriteRange.Clamp(bounty.BanditSpriteIndex);
        return bounty;
    }

    public void SetZoneIndex(int index, bool doSave)
    {
        CurrentZoneIndex = index;
        if (doSave) SavePlayerValue(m_zoneSaveKey(), index);
    }

    public void SetFightIndex(int index, bool doSave)
    {
        CurrentFightIndex = index;
        if (!doSave) return;
        SavePlayerValue(m_fightSaveKey(), index);
        UpdateLeaderboard(CurrentFightIndex + 5 * CurrentZoneIndex);
    }

    public void SetStoryChapterIndex(int index, bool doSave)
    {
        CurrentStoryChapterIndex = index;
        if (doSave) SavePlayerValue(m_storyChapterSaveKey(), index);
    }

    public void SetWildernessChapterIndex(int index, bool doSave)
    {
        CurrentWildernessChapterIndex = index;
        if (doSave) SavePlayerValue(m_wildernessChapterSaveKey(), index);
    }

    static void SavePlayerValue(string key, int value)
    {
        var saving = Manager_Saving.Instance;
        saving.AddSaveData(key, value.ToString(CultureInfo.InvariantCulture), saving.PlayerData);
    }

    /// <summary>The sheriff's board: a bounty was accepted.</summary>
    public void SaveNewBounty(UI_Sheriff.BountySettings bounty) => SetupBounty(bounty, true);

    /// <summary>
    /// Holds a bounty and, with <paramref name="save"/>, saves it under its zone and fight. A second bounty
    /// on a fight that already carries one is saved under the same key with a count after it, so that
    /// neither replaces the other in the saved game.
    /// </summary>
    public void SetupBounty(UI_Sheriff.BountySettings bounty, bool save)
    {
        if (ActiveBounties.Contains(bounty)) return;
        ActiveBounties.Add(bounty);
        if (!save) return;
        var key = FreeBountyKey(bounty.ZoneIndex, bounty.FightIndex);
        m_bountyKeys[bounty] = key;
        var saving = Manager_Saving.Instance;
        saving.AddSaveData(key, bounty.ToJson(), saving.MiscData);
    }

    string FreeBountyKey(int zone, int fight)
    {
        var key = m_bountySaveKey(zone, fight);
        var taken = new HashSet<string>(m_bountyKeys.Values, StringComparer.Ordinal);
        foreach (var entry in Manager_Saving.Instance.MiscData.SaveContent) taken.Add(entry.ID);
        if (!taken.Contains(key)) return key;
        for (int n = 2; ; n++)
        {
            var next = key + "_" + n.ToString(CultureInfo.InvariantCulture);
            if (!taken.Contains(next)) return next;
        }
    }

    /// <summary>The saved key of an accepted bounty, or null for one that is not held.</summary>
    public string? BountySaveKey(UI_Sheriff.BountySettings bounty) => m_bountyKeys.GetValueOrDefault(bounty);

    void RemoveBounty(UI_Sheriff.BountySettings bounty)
    {
        ActiveBounties.Remove(bounty);
        var key = m_bountyKeys.GetValueOrDefault(bounty) ?? m_bountySaveKey(bounty.ZoneIndex, bounty.FightIndex);
        m_bountyKeys.Remove(bounty);
        var saving = Manager_Saving.Instance;
        saving.RemoveSaveData(key, saving.MiscData);
    }

    public bool IsBountyFight() => TryGetFightBounty() != null;

    /// <summary>The first accepted bounty on the campaign map's displayed zone and picked fight, or none.</summary>
    public UI_Sheriff.BountySettings? TryGetFightBounty() =>
        ActiveBounties.FirstOrDefault(b => b.ZoneIndex == Pick.DisplayedZoneIndex && b.FightIndex == Pick.FightPickIndex);

    /// <summary>Whether a town fight runs: the player is in the town and its fight for the reached zone is still open.</summary>
    public bool IsTownFight() => State == GameState.Town && TownFights.Any(t => t.ZoneTrigger == CurrentZoneIndex && !t.IsFinished);

    public bool FightPhase() => State == GameState.Fight || IsTownFight();

    public TownFightsSettings? GetLatestWonTownFight()
    {
        for (int i = TownFights.Count - 1; i >= 0; i--)
            if (TownFights[i].IsFinished) return TownFights[i];
        return null;
    }

    // =====================================================================================================
    // Preparing the bandits
    // =====================================================================================================

    public void PrepareComputerCowboys()
    {
        EnemyComputerCowboysPrepareSetup.Clear();
        FriendlyComputerCowboysPrepareSetup.Clear();
        bool townFight = IsTownFight();
        ResetCurrentPreparedRarities();
        int z = -1, f = 0, n = 0;
        bool bountyMatched = false;
        var state = State;
        if (state == GameState.Campaign || townFight)
        {
            CurrentFightType = FightTypeSetting.Campaign;
            var bounty = townFight ? null : TryGetFightBounty();
            if (bounty != null)
            {
                EnemyComputerCowboysPrepareSetup.Add(bounty.NPCSetup);
                bountyMatched = true;
            }
            else
            {
                (z, f) = townFight ? (CurrentZoneIndex - 1, 0) : (Pick.DisplayedZoneIndex, Pick.FightPickIndex);
                n = GetEnemyAmountWithZone(z, f);
            }
        }
        else if (state == GameState.HallOfFame)
        {
            CurrentFightType = FightTypeSetting.PVP;
            EnemyComputerCowboysPrepareSetup.AddRange(Pick.OpponentCowboysPrepareSetup);
        }
        else if (state == GameState.Story)
        {
            CurrentFightType = FightTypeSetting.Story;
            z = Pick.StoryChapterZoneDifficulty;
            n = GetEnemyAmountWithZone(z, 0);
            var chapter = Pick.StoryChapter;
            var registry = Registry;
            if (chapter.SheriffJoinsFight) FriendlyComputerCowboysPrepareSetup.Add(GetSpecificCharacterSetup(z, 0, registry.SheriffSetup));
            if (chapter.JohnsonJoinsFight) FriendlyComputerCowboysPrepareSetup.Add(GetSpecificCharacterSetup(z, 0, registry.JohnsonSetup));
            if (chapter.BelleJoinsFight) FriendlyComputerCowboysPrepareSetup.Add(GetSpecificCharacterSetup(z, 0, registry.BelleSetup));
            if (chapter.CleytonJoinsFight) EnemyComputerCowboysPrepareSetup.Add(GetSpecificCharacterSetup(z, 0, registry.CleytonSetup));
        }
        else if (state == GameState.Wilderness)
        {
            CurrentFightType = FightTypeSetting.Wilderness;
            z = Pick.WildernessChapterZoneDifficulty;
            n = Pick.WildernessFightSetup?.AmountOfEnemies ?? 0;
        }
        CachedGetEnemyRaritySettings = GetEnemyRaritySettings();
        if (n > 0 && !bountyMatched && z >= 0)
            for (int i = 0; i < n; i++) EnemyComputerCowboysPrepareSetup.Add(GetNPCCombatSetup(z, f, i));
        OnComputerCowboysPrepared();
    }

    public int GetEnemyAmountWithZone(int zonePick, int fightPick)
    {
        int result = 0;
        foreach (var e in ZoneEnemyAmount)
            if (e.ZoneThreshhold < zonePick || (e.ZoneThreshhold == zonePick && fightPick >= e.FightThreshhold)) result = e.AmountOFEnemies;
        return result;
    }

    public int GetAvailableAmountOfHats()
    {
        int zp = GetRarityZonePick(), result = 0;
        foreach (var e in ZoneHatAmount)
            if (zp >= e.ZoneThreshhold) result = e.AmountOFEnemies;
        return result;
    }

    public int GetRarityZonePick() => CurrentFightType switch
    {
        FightTypeSetting.Campaign => Pick.DisplayedZoneIndex,
        FightTypeSetting.Story => Pick.StoryChapterZoneDifficulty,
        FightTypeSetting.Wilderness => Pick.WildernessChapterZoneDifficulty,
        _ => 0,
    };

    public EnemyRaritySettings GetEnemyRaritySettings() => RarityCaps(GetRarityZonePick());

    /// <summary>The rarity caps of a zone pick: three commons a step, commons turning into rares, rares into epics and so on.</summary>
    public static EnemyRaritySettings RarityCaps(int zonePick)
    {
        var r = new EnemyRaritySettings();
        for (int i = 0; i < zonePick; i++)
        {
            r.AmountOfCommon += 3;
            if (r.AmountOfCommon >= 20) { r.AmountOfCommon = 10; r.AmountOfRare += 1; }
            if (r.AmountOfRare == 10) { r.AmountOfRare = 8; r.AmountOfEpic += 1; }
            if (r.AmountOfEpic == 10) { r.AmountOfEpic = 8; r.AmountOfLegendary += 1; }
            if (r.AmountOfLegendary == 10) { r.AmountOfLegendary = 8; r.AmountOfMythical += 1; }
            if (r.AmountOfMythical == 10) { r.AmountOfMythical = 8; r.AmountOfAscended += 1; }
            if (r.AmountOfAscended > 10) r.AmountOfAscended = 10;
        }
        return r;
    }

    public Scriptable_Item.RaritySetting GetAvailableRarity(EnemyRaritySettings counter)
    {
        var cap = CachedGetEnemyRaritySettings;
        if (counter.AmountOfAscended < cap.AmountOfAscended) { counter.AmountOfAscended++; return Scriptable_Item.RaritySetting.Ascended; }
        if (counter.AmountOfMythical < cap.AmountOfMythical) { counter.AmountOfMythical++; return Scriptable_Item.RaritySetting.Mythical; }
        if (counter.AmountOfLegendary < cap.AmountOfLegendary) { counter.AmountOfLegendary++; return Scriptable_Item.RaritySetting.Legendary; }
        if (counter.AmountOfEpic < cap.AmountOfEpic) { counter.AmountOfEpic++; return Scriptable_Item.RaritySetting.Epic; }
        if (counter.AmountOfRare < cap.AmountOfRare) { counter.AmountOfRare++; return Scriptable_Item.RaritySetting.Rare; }
        counter.AmountOfCommon++;
        return Scriptable_Item.RaritySetting.Common;
    }

    public int GetSeed() => CurrentFightType switch
    {
        FightTypeSetting.Wilderness => Pick.WildernessChapterPickIndex,
        FightTypeSetting.Story or FightTypeSetting.PVP => Pick.StoryChapterPickIndex,
        _ => Pick.DisplayedZoneIndex + Pick.FightPickIndex,
    };

    /// <summary>
    /// Draws from the shared generator re-seeded with <paramref name="seed"/>, then puts the generator back
    /// exactly as it was: the same seed always gives the same pick, and no other draw of the game moves.
    /// </summary>
    public T SeededPick<T>(int seed, Func<GameRandom, T> draw)
    {
        var random = Game.Random;
        var saved = random.State;
        random.InitState(seed);
        try { return draw(random); }
        finally { random.State = saved; }
    }

    public Scriptable_Weapon? GetRandomNPCWeapon(int enemyIndex)
    {
        var rarity = GetAvailableRarity(CurrentPreparedWeaponRarities);
        var candidates = GetNPCWeaponsWithTypeAndRarity(rarity);
        return SeededPick(enemyIndex + GetSeed(), r => candidates.Count == 0 ? null : candidates[r.Range(0, candidates.Count)]);
    }

    public Scriptable_Hat? GetRandomNPCHat(int enemyIndex)
    {
        var rarity = GetAvailableRarity(CurrentPreparedHatRarities);
        var candidates = GetNPCHatWithTypeAndRarity(rarity);
        return SeededPick(enemyIndex + GetSeed(), r => candidates.Count == 0 ? null : candidates[r.Range(0, candidates.Count)]);
    }

    public List<Scriptable_Weapon> GetNPCWeaponsWithTypeAndRarity(Scriptable_Item.RaritySetting rarity)
    {
        var list = new List<Scriptable_Weapon>();
        bool campaign = CurrentFightType == FightTypeSetting.Campaign;
        foreach (var w in Registry.AllWeapons)
        {
            if (w.ItemRarity != rarity) continue;
            bool pass = campaign
                ? (w.WeaponType != Scriptable_Weapon.WeaponTypeSetting.Melee || Pick.FightPickIndex == 3)
                  && (w.WeaponType != Scriptable_Weapon.WeaponTypeSetting.Dynamite || Pick.FightPickIndex == 4)
                  && w.NPCZoneRequirement <= Pick.DisplayedZoneIndex + 1
                : w.WeaponType != Scriptable_Weapon.WeaponTypeSetting.Melee
                  && w.NPCZoneRequirement <= Pick.StoryChapterZoneDifficulty + 1;
            if (pass) list.Add(w);
        }
        return list;
    }

    public List<Scriptable_Hat> GetNPCHatWithTypeAndRarity(Scriptable_Item.RaritySetting rarity) =>
        Registry.AllHats.Where(h => h.ItemRarity == rarity).ToList();

    public void ResetCurrentPreparedRarities()
    {
        CurrentPreparedWeaponRarities = new EnemyRaritySettings();
        CurrentPreparedHatRarities = new EnemyRaritySettings();
    }

    /// <summary>A generated bandit: a seeded weapon and hat, random bandit looks, and levels from the zone and fight.</summary>
    public AI_Character.CharacterInfoSetup GetNPCCombatSetup(int zoneIndex, int fightIndex, int enemyIndex)
    {
        var record = new AI_Character.CharacterInfoSetup();
        if (GetRandomNPCWeapon(enemyIndex) is { } weapon) record.ID_EquippedWeapon = weapon.ID;
        if (enemyIndex < GetAvailableAmountOfHats() && GetRandomNPCHat(enemyIndex) is { } hat) record.ID_EquippedHat = hat.ID;
        // Looks change nothing in a fight, so they come from the looks stream.
        var looks = Game.LooksRandom;
        var saloon = Manager_Saloon.Instance;
        var appearance = Registry.Appearance;
        var bodies = saloon.BaddiesBodyMeshes();
        if (bodies.Count > 0) record.ID_BodyMesh = bodies[looks.Range(0, bodies.Count)].ID;
        if (appearance.Hairs.Count > 0) record.ID_Hair = appearance.Hairs[looks.Range(0, appearance.Hairs.Count)].ID;
        if (appearance.SkinMaterials.Count > 0) record.ID_SkinMaterial = appearance.SkinMaterials[looks.Range(0, appearance.SkinMaterials.Count)].ID;
        if (appearance.ClothingMaterialBandit is { } clothing) record.ID_ClothingMaterial = clothing.ID;
        record.HealthLevel = fightIndex * m_NPCHealthLevelFightIncrease + zoneIndex * m_NPCHealthLevelZoneIncrease + 1;
        record.DamageLevel = fightIndex * m_NPCDamageLevelFightIncrease + zoneIndex * m_NPCDamageLevelZoneIncrease + 1;
        return record;
    }

    /// <summary>A story character with its own equipment and looks, at the chapter's level.</summary>
    public AI_Character.CharacterInfoSetup GetSpecificCharacterSetup(int zoneIndex, int fightIndex, Scriptable_CharacterCombatSetup character)
    {
        int level = zoneIndex <= 0 ? 1 : 5 * zoneIndex + 1;
        if (fightIndex > 0) level += fightIndex;
        return new AI_Character.CharacterInfoSetup
        {
            CharacterName = character.Name,
            ID_EquippedWeapon = character.Weapon?.ID ?? "",
            ID_EquippedHat = character.Hat?.ID ?? "",
            ID_BodyMesh = character.Body?.ID ?? "",
            ID_Hair = character.Hair?.ID ?? "",
            ID_SkinMaterial = character.Skin?.ID ?? "",
            ID_ClothingMaterial = character.Clothing?.ID ?? "",
            HealthLevel = level,
            DamageLevel = level,
        };
    }

    // =====================================================================================================
    // The location and the spawn
    // =====================================================================================================

    /// <summary>On every change of place: clears the last fight, and in a fight chooses the location and spawns the bandits.</summary>
    public void SetupFightSettings()
    {
        FightReset();
        var audio = Game.Services.Audio;
        if (IsTownFight())
        {
            PrepareComputerCowboys();
            var town = Manager_FightLocations.Instance.TownFightStructure;
            if (town == null) ReportMissingLocation("The town has no fight location.");
            else town.SetFightStructure();
        }
        else if (State == GameState.Fight)
        {
            var location = ChooseFightLocation();
            location?.SetFightStructure();
        }
        if (FightPhase() && Global_FightSetup.ActiveFightSetup != null)
        {
            audio.PlayMusic(FightPrepareMusic);
            m_spawnRoutine?.Stop();
            m_spawnRoutine = StartRoutine(ComputerCowboySetup());
        }
        else if (!FightPhase())
        {
            m_spawnRoutine?.Stop();
            LoadingComputerCowboysSpawn = false;
            FightReset();
        }
    }

    /// <summary>The location of the fight being entered; none (with a prompt) when the content has none for it.</summary>
    public Global_FightSetup? ChooseFightLocation()
    {
        var locations = Manager_FightLocations.Instance;
        if (CurrentFightType == FightTypeSetting.Wilderness)
        {
            var wild = Pick.WildernessFightSetup;
            if (wild == null) ReportMissingLocation($"Wilderness chapter {Pick.WildernessChapterPickIndex} has no fight location.");
            return wild;
        }
        int count = locations.FightStructures.Count;
        int r = Game.Random.Range(0, count - 1);
        int k = CurrentFightType switch
        {
            FightTypeSetting.Story => Pick.StoryChapter.MapStructureIndex,
            FightTypeSetting.Campaign => Pick.DisplayedZoneIndex,
            _ => r,
        };
        var found = locations.GetCampaignFightSetup(k);
        if (found == null) ReportMissingLocation($"No fight location answers index {k} ({count} campaign locations).");
        return found;
    }

    void ReportMissingLocation(string detail)
    {
        Log.Error(detail);
        Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(
            Manager_Inventory.BadThumbnail, "No fight here", "This fight has nowhere to take place. Go back and pick another one.", Rgba.Hex("#A7A7A7")));
    }

    IEnumerator<Wait?> ComputerCowboySetup()
    {
        m_enemyZoneSpawnIndex = 0;
        LoadingComputerCowboysSpawn = true;
        yield return Wait.Seconds(0.1f);
        // A game without a camera (a test takes it away) has nothing moving.
        while (Player_Camera.InstanceOrNull?.CameraMoving == true) yield return Wait.Frame;
        yield return Wait.Seconds(0.1f);
        SpawnComputerCowboys();
        LoadingComputerCowboysSpawn = false;
    }

    /// <summary>Spawns the prepared allies into the player's drop zone and the prepared bandits into theirs.</summary>
    public void SpawnComputerCowboys()
    {
        var location = Global_FightSetup.ActiveFightSetup;
        if (location == null) return;
        var physics = PhysicsWorld.For(Game);
        physics.SyncTransforms();
        m_enemyZoneSpawnIndex = 0;
        var lookTarget = location.EnemyDropZones.Count > 0 ? location.EnemyDropZones[0].Position : location.NPCDropZone.Position + Vector3.UnitZ;
        foreach (var record in FriendlyComputerCowboysPrepareSetup)
        {
            var (pos, rot) = SpotInZone(location.NPCDropZone, AllyCowboys, lookTarget);
            var ally = CreateFightCowboy(record, pos, rot, AI_Combat.TeamSettings.PlayerAlly, false, null);
            AllyCowboys.Add(ally);
        }
        for (int i = 0; i < EnemyComputerCowboysPrepareSetup.Count; i++)
        {
            var record = EnemyComputerCowboysPrepareSetup[i];
            Vector3 pos; Quaternion rot; bool stationary;
            if (i < location.SpecificEnemyLocations.Count)
            {
                pos = location.SpecificEnemyLocations[i].Position;
                rot = location.SpecificEnemyLocations[i].Rotation;
                stationary = true;
            }
            else if (location.EnemyDropZones.Count > 0)
            {
                m_enemyZoneSpawnIndex++;
                if (m_enemyZoneSpawnIndex >= location.EnemyDropZones.Count) m_enemyZoneSpawnIndex = 0;
                (pos, rot) = SpotInZone(location.EnemyDropZones[m_enemyZoneSpawnIndex], ComputerCowboys, location.NPCDropZone.Position);
                stationary = false;
            }
            else
            {
                Log.Error($"Fight location {location} has neither fixed spots nor drop zones for bandit {i}.");
                (pos, rot, stationary) = (Vector3.Zero, Quaternion.Identity, false);
            }
            bool mounted = record.ID_EquippedHorse.Length > 0;
            var enemy = CreateFightCowboy(record, pos, rot, AI_Combat.TeamSettings.TeamComputer, stationary, mounted ? DefaultEnemyHorseStats : null);
            ComputerCowboys.Add(enemy);
        }
        physics.SyncTransforms();
    }

    (Vector3, Quaternion) SpotInZone(SceneObject zone, List<AI_Character> spreadFrom, Vector3 lookAt)
    {
        var physics = PhysicsWorld.For(Game);
        if (!physics.Raycast(zone.Position + Vector3.UnitY * 2f, -Vector3.UnitY, 10f, PlacingLayermask, out var hit))
            return (Vector3.Zero, Quaternion.Identity);
        float r = Global_FightSetup.SphereRadius(zone) * 0.5f;
        var random = Game.Random;
        float x = random.Range(-r, r);
        float z = random.Range(-r, r);
        var spot = hit.Point + new Vector3(x, 0, z);
        spot = SpreadFrom(spot, spreadFrom);
        return (spot, FacingYaw(spot, lookAt));
    }

    /// <summary>A spot closer than 1.5 to a cowboy already there moves to 2 from it, away from it.</summary>
    static Vector3 SpreadFrom(Vector3 spot, List<AI_Character> others)
    {
        foreach (var other in others)
        {
            if (other.SceneObject is not { } obj) continue;
            var at = obj.Position;
            if (Vector3.Distance(spot, at) >= 1.5f) continue;
            var away = spot - at;
            away = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : Vector3.UnitX;
            spot = at + away * 2f;
        }
        return spot;
    }

    static Quaternion FacingYaw(Vector3 from, Vector3 to)
    {
        var flat = new Vector3(to.X - from.X, 0, to.Z - from.Z);
        return flat.LengthSquared() > 1e-8f ? Look.Rotation(flat) : Quaternion.Identity;
    }

    /// <summary>Creates a cowboy on the field: its figure and record, then its fighting parts on its side's physics layer.</summary>
    AI_Character CreateFightCowboy(AI_Character.CharacterInfoSetup record, Vector3 position, Quaternion rotation, AI_Combat.TeamSettings team, bool stationary, Global_Horse.HorseInfoSetup? horse)
    {
        var obj = Game.Scene.Create("FightCowboy_" + team + "_" + (m_spawnNumber++).ToString(CultureInfo.InvariantCulture));
        obj.Position = position;
        obj.Rotation = rotation;
        var character = obj.AddComponent(new AI_Character());
        character.SetupCharacter(record);
        var combat = AI_Combat.Attach(character, team, stationary, rider: horse != null);
        m_combat[character] = combat;
        if (horse != null)
        {
            m_fightHorses[character] = horse;
            combat.CachedHorseSetup = horse;
            var horseObj = Game.Scene.Create(obj.Name + "_Horse", obj);
            var visual = horseObj.AddComponent(new Global_Horse());
            visual.SetupHorse(horse);
            combat.VisualHorse = visual;
        }
        return character;
    }

    /// <summary>
    /// The horse whose bonuses a mounted cowboy on the field fights with: its camp horse for the player's
    /// cowboys, the bandits' horse for every mounted bandit (whatever its record names); none on foot.
    /// </summary>
    public Global_Horse.HorseInfoSetup? GetFightHorseSetup(AI_Character cowboy) => m_fightHorses.GetValueOrDefault(cowboy);

    /// <summary>The combat part of a cowboy on the field, or none.</summary>
    public AI_Combat? GetCombat(AI_Character cowboy) =>
        m_combat.TryGetValue(cowboy, out var c) ? c : cowboy.SceneObject?.GetComponent<AI_Combat>();

    /// <summary>
    /// Places one of the player's camp cowboys on the field at <paramref name="position"/>, facing the
    /// nearest bandit. While auto-placing, a spot too close to a cowboy already placed moves away from it.
    /// The fight cowboy shares the camp cowboy's record.
    /// </summary>
    public AI_Character PlaceCowboy(AI_Character campCowboy, Vector3 position, bool isAutoPlacing)
    {
        var p = position;
        var rotation = FacingYaw(p, GetLocationToNearestComputerCowboy(p));
        if (isAutoPlacing) p = SpreadFrom(p, PlayerCowboys);
        var horse = campCowboy.CachedHorseSetup;
        var cowboy = CreateFightCowboy(campCowboy.CurrentSetup, p, rotation, AI_Combat.TeamSettings.TeamPlayer, false, horse.HealthIncrease > 0 ? horse : null);
        PlayerCowboys.Add(cowboy);
        return cowboy;
    }

    /// <summary>Removes the placed cowboys (not the story allies).</summary>
    public void PlacementReset()
    {
        for (int i = PlayerCowboys.Count - 1; i >= 0; i--)
        {
            var c = PlayerCowboys[i];
            if (GetCombat(c)?.Team == AI_Combat.TeamSettings.PlayerAlly) continue;
            DestroyCowboy(c);
        }
        PlayerCowboys.Clear();
    }

    /// <summary>Removes every cowboy of the last fight.</summary>
    public void FightReset()
    {
        if (PlayerCowboys.Count == 0 && ComputerCowboys.Count == 0 && AllyCowboys.Count == 0) return;
        FightIsActive = false;
        UnsubscribeDeaths();
        for (int i = PlayerCowboys.Count - 1; i >= 0; i--) DestroyCowboy(PlayerCowboys[i]);
        for (int i = ComputerCowboys.Count - 1; i >= 0; i--) DestroyCowboy(ComputerCowboys[i]);
        foreach (var ally in AllyCowboys) DestroyCowboy(ally);
        PlayerCowboys.Clear();
        ComputerCowboys.Clear();
        AllyCowboys.Clear();
        m_combat.Clear();
        m_fightHorses.Clear();
        CombatRoster.Instance.ResetSettings();
    }

    void DestroyCowboy(AI_Character cowboy)
    {
        m_combat.Remove(cowboy);
        m_fightHorses.Remove(cowboy);
        if (cowboy.SceneObject is { IsDestroyed: false } obj) Game.Scene.Destroy(obj);
    }

    public void AddFightStructure(Global_FightSetup location) => Manager_FightLocations.For(Game).AddFightStructure(location);

    public Vector3 GetLocationToNearestComputerCowboy(Vector3 from)
    {
        float best = 100f;
        Vector3 result = Vector3.Zero;
        foreach (var c in ComputerCowboys)
        {
            if (c.SceneObject is not { } obj) continue;
            float d = Vector3.Distance(from, obj.Position);
            if (d < best) { best = d; result = obj.Position; }
        }
        return result;
    }

    public bool IsObjectInFront(SceneObject fromObject, SceneObject toObject, float dotThreshhold)
    {
        var to = toObject.Position - fromObject.Position;
        if (to.LengthSquared() < 1e-12f) return false;
        return Vector3.Dot(fromObject.Forward, Vector3.Normalize(to)) > dotThreshhold;
    }

    // =====================================================================================================
    // The fight
    // =====================================================================================================

    /// <summary>
    /// Starts the fight. Refused (false, with the reason in <see cref="StartRefusal"/>) while the bandits
    /// are still coming, without a location, or with nobody on the player's side: such a fight could never end.
    /// </summary>
    public bool StartFight()
    {
        StartRefusal = "";
        if (FightIsActive) StartRefusal = "The fight is already on.";
        else if (LoadingComputerCowboysSpawn) StartRefusal = "The bandits are still riding in.";
        else if (Global_FightSetup.ActiveFightSetup == null) StartRefusal = "There is no fight location.";
        else if (PlayerCowboys.Count + AllyCowboys.Count == 0) StartRefusal = "Place at least one cowboy before the fight starts.";
        if (StartRefusal.Length > 0)
        {
            Log.Warning("The fight does not start: " + StartRefusal);
            if (PlayerCowboys.Count + AllyCowboys.Count == 0)
                Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(
                    Manager_Inventory.HintThumbnail, "No cowboys", StartRefusal, Rgba.Hex("#A7A7A7")));
            return false;
        }

        bool townFight = IsTownFight();
        var type = CurrentFightType;
        CurrentFight = new FightContext(type, townFight, type == FightTypeSetting.Campaign && !townFight ? TryGetFightBounty() : null,
            Pick.DisplayedZoneIndex, Pick.FightPickIndex, Pick.StoryChapterZoneDifficulty, Pick.WildernessChapterPickIndex,
            Pick.CurrentPVPFightType, Timed: type != FightTypeSetting.Wilderness && !townFight);

        OnFightSetupEnd();
        foreach (var location in Manager_FightLocations.Instance.AllLocations)
            if (location == Global_FightSetup.ActiveFightSetup) location.SetupEnd();
        FightIsActive = true;
        PlayerWin = ComputerWin = false;
        m_settled = false;
        FightElapsed = 0;
        FightTimeLeft = FightTime;
        Game.Services.Audio.PlayMusic(FightMusic);
        foreach (var ally in AllyCowboys)
            if (!PlayerCowboys.Contains(ally)) PlayerCowboys.Add(ally);

        UnsubscribeDeaths();
        foreach (var c in PlayerCowboys) SubscribeDeath(c);
        foreach (var c in ComputerCowboys) SubscribeDeath(c);
        PlayerAliveCount = PlayerCowboys.Count;
        ComputerAliveCount = ComputerCowboys.Count;
        if (type == FightTypeSetting.Wilderness && Global_FightSetup.ActiveFightSetup is { } wild)
        {
            m_treasureLocation = wild;
            wild.OnTreasureFound += RegisterTreasureFound;
        }

        var roster = CombatRoster.For(Game);
        roster.Pvp = type == FightTypeSetting.PVP;
        roster.Wilderness = type == FightTypeSetting.Wilderness;
        roster.TownFight = townFight;
        roster.ZoneIndex = CurrentZoneIndex;
        roster.StartFight();
        if (FightIsActive) OnFightStarted();
        // A side that is empty from the start (a town fight before any bandit is due, a hunt with no
        // bandits) is settled at once rather than waiting for a death that never comes.
        if (FightIsActive) RegisterCharacterDeath();
        return true;
    }

    void SubscribeDeath(AI_Character cowboy)
    {
        if (GetCombat(cowboy) is not { } combat) return;
        combat.OnDeath += RegisterCharacterDeath;
        m_counted.Add(cowboy);
    }

    void UnsubscribeDeaths()
    {
        foreach (var c in m_counted)
            if (GetCombat(c) is { } combat) combat.OnDeath -= RegisterCharacterDeath;
        m_counted.Clear();
        if (m_treasureLocation != null) m_treasureLocation.OnTreasureFound -= RegisterTreasureFound;
        m_treasureLocation = null;
    }

    bool Alive(AI_Character c) => GetCombat(c) is { } combat && combat.CurrentHealth > 0;

    /// <summary>
    /// Recounts both sides after a death. One count settles at most one result: when both sides are
    /// down together the player has no one standing, and that is a loss.
    /// </summary>
    public void RegisterCharacterDeath()
    {
        if (!FightIsActive || m_settled || PlayerWin || ComputerWin) return;
        int players = 0, computers = 0;
        foreach (var c in PlayerCowboys) if (Alive(c)) players++;
        foreach (var c in ComputerCowboys) if (Alive(c)) computers++;
        PlayerAliveCount = players;
        ComputerAliveCount = computers;
        var fight = CurrentFight!;
        if (players == 0)
        {
            FightLose();
            return;
        }
        if (computers > 0) return;
        // A hunt is won by its treasures; when none is left to find, clearing the bandits wins it.
        bool hunt = fight.Type == FightTypeSetting.Wilderness;
        if (!hunt || m_treasureLocation?.HasTreasuresToFind() != true) FightWin();
    }

    /// <summary>A treasure of the hunt was found: the last one wins the fight.</summary>
    public void RegisterTreasureFound()
    {
        if (!FightIsActive || m_settled) return;
        if (m_treasureLocation is not { } location || location.TreasuresLeft() > 0) return;
        location.OnTreasureFound -= RegisterTreasureFound;
        FightWin();
    }

    /// <summary>The fight screen's timer ran out: a timed fight is lost.</summary>
    public void TimerIsOut()
    {
        if (CurrentFight is { Timed: true }) FightLose();
    }

    protected override void Update()
    {
        if (!FightIsActive || CurrentFight is not { } fight) return;
        FightElapsed += DeltaTime;
        if (fight.Timed)
        {
            FightTimeLeft = MathF.Max(0, FightTimeLeft - DeltaTime);
            if (FightTimeLeft <= 0) { TimerIsOut(); return; }
        }
        if (fight.Type == FightTypeSetting.Wilderness) WildernessMovementOrder();
    }

    void WildernessMovementOrder()
    {
        var input = Game.Services.Input;
        if (!input.PointerPressed) return;
        var (origin, direction) = Manager_Camp.PointerRay(Game.Camera, Game.Services.Display, input.PointerPosition);
        if (PhysicsWorld.For(Game).Raycast(origin, direction, 500f, LayerMask_WildernessMovement, out var hit)
            && (hit.IsGround || hit.Collider!.Layer == LayerMask.NameToLayer("Ground")))
            MovePlayerCowboysToPoint(hit.Point);
    }

    public void MovePlayerCowboysToPoint(Vector3 point)
    {
        var fighters = PlayerCowboys.Select(GetCombat).OfType<IFightCowboy>().ToList();
        Global_FightSetup.ActiveFightSetup?.MoveTo(point, fighters);
    }

    public void FightWin()
    {
        if (!FightIsActive || m_settled || CurrentFight is not { } fight) return;
        m_settled = true;
        PlayerWin = true;
        ComputerWin = false;
        FightRewards.Clear();
        var inventory = Manager_Inventory.Instance;
        switch (fight.Type)
        {
            case FightTypeSetting.Wilderness:
                if (CurrentWildernessChapterIndex == fight.WildernessChapterPick) SetWildernessChapterIndex(CurrentWildernessChapterIndex + 1, true);
                break;
            case FightTypeSetting.Story:
                FightRewards.AddRange(StoryRewards(fight.StoryDifficulty));
                SetStoryChapterIndex(CurrentStoryChapterIndex + 1, true);
                break;
            case FightTypeSetting.PVP:
                FightRewards.AddRange(PVPRewards(fight.PVPType));
                break;
            default:
                if (fight.Bounty != null) OnBountyCompleted();
                FightRewards.AddRange(fight.TownFight
                    ? GetTownFightRewards()
                    : GetCampaignRewards(fight.ZonePick, fight.FightPick, true, fight.Bounty != null));
                if (!fight.TownFight && CurrentZoneIndex == fight.ZonePick && CurrentFightIndex == fight.FightPick)
                {
                    if (CurrentFightIndex + 1 == FightsPerZone)
                    {
                        SetZoneIndex(CurrentZoneIndex + 1, true);
                        SetFightIndex(0, true);
                    }
                    else SetFightIndex(CurrentFightIndex + 1, true);
                }
                break;
        }
        foreach (var reward in FightRewards) inventory.AddItem(reward.Item, reward.Amount);
        if (fight.Type == FightTypeSetting.PVP && fight.PVPType == FightPickContext.PVPFightTypeSetting.Ranked)
            UpdatePVPLeaderboard(inventory.GetAmountOfItem(Registry.PVPRatingReference));
        Game.Services.Audio.PlayMusic(FightEndMusic);
        Game.Services.Audio.PlayEffect(Sound_Win);
        Events.FightEvents.PlayerWin();
        FightEnd(true);
    }

    public void FightLose()
    {
        if (!FightIsActive || m_settled || CurrentFight is not { } fight) return;
        m_settled = true;
        ComputerWin = true;
        PlayerWin = false;
        FightRewards.Clear();
        if (fight.Type == FightTypeSetting.PVP && fight.PVPType == FightPickContext.PVPFightTypeSetting.Ranked)
        {
            var inventory = Manager_Inventory.Instance;
            inventory.RemoveItemAmountFromInventory(Registry.PVPRatingReference, Pick.LoseRating);
            UpdatePVPLeaderboard(inventory.GetAmountOfItem(Registry.PVPRatingReference));
        }
        Game.Services.Audio.PlayMusic(FightEndMusic);
        Events.FightEvents.ComputerWin();
        Game.Services.Audio.PlayEffect(Sound_Lose);
        FightEnd(false);
    }

    public void FightEnd(bool won)
    {
        var fight = CurrentFight;
        if (fight is { TownFight: true })
        {
            int zone = CurrentZoneIndex;
            SavePlayerValue(m_townFightSaveKey(zone), 1);
            foreach (var town in TownFights)
                if (town.ZoneTrigger == zone && !town.IsFinished) town.IsFinished = true;
            Events.FightEvents.TownFightFinished(won);
        }
        if (fight is { Type: FightTypeSetting.Campaign, Bounty: { } bounty }) RemoveBounty(bounty);
        UnsubscribeDeaths();
        FightIsActive = false;
        CombatRoster.Instance.EndFight();
    }

    // =====================================================================================================
    // Rewards
    // =====================================================================================================

    public List<InventorySettings> GetCampaignRewards(int zoneIndex, int fightIndex, bool revealBonusLoot, bool bountyFight)
    {
        if (IsTownFight()) return GetTownFightRewards();
        if (bountyFight) return GetBountyRewards(zoneIndex, fightIndex, revealBonusLoot);
        var registry = Registry;
        int gold = m_zoneGoldAmountIncrease * (zoneIndex + 1) + m_fightGoldAmountIncrease * fightIndex;
        var list = new List<InventorySettings>();
        bool beaten = zoneIndex < CurrentZoneIndex || (zoneIndex == CurrentZoneIndex && fightIndex < CurrentFightIndex);
        if (beaten)
        {
            list.Add(new InventorySettings(registry.GoldReference, gold / 3));
            return list;
        }
        if (zoneIndex == 0 && CurrentZoneIndex == 0 && fightIndex == 1) gold = 225;
        else if (fightIndex == 4) gold *= 2;
        list.Add(new InventorySettings(registry.GoldReference, gold));
        if (ZonesRewardCycle.Count == 0) return list;
        int slot = Math.Max(0, zoneIndex);
        while (slot >= ZonesRewardCycle.Count) slot -= ZonesRewardCycle.Count;
        var fights = ZonesRewardCycle[slot].FightIndexRewards;
        if (fightIndex < 0 || fightIndex >= fights.Count) return list;
        foreach (var entry in fights[fightIndex].FightReward)
        {
            if (!revealBonusLoot || !IsPlaceholder(entry.Item)) list.Add(new InventorySettings(entry.Item, entry.Amount));
            else if (Reveal(entry.Item) is { } real) list.Add(new InventorySettings(real, 1));
            else Log.Warning($"No item answers the reward {entry.Item.Name}; it is left out.");
        }
        return list;
    }

    static bool IsPlaceholder(Scriptable_Item item)
    {
        var r = Registry;
        return item.ID == r.Item_RandomCommonWeaponReference.ID || item.ID == r.Item_RandomRareWeaponReference.ID
            || item.ID == r.Item_RandomEpicWeaponReference.ID || item.ID == r.Item_RandomCommonHatReference.ID
            || item.ID == r.Item_RandomRareHatReference.ID || item.ID == r.Item_RandomEpicHatReference.ID;
    }

    /// <summary>One real item for a random-loot placeholder, from the saloon's pickers.</summary>
    static Scriptable_Item? Reveal(Scriptable_Item placeholder)
    {
        var r = Registry;
        var saloon = Manager_Saloon.Instance;
        const Scriptable_Weapon.WeaponTypeSetting any = Scriptable_Weapon.WeaponTypeSetting.AllWeapons;
        if (placeholder.ID == r.Item_RandomCommonWeaponReference.ID) return saloon.GetRandomCommonWeapon(any);
        if (placeholder.ID == r.Item_RandomRareWeaponReference.ID) return saloon.GetRandomRareWeapon(any);
        if (placeholder.ID == r.Item_RandomEpicWeaponReference.ID) return saloon.GetRandomEpicWeapon(any);
        if (placeholder.ID == r.Item_RandomCommonHatReference.ID) return saloon.GetRandomCommonHat();
        if (placeholder.ID == r.Item_RandomRareHatReference.ID) return saloon.GetRandomRareHat();
        if (placeholder.ID == r.Item_RandomEpicHatReference.ID) return saloon.GetRandomEpicHat();
        return placeholder;
    }

    /// <summary>A bounty pays 1 to 3 vouchers, the same for the same zone and fight, and a rare hat.</summary>
    public List<InventorySettings> GetBountyRewards(int zoneIndex, int fightIndex, bool revealBonusLoot)
    {
        var r = Registry;
        int vouchers = SeededPick(fightIndex * (zoneIndex + 1), random => random.Range(1, 4));
        var list = new List<InventorySettings> { new(r.VoucherReference, vouchers) };
        Scriptable_Item? hat = revealBonusLoot ? Manager_Saloon.Instance.GetRandomRareHat() : r.Item_RandomRareHatReference;
        if (hat != null) list.Add(new InventorySettings(hat, 1));
        return list;
    }

    public List<InventorySettings> GetTownFightRewards() => new() { new(Registry.DiamondReference, 10) };

    public List<InventorySettings> GetStoryRewards() => StoryRewards(Pick.StoryChapterZoneDifficulty);

    static List<InventorySettings> StoryRewards(int difficulty)
    {
        var r = Registry;
        return new() { new(r.GoldReference, difficulty * 100), new(r.VoucherReference, 10), new(r.FoodReference, 20) };
    }

    public List<InventorySettings> GetPVPRewards() => PVPRewards(Pick.CurrentPVPFightType);

    List<InventorySettings> PVPRewards(FightPickContext.PVPFightTypeSetting type)
    {
        var r = Registry;
        float x = (m_zoneGoldAmountIncrease + m_zoneGoldAmountIncrease * CurrentZoneIndex + m_fightGoldAmountIncrease * CurrentFightIndex) / 2.5f;
        int gold = (int)MathF.Round(type == FightPickContext.PVPFightTypeSetting.Friend ? x * 0.5f : x, MidpointRounding.ToEven);
        var list = new List<InventorySettings> { new(r.GoldReference, gold) };
        if (type == FightPickContext.PVPFightTypeSetting.Ranked) list.Add(new InventorySettings(r.PVPRatingReference, Pick.WinRating));
        return list;
    }

    /// <summary>The experience each cowboy of a won fight gains: 75 for a zone's boss, else 45.</summary>
    public float GetFightExpReward() => FightPickIndex == 4 ? 75f : 45f;

    // =====================================================================================================
    // Leaderboards
    // =====================================================================================================

    public void UpdateLeaderboard(int newScore) => SendScore("updateLeaderboard", "Campaign_progress", newScore);

    public void UpdatePVPLeaderboard(int newScore) => SendScore("updatePVPLeaderboard", "Pvp_progress", newScore);

    void SendScore(string function, string leaderboard, int score)
    {
        var parameters = new JsonObject { ["leaderboard"] = leaderboard, ["score"] = score };
        Game.Backend.ExecuteFunction(function, parameters,
            () => Log.Info($"{leaderboard} is now {score}."),
            error => Log.Error($"Updating {leaderboard} failed: {error.Report}"));
    }
}
