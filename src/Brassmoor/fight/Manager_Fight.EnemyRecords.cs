/*
 * Builds the enemy and friend line-ups from the current game state. PrepareComputerCowboys sets
 * CurrentFightType first, because the zone pick, the seed and the weapon filter all switch on it,
 * then caches the rarity caps and generates the bandits in index order. Each generated bandit
 * takes its rarities from two shared counters, one for weapons and one for hats, so earlier
 * bandits get the better ones. Weapons and hats come from seeded draws that depend on the picks
 * and the bandit's index, while looks come from a separate stream.
 */
namespace Brassmoor.Fight;

/// <summary>The bandits a fight brings: how many, their weapons, hats and levels, drawn from seeded picks.</summary>
public sealed partial class Manager_Fight
{
    public void PrepareComputerCowboys()
    {
        EnemyComputerCowboysPrepareSetup.Clear();
        FriendlyComputerCowboysPrepareSetup.Clear();
        bool townFight = IsTownFight();
        // The counters have to start at zero for each line-up; counts left over from an earlier
        // one would use up the caps and push the new bandits towards commons.
        ResetCurrentPreparedRarities();
        // These values mean nothing to generate. The Hall of Fame branch leaves them so, and its
        // line-up is then just the opponents copied from the pick.
        int z = -1, f = 0, n = 0;
        bool bountyMatched = false;
        var state = State;
        if (state == GameState.Campaign || townFight)
        {
            CurrentFightType = FightTypeSetting.Campaign;
            var bounty = townFight ? null : TryGetFightBounty();
            if (bounty != null)
            {
                // The bounty's own bandit fights alone: n stays 0, so no generated bandit joins
                // it.
                EnemyComputerCowboysPrepareSetup.Add(bounty.NPCSetup);
                bountyMatched = true;
            }
            else
            {
                (z, f) = townFight ? (CurrentZoneIndex - 1, 0) : (Pick.DisplayedZoneIndex, Pick.FightPickIndex);
                // A town fight is sized as the first fight of the zone before the current one:
                // CurrentZoneIndex 3 asks for zone 2, fight 0. At CurrentZoneIndex 0 the zone
                // becomes -1, and the z >= 0 test below then adds no bandits.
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
            // This enemy comes on top of the n generated bandits and stands before them in the
            // list.
            if (chapter.CleytonJoinsFight) EnemyComputerCowboysPrepareSetup.Add(GetSpecificCharacterSetup(z, 0, registry.CleytonSetup));
        }
        else if (state == GameState.Wilderness)
        {
            CurrentFightType = FightTypeSetting.Wilderness;
            z = Pick.WildernessChapterZoneDifficulty;
            // A hunt takes its number of bandits from its own setup instead of the zone table, and
            // a missing setup gives none.
            n = Pick.WildernessFightSetup?.AmountOfEnemies ?? 0;
        }
        // The caps depend on CurrentFightType, set in the branches above, and GetRandomNPCWeapon
        // and GetRandomNPCHat read them in the loop below, so this line has to stay between the
        // two.
        CachedGetEnemyRaritySettings = GetEnemyRaritySettings();
        if (n > 0 && !bountyMatched && z >= 0)
            for (int i = 0; i < n; i++) EnemyComputerCowboysPrepareSetup.Add(GetNPCCombatSetup(z, f, i));
        OnComputerCowboysPrepared();
    }

    /// <summary>
    /// The last matching row wins, so ZoneEnemyAmount must be sorted by zone and then by fight.
    /// With rows (zone 0, fight 0: 1), (0, 3: 2) and (1, 0: 3), zone 0 gives 1 at fight 2 and 2 at
    /// fight 3, and zone 1 gives 3. Without a matching row the result is 0.
    /// </summary>
    public int GetEnemyAmountWithZone(int zonePick, int fightPick)
    {
        int result = 0;
        foreach (var e in ZoneEnemyAmount)
            if (e.ZoneThreshhold < zonePick || (e.ZoneThreshhold == zonePick && fightPick >= e.FightThreshhold)) result = e.AmountOFEnemies;
        return result;
    }

    /// <summary>
    /// Tells how many bandits, counted from index 0, may wear a hat. The last row whose zone is
    /// reached wins, so these rows need rising zones too; here AmountOFEnemies holds the number of
    /// hats.
    /// </summary>
    public int GetAvailableAmountOfHats()
    {
        int zp = GetRarityZonePick(), result = 0;
        foreach (var e in ZoneHatAmount)
            if (zp >= e.ZoneThreshhold) result = e.AmountOFEnemies;
        return result;
    }

    /// <summary>
    /// Player-against-player fights fall to 0, which gives empty caps. A town fight has the
    /// Campaign type and so uses the displayed zone.
    /// </summary>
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
            // Commons climb 3, 6, 9 and so on to 18; the seventh step makes 21, which becomes 10
            // commons and 1 rare. After that each four steps (13, 16, 19, 22) give another rare.
            if (r.AmountOfCommon >= 20) { r.AmountOfCommon = 10; r.AmountOfRare += 1; }
            // The carries run from low to high, so one step can ripple through several rarities.
            // Each count grows by one at a time and cannot jump past 10. The tenth rare arrives at
            // pick 43 and leaves 8 rares and 1 epic.
            if (r.AmountOfRare == 10) { r.AmountOfRare = 8; r.AmountOfEpic += 1; }
            if (r.AmountOfEpic == 10) { r.AmountOfEpic = 8; r.AmountOfLegendary += 1; }
            if (r.AmountOfLegendary == 10) { r.AmountOfLegendary = 8; r.AmountOfMythical += 1; }
            if (r.AmountOfMythical == 10) { r.AmountOfMythical = 8; r.AmountOfAscended += 1; }
            if (r.AmountOfAscended > 10) r.AmountOfAscended = 10;
        }
        return r;
    }

    /// <summary>
    /// Every call uses up one slot on the counter, so an extra call during preparation lowers what
    /// later bandits receive.
    /// </summary>
    public Scriptable_Item.RaritySetting GetAvailableRarity(EnemyRaritySettings counter) => NextRarity(CachedGetEnemyRaritySettings, counter);

    /// <summary>The best rarity <paramref name="cap"/> still allows beyond what <paramref name="counter"/> has handed out, counted on it.</summary>
    public static Scriptable_Item.RaritySetting NextRarity(EnemyRaritySettings cap, EnemyRaritySettings counter)
    {
        // Slots go out best first: with caps of 10 commons and 1 rare, the first call returns Rare
        // and the following ones Common.
        if (counter.AmountOfAscended < cap.AmountOfAscended) { counter.AmountOfAscended++; return Scriptable_Item.RaritySetting.Ascended; }
        if (counter.AmountOfMythical < cap.AmountOfMythical) { counter.AmountOfMythical++; return Scriptable_Item.RaritySetting.Mythical; }
        if (counter.AmountOfLegendary < cap.AmountOfLegendary) { counter.AmountOfLegendary++; return Scriptable_Item.RaritySetting.Legendary; }
        if (counter.AmountOfEpic < cap.AmountOfEpic) { counter.AmountOfEpic++; return Scriptable_Item.RaritySetting.Epic; }
        if (counter.AmountOfRare < cap.AmountOfRare) { counter.AmountOfRare++; return Scriptable_Item.RaritySetting.Rare; }
        // Commons are the fallback and are not held to their cap, so a line-up larger than the
        // caps still gets a rarity for each bandit.
        counter.AmountOfCommon++;
        return Scriptable_Item.RaritySetting.Common;
    }

    /// <summary>
    /// The bandit's index is added to this number: displayed zone 2 and fight 3 give 5, so bandit 1
    /// draws with seed 6.
    /// </summary>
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
        // The finally block puts the generator back even when the draw throws.
        try { return draw(random); }
        finally { random.State = saved; }
    }

    /// <summary>
    /// The rarity slot is taken before the candidates are known, so it is spent even when no weapon
    /// passes the filter and the result is null.
    /// </summary>
    public Scriptable_Weapon? GetRandomNPCWeapon(int enemyIndex)
    {
        var rarity = GetAvailableRarity(CurrentPreparedWeaponRarities);
        var candidates = GetNPCWeaponsWithTypeAndRarity(rarity);
        return SeededPick(enemyIndex + GetSeed(), r => candidates.Count == 0 ? null : candidates[r.Range(0, candidates.Count)]);
    }

    /// <summary>
    /// Hats have their own counter and take no slots from the weapons. The seed is the same as for
    /// the bandit's weapon, so candidate lists of equal length give the same position in both.
    /// </summary>
    public Scriptable_Hat? GetRandomNPCHat(int enemyIndex)
    {
        var rarity = GetAvailableRarity(CurrentPreparedHatRarities);
        var candidates = GetNPCHatWithTypeAndRarity(rarity);
        return SeededPick(enemyIndex + GetSeed(), r => candidates.Count == 0 ? null : candidates[r.Range(0, candidates.Count)]);
    }

    /// <summary>
    /// In a campaign fight, melee weapons appear only at fight pick 3 and dynamite only at fight
    /// pick 4; elsewhere melee is left out and dynamite is allowed. The zone requirement may be one
    /// above the zone index, so displayed zone 0 admits weapons that require 0 or 1.
    /// </summary>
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
        // The index test comes first, so a bandit beyond the hat amount draws no hat and uses up
        // no hat rarity.
        if (enemyIndex < GetAvailableAmountOfHats() && GetRandomNPCHat(enemyIndex) is { } hat) record.ID_EquippedHat = hat.ID;
        // Looks change nothing in a fight, so they come from the looks stream.
        var looks = Game.LooksRandom;
        var saloon = Manager_Saloon.Instance;
        var appearance = Registry.Appearance;
        var bodies = saloon.BaddiesBodyMeshes();
        // An empty list leaves the record's default in place and takes no draw from the looks
        // stream.
        if (bodies.Count > 0) record.ID_BodyMesh = bodies[looks.Range(0, bodies.Count)].ID;
        if (appearance.Hairs.Count > 0) record.ID_Hair = appearance.Hairs[looks.Range(0, appearance.Hairs.Count)].ID;
        if (appearance.SkinMaterials.Count > 0) record.ID_SkinMaterial = appearance.SkinMaterials[looks.Range(0, appearance.SkinMaterials.Count)].ID;
        if (appearance.ClothingMaterialBandit is { } clothing) record.ID_ClothingMaterial = clothing.ID;
        // Both levels grow in a straight line with fight and zone; the 1 added at the end makes
        // the first fight of the first zone level 1.
        record.HealthLevel = fightIndex * m_NPCHealthLevelFightIncrease + zoneIndex * m_NPCHealthLevelZoneIncrease + 1;
        record.DamageLevel = fightIndex * m_NPCDamageLevelFightIncrease + zoneIndex * m_NPCDamageLevelZoneIncrease + 1;
        return record;
    }

    /// <summary>A story character with its own equipment and looks, at the chapter's level.</summary>
    public AI_Character.CharacterInfoSetup GetSpecificCharacterSetup(int zoneIndex, int fightIndex, Scriptable_CharacterCombatSetup character)
    {
        // Zone 0 or below gives level 1 and zone 2 gives 11; a fight index of 3 would raise that
        // to 14. PrepareComputerCowboys passes fight 0, so there only the zone counts.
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
}
