/*
 * Checks that saved numbers are brought into their allowed ranges when read, and that records as
 * the game writes them today survive reading and writing unchanged. The constants hold complete
 * records as JSON, and the theories replace single values with negative, oversized or unreadable
 * ones. Records are tested through FromJson alone; tents, inventory, fight progress and saloon
 * offers go through the manager's own setup method after entries are put straight into the Saving
 * groups. No login is needed for those. The highest training level, 93, is derived in a test of
 * its own and recurs as a limit in the others.
 */
using System.Globalization;

namespace Brassmoor.Tests.Gang;

/// <summary>Saved numbers come back within what play can give them, and what the game writes today comes back as it was.</summary>
public class SavedRangeTests
{
    /// <summary>A trained veteran as the camp saves it today.</summary>
    internal const string Veteran = """{"CharacterID":"0a1b","CharacterName":"Jeb","CharacterTitle":"the Late","ID_EquippedWeapon":"1cc1","ID_EquippedHat":"","ID_GoodTrait":"","ID_BadTrait":"","ID_BodyMesh":"","ID_Hair":"","ID_ClothingMaterial":"","ID_SkinMaterial":"","ID_EquippedHorse":"4e45","CharacterLevel":14,"CharacterExp":35.5,"HealthLevel":12,"DamageLevel":9,"RangeLevel":3,"AimLevel":4,"ReloadTimeLevel":6}""";

    /// <summary>A bounty as the sheriff makes it at zone 3 for a gang of four: its bandit is stronger than any cowboy can be trained.</summary>
    internal const string Bounty = """{"NPCSetup":{"CharacterID":"","CharacterName":"","CharacterTitle":"","ID_EquippedWeapon":"1cc1","ID_EquippedHat":"","ID_GoodTrait":"","ID_BadTrait":"","ID_BodyMesh":"","ID_Hair":"","ID_ClothingMaterial":"","ID_SkinMaterial":"","ID_EquippedHorse":"","CharacterLevel":0,"CharacterExp":0,"HealthLevel":108,"DamageLevel":18,"RangeLevel":0,"AimLevel":0,"ReloadTimeLevel":40},"BanditSpriteIndex":2,"ZoneIndex":3,"FightIndex":2}""";

    /// <summary>A stable's horse as the camp saves it today.</summary>
    internal const string Horse = """{"HorseID":"4e45","HorseName":"Dusty","ID_SkinMaterial":"x","HealthIncrease":9,"DamageIncrease":1,"RangeIncrease":4,"AimSpreadDecrease":7,"ReloadTimeDecrease":2,"DiamondCost":18}""";

    /// <summary>A hunt's treasures as a location saves them today.</summary>
    internal const string Treasures = """{"Treasure_1":1,"Treasure_2":0,"Treasure_3":1,"Treasure_4":0,"Treasure_5":0,"Treasure_6":0,"Treasure_7":0,"Treasure_8":0,"Treasure_9":0,"Treasure_10":0,"Treasure_11":0,"Treasure_12":1}""";

    /// <summary>The veteran with one field's value replaced by <paramref name="raw"/> (JSON text).</summary>
    static string VeteranWith(string field, string raw)
    {
        // Moves past the opening quote, the name, the closing quote and the colon, hence the
        // length plus 3. The field must be one that Veteran contains.
        int at = Veteran.IndexOf("\"" + field + "\":", StringComparison.Ordinal) + field.Length + 3;
        // The old value ends at the next comma, or at the closing brace for ReloadTimeLevel, the
        // last field. This works because none of the veteran's values contains either character.
        int end = Veteran.IndexOfAny(new[] { ',', '}' }, at);
        return Veteran[..at] + raw + Veteran[end..];
    }

    /// <summary>
    /// Finds the property by name and converts it to double, so that int levels and float
    /// experience can share one expected column. The field has to be a public property.
    /// </summary>
    static double NumberOf(object record, string field) =>
        Convert.ToDouble(record.GetType().GetProperty(field)!.GetValue(record), CultureInfo.InvariantCulture);

