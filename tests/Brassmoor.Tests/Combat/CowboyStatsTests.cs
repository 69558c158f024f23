/*
 * Checks that a cowboy's figures in camp match those it fights with, and that both sides read the
 * same record the same way. The first test seeds a record with levels, weapon, traits and perhaps
 * a horse, logs in, places the cowboy in a fight and compares the two sets of stats. The second
 * makes the record name unknown equipment, and the third checks the growth formulas beneath the
 * stats at extreme levels.
 */
using System.Globalization;
using static Brassmoor.Content.Scriptable_Weapon;

namespace Brassmoor.Tests.Combat;

/// <summary>A cowboy shows in camp exactly what it fights with, and both sides resolve its record alike.</summary>
public sealed class CowboyStatsTests
{
    public enum Good { None, MoreHealth, MoreRange, KindsDamage }
    public enum Bad { None, MoreAimSpread, MoreReloadTime }

    /// <summary>
    /// Picks the trait that matches the weapon's kind. Kinds without a case of their own, the
    /// Sharps rifle among them, fall to the revolver trait, which gives a Sharps no bonus; that row
    /// checks a trait that must not count.
    /// </summary>
    static Scriptable_Trait? Trait(Manager_Persistance c, Good good, WeaponTypeSetting kind) => good switch
    {
        Good.MoreHealth => c.Trait_Good_MoreHealth,
        Good.MoreRange => c.Trait_Good_MoreRange,
        Good.KindsDamage => kind switch
        {
            WeaponTypeSetting.Rifle => c.Trait_Good_MoreDamageWithRifles,
            WeaponTypeSetting.Shotgun => c.Trait_Good_MoreDamageWithShotguns,
            WeaponTypeSetting.Melee => c.Trait_Good_MoreDamageWithMelee,
            WeaponTypeSetting.Dynamite => c.Trait_Good_MoreDamageWithDynamite,
            _ => c.Trait_Good_MoreDamageWithRevolvers,
        },
        _ => null,
    };

