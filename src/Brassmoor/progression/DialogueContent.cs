using System.Text.Json;

namespace Brassmoor.Progression;

/// <summary>
/// The dialogue file of the content folder: the actors, the conversations by title (each an ordered list of
/// lines with their text, speaker, links and script text), the conversation assets by ID, and the script
/// messages with the operations they run. A line with no "Links" leads to the next line (the last ends the
/// conversation); "Links": [] ends it where it stands.
/// </summary>
public sealed class DialogueContent
{
    public const string File = "dialogue.json";

    public DialogueDatabase Database { get; init; } = DialogueDatabase.Empty;
    public List<Scriptable_Dialogue> Dialogues { get; init; } = new();
    public List<DialogueScriptMessageSetting> ScriptMessages { get; init; } = new();

    /// <summary>The conversation after each town fight won, in the town fights' order.</summary>
    public List<Scriptable_Dialogue> TownFightDialogues { get; init; } = new();

    internal sealed class FileForm
    {
        public List<string> Actors { get; set; } = new();
        public List<ConversationForm> Conversations { get; set; } = new();
        public List<DialogueForm> Dialogues { get; set; } = new();
        public List<MessageForm> ScriptMessages { get; set; } = new();
        public List<string> TownFightDialogues { get; set; } = new();
    }

    internal sealed class ConversationForm
    {
        public string Title { get; set; } = "";
        public List<EntryForm> Entries { get; set; } = new();
    }

    internal sealed class EntryForm
    {
        public string Text { get; set; } = "";
        public int Actor { get; set; } = 1;
        public List<int>? Links { get; set; }
        public string Script { get; set; } = "";
    }

    internal sealed class DialogueForm
    {
        public string ID { get; set; } = "";
        public string ConversationID { get; set; } = "";
    }

    internal sealed class MessageForm
    {
        public string ScriptMessage { get; set; } = "";
        public bool DialogueEndActivation { get; set; }
        public List<OperationForm> Operations { get; set; } = new();
    }


    /// <summary>
    /// Reads the dialogue file, resolving items and conversations by ID, and checks it whole. A missing file is
    /// no conversations at all; a broken one raises a <see cref="ContentException"/> with every fault found.
    /// </summary>
    /// <summary>The whole file as one object; a file that is no JSON at all is refused naming its line.</summary>
    internal static JsonAsset Parse(byte[] bytes, string file, string what)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            return new JsonAsset(file, "", document.RootElement.Clone());
        }
        catch (JsonException e)
        {
            throw new ContentException(file, "", $"is not a readable {what} file (line {(e.LineNumber ?? 0) + 1}): {e.Message}");
        }
    }

    public static DialogueContent Read(string folder, IReadOnlyList<Scriptable_Item> items)
    {
        var path = Path.Combine(folder, File);
        if (!System.IO.File.Exists(path)) return new DialogueContent();
        var form = Parse(System.IO.File.ReadAllBytes(path), File, "dialogue").ReadWhole(root => new FileForm
        {
            Actors = root.Texts("Actors") ?? new(),
            Conversations = root.List("Conversations").Select(c => c.ReadWhole(c => new ConversationForm
            {
                Title = c.Text("Title"),
                Entries = c.List("Entries").Select(e => e.ReadWhole(e => new EntryForm
                {
                    Text = e.Text("Text"),
                    Actor = e.Int("Actor", 1),
                    Links = e.Ints("Links"),
                    Script = e.OptionalText("Script") ?? "",
                })).ToList(),
            })).ToList(),
            Dialogues = root.List("Dialogues").Select(d => d.ReadWhole(d => new DialogueForm { ID = d.Text("ID"), ConversationID = d.Text("ConversationID") })).ToList(),
            ScriptMessages = root.List("ScriptMessages").Select(m => m.ReadWhole(m => new MessageForm
            {
                ScriptMessage = m.OptionalText("ScriptMessage") ?? "",
                DialogueEndActivation = m.Bool("DialogueEndActivation", false),
                Operations = m.List("Operations").Select(OperationForm.From).ToList(),
            })).ToList(),
            TownFightDialogues = root.Texts("TownFightDialogues") ?? new(),
        });
        var faults = new List<ContentFault>();
        void Fault(string asset, string problem) => faults.Add(new ContentFault(File, asset, problem));

        var conversations = form.Conversations.Select(c => new DialogueConversation
        {
            Title = c.Title,
            Entries = c.Entries.Select((e, i) => new DialogueEntry
            {
                Text = e.Text,
                Actor = e.Actor,
                Links = e.Links ?? (i + 1 < c.Entries.Count ? new List<int> { i + 1 } : new List<int>()),
                Script = e.Script,
            }).ToList(),
        }).ToList();
        var dialogues = form.Dialogues.Select(d => new Scriptable_Dialogue { ID = d.ID, ConversationID = d.ConversationID }).ToList();
        var byId = new Dictionary<string, Scriptable_Dialogue>(StringComparer.Ordinal);
        foreach (var d in dialogues) byId.TryAdd(d.ID, d);
        var itemsById = new Dictionary<string, Scriptable_Item>(StringComparer.Ordinal);
        foreach (var item in items) itemsById.TryAdd(item.ID, item);

        var messages = new List<DialogueScriptMessageSetting>();
        foreach (var m in form.ScriptMessages)
        {
            var setting = new DialogueScriptMessageSetting { ScriptMessage = m.ScriptMessage, DialogueEndActivation = m.DialogueEndActivation };
            foreach (var o in m.Operations)
                if (OperationReader.Read(o, $"script message \"{m.ScriptMessage}\"", itemsById, byId, Fault) is { } operation)
                    setting.OperationsOnMessage.Add(operation);
            messages.Add(setting);
        }

        var towns = new List<Scriptable_Dialogue>();
        foreach (var id in form.TownFightDialogues)
        {
            if (byId.TryGetValue(id, out var d)) towns.Add(d);
            else Fault("TownFightDialogues", $"names the unknown conversation '{id}'");
        }
        var content = new DialogueContent
        {
            Database = new DialogueDatabase(form.Actors, conversations), Dialogues = dialogues, ScriptMessages = messages, TownFightDialogues = towns,
        };
        DialogueCheck.Run(content, conversations, Fault);
        if (faults.Count > 0) throw new ContentException(faults);
        return content;
    }
}
