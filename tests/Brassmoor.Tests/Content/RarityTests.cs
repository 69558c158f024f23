/*
 * Checks how an item's rarity climbs its scale, which colour a rarity gives, and the opening
 * markup tags made from a colour set. The climb is tested from two sides: through an item's
 * NextRarity for chosen rows, and through Next for the whole circle. No game is built here; the
 * tests work on plain objects and compare values.
 */
using static Brassmoor.Content.Scriptable_Item;

namespace Brassmoor.Tests.Content;

public class RarityTests
{
    [Theory]
    [InlineData(RaritySetting.Common, RaritySetting.Rare)]
    [InlineData(RaritySetting.Epic, RaritySetting.EpicPlus)]
    [InlineData(RaritySetting.EpicPlus, RaritySetting.Legendary)]
    [InlineData(RaritySetting.LegendaryPlus, RaritySetting.Mythical)]
    [InlineData(RaritySetting.MythicalPlus, RaritySetting.Ascended)]
    [InlineData(RaritySetting.Ascended, RaritySetting.Common)] // the top wraps round
    public void NextRarityClimbsTheScale(RaritySetting from, RaritySetting expected) =>
        Assert.Equal(expected, new Scriptable_Item { ItemRarity = from }.NextRarity());

    [Fact]
    public void NextRarityVisitsEveryStepOnce()
    {
        var seen = new List<RaritySetting>();
        var r = RaritySetting.Common;
        // Common is added before the first comparison, so the loop stops only when Next comes back
        // to it. A step that led into a smaller circle would keep the loop running instead of
        // failing the assertion.
        do { seen.Add(r); r = Next(r); } while (r != RaritySetting.Common);
        // Enum.GetValues returns the values sorted by number, so Next has to follow that order
        // with no step missed or repeated.
        Assert.Equal(Enum.GetValues<RaritySetting>(), seen);
    }

    [Theory]
    [InlineData(RaritySetting.Common, "A7A7A7")]
    [InlineData(RaritySetting.Rare, "3F8EDC")]
    [InlineData(RaritySetting.EpicPlus, "9B4DDB")]      // a plus rarity shares its base colour
    [InlineData(RaritySetting.LegendaryPlus, "F0A030")]
    [InlineData(RaritySetting.MythicalPlus, "E0433A")]
    [InlineData(RaritySetting.Ascended, "36D6C3")]
    [InlineData((RaritySetting)(-1), "A7A7A7")]         // outside the scale: common
    [InlineData((RaritySetting)9, "A7A7A7")]
    public void RarityColourComesFromItsSlot(RaritySetting rarity, string hex) =>
        Assert.Equal(hex, new Scriptable_Item { ItemRarity = rarity }.GetRarityColor().ToHexRgb());

    [Fact]
    public void MarkupUsesTheAuthoredColours()
    {
        var colors = new ItemColors { BadColor = new Rgba(255, 0, 0), GoodColor = Rgba.Hex("#00ff80") };
        Assert.Equal("<color=#FF0000>", colors.BadColorStart());
        Assert.Equal("<color=#00FF80>", colors.GoodColorStart());
    }
}