    [Theory]
    [InlineData(WeaponTypeSetting.Revolver, Good.KindsDamage, Bad.MoreReloadTime, true)]
    [InlineData(WeaponTypeSetting.Rifle, Good.MoreRange, Bad.MoreAimSpread, true)]
    [InlineData(WeaponTypeSetting.Shotgun, Good.MoreHealth, Bad.None, false)]
    [InlineData(WeaponTypeSetting.SharpsRifle, Good.KindsDamage, Bad.MoreAimSpread, true)]   // no kind trait suits a Sharps
    [InlineData(WeaponTypeSetting.Melee, Good.KindsDamage, Bad.None, true)]
    [InlineData(WeaponTypeSetting.Dynamite, Good.None, Bad.MoreReloadTime, false)]
    public void TheCampShowsWhatTheCowboyFightsWith(WeaponTypeSetting kind, Good good, Bad bad, bool mounted)
    {
        var g = new Tests.Gang.GangGame();
        var c = g.Content;
        var weapon = c.AllWeapons.First(w => w.WeaponType == kind && w.ItemRarity == Scriptable_Item.RaritySetting.Rare);
        var record = g.Record("5a75", weapon: weapon);
        (record.HealthLevel, record.DamageLevel, record.RangeLevel, record.AimLevel, record.ReloadTimeLevel) = (7, 5, 11, 3, 9);
        // A missing trait is stored as an empty ID, the form a record uses for none.
        record.ID_GoodTrait = Trait(c, good, kind)?.ID ?? "";
        record.ID_BadTrait = bad switch { Bad.MoreAimSpread => c.Trait_Bad_MoreAimSpread.ID, Bad.MoreReloadTime => c.Trait_Bad_MoreReloadTime.ID, _ => "" };
        if (mounted)
        {
            // The record holds only the horse's ID; the horse itself is seeded under the matching
            // key. Both must be there before the login, which loads them.
            record.ID_EquippedHorse = "4e45";
            g.Seed("PlayerData", ("Horse_4e45", g.HorseRecord("4e45", health: 7).ToJson()));
        }
        g.SeedCowboys(record);
        g.LogInToTown();
        var camp = g.OwnedCowboy("5a75");
        var fighter = Manager_Fight.Instance.PlaceCowboy(camp, Vector3.Zero, isAutoPlacing: false);
        var combat = Manager_Fight.Instance.GetCombat(fighter)!;

        Assert.Equal(mounted, combat.CachedHorseSetup.IsHorse);
        // Compared exactly, not to some decimals: both sides must do the same arithmetic in the
        // same order, or the last bits of the floats would differ.
        Assert.Equal(camp.MaxHealth(), combat.MaxHealth());
        Assert.Equal(camp.AttackRange(), combat.AttackRange());
        Assert.Equal(camp.AimSpread(), combat.AttackSpread());
        string F(float v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
        Assert.Equal(F(camp.ReloadTime(), "F2"), combat.ReloadTimeDisplayString());
        var (min, max) = camp.DisplayedDamageRange();
        // The fight side gives its damage as text, so the camp's numbers are put through the same
        // rounding to whole numbers before they are compared.
        Assert.Equal((F(min, "F0"), F(max, "F0")), (combat.DamageMinDisplayString(), combat.DamageMaxDisplayString()));
        // A hit's damage before the receiver's traits: the shown range without the kind trait's factor.
        float trait = camp.WeaponTraitMultiplier();
        // The camp's range includes the bonus for the weapon's kind, while ScaleDamage leaves it
        // out, so it is divided away here. Without a matching trait the divisor changes nothing.
        Assert.Equal(min / trait, combat.ScaleDamage(weapon.BaseDamageMin), 2);
        Assert.Equal(max / trait, combat.ScaleDamage(weapon.BaseDamageMax), 2);
    }

    [Fact]
    public void AFighterWhoseRecordNamesNothingHasNothingWhateverItHadBefore()
    {
        var f = new DuelFixture();
        var c = f.Player(Vector3.Zero, Vector3.UnitZ, DuelFixture.Revolver(), DuelFixture.Hat(null, 0));
        // Leaves a horse from before in the cache, next to the weapon and hat the fighter was
        // built with, so there is something old for the setup to clear.
        c.CachedHorseSetup = new Global_Horse.HorseInfoSetup { HorseID = "4e45", HealthIncrease = 5 };
        var record = c.AICharacter!.CurrentSetup;
        (record.ID_EquippedWeapon, record.ID_EquippedHat, record.ID_EquippedHorse) = ("zz01", "zz02", "zz03");

        // IDs that match nothing must empty the cached weapon, hat and horse rather than leave the
        // earlier ones standing. With no weapon the attack range is then 0.
        c.SetupCachedEquipment(c.AICharacter);
        Assert.Null(c.CachedEquippedWeapon);
        Assert.Null(c.CachedEquippedHat);
        Assert.False(c.CachedHorseSetup.IsHorse);
        Assert.Equal(0, c.AttackRange());

        // The camp's figure resolves the same record the same way.
        c.AICharacter.SetupCharacter(record);
        Assert.Equal((c.CachedEquippedWeapon, c.CachedEquippedHat), (c.AICharacter.CachedEquippedWeapon, c.AICharacter.CachedEquippedHat));
        Assert.False(c.AICharacter.CachedHorseSetup.IsHorse);
    }

    /// <summary>
    /// Growth multiplies by 1 + rate at each level and shrinking by 1 − 4 × rate. From 100 at 0.1,
    /// growth passes the largest float after roughly 880 levels and stays at infinity; from 8.2 at
    /// 0.005 it is still finite at 3000. From 0 nothing ever changes.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.1f)]
    [InlineData(8.2f, 0.005f)]
    [InlineData(0f, 0.1f)]
    public void GrowthThatStopsChangingStopsLookingTheSame(float start, float rate)
    {
        float shrinkRate = rate * 4, grown = start, shrunk = start;
        for (int levels = 0; levels <= 3000; levels++)
        {
            // Compared before the step, so level 0 gives the start value itself. The running
            // values repeat the plain one-step-per-level sum, and the match must be exact, so a
            // closed formula using powers would fail on rounding.
            Assert.Equal(grown, CowboyStats.Grow(start, levels, rate));
            Assert.Equal(shrunk, CowboyStats.Shrink(start, levels, shrinkRate));
            grown = grown + grown * rate;
            shrunk = shrunk - shrunk * shrinkRate;
        }
        // Past every level a save can hold, the values are those the loop settles on, never NaN.
        Assert.Equal(start == 0 ? 0 : float.PositiveInfinity, CowboyStats.Grow(start, int.MaxValue, rate));
        // By 100,000 levels the shrinking value has stopped changing, so two billion levels must
        // give the same. Stepping through them all would take far too long, which is why the loop
        // has to leave off once a step changes nothing.
        Assert.Equal(CowboyStats.Shrink(start, 100_000, shrinkRate), CowboyStats.Shrink(start, int.MaxValue, shrinkRate));
    }
}
