/*
 * Tests how dialogue content is read and what the shipped dialogues hold. The first tests write
 * JSON to a temporary folder through Read, either the well-made sample or the sample with one
 * piece of text replaced, and look at the resulting content or the exception. The later ones load
 * the shipped content folder and check its conversations, identifiers and gifts against the rest
 * of the content.
 */
namespace Brassmoor.Tests.Progression;

public class DialogueContentTests
{
    /// <summary>
    /// Loaded once from the shipped content, because the sample's gift names an item by ID and the
    /// reader resolves it against this list.
    /// </summary>
    static readonly IReadOnlyList<Scriptable_Item> s_items = ContentLoader.Load(ContentLocator.Find()).AllItems;

    /// <summary>
    /// The entries carry no links, so the reader has to supply them, and actors are numbered from
    /// 1, so actor 2 is World. The broken-file rows find their text in here literally, so a change
    /// of spacing or field order can break them.
    /// </summary>
    const string Good = """
    {
      "Actors": ["Sheriff", "World"],
      "Conversations": [
        { "Title": "Hello", "Entries": [
          { "Text": "Howdy.", "Actor": 1 },
          { "Text": "Take this.", "Actor": 2, "Script": "Give" }
        ] }
      ],
      "Dialogues": [ { "ID": "0a1b", "ConversationID": "Hello" } ],
      "ScriptMessages": [ { "ScriptMessage": "Give", "DialogueEndActivation": true, "Operations": [ { "Pickup": [ { "Item": "50ff", "Amount": 5 } ] } ] } ]
    }
    """;

