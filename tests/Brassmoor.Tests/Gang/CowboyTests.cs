/*
 * Tests a single cowboy: training prices, experience and levels, the JSON form of its record,
 * displayed statistics and moving equipment. Most tests seed a record, log in, and raise events
 * that act on the cowboy put on display, then compare the live record, the inventory and the saved
 * JSON. A figure caches what the IDs in its record resolve to and can be given another record, so
 * several tests check that nothing is left over from the earlier one. Items and gold must balance:
 * an action that is refused changes neither side.
 */
namespace Brassmoor.Tests.Gang;

public class CowboyTests
{
    /// <summary>
    /// The price is 100 times 1.2 to the power of the level, with the fraction cut off and not
    /// rounded. Level 3 gives 172.8 and costs 172; level 8 gives about 429.98 and costs 429.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 120)]
    [InlineData(2, 144)]
    [InlineData(3, 172)]
    [InlineData(4, 207)]
    [InlineData(5, 248)]
    [InlineData(6, 298)]
    [InlineData(7, 358)]
    [InlineData(8, 429)]
    [InlineData(9, 515)]
    [InlineData(10, 619)]
    [InlineData(11, 743)]
    [InlineData(12, 891)]
    public void TrainingPriceGrowsByAFifthPerLevelInSinglePrecision(int level, int gold) =>
        Assert.Equal(gold, AI_Character.TrainPriceAmount(level));

    [Fact]
    public void TrainingPaysRaisesTheCategoryAndSavesOrChangesNothing()
    {
        var g = new GangGame();
        g.SeedCowboys(g.Record("c0b0", weapon: g.Weapon()));
        g.LogInToTown();
        g.SetHeld(g.Gold, 400);
        var cowboy = g.Display("c0b0");
        var record = cowboy.CurrentSetup;
        // Set on the live record after login, so the first training costs the level 4 price of 207
        // and leaves 193 of the 400 gold.
        record.DamageLevel = 4;
        int trained = 0;
        g.Events.CowboyEvents.OnTrained += () => trained++;

        g.Events.CowboyEvents.TrainButtonClick(Manager_Camp.TrainCategoriesSettings.Damage);
        Assert.Equal((5, 400 - 207, 1), (record.DamageLevel, g.Held(g.Gold), trained));
        // The new level must be in the saved JSON straight after the event, without a frame being
        // run in between.
        Assert.Contains("\"DamageLevel\":5", g.Saving.CowboyData.Get("Cowboy_c0b0"));

        g.Events.CowboyEvents.TrainButtonClick(Manager_Camp.TrainCategoriesSettings.Health);
        // Each category is priced by its own level: health is still at 0 and costs 100, although
        // damage already stands at 5. That takes 193 down to 93.
        Assert.Equal((1, 93), (record.HealthLevel, g.Held(g.Gold)));

        // 93 gold buys no second health training (120): nothing changes.
        g.Events.CowboyEvents.TrainButtonClick(Manager_Camp.TrainCategoriesSettings.Health);
        Assert.Equal((1, 93, 2), (record.HealthLevel, g.Held(g.Gold), trained));

        // Only the cowboy on display trains.
        g.Camp.SetupCamp();
        g.Test.States.SetGameState(GameState.Town);
        g.Events.CowboyEvents.TrainButtonClick(Manager_Camp.TrainCategoriesSettings.Aim);
        Assert.Equal(0, record.AimLevel);
    }

