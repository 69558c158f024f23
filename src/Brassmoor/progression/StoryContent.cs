namespace Brassmoor.Progression;

/// <summary>
/// The story file of the content folder ({ "Chapters": [ … ] }): the story's chapters in order, each with its
/// "Title", the campaign location it is fought in ("MapStructureIndex"), which story characters join the fight
/// ("SheriffJoinsFight", "JohnsonJoinsFight", "BelleJoinsFight" on the gang's side, "CleytonJoinsFight" among
/// the enemies, each false unless given) and the IDs of its opening and closing conversations. A conversation
/// ID that names no conversation of the dialogue file stops the load; the rules of the tale itself (who fights
/// how often, Johnson never beside himself) are checked with the rest of the content.
/// </summary>
public static class StoryContent
{
    public const string File = "story.json";

    /// <summary>From this chapter (counted from 0) on, Johnson rides in the player's gang and is never an ally beside it.</summary>
    public const int JohnsonInGangFromChapter = 7;

    /// <summary>Each ally, and Cleyton, fights in this many chapters or more.</summary>
    public const int LeastFightsOfACharacter = 2;

    public static List<FightPickContext.StoryChapterSetting> Read(string folder, IReadOnlyList<Scriptable_Dialogue> dialogues)
    {
        var path = Path.Combine(folder, File);
        if (!System.IO.File.Exists(path)) throw new ContentException(File, "", $"is missing from the content folder {folder}");
        var byId = new Dictionary<string, Scriptable_Dialogue>(StringComparer.Ordinal);
        foreach (var d in dialogues) byId.TryAdd(d.ID, d);
        var root = DialogueContent.Parse(System.IO.File.ReadAllBytes(path), File, "story");
        var chapters = root.List("Chapters").Select(c => c.ReadWhole(c =>
        {
            Scriptable_Dialogue Dialogue(string field)
            {
                var id = c.Text(field);
                return byId.GetValueOrDefault(id) ?? throw c.Fail($"{field} '{id}' is not a conversation of {DialogueContent.File}");
            }
            return new FightPickContext.StoryChapterSetting
            {
                Title = c.Text("Title"),
                MapStructureIndex = c.Int("MapStructureIndex"),
                SheriffJoinsFight = c.Bool("SheriffJoinsFight", false),
                JohnsonJoinsFight = c.Bool("JohnsonJoinsFight", false),
                BelleJoinsFight = c.Bool("BelleJoinsFight", false),
                CleytonJoinsFight = c.Bool("CleytonJoinsFight", false),
                StartDialogue = Dialogue("StartDialogue"),
                WinDialogue = Dialogue("WinDialogue"),
            };
        })).ToList();
        root.Done();
        return chapters;
    }

    /// <summary>What is wrong with the tale as the chapters tell it.</summary>
    public static IEnumerable<ContentFault> FindFaults(IReadOnlyList<FightPickContext.StoryChapterSetting> chapters, IReadOnlyList<Scriptable_Dialogue> dialogues)
    {
        if (chapters.Count == 0)
        {
            yield return new ContentFault(File, "", "has no chapters");
            yield break;
        }
        var known = new HashSet<Scriptable_Dialogue>(dialogues, ReferenceEqualityComparer.Instance);
        int locations = FightLocationPlans.CampaignLocationCount;
        for (int i = 0; i < chapters.Count; i++)
        {
            var c = chapters[i];
            string name = $"chapter {i + 1} \"{c.Title}\"";
            if (c.Title.Trim().Length == 0) yield return new ContentFault(File, name, "has no title");
            if (c.MapStructureIndex < 0 || c.MapStructureIndex >= locations)
                yield return new ContentFault(File, name, $"is fought at location {c.MapStructureIndex}, but the campaign has locations 0 to {locations - 1}");
            if (c.StartDialogue == null || !known.Contains(c.StartDialogue)) yield return new ContentFault(File, name, "has no known opening conversation");
            if (c.WinDialogue == null || !known.Contains(c.WinDialogue)) yield return new ContentFault(File, name, "has no known closing conversation");
            if (c.JohnsonJoinsFight && i >= JohnsonInGangFromChapter)
                yield return new ContentFault(File, name, $"has Johnson as an ally, but he rides in the gang from chapter {JohnsonInGangFromChapter + 1} on");
        }
        foreach (var (who, fights) in new[]
        {
            ("Sheriff", chapters.Count(c => c.SheriffJoinsFight)),
            ("Johnson", chapters.Count(c => c.JohnsonJoinsFight)),
            ("Belle", chapters.Count(c => c.BelleJoinsFight)),
            ("Cleyton", chapters.Count(c => c.CleytonJoinsFight)),
        })
        {
            if (fights < LeastFightsOfACharacter)
                yield return new ContentFault(File, who, $"fights in {fights} chapter(s), fewer than {LeastFightsOfACharacter}");
        }
    }
}
