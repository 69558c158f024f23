/*
 * Feeds spoiled save texts to the record readers, to the managers that restore a saved game and to
 * the fight simulator, and checks what they make of them. Each test has its own JsonMutator with a
 * fixed seed, spoils sound texts round by round, and passes the result through the same code a
 * real save would take. The Assert helpers hold the range rules the tests share and put the text
 * that was read into the failure message, so a failure can be replayed from it. FuzzScale sets the
 * number of rounds, and closing counts make sure that enough spoiled input was still read.
 */
using Brassmoor.Tests.Gang;
using Saved = Brassmoor.Tests.Gang.SavedRangeTests;

namespace Brassmoor.Tests.FightFlow;

/// <summary>
/// Spoiled saves and gang files, drawn from a fixed seed: nothing throws but the simulator's refusal of a
/// gang file it cannot read, every number read lies within its range, and every fight ends with a line of
/// finite numbers.
/// </summary>
public sealed class FuzzedSaveTests
{
    /// <summary>
    /// The tests use this seed, the next and the one after, so changing the draws of one test does
    /// not shift those of another.
    /// </summary>
    const int Seed = 1_861;

    static void InRange(SaveRange range, int value, string what, string text) =>
        Assert.True(range.Contains(value), $"{what} {value} is outside {range}, read from {text}");

    /// <summary>
    /// The range for health and damage is passed in because owned cowboys, saloon offers and bounty
    /// bandits have different limits; the other levels share one range.
    /// </summary>
    static void AssertCowboy(AI_Character.CharacterInfoSetup r, SaveRange healthAndDamage, string text)
    {
        var training = AI_Character.CharacterInfoSetup.TrainingLevelRange;
        InRange(AI_Character.CharacterInfoSetup.LevelRange, r.CharacterLevel, "level", text);
        // A NaN fails both comparisons, so it is caught here as well as values that are too low or
        // too high.
        Assert.True(r.CharacterExp is >= 0 and <= 100, $"experience {r.CharacterExp} from {text}");
        InRange(healthAndDamage, r.HealthLevel, "health level", text);
        InRange(healthAndDamage, r.DamageLevel, "damage level", text);
        InRange(training, r.RangeLevel, "range level", text);
        InRange(training, r.AimLevel, "aim level", text);
        InRange(training, r.ReloadTimeLevel, "reload level", text);
        // An unreadable text field may become empty, but not null.
        Assert.All(new[] { r.CharacterID, r.CharacterName, r.ID_EquippedWeapon, r.ID_EquippedHat, r.ID_EquippedHorse, r.ID_GoodTrait }, Assert.NotNull);
    }

    static void AssertHorse(Global_Horse.HorseInfoSetup h, string text)
    {
        foreach (var p in new[] { h.HealthIncrease, h.DamageIncrease, h.RangeIncrease, h.AimSpreadDecrease, h.ReloadTimeDecrease })
            InRange(Global_Horse.HorseInfoSetup.PercentRange, p, "horse percentage", text);
        InRange(Global_Horse.HorseInfoSetup.DiamondCostRange, h.DiamondCost, "horse price", text);
    }