    /// <summary>
    /// An ordinary win gives 45. From 90 that makes 135, so the cowboy reaches level 2 and keeps
    /// 35. From 150 a boss win makes 225, which still takes off just one hundred and leaves 125 at
    /// level 2.
    /// </summary>
    [Theory]
    [InlineData(90f, 0, 2, 35f)]
    [InlineData(55f, 0, 1, 100f)]    // exactly 100 is not yet a level
    [InlineData(100f, 0, 2, 45f)]
    [InlineData(90f, 4, 2, 65f)]     // a boss gives 75
    [InlineData(150f, 4, 2, 125f)]   // never two levels from one fight
    [InlineData(99f, -1, 2, 89f)]    // two wins of 45: level 2 with 44, then 89
    public void ExperienceAboveAHundredGivesOneLevelPerFight(float exp, int fightPick, int level, float left)
    {
        var g = new GangGame();
        var record = g.Record("e0e0");
        record.CharacterExp = exp;
        g.SeedCowboys(record, g.Record("e0e1", "the Late"));
        g.LogInToTown();
        var fight = Manager_Fight.Instance;
        var cowboy = g.OwnedCowboy("e0e0");
        // A save never holds more than 100 (it reads as 100), so experience past it is set on the live record.
        cowboy.CurrentSetup.CharacterExp = exp;
        // Experience goes to the cowboys in this list, so the second cowboy, who is not added,
        // must stay at 0.
        fight.PlayerCowboys.Add(cowboy);
        // A fightPick of -1 is the test's own mark for two wins in a row, not a real index, so it
        // is raised to 0 here. A pick of 4 is the boss fight.
        fight.FightPickIndex = Math.Max(0, fightPick);
        g.Events.FightEvents.PlayerWin();
        if (fightPick < 0) g.Events.FightEvents.PlayerWin();
        Assert.Equal((level, left), (cowboy.CurrentSetup.CharacterLevel, cowboy.CurrentSetup.CharacterExp));
        Assert.Contains($"\"CharacterLevel\":{level}", g.Saving.CowboyData.Get("Cowboy_e0e0"));
        // A cowboy that stayed at camp gains nothing.
        Assert.Equal(0f, g.OwnedCowboy("e0e1").CurrentSetup.CharacterExp);
    }

    [Fact]
    public void AFreeSpotsLeftoverFigureNeverGainsExperienceOrComesBack()
    {
        var g = new GangGame();
        // A second cowboy is needed because the last one in a gang cannot retire.
        g.SeedCowboys(g.Record("a0a0"), g.Record("a0a1", "the Late"));
        g.LogInToTown();
        // The figure is taken before the retirement because afterwards its cowboy is no longer in
        // the gang. Putting it in the fight's list imitates a stale reference, and the win must
        // not write its record back to the save.
        var retired = g.Display("a0a1");
        g.Events.CampEvents.RetireCowboy();
        Manager_Fight.Instance.PlayerCowboys.Add(retired);
        g.Events.FightEvents.PlayerWin();
        Assert.Null(g.Saving.CowboyData.Get("Cowboy_a0a1"));
    }

    [Fact]
    public void TheRecordsJsonKeepsItsKeysInOrderAndReadsMissingKeysAsEmpty()
    {
        var record = new AI_Character.CharacterInfoSetup
        {
            CharacterID = "0a1b", CharacterName = "Jeb \"Two-Gun\"", CharacterTitle = "the Late", ID_EquippedWeapon = "1cc1",
            CharacterLevel = 3, CharacterExp = 35.5f, HealthLevel = 2, ReloadTimeLevel = 1,
        };
        // The whole text is compared, so renaming, reordering or leaving out a key fails here.
        // Strings that were not set are written as empty, not as null, and untouched levels as 0.
        Assert.Equal("""{"CharacterID":"0a1b","CharacterName":"Jeb \"Two-Gun\"","CharacterTitle":"the Late","ID_EquippedWeapon":"1cc1","ID_EquippedHat":"","ID_GoodTrait":"","ID_BadTrait":"","ID_BodyMesh":"","ID_Hair":"","ID_ClothingMaterial":"","ID_SkinMaterial":"","ID_EquippedHorse":"","CharacterLevel":3,"CharacterExp":35.5,"HealthLevel":2,"DamageLevel":0,"RangeLevel":0,"AimLevel":0,"ReloadTimeLevel":1}""",
            record.ToJson());

        // The reader is lenient within an object: the unknown key is ignored, the number in quotes
        // is read as 12.5, and the null hat becomes an empty string.
        var back = AI_Character.CharacterInfoSetup.FromJson("""{"CharacterID":"ffee","CharacterLevel":2,"Mood":"grumpy","CharacterExp":"12.5","ID_EquippedHat":null}""")!;
        Assert.Equal(("ffee", "", "", 2, 12.5f, 0), (back.CharacterID, back.CharacterName, back.ID_EquippedHat, back.CharacterLevel, back.CharacterExp, back.AimLevel));
        Assert.Null(AI_Character.CharacterInfoSetup.FromJson("{\"CharacterID\":"));
        // This is valid JSON but not an object, and it gives null just as the cut-off text does,
        // so callers have one failure to test for.
        Assert.Null(AI_Character.CharacterInfoSetup.FromJson("[1]"));
    }

