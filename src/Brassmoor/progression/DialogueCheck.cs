namespace Brassmoor.Progression;

/// <summary>
/// What must hold of the conversations for them to play: IDs and titles distinct, every conversation asset
/// naming a conversation that exists, lines with speakers and links in range, every script text of a line
/// matched by a script message (and every message used), and no gift on a conversation's last line from a
/// message that is not end-only, as that would hand it out twice (once as the line shows, again at the end).
/// </summary>
public static class DialogueCheck
{
    public static void Run(DialogueContent content, IReadOnlyList<DialogueConversation> conversations, Action<string, string> fault)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var d in content.Dialogues)
        {
            if (!ContentId.IsShort(d.ID)) fault(d.ID, "a conversation's ID is four lower-case hexadecimal digits");
            if (!ids.Add(d.ID)) fault(d.ID, "the ID is used twice");
            if (!content.Database.Has(d.ConversationID)) fault(d.ID, $"names the unknown conversation \"{d.ConversationID}\"");
        }
        var titles = new HashSet<string>(StringComparer.Ordinal);
        var messages = content.ScriptMessages;
        var used = new HashSet<string>(StringComparer.Ordinal);
        int actors = content.Database.Actors.Count;
        foreach (var c in conversations)
        {
            if (c.Title.Length == 0) fault("", "a conversation has no title");
            if (!titles.Add(c.Title)) fault(c.Title, "the title is used twice");
            if (c.Entries.Count == 0) fault(c.Title, "has no lines");
            for (int i = 0; i < c.Entries.Count; i++)
            {
                var e = c.Entries[i];
                var where = $"{c.Title}, line {i}";
                if (e.Text.Trim().Length == 0) fault(where, "has no text");
                if (e.Actor < 1 || e.Actor > actors) fault(where, $"is spoken by actor {e.Actor}, outside 1 to {actors}");
                foreach (var link in e.Links)
                    if (link < 0 || link >= c.Entries.Count) fault(where, $"leads to line {link}, outside 0 to {c.Entries.Count - 1}");
                if (e.Script.Length == 0) continue;
                used.Add(e.Script);
                if (!messages.Any(m => m.ScriptMessage == e.Script)) fault(where, $"carries the script \"{e.Script}\" that no script message answers");
                if (e.Links.Count == 0 && messages.Any(m => m.ScriptMessage == e.Script && !m.DialogueEndActivation && m.OperationsOnMessage.Any(o => o.IsGift)))
                    fault(where, $"is the last line and its script \"{e.Script}\" hands something out on showing: it would be handed out again at the end; make that message end-only");
            }
        }
        foreach (var m in messages)
            if (m.ScriptMessage.Length > 0 && !used.Contains(m.ScriptMessage)) fault($"script message \"{m.ScriptMessage}\"", "no line carries it");
    }
}