    [Fact]
    public void SpoiledRecordsReadWithinTheirRanges()
    {
        var m = new JsonMutator(Seed);
        var time = TimeSettings.From(new DateTime(2026, 12, 20, 8, 30, 0, DateTimeKind.Utc)).ToJson();
        for (int i = 0; i < FuzzScale.Times(600); i++)
        {
            var cowboy = m.Mutate(Saved.Veteran);
            // A null result means the record was refused, which is allowed; the ranges bind what
            // is actually returned.
            if (AI_Character.CharacterInfoSetup.FromJson(cowboy) is { } r) AssertCowboy(r, AI_Character.CharacterInfoSetup.TrainingLevelRange, cowboy);
            // The same text is read again with the bandits' range, since the limit is chosen by
            // the caller and not stored in the record.
            if (AI_Character.CharacterInfoSetup.FromJson(cowboy, Manager_Fight.BountyBanditLevelRange) is { } b) AssertCowboy(b, Manager_Fight.BountyBanditLevelRange, cowboy);

            var horse = m.Mutate(Saved.Horse);
            if (Global_Horse.HorseInfoSetup.FromJson(horse) is { } h) AssertHorse(h, horse);

            var when = m.Mutate(time);
            if (TimeSettings.FromJson(when) is { } t) Assert.True(t.IsDate && t.ToDateTime() != null, when);
            var fallback = new DateTime(1999, 1, 1);
            // The pattern just names the result. It must be the fallback or a real date; a
            // spoiling that spares the date fields may still give the saved time.
            Assert.True(TimeSettings.Read(when, fallback) is var read && (read == fallback || TimeSettings.From(read).IsDate), when);

            var found = m.Mutate(Saved.Treasures);
            if (Global_FightSetup.TreasureSaveSetting.FromJson(found) is { } treasure)
                for (int k = 0; k < Global_FightSetup.SavedTreasureCount; k++) InRange(Global_FightSetup.TreasureSaveSetting.StateRange, treasure.Get(k), "treasure", found);

            // The value is dropped: this step fails only if reading the number throws.
            _ = SavedNumber.Read(m.MutateNumberText("41"));
        }
    }

