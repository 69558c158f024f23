/*
 * Checks the numbers a cowboy fights with (health, damage, range, spread, reload and their display
 * strings) against products worked out by hand. The theories pass through Make, which turns a Side
 * into a team and a PvP flag; the facts spawn straight from a fresh DuelFixture. Training levels
 * and traits go in through the record callback at spawn, while a horse is put on the spawned
 * cowboy afterwards, so the values are read as computed at the call. Just one test starts the
 * fight, because current health stays at zero until then.
 */
namespace Brassmoor.Tests.Combat;

public sealed class FightingValuesTests
{
    public enum Side { Player, Bandit, BanditInPvp, Ally }

    /// <summary>
    /// Bandit and BanditInPvp both land on TeamComputer, so the roster's Pvp flag, set before the
    /// spawn, is all that tells them apart. A missing weapon becomes a revolver here, so an unarmed
    /// cowboy has to be spawned another way.
    /// </summary>
    static AI_Combat Make(DuelFixture f, Side side, Action<AI_Character.CharacterInfoSetup> record, Scriptable_Weapon? weapon = null)
    {
        if (side == Side.BanditInPvp) f.Roster.Pvp = true;
        var team = side switch
        {
            Side.Player => AI_Combat.TeamSettings.TeamPlayer,
            Side.Ally => AI_Combat.TeamSettings.PlayerAlly,
            _ => AI_Combat.TeamSettings.TeamComputer,
        };
        return f.Spawn(team, Vector3.Zero, Vector3.UnitZ, weapon ?? DuelFixture.Revolver(), record: record);
    }

    [Theory]
    [InlineData(Side.Bandit, 3, 16, 0, 150.8f)]      // 50 + 16 × 6.3
    [InlineData(Side.Bandit, 0, 0, 0, 50f)]
    [InlineData(Side.Ally, 3, 16, 0, 150.8f)]        // story allies use the bandits' formula
    [InlineData(Side.Player, 3, 2, 0, 121f)]         // 100 × 1.1²; the zone does not matter
    [InlineData(Side.BanditInPvp, 3, 2, 0, 121f)]    // in PvP everyone uses the player's formula
    [InlineData(Side.Player, 0, 0, 20, 120f)]        // the horse's whole percent
    public void Maximum_health_follows_the_sides_formula(Side side, int zone, int healthLevel, int horseHealth, float expected)
    {
        var f = new DuelFixture();
        f.Roster.ZoneIndex = zone;
        var c = Make(f, side, r => r.HealthLevel = healthLevel);
        c.CachedHorseSetup = new Global_Horse.HorseInfoSetup { HealthIncrease = horseHealth };
        Assert.Equal(expected, c.MaxHealth(), 2);
    }

    [Theory]
    [InlineData(Side.Bandit, 51, 0, 106f)]           // 40 ÷ 10 + 2 × 51
    [InlineData(Side.Player, 3, 0, 53.24f)]          // 40 × 1.1³
    [InlineData(Side.BanditInPvp, 3, 0, 53.24f)]
    [InlineData(Side.Bandit, 51, 10, 116.6f)]        // the horse's bonus comes on top
    public void Damage_of_a_roll_follows_the_sides_formula(Side side, int damageLevel, int horseDamage, float expected)
    {
        var f = new DuelFixture();
        var c = Make(f, side, r => r.DamageLevel = damageLevel);
        // The horse multiplies the finished result: 40 ÷ 10 + 2 × 51 = 106, and 10 percent more
        // makes 116.6.
        c.CachedHorseSetup = new Global_Horse.HorseInfoSetup { DamageIncrease = horseDamage };
        Assert.Equal(expected, c.ScaleDamage(40), 2);
        Assert.Equal(expected, c.GetDamage(), 2); // the weapon rolls 40 to 40
    }

    [Fact]
    public void Damage_rolls_stay_between_the_weapons_bounds_and_vary()
    {
        var f = new DuelFixture();
        var c = f.Player(Vector3.Zero, Vector3.UnitZ, DuelFixture.Weapon(Scriptable_Weapon.WeaponTypeSetting.Rifle, 10, 20));
        var rolls = Enumerable.Range(0, 200).Select(_ => c.GetDamage()).ToList();
        Assert.All(rolls, d => Assert.InRange(d, 10f, 20f));
        // Whole-number rolls from 10 to 20 could give 11 different values at most, so more than 50
        // proves that the rolls are fractional.
        Assert.True(rolls.Distinct().Count() > 50);
    }

