/*
 * Tests that the shipped content has no faults and that broken content is refused with a useful
 * message. Each entry in s_faults pairs an edit with the pieces of text the error must contain.
 * The theory takes an entry's key, applies the edit to a fresh temporary copy, loads that folder
 * and searches the exception's message. Set and Field work on the copy, whereas Committed reads
 * the shipped files, so expected IDs are those from before the edit. A separate test checks that
 * several faults are reported together.
 */
using System.Text.Json.Nodes;

namespace Brassmoor.Tests.Content;

public class ContentCheckTests
{
    [Fact]
    public void TheCommittedContentLoadsAndPassesTheCheck()
    {
        var content = ContentLoader.Load(ContentLocator.Find());
        // Asserting on the list rather than a count prints the faults when the test fails.
        Assert.Empty(ContentCheck.FindFaults(content));
    }

    /// <summary>One way to break the content, and what the error must say: the file, the asset and the fault.</summary>
    public static TheoryData<string> Faults => new(s_faults.Keys);

    /// <summary>
    /// The edits depend on positions and names in the shipped files. "second Common" needs the
    /// first two weapons to be one family starting at Common, and chapter index 8 is reported as
    /// chapter 9. "1a2b" would do as an ID elsewhere, but cosmetics need a GUID. Moving the epic
    /// Prairie Repeater to zone 5 leaves rifles, which open at zone 2, without an epic there.
    /// Removing Belle from all chapters but the first leaves her in one. Broken JSON is written as
    /// raw text, because Edit can only write a valid tree.
    /// </summary>
    static readonly Dictionary<string, (Action<ContentFolderFixture> Break, string[] Said)> s_faults = new()
    {
        ["malformed ID"] = (f => Set(f, ContentFiles.Weapons, 0, "ID", "A1B2"),
            new[] { "weapons.json", "A1B2", "four lower-case hexadecimal digits" }),
        ["ID used twice"] = (f => Set(f, ContentFiles.Hats, 2, "ID", Field(f, ContentFiles.Traits, 0, "ID")),
            new[] { "hats.json", Committed(ContentFiles.Traits, 0, "ID"), "already used", "traits.json" }),
        ["cosmetic ID not a GUID"] = (f => f.Edit(ContentFiles.Cosmetics, n => n.AsArray()[^1]!["ID"] = "1a2b"),
            new[] { "cosmetics.json", "1a2b", "GUID" }),
        ["unknown field"] = (f => f.Edit(ContentFiles.Weapons, n => n[0]!["Damage"] = 12),
            new[] { "weapons.json", Committed(ContentFiles.Weapons, 0, "ID"), "unknown field 'Damage'" }),
        ["unknown field in a nested look"] = (f => f.Edit(ContentFiles.Cosmetics, n => n[0]!["BodyMeshReference"]!["Legs"] = 2),
            new[] { "cosmetics.json", Committed(ContentFiles.Cosmetics, 0, "ID"), "'Legs'" }),
        ["field of the wrong type"] = (f => Set(f, ContentFiles.Weapons, 1, "BaseDamageMin", "lots"),
            new[] { "weapons.json", Committed(ContentFiles.Weapons, 1, "ID"), "BaseDamageMin", "whole number" }),
        ["misspelt rarity"] = (f => Set(f, ContentFiles.Hats, 0, "ItemRarity", "Legendery"),
            new[] { "hats.json", "Legendery", "LegendaryPlus" }),
        ["dangling reference"] = (f => Set(f, ContentFiles.Hats, 0, "HatAbility", "0000"),
            new[] { "hats.json", Committed(ContentFiles.Hats, 0, "ID"), "\"0000\"", "abilities.json" }),
        ["registry entry missing"] = (f => f.Edit(ContentFiles.Registry, n => n.AsObject().Remove("Hat_Topper")),
            new[] { "registry.json", "Hat_Topper", "is not set" }),
        ["registry names the wrong kind"] = (f => f.Edit(ContentFiles.Registry, n => n["Trait_Good_MoreHealth"] = (string)n["Trait_Bad_MoreAimSpread"]!),
            new[] { "registry.json", "Trait_Good_MoreHealth", "bad trait" }),
        ["two assets of one rarity in a family"] = (f => Set(f, ContentFiles.Weapons, 1, "ItemRarity", Field(f, ContentFiles.Weapons, 0, "ItemRarity")),
            new[] { "weapons.json", Committed(ContentFiles.Weapons, 1, "ID"), "second Common" }),
        ["family of two kinds"] = (f => Set(f, ContentFiles.Hats, 1, "Name", Field(f, ContentFiles.Weapons, 0, "Name")),
            new[] { "hats.json", Committed(ContentFiles.Hats, 1, "ID"), "another kind of item" }),
        ["weapon of no kind"] = (f => Set(f, ContentFiles.Weapons, 0, "WeaponType", "AllWeapons"),
            new[] { "weapons.json", Committed(ContentFiles.Weapons, 0, "ID"), "not a kind of weapon" }),
        ["story character in the wrong clothes"] = (f => f.Edit(ContentFiles.CombatSetups, n => n["SheriffSetup"]!["Clothing"] = (string)n["SheriffSetup"]!["Hair"]!),
            new[] { "combat-setups.json", "SheriffSetup", "Hair cosmetic" }),
        ["body shape missing"] = (f => f.Edit(ContentFiles.Cosmetics, n => n.AsArray().Remove(n.AsArray().First(c =>
                (string?)c!["Shape"] == "FatWoman" && (string?)c["Variant"] == "Plain"))),
            new[] { "cosmetics.json", "0 Plain FatWoman bodies" }),
        ["family without its next rarity"] = (f => f.Edit(ContentFiles.Hats, n => n.AsArray().Remove(n.AsArray().First(h =>
                (string?)h!["ItemRarity"] == "Epic" && (string?)h["Name"] == "Topper"))),
            new[] { "hats.json", "\"Topper\"", "has no Epic", "gunsmith" }),
        ["arms dealer's kind without an epic when its tab opens"] = (f => f.Edit(ContentFiles.Weapons, n =>
                n.AsArray().First(w => (string?)w!["ItemRarity"] == "Epic" && (string?)w["Name"] == "Prairie Repeater")!["ZoneRequirement"] = 5),
            new[] { "weapons.json", "Rifle", "zone 2", "no Epic" }),
        ["story conversation unknown"] = (f => f.Edit(StoryContent.File, n => n["Chapters"]![0]!["StartDialogue"] = "0000"),
            new[] { "story.json", "StartDialogue '0000'", "dialogue.json" }),
        ["Johnson an ally once he rides in the gang"] = (f => f.Edit(StoryContent.File, n => n["Chapters"]![8]!["JohnsonJoinsFight"] = true),
            new[] { "story.json", "chapter 9", "Johnson as an ally" }),
        ["a story ally in one chapter"] = (f => f.Edit(StoryContent.File, n =>
            { foreach (var c in n["Chapters"]!.AsArray().Skip(1)) c!.AsObject().Remove("BelleJoinsFight"); }),
            new[] { "story.json", "Belle", "fights in 1 chapter(s)" }),
        ["broken JSON"] = (f => File.WriteAllText(Path.Combine(f.Folder, ContentFiles.Traits), "[ { \"ID\": \"12ab\", "),
            new[] { "traits.json", "not valid JSON" }),
        ["file missing"] = (f => File.Delete(Path.Combine(f.Folder, ContentFiles.Abilities)),
            new[] { "abilities.json", "missing" }),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void ABrokenFileIsReportedByFileAssetAndFault(string fault)
    {
        // Each case gets its own copy, so edits do not add up, and the folder is deleted even when
        // an assertion fails.
        using var fixture = new ContentFolderFixture();
        var (breakIt, said) = s_faults[fault];
        breakIt(fixture);
        // Throws accepts this exact type only, so a raw JSON or file-not-found exception escaping
        // from the loader fails the broken and missing file cases.
        var error = Assert.Throws<ContentException>(() => ContentLoader.Load(fixture.Folder));
        // The parts may stand anywhere in the message and in any order, so its wording can change
        // around them.
        foreach (var part in said) Assert.Contains(part, error.Message);
    }

    [Fact]
    public void EveryFaultIsReportedAtOnceOneALine()
    {
        using var fixture = new ContentFolderFixture();
        // Both entries go in one edit, so a loader that stopped at the first fault would report
        // GoldReference alone.
        fixture.Edit(ContentFiles.Registry, n => { n.AsObject().Remove("GoldReference"); n.AsObject().Remove("Hat_Lass"); });
        var error = Assert.Throws<ContentException>(() => ContentLoader.Load(fixture.Folder));
        // Comparing the whole array also fixes the order and rules out extra lines, such as
        // follow-on faults caused by the same missing entries.
        Assert.Equal(new[] { "registry.json: GoldReference: is not set", "registry.json: Hat_Lass: is not set" }, error.Message.Split('\n'));
    }

    /// <summary>
    /// Writes a string into one element of a file whose root is an array. Cases that need a number,
    /// a boolean or a nested field call Edit themselves.
    /// </summary>
    static void Set(ContentFolderFixture f, string file, int index, string field, string value) =>
        f.Edit(file, n => n[index]![field] = value);

    /// <summary>
    /// Reads the temporary copy. As an argument to Set it is evaluated before the file is
    /// rewritten, so it sees the value from before the edit. The cast works for JSON strings only
    /// and throws on a number.
    /// </summary>
    static string Field(ContentFolderFixture f, string file, int index, string field) => (string)f.Read(file)[index]![field]!;

    /// <summary>A field of the committed content, for the expected text of a fault.</summary>
    static string Committed(string file, int index, string field) =>
        (string)JsonNode.Parse(File.ReadAllText(Path.Combine(ContentLocator.Find(), file)))![index]![field]!;
}