    [Fact]
    public void SpoiledSavedGamesRestoreWithinTheirRanges()
    {
        var g = new GangGame();
        var m = new JsonMutator(Seed + 1);
        var saving = g.Saving;
        var fight = Manager_Fight.Instance;
        // Real IDs are needed, as inventory entries are keyed by item ID and spoiled here in their
        // amounts alone.
        var items = g.Content.AllItems.Take(6).ToList();
        var time = TimeSettings.From(new DateTime(2026, 12, 20, 8, 30, 0, DateTimeKind.Utc)).ToJson();
        // An offer starts from a low level, so that an unspoiled one already fits the saloon's
        // range.
        var offer = Saved.Veteran.Replace("\"CharacterLevel\":14", "\"CharacterLevel\":1", StringComparison.Ordinal);
        int cowboys = 0, horses = 0, lines = 0, bounties = 0;
        for (int round = 0; round < FuzzScale.Times(40); round++)
        {
            // Fill empties the group first, so no entry of an earlier round is restored again.
            // Plain counters get spoiled number text, records get spoiled JSON.
            Fill(saving.PlayerData, ("Zone", m.MutateNumberText("3")), ("Fight", m.MutateNumberText("2")), ("StoryChapter", m.MutateNumberText("1")),
                ("WildernessChapter", m.MutateNumberText("2")), ("Tents", m.MutateNumberText("4")),
                ("Horse_4e45", m.Mutate(Saved.Horse)), ("Horse_4e46", m.Mutate(Saved.Horse.Replace("4e45", "4e46", StringComparison.Ordinal))));
            // The ID inside each record is changed along with its key, 0a10 to 0a13, so the four
            // are different cowboys before they are spoiled.
            Fill(saving.CowboyData, Enumerable.Range(0, 4).Select(i => ("Cowboy_0a1" + i, m.Mutate(Saved.Veteran.Replace("0a1b", "0a1" + i, StringComparison.Ordinal)))).ToArray());
            Fill(saving.InventoryData, items.Select(item => (item.ID, m.MutateNumberText("41"))).ToArray());
            Fill(saving.MiscData, ("RefreshFood", m.Mutate(time)), ("RefreshTimeCowboys", m.Mutate(time)),
                ("RefreshedCowboy_0ff1", m.Mutate(offer)), ("RefreshedCowboy_0ff2", m.Mutate(offer)),
                ("Bounty_32", m.Mutate(Saved.Bounty)), ("Bounty_10", m.Mutate(Saved.Bounty)));
            // Taken before the setup calls, so a failure shows the text that went in even if
            // restoring changes the groups.
            var said = string.Join("\n", new[] { saving.PlayerData, saving.CowboyData, saving.InventoryData, saving.MiscData }.SelectMany(s => s.SaveContent).Select(e => e.ID + " = " + e.SaveValue));

            g.Camp.SetupSavedCowboys();
            g.Inventory.SetupInventorySaveData();
            g.Saloon.SetupSaloonSaveData();
            fight.SetupCampaignMapSaveData();

            (cowboys, horses, lines, bounties) = (cowboys + g.Camp.OwnedCharacters.Count, horses + g.Camp.OwnedHorses.Count,
                lines + g.Inventory.InventoryItems.Count, bounties + fight.ActiveBounties.Count);
            InRange(Manager_Camp.TentsRange, g.Camp.CampCapacity, "tents", said);
            foreach (var spot in g.Camp.OwnedCharacters) AssertCowboy(spot.Cowboy.CurrentSetup, AI_Character.CharacterInfoSetup.TrainingLevelRange, said);
            foreach (var spot in g.Camp.OwnedHorses) AssertHorse(spot.Horse.CurrentSetup, said);
            foreach (var line in g.Inventory.InventoryItems) InRange(Manager_Inventory.AmountRange, line.Amount, "amount of " + line.Item.Name, said);
            foreach (var slot in g.Saloon.CurrentRefreshedCowboys)
            {
                // Checked apart from AssertCowboy, which holds the level just to the general range
                // and not to the one for offers.
                InRange(Manager_Saloon.OfferLevelRange, slot.CurrentSetup.CharacterLevel, "offer's level", said);
                AssertCowboy(slot.CurrentSetup, Manager_Saloon.OfferTrainingRange, said);
            }
            InRange(Manager_Fight.ZoneRange, fight.CurrentZoneIndex, "zone", said);
            InRange(fight.FightIndexRange, fight.CurrentFightIndex, "fight", said);
            InRange(Manager_Fight.StoryChapterRange, fight.CurrentStoryChapterIndex, "story chapter", said);
            InRange(Manager_Fight.WildernessChapterRange, fight.CurrentWildernessChapterIndex, "wilderness chapter", said);
            foreach (var bounty in fight.ActiveBounties)
            {
                InRange(Manager_Fight.ZoneRange, bounty.ZoneIndex, "bounty's zone", said);
                InRange(fight.FightIndexRange, bounty.FightIndex, "bounty's fight", said);
                InRange(Manager_Fight.BountySpriteRange, bounty.BanditSpriteIndex, "bounty's picture", said);
                AssertCowboy(bounty.NPCSetup, Manager_Fight.BountyBanditLevelRange, said);
            }
        }
        // Most spoiled records are still read: the checks above looked at something.
        Assert.True(cowboys > 40 && horses > 20 && lines > 60 && bounties > 20, $"{cowboys} cowboys, {horses} horses, {lines} lines, {bounties} bounties");
    }