    [Fact]
    public void Range_spread_and_reload_grow_with_training_traits_and_horse()
    {
        var f = new DuelFixture();
        var weapon = DuelFixture.Weapon(Scriptable_Weapon.WeaponTypeSetting.Rifle, range: 10, reload: 2f, spread: 0.1f);
        var c = f.Player(Vector3.Zero, Vector3.UnitZ, weapon, record: r =>
        {
            r.RangeLevel = 2; r.AimLevel = 1; r.ReloadTimeLevel = 1;
            r.ID_GoodTrait = DuelFixture.Content.Trait_Good_MoreRange.ID;
            r.ID_BadTrait = DuelFixture.Content.Trait_Bad_MoreReloadTime.ID;
        });
        c.CachedHorseSetup = new Global_Horse.HorseInfoSetup { RangeIncrease = 10, AimSpreadDecrease = 50, ReloadTimeDecrease = 10 };

        // Two range levels give 1.005 twice, then come the trait's 1.1 and the horse's 10 percent:
        // about 12.22.
        Assert.Equal(10f * 1.005f * 1.005f * 1.1f * 1.1f, c.AttackRange(), 3);      // the range trait is a fixed 1.1
        Assert.Equal(0.1f * 0.98f * 0.5f, c.AttackSpread(), 4);
        // This comes to 1.8522, shown as "1.85". The real reload time varies around it, so twenty
        // draws are held to within 0.05 either way.
        float reload = 2f * 0.98f * 1.05f * 0.9f;
        Assert.Equal(reload.ToString("F2", System.Globalization.CultureInfo.InvariantCulture), c.ReloadTimeDisplayString());
        for (int i = 0; i < 20; i++) Assert.InRange(c.ReloadTime(), reload - 0.05f, reload + 0.05f);
    }

    [Fact]
    public void A_cowboy_without_a_weapon_has_nothing_and_shows_zero()
    {
        var f = new DuelFixture();
        var c = f.Player(Vector3.Zero, Vector3.UnitZ);
        Assert.Null(c.CachedEquippedWeapon);
        Assert.Equal(0, c.AttackRange());
        Assert.Equal(0, c.AttackSpread());
        Assert.Equal(0, c.ReloadTime());
        Assert.Equal(0, c.GetDamage());
        // The strings are a bare "0", not the "0.00" that the two-decimal format of an armed
        // cowboy's reload would give.
        Assert.Equal(("0", "0", "0"), (c.DamageMinDisplayString(), c.DamageMaxDisplayString(), c.ReloadTimeDisplayString()));
    }

    [Fact]
    public void Stationary_enemies_reach_forty_and_health_is_zero_until_the_fight_starts()
    {
        var f = new DuelFixture();
        var b = f.Bandit(Vector3.Zero, Vector3.UnitZ, DuelFixture.Revolver(range: 8), stationary: true, record: r => r.HealthLevel = 1);
        // Being stationary overrides the weapon's own range of 8.
        Assert.Equal(40f, b.AttackRange());
        Assert.Equal(0, b.CurrentHealth);
        // The base of 50 plus 6 for the one health level. The maximum is known before the fight,
        // though current health is still zero.
        Assert.Equal(56f, b.CachedMaxHealth);
        f.Start();
        Assert.Equal(56f, b.CurrentHealth);
        Assert.Equal(40f, b.CachedAttackRange);
        Assert.True(b.Fighting);
    }

    [Fact]
    public void Display_damage_includes_the_weapon_kinds_good_trait_whatever_the_team()
    {
        var f = new DuelFixture();
        var trait = DuelFixture.Content.Trait_Good_MoreDamageWithRevolvers;
        var b = f.Bandit(Vector3.Zero, Vector3.UnitZ, DuelFixture.Weapon(Scriptable_Weapon.WeaponTypeSetting.Revolver, 10, 20),
            record: r => { r.DamageLevel = 2; r.ID_GoodTrait = trait.ID; });
        // Two damage levels count as 1.1² = 1.21 although this is a bandit, so 10 becomes 12.1
        // before the trait. The bandits' own formula would give 10 ÷ 10 + 2 × 2 = 5.
        Assert.Equal(MathF.Round(10 * 1.21f * trait.Multiplier).ToString(), b.DamageMinDisplayString());
        Assert.Equal(MathF.Round(20 * 1.21f * trait.Multiplier).ToString(), b.DamageMaxDisplayString());
    }
}
