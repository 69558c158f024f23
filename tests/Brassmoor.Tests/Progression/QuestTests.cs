/*
 * Checks how quest progress is measured from a snapshot of a gang, and that the shipped quests
 * file loads complete and is refused once damaged. The measuring tests build a snapshot by hand,
 * with weapons taken from the loaded content and hats made on the spot, and pass it to
 * QuestMeasure.Progress. The file tests use the shipped quests: one counts what was loaded, the
 * other spoils a passage in a temporary copy and reads that. The content is loaded once and shared
 * through a static field.
 */
namespace Brassmoor.Tests.Progression;

public class QuestTests
{
    static readonly GameContent s_content = ContentLoader.Load(ContentLocator.Find());

    /// <summary>
    /// First throws when the content holds no weapon of that type and rarity, so a test using this
    /// needs such a weapon to be shipped.
    /// </summary>
    static Scriptable_Weapon Weapon(Scriptable_Weapon.WeaponTypeSetting type, Scriptable_Item.RaritySetting rarity) =>
        s_content.AllWeapons.First(w => w.WeaponType == type && w.ItemRarity == rarity);

    static Scriptable_Hat Hat(Scriptable_Item.RaritySetting rarity) => s_content.AllHats.First(h => h.ItemRarity == rarity);

    /// <summary>
    /// The fixed 4, 37 and 2 differ from one another and from the gang's own head count and top
    /// level, so a category that reads the wrong field gives a wrong number.
    /// </summary>
    static QuestMeasure.Snapshot Gang(params QuestMeasure.Cowboy[] cowboys) => new(Zone: 4, BanditsDefeated: 37, BountiesCompleted: 2, cowboys,
        new Dictionary<QuestCategorySetting, string> { [QuestCategorySetting.CrookyEquipped] = "Crooky", [QuestCategorySetting.TopperEquipped] = "Topper" });

    /// <summary>
    /// These numbers belong to the one gang built in EachQuestMeasuresItsOwnThing; a change to that
    /// gang means working them out again. The last row casts a bare number to the enum and expects
    /// 0 instead of an exception.
    /// </summary>
    public static TheoryData<QuestCategorySetting, int> Measures => new()
    {
        { QuestCategorySetting.ZoneCompletion, 4 },
        { QuestCategorySetting.BanditsDefeated, 37 },
        { QuestCategorySetting.BountyCompletion, 2 },
        { QuestCategorySetting.CowboysHiredAmount, 3 },
        { QuestCategorySetting.RareItemEquipped, 1 },      // the rifle
        { QuestCategorySetting.EpicItemEquipped, 0 },      // only an Epic+ hat: no Epic
        { QuestCategorySetting.LegendaryItemEquipped, 0 },
        { QuestCategorySetting.RevolverEquipped, 0 },      // a dual pair is no revolver
        { QuestCategorySetting.RifleEquipped, 1 },
        { QuestCategorySetting.ShotgunEquipped, 0 },
        { QuestCategorySetting.CrookyEquipped, 1 },        // by name, whatever its rarity
        { QuestCategorySetting.TopperEquipped, 0 },
        { QuestCategorySetting.VillainEquipped, 0 },       // no name known: nothing
        { QuestCategorySetting.CowboyLevelReached, 12 },
        { (QuestCategorySetting)99, 0 },
    };

    [Theory, MemberData(nameof(Measures))]
    public void EachQuestMeasuresItsOwnThing(QuestCategorySetting category, int progress)
    {
        var crooky = new Scriptable_Hat { Name = "Crooky", ItemRarity = Scriptable_Item.RaritySetting.Common };
        var epicPlus = new Scriptable_Hat { Name = "Fancy", ItemRarity = Scriptable_Item.RaritySetting.EpicPlus };
        // Three cowboys give a hired amount of 3, and the highest of the levels 3, 12 and 7 gives
        // 12. The missing hat and the missing weapon make the measure pass over empty slots.
        var gang = Gang(
            new QuestMeasure.Cowboy(3, Weapon(Scriptable_Weapon.WeaponTypeSetting.DualWieldRevolver, Scriptable_Item.RaritySetting.Common), crooky),
            new QuestMeasure.Cowboy(12, Weapon(Scriptable_Weapon.WeaponTypeSetting.Rifle, Scriptable_Item.RaritySetting.Rare), null),
            new QuestMeasure.Cowboy(7, null, epicPlus));
        Assert.Equal(progress, QuestMeasure.Progress(category, gang));
    }

    /// <summary>
    /// The highest level of an empty gang has to come out as 0, where a plain Max over no cowboys
    /// would throw.
    /// </summary>
    [Fact]
    public void AGangWithNobodyHasReachedNoLevel() =>
        Assert.Equal(0, QuestMeasure.Progress(QuestCategorySetting.CowboyLevelReached, Gang()));

    [Fact]
    public void TheShippedQuestsFillTheSevenListsAndMeasureEverything()
    {
        Assert.Equal(7, s_content.QuestLists.Count);
        var all = s_content.QuestLists.SelectMany(l => l).ToList();
        Assert.True(all.Count >= 40, $"{all.Count} quests");
        // Equal counts mean that each category has a quest, so a new enum value fails here until
        // some quest uses it.
        Assert.Equal(Enum.GetValues<QuestCategorySetting>().Length, all.Select(q => q.QuestCatergory).Distinct().Count());
    }

    [Theory]
    [InlineData("\"ProgressNeeded\": 2,", "\"ProgressNeeded\": 200,", "stands after a quest of a higher goal")]
    [InlineData("\"Amount\": 400", "\"Amount\": 100", "rewards less Gold")]
    [InlineData("\"QuestCatergory\": \"ZoneCompletion\"", "\"QuestCatergory\": \"ZoneCompleted\"", "not one of")]
    [InlineData("\"Item\": \"50ff\"", "\"Item\": \"dead\"", "unknown item 'dead'")]
    public void ABrokenQuestsFileIsRefusedNamingItsFault(string find, string replace, string fault)
    {
        var folder = Directory.CreateTempSubdirectory("quests").FullName;
        try
        {
            var shipped = File.ReadAllText(Path.Combine(ContentLocator.Find(), QuestContent.File));
            // If the passage were gone from the shipped file, IndexOf would give -1 and the
            // slicing would throw without naming the cause.
            Assert.Contains(find, shipped);
            int at = shipped.IndexOf(find, StringComparison.Ordinal);
            // Only the first occurrence is replaced, which keeps the fault in one place. A first
            // goal of 2 raised to 200, for example, stands above the goals after it, and the order
            // check objects.
            File.WriteAllText(Path.Combine(folder, QuestContent.File), shipped[..at] + replace + shipped[(at + find.Length)..]);
            var e = Assert.Throws<ContentException>(() => QuestContent.Read(folder, s_content));
            Assert.Contains(fault, e.Message);
        }
        finally { Directory.Delete(folder, true); }
    }
}