    [Fact]
    public async Task SpoiledGangFilesFightShortFightsToReadableLines()
    {
        _ = new TestGame(); // the content the gang is made from
        var m = new JsonMutator(Seed + 2);
        var content = Manager_Persistance.Instance;
        var kinds = new[] { Scriptable_Weapon.WeaponTypeSetting.Revolver, Scriptable_Weapon.WeaponTypeSetting.Rifle, Scriptable_Weapon.WeaponTypeSetting.Shotgun,
            Scriptable_Weapon.WeaponTypeSetting.Melee, Scriptable_Weapon.WeaponTypeSetting.Dynamite };
        var records = FightSimulator.GangRecords(null, kinds.Length, zone: 1);
        // Each record gets another weapon kind, hat and pair of traits, so five cowboys take the
        // fights through many different effects.
        for (int i = 0; i < records.Count; i++)
        {
            records[i].ID_EquippedWeapon = content.AllWeapons.First(w => w.WeaponType == kinds[i]).ID;
            records[i].ID_EquippedHat = content.AllHats[i * 5].ID;
            records[i].ID_GoodTrait = content.AllTraits.Where(t => t.GoodTrait).ElementAt(i).ID;
            records[i].ID_BadTrait = content.AllTraits.Where(t => !t.GoodTrait).ElementAt(i).ID;
            // A fraction gives the mutator a number that is not whole to work on.
            records[i].CharacterExp = 35.5f;
        }
        var gang = new Manager_Saving.SaveSettings();
        foreach (var r in records) gang.SaveContent.Add(new Manager_Saving.SaveProperties { ID = "Cowboy_" + r.CharacterID, SaveValue = r.ToJson() });
        var gangText = Manager_Saving.Serialize(gang);

        int fought = 0;
        for (int n = 0; n < FuzzScale.Times(30); n++)
        {
            // Every fifth text is spoiled as a whole file, 6 of 30; the others keep a sound outer
            // file around spoiled records, so that more of them reach a fight.
            var text = n % 5 == 4 ? m.Mutate(gangText) : SpoilRecords(m, gang);
            string? line = null;
            bool refused = false;
            // Runs on another thread so that a fight without end fails the test instead of hanging
            // it. The loop waits for the task before going on, so n, line and refused are not
            // changed under it.
            var run = Task.Run(() =>
            {
                // A FormatException is the one accepted refusal; anything else thrown stays in the
                // task and is reported below.
                try { line = FightSimulator.Run(FightSimulator.KindSetting.Campaign, 0, n % 2, seed: n, text); }
                catch (FormatException) { refused = true; }
            });
            Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) == run, "the fight never ended: " + text);
            // WhenAny does not rethrow what the task threw, so the exception has to be looked for
            // here.
            if (run.Exception is { } e) throw new Xunit.Sdk.XunitException($"{e.InnerException} from {text}");
            if (refused)
            {
                // A refusal is justified just when the save parser cannot read the text either.
                Assert.False(Readable(text), "a readable gang file was refused: " + text);
                continue;
            }
            var root = ResultLine.AssertReadable(line!);
            // An error line is a proper answer, but it does not count as a fight.
            if (root.TryGetProperty("error", out _)) continue;
            Assert.True(root.GetProperty("fightSeconds").GetDouble() <= 60.1, line);
            fought++;
        }
        // Of 30 texts at least 30 * 2 / 3 = 20 must reach a fight; refusals and error lines share
        // the rest.
        Assert.True(fought >= FuzzScale.Times(30) * 2 / 3, $"only {fought} of {FuzzScale.Times(30)} spoiled gangs fought");
    }

    /// <summary>The gang with some of its records spoiled, some keys changed, and sometimes one record more.</summary>
    static string SpoilRecords(JsonMutator m, Manager_Saving.SaveSettings gang)
    {
        // The spoiled entries go into a new group, which leaves the sound gang as it was for the
        // next round.
        var spoiled = new Manager_Saving.SaveSettings();
        foreach (var entry in gang.SaveContent)
        {
            string id = entry.ID, value = entry.SaveValue;
            // Two values in three are spoiled, so with five records all of them stay whole about
            // once in 243 times.
            if (m.Random.Next(3) > 0) value = m.Mutate(value);
            // One key in ten is garbled, which may break the Cowboy_ prefix or the ID behind it.
            if (m.Random.Next(10) == 0) id = m.Garble(id);
            spoiled.SaveContent.Add(new Manager_Saving.SaveProperties { ID = id, SaveValue = value });
        }
        if (m.Random.Next(4) == 0) spoiled.SaveContent.Add(new Manager_Saving.SaveProperties { ID = "Cowboy_ffff", SaveValue = m.BadValue() });
        return Manager_Saving.Serialize(spoiled);
    }

    static bool Readable(string text)
    {
        // These two kinds of exception count as unreadable text; any other would escape and fail
        // the test.
        try { return Manager_Saving.TryParse(text, out _); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
    }

    static void Fill(Manager_Saving.SaveSettings group, params (string Id, string Value)[] entries)
    {
        group.SaveContent.Clear();
        foreach (var (id, value) in entries) group.SaveContent.Add(new Manager_Saving.SaveProperties { ID = id, SaveValue = value });
    }
}