    [Fact]
    public void DisplayedStatisticsGrowWithTrainingTraitsAndTheHorse()
    {
        var g = new GangGame();
        var weapon = g.Weapon();
        var record = g.Record("5a75", weapon: weapon);
        record.HealthLevel = 2;
        record.AimLevel = 1;
        record.ID_GoodTrait = g.Content.Trait_Good_MoreDamageWithDynamite.ID; // no effect on a revolver
        record.ID_BadTrait = g.Content.Trait_Bad_MoreDamageFromMelee.ID;
        var rider = g.Record("5a76", "the Late", weapon: weapon);
        rider.ID_EquippedHorse = "4e45";
        rider.ID_GoodTrait = g.Content.Trait_Good_MoreRange.ID;
        g.Seed("PlayerData", ("Horse_4e45", g.HorseRecord("4e45", health: 9).ToJson()));
        g.SeedCowboys(record, rider);
        g.LogInToTown();

        var plain = g.OwnedCowboy("5a75");
        // Training compounds: two health levels raise 100 by a tenth twice, to 110 and then 121,
        // where adding would give 120. One aim level narrows the spread by 2 percent.
        Assert.Equal(121f, plain.MaxHealth(), 3);
        Assert.Equal(weapon.BaseAttackSpread * 0.98f, plain.AimSpread(), 6);
        Assert.Equal(weapon.BaseRange, plain.AttackRange(), 5);
        // Neither trait touches a revolver's displayed damage, so the range must be the weapon's
        // own. The casts cut off any fraction before the comparison.
        Assert.Equal((weapon.BaseDamageMin, weapon.BaseDamageMax), ((int)plain.DisplayedDamageRange().Min, (int)plain.DisplayedDamageRange().Max));

        var mounted = g.OwnedCowboy("5a76");
        // The rider has no health training, so the step from 100 to 109 is the horse's, whose
        // health is 9.
        Assert.Equal(109f, mounted.MaxHealth(), 3);
        // The two range bonuses multiply: 1.1 times 1.03 is 1.133, where adding them would give
        // 1.13.
        Assert.Equal(weapon.BaseRange * 1.1f * 1.03f, mounted.AttackRange(), 4);
        Assert.Equal(weapon.BaseReloadTime * 0.99f, mounted.ReloadTime(), 4);
    }

