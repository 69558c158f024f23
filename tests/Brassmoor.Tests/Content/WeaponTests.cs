/*
 * Pins the numbers and texts a weapon produces: its damage value, its aim angle, its description
 * and its coloured comparison with another weapon. The Weapon helper fills in defaults, so a test
 * names only the statistics it cares about. A comparison has five lines in a fixed order, damage,
 * range, aim spread, reload time and cowboy level, and the tests pick lines by that position.
 */
using static Brassmoor.Content.Scriptable_Weapon;

namespace Brassmoor.Tests.Content;

public class WeaponTests
{
    const string Good = "<color=#3FA34D>", Bad = "<color=#C8453A>", End = "</color>";

    /// <summary>
    /// Changing a default moves expected values below. Damage 5 and 8 add up to an odd 13, which is
    /// what makes the truncated half visible.
    /// </summary>
    static Scriptable_Weapon Weapon(int min = 5, int max = 8, float reload = 2f, WeaponTypeSetting type = WeaponTypeSetting.Revolver,
        float range = 10f, float spread = 0.02f, int level = 3) => new()
    {
        ID = "0a1b", Name = "Test Iron", WeaponType = type, BaseDamageMin = min, BaseDamageMax = max,
        BaseReloadTime = reload, BaseRange = range, BaseAttackSpread = spread, CowboyLevelEquipRequirement = level,
    };

    /// <summary>
    /// The default reload time of 2 turns 6 into 6 / 2 = 3.0, where an exact average would give
    /// 3.25. The Shotgun row is 1.6 times that and the Melee row 0.6 times.
    /// </summary>
    [Theory]
    [InlineData(WeaponTypeSetting.Revolver, 3.0f)]        // (5 + 8) / 2 truncates to 6 before dividing
    [InlineData(WeaponTypeSetting.Shotgun, 4.8f)]
    [InlineData(WeaponTypeSetting.Melee, 1.8f)]
    [InlineData(WeaponTypeSetting.SawedOffShotgun, 3.0f)] // only the exact Shotgun kind gets the bonus
    [InlineData(WeaponTypeSetting.Dynamite, 3.0f)]
    public void DamageValueTruncatesTheAverageAndWeighsShotgunsAndMelee(WeaponTypeSetting type, float expected) =>
        Assert.Equal(expected, Weapon(type: type).GetDamageValue(), 4);

    /// <summary>
    /// The angle is the arctangent of the spread times the square root of two: 0.01 gives
    /// atan(0.01414), or 0.81°, and 1 gives 54.74°. The sign drops out, so -0.01 reads the same as
    /// 0.01.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.00°")]
    [InlineData(0.01f, "0.81°")]
    [InlineData(-0.01f, "0.81°")]
    [InlineData(0.03f, "2.43°")]
    [InlineData(1f, "54.74°")]
    public void AimStringIsTheAngleOfADiagonalSpread(float spread, string expected) =>
        Assert.Equal(expected, GetAimString(spread));

    [Fact]
    public void DescriptionListsTheStatisticsWithTwoDecimals() =>
        Assert.Equal("Damage: 12-20\nRange: 9.50\nAim spread: 1.62°\nReload time: 1.75\nRequire cowboy level: 4",
            Weapon(min: 12, max: 20, range: 9.5f, spread: 0.02f, reload: 1.75f, level: 4).DescriptionString());

    /// <summary>
    /// Because a tag closes before its line break, splitting the text at the breaks yields whole
    /// coloured lines, which the tests below depend on.
    /// </summary>
    [Fact]
    public void ComparisonWithNoWeaponIsAllGoodAndKeepsLineBreaksOutsideTheMarkup() =>
        Assert.Equal(
            Good + "Damage: 5-8" + End + "\n" + Good + "Range: 10.00" + End + "\n" + Good + "Aim spread: 1.62°" + End + "\n"
            + Good + "Reload time: 2.00" + End + "\n" + Good + "Require cowboy level: 3" + End,
            Weapon().ComparedWeaponStatsString(null, cowboyLevel: 3));

    [Fact]
    public void ComparisonAgainstAnEqualWeaponIsBadOnEveryStatistic()
    {
        var lines = Weapon().ComparedWeaponStatsString(Weapon(), cowboyLevel: 10).Split('\n');
        // A tie counts as bad, since a statistic has to be strictly better to be good. The fifth
        // line compares with the cowboy's level instead, and 10 covers the required 3.
        Assert.All(lines[..4], line => Assert.StartsWith(Bad, line));
        Assert.StartsWith(Good, lines[4]);
    }

    [Fact]
    public void EachStatisticIsJudgedOnItsOwn()
    {
        // Better damage sum and aim, worse range and reload.
        var shown = Weapon(min: 6, max: 9, range: 8f, spread: 0.01f, reload: 2.5f);
        var lines = shown.ComparedWeaponStatsString(Weapon(), cowboyLevel: null).Split('\n');
        // Damage is judged by its sum, 15 against 13, and a smaller spread or reload time is
        // better. Range 8 loses to 10 and reload 2.5 loses to 2. The last line is good because no
        // cowboy level was given.
        Assert.Equal(new[] { true, false, true, false, true }, lines.Select(l => l.StartsWith(Good, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(null, true)]
    public void LevelLineTurnsBadOnlyBelowTheRequirement(int? cowboyLevel, bool good)
    {
        var last = Weapon(level: 3).ComparedWeaponStatsString(null, cowboyLevel).Split('\n')[4];
        Assert.Equal((good ? Good : Bad) + "Require cowboy level: 3" + End, last);
    }
}