    /// <summary>
    /// Fractions are cut off and numbers beyond an int stop at its limits. Digits too large even
    /// for a double, such as 1e400, still count as a huge number, whereas the words NaN and
    /// Infinity count as no number and give null.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData(" 7 ", 7)]
    [InlineData("-4", -4)]
    [InlineData("12.9", 12)]
    [InlineData("3e2", 300)]
    [InlineData("99999999999", int.MaxValue)]
    [InlineData("-99999999999", int.MinValue)]
    [InlineData("1e400", int.MaxValue)]
    [InlineData("123456789012345678901234567890123456789012345678901234567890", int.MaxValue)]
    [InlineData("NaN", null)]
    [InlineData("Infinity", null)]
    [InlineData("twelve", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void SavedNumbersReadForgivinglyAndNeverPastAnInt(string? text, int? expected) =>
        Assert.Equal(expected, SavedNumber.Read(text));

    [Fact]
    public void RecordsSavedTodayReadBackUnchanged()
    {
        // Comparing the text, not the fields, also catches a changed key, order or number format.
        Assert.Equal(Veteran, AI_Character.CharacterInfoSetup.FromJson(Veteran)!.ToJson());
        Assert.Equal(Horse, Global_Horse.HorseInfoSetup.FromJson(Horse)!.ToJson());
        var time = TimeSettings.From(new DateTime(2026, 2, 28, 23, 59, 0, DateTimeKind.Utc)).ToJson();
        Assert.Equal(time, TimeSettings.FromJson(time)!.ToJson());
        // A fresh player's first renewal is dated from the earliest date there is.
        var first = TimeSettings.From(Manager_Saloon.NextMidnight(DateTime.MinValue)).ToJson();
        // The midnight after the earliest date is 2 January of year 1. The fallback is the latest
        // date, so a record that failed to read could not pass for it.
        Assert.Equal(new DateTime(1, 1, 2), TimeSettings.Read(first, DateTime.MaxValue));
        Assert.Equal(Treasures, Global_FightSetup.TreasureSaveSetting.FromJson(Treasures)!.ToJson());
    }

    /// <summary>
    /// Levels run from 0 to 93 and experience from 0 to 100. A quoted number is still read, but a
    /// value of another kind gives 0. Overflow differs by type: 1e400 as a level is held at 93,
    /// while 1e39 as experience does not fit a float and gives 0, not 100.
    /// </summary>
    [Theory]
    [InlineData("HealthLevel", "2147483647", 93)]   // what once gave a cowboy endless health
    [InlineData("HealthLevel", "-4", 0)]
    [InlineData("DamageLevel", "12.9", 12)]
    [InlineData("RangeLevel", "\"7\"", 7)]
    [InlineData("AimLevel", "1e400", 93)]
    [InlineData("ReloadTimeLevel", "true", 0)]
    [InlineData("ReloadTimeLevel", "null", 0)]
    [InlineData("CharacterLevel", "-1", 0)]
    [InlineData("CharacterLevel", "99999999999", 99_999)]
    [InlineData("CharacterExp", "150", 100)]          // more than a level's worth is never saved
    [InlineData("CharacterExp", "-3", 0)]
    [InlineData("CharacterExp", "\"NaN\"", 0)]
    [InlineData("CharacterExp", "\"Infinity\"", 0)]
    [InlineData("CharacterExp", "1e39", 0)]           // past the largest float: no number
    public void ACowboysNumbersAreKeptWithinWhatPlayGives(string field, string raw, double expected)
    {
        var record = AI_Character.CharacterInfoSetup.FromJson(VeteranWith(field, raw))!;
        Assert.Equal(expected, NumberOf(record, field));
        Assert.Equal("the Late", record.CharacterTitle); // the rest of the record is read as usual
    }

    /// <summary>
    /// Each percentage is kept from 0 to 9 and the price from 0 to 25, so 10 becomes 9 and a
    /// negative number becomes 0.
    /// </summary>
    [Theory]
    [InlineData("HealthIncrease", "10", 9)]
    [InlineData("AimSpreadDecrease", "250", 9)]      // more than all of the spread would be taken off
    [InlineData("ReloadTimeDecrease", "-20", 0)]
    [InlineData("DiamondCost", "2147483647", 25)]
    [InlineData("DiamondCost", "-1", 0)]
    public void AHorsesPercentagesAndPriceStayWithinWhatTheStableGives(string field, string raw, double expected)
    {
        // With two dollar signs only doubled braces are filled in, so the single ones remain JSON.
        // The raw value is inserted without quotes.
        var text = $$"""{"HorseID":"4e45","HealthIncrease":5,"{{field}}":{{raw}}}""";
        Assert.Equal(expected, NumberOf(Global_Horse.HorseInfoSetup.FromJson(text)!, field));
    }

    [Theory]
    [InlineData(0, 0, 12, 5, 13, 2026)]      // month 13
    [InlineData(0, 0, 12, 1, 5, 0)]          // year 0
    [InlineData(0, 0, 12, 30, 2, 2026)]      // 30 February
    [InlineData(0, 0, 24, 1, 1, 2026)]       // hour 24
    [InlineData(0, 60, 1, 1, 1, 2026)]       // minute 60
    [InlineData(-1, 0, 1, 1, 1, 2026)]       // second -1
    [InlineData(0, 0, 0, 0, 0, 0)]           // all missing
    [InlineData(0, 0, 0, 1, 1, 10000)]       // past the last year
    public void ATimeRecordThatNamesNoRealDateReadsAsNone(int second, int minute, int hour, int day, int month, int year)
    {
        // ToJson writes the impossible numbers as they are; the check is made on reading, where
        // FromJson gives null and Read turns that into the caller's fallback.
        var text = new TimeSettings { second = second, minute = minute, hour = hour, day = day, month = month, year = year }.ToJson();
        Assert.Null(TimeSettings.FromJson(text));
        var fallback = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        Assert.Equal(fallback, TimeSettings.Read(text, fallback));
    }

    [Fact]
    public void TrainingStopsAtTheDearestLevelAPurseCanPay()
    {
        // The range's reason, worked out in double: level 92's training is payable, level 93's is not.
        double price = 100;
        // Each level adds a fifth to the price, so this is 100 times 1.2 to the power of 92, about
        // 1.926 billion. One step more is about 2.31 billion, past the 2,147,483,647 a purse can
        // hold.
        for (int i = 0; i < 92; i++) price += price * 0.2;
        Assert.InRange(price, 1e9, int.MaxValue);
        Assert.True(price * 1.2 > int.MaxValue);
        Assert.Equal(1_926_081_024, AI_Character.TrainPriceAmount(92));
        Assert.Equal(int.MaxValue, AI_Character.TrainPriceAmount(93));      // never a wrapped, negative price
        Assert.Equal(int.MaxValue, AI_Character.TrainPriceAmount(int.MaxValue));

        var g = new GangGame();
        var record = g.Record("c0b0", weapon: g.Weapon());
        // Health starts one step below the top and damage at the top, so one gang shows both the
        // last training and the refusal.
        record.HealthLevel = 92;
        record.DamageLevel = 93;
        g.SeedCowboys(record);
        g.LogInToTown();
        g.SetHeld(g.Gold, int.MaxValue);
        var cowboy = g.Display("c0b0");
        g.Events.CowboyEvents.TrainButtonClick(Manager_Camp.TrainCategoriesSettings.Health);
        // The step from 92 to 93 costs exactly what TrainPriceAmount gives for 92.
        Assert.Equal((93, int.MaxValue - 1_926_081_024), (cowboy.CurrentSetup.HealthLevel, g.Held(g.Gold)));
        g.SetHeld(g.Gold, int.MaxValue);
        g.Events.CowboyEvents.TrainButtonClick(Manager_Camp.TrainCategoriesSettings.Damage);
        g.Events.CowboyEvents.TrainButtonClick(Manager_Camp.TrainCategoriesSettings.Health);
        // The purse equals the amount TrainPriceAmount returns for level 93, so the price alone
        // would not stop the training. Levels and gold must both stay as they were.
        Assert.Equal((93, 93, int.MaxValue), (cowboy.CurrentSetup.DamageLevel, cowboy.CurrentSetup.HealthLevel, g.Held(g.Gold)));
    }

    /// <summary>
    /// A number out of range goes to the nearer limit, 4.5 loses its fraction, and text that is no
    /// number counts as the two starting tents.
    /// </summary>
    [Theory]
    [InlineData("5", 5)]
    [InlineData("0", 2)]          // the camp starts with two tents
    [InlineData("-3", 2)]
    [InlineData("99", 10)]        // and never has more than ten
    [InlineData("4.5", 4)]
    [InlineData("lots", 2)]
    public void TheCampsTentsStayBetweenTwoAndTen(string saved, int capacity)
    {
        var g = new GangGame();
        // The entry goes into the loaded group directly, and SetupSavedCowboys reads it from
        // there, so it has to be added first.
        g.Saving.PlayerData.SaveContent.Add(new Manager_Saving.SaveProperties { ID = "Tents", SaveValue = saved });
        g.Camp.SetupSavedCowboys();
        Assert.Equal(capacity, g.Camp.CampCapacity);
    }

    [Fact]
    public void InventoryAmountsAreNeverNegativeNorPastAnInt()
    {
        var g = new GangGame();
        var items = g.Content.AllItems;
        // Each pair is the saved text and the amount expected, where null means that no line is
        // made. A negative or unreadable amount drops the item, but a saved "0" keeps a line
        // holding zero.
        var saved = new[] { ("-5", (int?)null), ("99999999999", int.MaxValue), ("12.5", 12), ("a lot", null), ("0", 0), ("41", 41) };
        for (int i = 0; i < saved.Length; i++)
            g.Saving.InventoryData.SaveContent.Add(new Manager_Saving.SaveProperties { ID = items[i].ID, SaveValue = saved[i].Item1 });
        g.Inventory.SetupInventorySaveData();
        for (int i = 0; i < saved.Length; i++)
        {
            var line = g.Inventory.InventoryItems.FirstOrDefault(l => l.Item.ID == items[i].ID);
            // A missing line makes the left side null, so one comparison covers both dropped and
            // kept items.
            Assert.Equal(saved[i].Item2, line?.Amount);
        }

        // A reward on a full line leaves it full rather than wrapping round to a debt.
        g.Inventory.AddItem(items[1], 500);
        // Adding 500 to a line at the largest int leaves it there, and the saved text has to say
        // the same.
        Assert.Equal(int.MaxValue, g.Held(items[1]));
        Assert.Equal("2147483647", g.Saving.InventoryData.Get(items[1].ID));
    }

    [Fact]
    public void TheFightLaddersIndicesAndBountiesStayWithinTheContent()
    {
        var g = new GangGame();
        var fight = Manager_Fight.Instance;
        // Carries a value outside its range in each field it names, and leaves out the others,
        // such as the weapon.
        const string doctored = """{"NPCSetup":{"HealthLevel":2147483647,"DamageLevel":-8,"ReloadTimeLevel":500,"CharacterExp":"NaN"},"BanditSpriteIndex":-4,"ZoneIndex":-1,"FightIndex":7}""";
        Put(g.Saving.PlayerData, ("Zone", "1e12"), ("Fight", "9"), ("StoryChapter", "-2"), ("WildernessChapter", "50"));
        Put(g.Saving.MiscData, ("Bounty_32", Bounty), ("Bounty_04", doctored));
        fight.SetupCampaignMapSaveData();

        // A zone of 1e12 stops at MaxZoneIndex, fight 9 at 4, chapter -2 at 0 and chapter 50 at
        // the number of wilderness chapters.
        Assert.Equal((Manager_Fight.MaxZoneIndex, 4, 0, FightLocationPlans.WildernessChapterCount),
            (fight.CurrentZoneIndex, fight.CurrentFightIndex, fight.CurrentStoryChapterIndex, fight.CurrentWildernessChapterIndex));
        Assert.Equal(4, FightLocationPlans.WildernessChapterCount);
        // The last zone a player can reach is the first with no fight location.
        Manager_FightLocations.Build(g.Test.Game);
        var locations = Manager_FightLocations.Instance;
        Assert.Equal(700, Manager_Fight.MaxZoneIndex);
        // Zone 699 still has a fight and zone 700 has none, so code that asks for the current
        // zone's fight must expect null at the top.
        Assert.NotNull(locations.GetCampaignFightSetup(Manager_Fight.MaxZoneIndex - 1));
        Assert.Null(locations.GetCampaignFightSetup(Manager_Fight.MaxZoneIndex));
        // Its bandit has health level 108, above the 93 a cowboy can reach, and must still come
        // back unchanged. Applying the cowboys' limit to a bandit's health would weaken it.
        Assert.Equal(Bounty, fight.ActiveBounties[0].ToJson());
        var odd = fight.ActiveBounties[1];
        Assert.Equal((0, 0, 4), (odd.BanditSpriteIndex, odd.ZoneIndex, odd.FightIndex));
        // Health has its own upper limit for bandits, while the reload level of 500 is held at 93
        // as for a cowboy. The negative damage and the unreadable experience become 0.
        Assert.Equal((Manager_Fight.BountyBanditLevelRange.Max, 0, 93, 0f),
            (odd.NPCSetup.HealthLevel, odd.NPCSetup.DamageLevel, odd.NPCSetup.ReloadTimeLevel, odd.NPCSetup.CharacterExp));

        // Unreadable progress reads as none, as missing progress does.
        Put(g.Saving.PlayerData, ("Zone", "far"), ("Fight", "3"));
        fight.SetupCampaignMapSaveData();
        // Each value is read on its own: the unreadable zone becomes 0 without resetting the
        // fight, which stays at 3.
        Assert.Equal((0, 3), (fight.CurrentZoneIndex, fight.CurrentFightIndex));
    }

    [Fact]
    public void ASavedSaloonOfferIsAFreshRecruitWhateverItSays()
    {
        var g = new GangGame();
        // The replacement is raw JSON text, so the quotes around the new ID are part of it.
        var offer = VeteranWith("CharacterID", "\"0ff1\"");
        Put(g.Saving.MiscData, ("RefreshedCowboy_0ff1", offer), ("RefreshTimeCowboys", """{"second":0,"minute":0,"hour":0,"day":31,"month":4,"year":2026}"""));
        g.Saloon.SetupSaloonSaveData();
        var record = g.Saloon.CurrentRefreshedCowboys.Single().CurrentSetup;
        // Identity and weapon are kept, but the veteran's level 14 becomes 1 and the experience 0.
        Assert.Equal(("0ff1", "Jeb", "1cc1", 1, 0f), (record.CharacterID, record.CharacterName, record.ID_EquippedWeapon, record.CharacterLevel, record.CharacterExp));
        // Levels read from a save are never negative, so a sum of zero means that each of the five
        // is zero.
        Assert.Equal(0, record.HealthLevel + record.DamageLevel + record.RangeLevel + record.AimLevel + record.ReloadTimeLevel);
        Assert.Equal(DateTime.MinValue, g.Saloon.NextRefreshTime); // 31 April: renewed at the first visit
    }

    static void Put(Manager_Saving.SaveSettings group, params (string Id, string Value)[] entries)
    {
        // Empties the group first, so a second call replaces the earlier entries and does not
        // leave two with the same ID.
        group.SaveContent.Clear();
        foreach (var (id, value) in entries) group.SaveContent.Add(new Manager_Saving.SaveProperties { ID = id, SaveValue = value });
    }
}