    [Fact]
    public void EquippingMovesOneItemBetweenTheInventoryAndTheCowboy()
    {
        var g = new GangGame();
        var (oldHat, newHat) = (g.Hat(0), g.Hat(1));
        // One hat starts on the cowboy and the other in the inventory. From here on there is just
        // one of each, so a hat that is both worn and held, or neither, shows up as a wrong count.
        g.SeedCowboys(g.Record("e901", hat: oldHat));
        g.Seed("InventoryData", (newHat.ID, "1"));
        g.LogInToTown();
        var cowboy = g.Display("e901");
        int updates = 0;
        g.Events.CowboyEvents.OnItemUpdated += _ => updates++;

        // The camp screen swaps a hat: the old one comes off, then the new one goes on.
        g.Events.CowboyEvents.UnequipItem(oldHat);
        g.Events.CowboyEvents.EquipItem(newHat);
        Assert.Equal((1, 0, newHat.ID, 2), (g.Held(oldHat), g.Held(newHat), cowboy.CurrentSetup.ID_EquippedHat, updates));
        Assert.Contains($"\"ID_EquippedHat\":\"{newHat.ID}\"", g.Saving.CowboyData.Get("Cowboy_e901"));

        // Taking off what is not worn, or putting on what is not held, gives and takes nothing.
        g.Events.CowboyEvents.UnequipItem(oldHat);
        // Hat 2 was never in the inventory, so equipping it must leave the worn hat in place and
        // must not push the count of hat 2 below 0.
        g.Events.CowboyEvents.EquipItem(g.Hat(2));
        Assert.Equal((1, 0, newHat.ID), (g.Held(oldHat), g.Held(g.Hat(2)), cowboy.CurrentSetup.ID_EquippedHat));

        // Putting on a hat over a hat (no unequip first) returns the one worn.
        g.Events.CowboyEvents.EquipItem(oldHat);
        Assert.Equal((1, 0, oldHat.ID), (g.Held(newHat), g.Held(oldHat), cowboy.CurrentSetup.ID_EquippedHat));

        // Forced off (taken for another cowboy, sold): what was worn goes back, whatever item is named.
        cowboy.ForceUnequipItem(newHat);
        Assert.Equal((1, ""), (g.Held(oldHat), cowboy.CurrentSetup.ID_EquippedHat));
        // The count stood at 2 after the first swap. The two refused calls added nothing, putting
        // one hat over another added a single update, and the forced removal raised none.
        Assert.Equal(3, updates);
    }

    [Fact]
    public void IDsThatNameNothingResolveToNothingAndGiveNothingBack()
    {
        var g = new GangGame();
        var (weapon, hat) = (g.Weapon(1), g.Hat(1));
        var stranger = g.Record("dead", "the Late");
        stranger.ID_EquippedWeapon = "zz01";
        stranger.ID_EquippedHat = "zz02";
        stranger.ID_GoodTrait = "zz03";
        stranger.ID_BadTrait = "zz04";
        stranger.ID_EquippedHorse = "zz05";
        var armed = g.Record("ab01", weapon: weapon, hat: hat);
        armed.ID_EquippedHorse = "4e45";
        g.Seed("PlayerData", ("Horse_4e45", g.HorseRecord("4e45").ToJson()));
        // The second cowboy is there so that the retirement at the end is allowed, as the last of
        // a gang cannot leave.
        g.SeedCowboys(armed, g.Record("ab02", "the Young"));
        g.LogInToTown();

        // The first spot's figure showed a cowboy with everything; it now shows a record whose IDs name nothing.
        var figure = g.OwnedCowboy("ab01");
        // The setup has to clear each cached item whose ID resolves to nothing. If it kept the
        // earlier one, the stranger would show, and later give back, the first cowboy's weapon and
        // hat.
        figure.SetupCharacter(stranger);
        Assert.Null(figure.CachedEquippedWeapon);
        Assert.Null(figure.CachedEquippedHat);
        Assert.Null(figure.CachedGoodTrait);
        Assert.Null(figure.CachedBadTrait);
        Assert.False(figure.CachedHorseSetup.IsHorse);

        // The figure now goes by the stranger's ID, so it is found as dead. Retiring it returns
        // what is worn, which here is nothing; a count of 1 would mean an item made out of a stale
        // cache.
        g.Display("dead");
        g.Events.CampEvents.RetireCowboy();
        Assert.Equal((0, 0), (g.Held(weapon), g.Held(hat)));
    }
}
