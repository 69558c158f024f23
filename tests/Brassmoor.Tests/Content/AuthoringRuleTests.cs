/*
 * Samples the suggestion rules for damage, range, aim spread, reload and hat reduction, and
 * compares what comes out with expected bounds. The weapon tests hand Spread a lambda that makes
 * one draw; Spread runs it repeatedly on one seeded generator and returns the two extremes.
 * Whole-number rules must hit both ends exactly, while fractional rules get a narrow tolerance
 * just inside each end. The hat rule has two outcomes, so its test collects the distinct values
 * instead.
 */
using static Brassmoor.Content.Scriptable_Item;
using static Brassmoor.Content.Scriptable_Weapon;

namespace Brassmoor.Tests.Content;

/// <summary>The suggestion rules draw at random: each test draws many times and checks the whole range is hit, and nothing outside it.</summary>
public class AuthoringRuleTests
{
    const int Draws = 4000;

    /// <summary>
    /// The first draw seeds both extremes, so the loop starts at 1 and the total is still Draws.
    /// One generator serves the whole run; a new one for each draw would repeat the same value.
    /// </summary>
    static (T Min, T Max) Spread<T>(Func<GameRandom, T> draw, int seed = 7) where T : IComparable<T>
    {
        var random = new GameRandom(seed);
        T min = draw(random), max = min;
        for (int i = 1; i < Draws; i++)
        {
            var v = draw(random);
            if (v.CompareTo(min) < 0) min = v;
            if (v.CompareTo(max) > 0) max = v;
        }
        return (min, max);
    }

    /// <summary>
    /// Each row gives the lowest and highest minimum damage, then the same for maximum damage. The
    /// two ranges never meet in these rows: a common revolver's minimum stops at 23 and its maximum
    /// starts at 25.
    /// </summary>
    [Theory]
    [InlineData(WeaponTypeSetting.Revolver, RaritySetting.Common, 15, 23, 25, 33)]
    [InlineData(WeaponTypeSetting.SharpsRifle, RaritySetting.Legendary, 65, 93, 100, 128)]
    [InlineData(WeaponTypeSetting.Rifle, RaritySetting.Rare, 37, 55, 60, 78)]             // × 1.5, rounded down
    [InlineData(WeaponTypeSetting.Dynamite, RaritySetting.Ascended, 507, 717, 770, 980)]   // × 3.5
    [InlineData(WeaponTypeSetting.Shotgun, (RaritySetting)42, 5, 9, 10, 14)]              // outside the scale adds nothing
    public void DamageSuggestionsSpanTheirWholeRange(WeaponTypeSetting type, RaritySetting rarity, int minLow, int minHigh, int maxLow, int maxHigh)
    {
        Assert.Equal((minLow, minHigh), Spread(r => GetCommonMinDamage(type, rarity, r)));
        Assert.Equal((maxLow, maxHigh), Spread(r => GetCommonMaxDamage(type, rarity, r)));
    }

    [Theory]
    [InlineData(WeaponTypeSetting.Revolver, 8f, 12f)]
    [InlineData(WeaponTypeSetting.Rifle, 12f, 18f)]
    [InlineData(WeaponTypeSetting.Shotgun, 4f, 6f)]
    [InlineData(WeaponTypeSetting.Melee, 1.5f, 1.5f)]
    public void RangeSuggestionsFollowTheKind(WeaponTypeSetting type, float low, float high)
    {
        // Melee has equal bounds, so the two checks together allow exactly 1.5 and no variation.
        var (min, max) = Spread(r => GetCommonRange(type, r));
        Assert.InRange(min, low, low + 0.05f);
        Assert.InRange(max, high - 0.05f, high);
    }

    [Theory]
    [InlineData(WeaponTypeSetting.SawedOffShotgun, 0.01f, 0.03f)]
    [InlineData(WeaponTypeSetting.Rifle, 0.01f / 1.5f, 0.03f / 1.5f)]
    [InlineData(WeaponTypeSetting.Shotgun, 0.02f, 0.06f)]
    [InlineData(WeaponTypeSetting.Melee, 0f, 0f)]
    public void AimSpreadSuggestionsFollowTheKind(WeaponTypeSetting type, float low, float high)
    {
        var (min, max) = Spread(r => GetCommonAttackSpread(type, r));
        Assert.InRange(min, low, low + 0.001f);
        Assert.InRange(max, high - 0.001f, high);
    }

    /// <summary>
    /// The bounds are 1.6 to 1.8 times a factor for the kind and one for the rarity: a rare shotgun
    /// gets 1.6 × 1.5 × 0.99 = 2.376 up to 2.673. The rarity of -3 lies outside the scale and
    /// leaves the kind's factor alone.
    /// </summary>
    [Theory]
    [InlineData(WeaponTypeSetting.Revolver, RaritySetting.Common, 1.6f, 1.8f)]
    [InlineData(WeaponTypeSetting.Shotgun, RaritySetting.Rare, 1.6f * 1.5f * 0.99f, 1.8f * 1.5f * 0.99f)]
    [InlineData(WeaponTypeSetting.Dynamite, RaritySetting.Ascended, 1.6f * 3f * 0.9f, 1.8f * 3f * 0.9f)]
    [InlineData(WeaponTypeSetting.Melee, RaritySetting.MythicalPlus, 1.6f * 0.5f * 0.93f, 1.8f * 0.5f * 0.93f)]
    [InlineData(WeaponTypeSetting.Rifle, (RaritySetting)(-3), 1.6f * 1.5f, 1.8f * 1.5f)]
    public void ReloadSuggestionsShrinkWithRarity(WeaponTypeSetting type, RaritySetting rarity, float low, float high)
    {
        var (min, max) = Spread(r => GetCommonReloadSpeed(type, rarity, r));
        Assert.InRange(min, low - 1e-4f, low + 0.01f);
        Assert.InRange(max, high - 0.01f, high + 1e-4f);
    }

    [Theory]
    [InlineData(RaritySetting.Common, 8, 9)]
    [InlineData(RaritySetting.EpicPlus, 32, 36)]
    [InlineData(RaritySetting.Ascended, 72, 81)]
    [InlineData((RaritySetting)12, 8, 9)]
    public void HatReductionIsEightOrNineTimesTheRarityStep(RaritySetting rarity, int low, int high)
    {
        var random = new GameRandom(3);
        // Sorting makes the order of the draws irrelevant. EpicPlus gives 8 × 4 = 32 or 9 × 4 =
        // 36, and the undefined rarity 12 counts as step one, like Common.
        var seen = Enumerable.Range(0, 200).Select(_ => Scriptable_Hat.GetDamageReduction(rarity, random)).Distinct().Order();
        Assert.Equal(new[] { low, high }, seen);
    }
}
