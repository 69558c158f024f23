/*
 * Checks the texts a hat shows on its own and when compared with another hat, including the colour
 * tags around each line. The Hat helper builds the hats, and the expected strings are spelled out
 * in full where the layout matters. Items for which a comparison has no meaning must return an
 * empty string.
 */
namespace Brassmoor.Tests.Content;

public class HatTests
{
    const string Good = "<color=#3FA34D>", Bad = "<color=#C8453A>", End = "</color>";

    static Scriptable_Hat Hat(int reduction, int chance = 12, int level = 5) => new()
    {
        ID = "c0de", Name = "Topper", BaseDamageReduction = reduction, AbilityPercentage = chance, CowboyLevelEquipRequirement = level,
        itemDescription = "chance that a hit taken does no damage at all.",
    };

    [Fact]
    public void DescriptionCompletesTheSentenceBegunByTheChance() =>
        Assert.Equal("24% Damage reduction.\n\n12% chance that a hit taken does no damage at all.\n\nRequire cowboy level: 5",
            Hat(24).DescriptionString());

    /// <summary>
    /// Level 4 is below the required 5, so the last line is bad although the reduction of 24 beats
    /// 16.
    /// </summary>
    [Fact]
    public void ComparisonWrapsBothStatisticLinesInOneColourAndEndsWithTheLevel() =>
        Assert.Equal(
            Good + "24% Damage reduction." + End + "\n" + Good + "12% chance that a hit taken does no damage at all." + End + "\n"
            + Bad + "Require cowboy level: 5" + End,
            Hat(24).ComparedHatStatsString(Hat(16), cowboyLevel: 4));

    [Theory]
    [InlineData(16, true)]
    [InlineData(24, false)] // equal reduction is no improvement
    [InlineData(32, false)]
    public void ReductionDecidesTheColourOfBothLines(int comparingReduction, bool good)
    {
        // The lines are reduction, chance and level. Both hats have the same chance, so only the
        // reduction can decide the first two colours. Level 5 exactly meets the requirement, which
        // keeps the third line good in each row.
        var lines = Hat(24).ComparedHatStatsString(Hat(comparingReduction), cowboyLevel: 5).Split('\n');
        Assert.All(lines[..2], line => Assert.StartsWith(good ? Good : Bad, line));
        Assert.StartsWith(Good, lines[2]);
    }

    [Fact]
    public void ComparisonWithNoHatIsGood() =>
        Assert.StartsWith(Good, Hat(8).ComparedHatStatsString(null, cowboyLevel: null));

    [Fact]
    public void BaseItemsCompareToNothing()
    {
        var gold = new Scriptable_Item { Name = "Gold", itemDescription = "Coin." };
        Assert.Equal("", gold.ComparedHatStatsString(Hat(8)));
        Assert.Equal("", gold.ComparedWeaponStatsString(null));
        Assert.Equal("", Hat(8).ComparedWeaponStatsString(null));
    }
}