    /// <summary>
    /// Gives the reader a folder holding only this one file, and removes the folder even when
    /// reading throws, as it does for each broken file.
    /// </summary>
    static DialogueContent Read(string json)
    {
        var folder = Directory.CreateTempSubdirectory("dialogue").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, DialogueContent.File), json);
            return DialogueContent.Read(folder, s_items);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void AWellMadeFileGivesItsConversationsWithLinesLeadingOnUntilTheLast()
    {
        var content = Read(Good);
        var lines = content.Database.EntriesOf("Hello");
        Assert.Equal(new[] { 1 }, lines[0].Links);
        Assert.Empty(lines[1].Links);
        Assert.Equal("World", content.Database.ActorName(lines[1].Actor));
        var pickup = Assert.IsType<Operation_Pickup>(Assert.Single(content.ScriptMessages).OperationsOnMessage.Single());
        Assert.Equal(("50ff", 5), (pickup.Items[0].Item.ID, pickup.Items[0].Amount));
    }

    /// <summary>
    /// Each row gives the text to find, its replacement and a part of the expected message. The
    /// "Gift" row changes only the line's script; the script message keeps the name "Give", so
    /// nothing answers the line.
    /// </summary>
    [Theory]
    [InlineData("\"ConversationID\": \"Hello\"", "\"ConversationID\": \"Goodbye\"", "unknown conversation \"Goodbye\"")]
    [InlineData("\"Actor\": 2", "\"Actor\": 3", "actor 3, outside 1 to 2")]
    [InlineData("\"Actor\": 1 }", "\"Actor\": 1, \"Links\": [4] }", "leads to line 4")]
    [InlineData("\"Script\": \"Give\"", "\"Script\": \"Gift\"", "\"Gift\" that no script message answers")]
    [InlineData("\"DialogueEndActivation\": true", "\"DialogueEndActivation\": false", "handed out again at the end")]
    [InlineData("\"Item\": \"50ff\"", "\"Item\": \"ffff\"", "unknown item 'ffff'")]
    [InlineData("\"ID\": \"0a1b\"", "\"ID\": \"Hello!\"", "four lower-case hexadecimal digits")]
    [InlineData("\"Actor\": 1 }", "\"Actor\": 1, \"Colour\": 2 }", "unknown field 'Colour'")]
    [InlineData("\"Actor\": 1 }", "\"Actor\": 1 ", "not a readable dialogue file")]
    [InlineData("\"Dialogues\": [ { \"ID\": \"0a1b\", \"ConversationID\": \"Hello\" } ]",
        "\"Dialogues\": [ { \"ID\": \"0a1b\", \"ConversationID\": \"Hello\" }, { \"ID\": \"0a1b\", \"ConversationID\": \"Hello\" } ]", "used twice")]
    public void ABrokenFileIsRefusedNamingItsFault(string find, string replace, string fault)
    {
        // Replace returns the text unchanged when it finds nothing, so a row that no longer
        // matches the sample is reported here and not as a missing exception.
        Assert.Contains(find, Good);
        var e = Assert.Throws<ContentException>(() => Read(Good.Replace(find, replace)));
        Assert.Contains(fault, e.Message);
        Assert.Contains(DialogueContent.File, e.Message);
    }

    [Fact]
    public void TheShippedConversationsHaveTheirSpeakersAndEveryTownFightOne()
    {
        var content = ContentLoader.Load(ContentLocator.Find());
        Assert.NotEmpty(content.AllDialogues);
        Assert.Equal(FightLadderContent.TownFights().Count, content.TownFightDialogues.Count);
        foreach (var d in content.AllDialogues)
        {
            var lines = content.DialogueDataBase.EntriesOf(d.ConversationID);
            // Both bounds are included, so 6 and 15 lines pass.
            Assert.InRange(lines.Count, 6, 15);
            Assert.True(lines.Select(l => l.Actor).Distinct().Count() >= 2, d.ConversationID);
        }
    }

    [Fact]
    public void TheShippedStoryHasTenChaptersOfConversationsWithTheirGiftsAndTheContentLoads()
    {
        var content = ContentLoader.Load(ContentLocator.Find());
        Assert.Empty(ContentCheck.FindFaults(content));
        // Ten chapters with a start and a won conversation each make twenty titles.
        var titles = Enumerable.Range(1, 10).SelectMany(n => new[] { $"Story {n} Start", $"Story {n} Won" }).ToList();
        // Both sides are sorted the same way, so file order doesn't matter, but a missing, extra
        // or repeated story conversation fails.
        Assert.Equal(titles.Order(StringComparer.Ordinal),
            content.AllDialogues.Select(d => d.ConversationID).Where(t => t.StartsWith("Story ", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        var assetIds = content.AllItems.Select(i => i.ID).Concat(content.AllTraits.Select(t => t.ID)).Concat(content.AllAbilities.Select(a => a.ID)).ToHashSet();
        var gifts = new List<Operation>();
        foreach (var d in content.AllDialogues.Where(d => titles.Contains(d.ConversationID)))
        {
            // A dialogue's ID may not be the same as that of an item, trait or ability.
            Assert.DoesNotContain(d.ID, assetIds);
            var lines = content.DialogueDataBase.EntriesOf(d.ConversationID);
            Assert.InRange(lines.Count, 6, 15);
            Assert.True(lines.Select(l => l.Actor).Distinct().Count() >= 2, d.ConversationID);
            Assert.All(lines, l => Assert.InRange(l.Text.Length, 1, 110));
            // Only a conversation's last line is followed to its gift. The line count checked
            // above ensures that there is a last line.
            if (lines[^1].Script.Length == 0) continue;
            gifts.AddRange(content.DialogueScriptMessages.Where(m => m.ScriptMessage == lines[^1].Script && m.DialogueEndActivation).SelectMany(m => m.OperationsOnMessage));
        }
        // Across the whole story there must be exactly one pickup and, below, one operation giving
        // exactly one cowboy; a second of either fails as surely as none.
        Assert.NotEmpty(Assert.Single(gifts.OfType<Operation_Pickup>()).Items);
        // The story cowboy joins the gang as a saved cowboy would: everything he wears is real content.
        var cowboy = Assert.Single(Assert.Single(gifts.OfType<Operation_GiveCharacter>()).CharactersToGive);
        Assert.Contains(content.AllWeapons, w => w.ID == cowboy.ID_EquippedWeapon);
        Assert.Contains(content.AllHats, h => h.ID == cowboy.ID_EquippedHat);
        // The trait must exist and also be of the right kind: a bad trait's ID in the good slot
        // fails.
        Assert.Contains(content.AllTraits, t => t.ID == cowboy.ID_GoodTrait && t.GoodTrait);
        Assert.Contains(content.AllTraits, t => t.ID == cowboy.ID_BadTrait && !t.GoodTrait);
        foreach (var look in new[] { cowboy.ID_BodyMesh, cowboy.ID_Hair, cowboy.ID_ClothingMaterial, cowboy.ID_SkinMaterial })
            Assert.Contains(content.AllCosmetics, c => c.ID == look);
    }
}
