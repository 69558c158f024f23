/*
 * Reads the trigger file into definitions that SignalBoard turns into live triggers. Read works in
 * three stages: the JSON becomes plain SignalForm objects, each form is checked and resolved
 * against the given items and conversations, and last the combos' references are checked against
 * the complete set of IDs. Faults from the last two stages collect in one list and are thrown
 * together, so a returned list has passed every check made here.
 */
using System.Text.Json;

namespace Brassmoor.Progression;

/// <summary>
/// The signals file of the content folder ({ "Signals": [ … ] }): the game's one-time triggers, each a "Kind" with its settings,
/// an optional four-digit "ID" (its save key; without one it is never saved and may fire again in the next
/// run), "Tutorial" (true unless set false: a trigger of the game's own rules, placed in every start) and
/// its two lists of operations, written as in the dialogue file. A missing file is no triggers.
/// </summary>
public static class SignalContent
{
    /// <summary>
    /// Inside this class the constant hides System.IO.File, so calls to that class need its full
    /// name.
    /// </summary>
    public const string File = "signals.json";

    /// <summary>
    /// The kinds a file may name. SignalBoard.Make matches the same texts, so the two must change
    /// together.
    /// </summary>
    public static readonly IReadOnlyList<string> Kinds = new[]
    {
        "CowboysOwned", "DialogueFinish", "FirstTimeGameState", "GangNameSet", "LevelWonAndGameState", "OnStoryIndexFight", "OnZone", "SignalCombo",
    };

    /// <summary>
    /// Holds one trigger as written, before any name is resolved. A nullable member stays null when
    /// the file leaves the setting out, which lets Read tell an absent number from a written 0 and
    /// choose the default later.
    /// </summary>
    internal sealed class SignalForm
    {
        public string Kind { get; set; } = "";
        public string? ID { get; set; }
        public bool Tutorial { get; set; } = true;
        public int? SignalOnAmount { get; set; }
        public string? DialogueToTrack { get; set; }
        public string? GameStateSignal { get; set; }
        public List<string>? SignalOnGameStates { get; set; }
        public bool CheckChapterInsteadOfZone { get; set; }
        public int? SignalOnZone { get; set; }
        public int? SignalOnFight { get; set; }
        public int? SignalOnStoryIndex { get; set; }
        public List<string>? Signals { get; set; }
        public List<OperationForm> OperationsOnSignalAndStartup { get; set; } = new();
        public List<OperationForm> OperationsOnSignalOneShot { get; set; } = new();
    }

    /// <summary>
    /// The items and conversations must already be loaded, because operations and DialogueFinish
    /// triggers are resolved against them by ID.
    /// </summary>
    public static List<SignalDefinition> Read(string folder, IReadOnlyList<Scriptable_Item> items, IReadOnlyList<Scriptable_Dialogue> dialogues)
    {
        var path = Path.Combine(folder, File);
        if (!System.IO.File.Exists(path)) return new List<SignalDefinition>();
        var root = DialogueContent.Parse(System.IO.File.ReadAllBytes(path), File, "signals");
        var forms = root.List("Signals").Select(f => f.ReadWhole(f => new SignalForm
        {
            Kind = f.Text("Kind"),
            ID = f.OptionalText("ID"),
            Tutorial = f.Bool("Tutorial", true),
            SignalOnAmount = f.Has("SignalOnAmount") ? f.Int("SignalOnAmount") : null,
            DialogueToTrack = f.OptionalText("DialogueToTrack"),
            GameStateSignal = f.OptionalText("GameStateSignal"),
            SignalOnGameStates = f.Texts("SignalOnGameStates"),
            CheckChapterInsteadOfZone = f.Bool("CheckChapterInsteadOfZone", false),
            SignalOnZone = f.Has("SignalOnZone") ? f.Int("SignalOnZone") : null,
            SignalOnFight = f.Has("SignalOnFight") ? f.Int("SignalOnFight") : null,
            SignalOnStoryIndex = f.Has("SignalOnStoryIndex") ? f.Int("SignalOnStoryIndex") : null,
            Signals = f.Texts("Signals"),
            OperationsOnSignalAndStartup = f.List("OperationsOnSignalAndStartup").Select(OperationForm.From).ToList(),
            OperationsOnSignalOneShot = f.List("OperationsOnSignalOneShot").Select(OperationForm.From).ToList(),
        })).ToList();
        root.Done();
        var faults = new List<ContentFault>();
        // Should two items share an ID the first one wins; the conversations below are indexed the
        // same way.
        var itemsById = new Dictionary<string, Scriptable_Item>(StringComparer.Ordinal);
        foreach (var item in items) itemsById.TryAdd(item.ID, item);
        var dialoguesById = new Dictionary<string, Scriptable_Dialogue>(StringComparer.Ordinal);
        foreach (var d in dialogues) dialoguesById.TryAdd(d.ID, d);
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<SignalDefinition>();
        for (int i = 0; i < forms.Count; i++)
        {
            var f = forms[i];
            // Faults name a trigger by its ID or, without one, by its zero-based position and
            // kind: a third entry of kind OnZone appears as "[2] OnZone".
            string name = f.ID ?? $"[{i}] {f.Kind}";
            void Fault(string problem) => faults.Add(new ContentFault(File, name, problem));
            void OperationFault(string where, string problem) => faults.Add(new ContentFault(File, name, where + ": " + problem));
            if (!Kinds.Contains(f.Kind)) Fault($"is of the unknown kind '{f.Kind}' (kinds: {string.Join(", ", Kinds)})");
            if (f.ID != null)
            {
                if (!ContentId.IsShort(f.ID)) Fault("an ID is four lower-case hexadecimal digits");
                if (!ids.Add(f.ID)) Fault("the ID is used twice");
            }
            // Enum.TryParse also accepts numbers, so the int.TryParse test turns away a text such
            // as "3" and only a state's name in its exact case passes. The default returned after
            // a fault merely lets checking go on; it never reaches a caller, because Read throws
            // at the end.
            GameState State(string? text, string field)
            {
                if (text != null && !int.TryParse(text, out _) && Enum.TryParse<GameState>(text, false, out var s) && Enum.IsDefined(s)) return s;
                Fault($"{field} '{text}' is not a game state");
                return default;
            }
            Scriptable_Dialogue? dialogue = null;
            // The conversation is looked up for this kind alone; for any other kind it stays null,
            // whatever DialogueToTrack says.
            if (f.Kind == "DialogueFinish" && (f.DialogueToTrack == null || !dialoguesById.TryGetValue(f.DialogueToTrack, out dialogue)))
                Fault($"tracks the unknown conversation '{f.DialogueToTrack}'");
            var state = f.Kind == "FirstTimeGameState" ? State(f.GameStateSignal, "GameStateSignal") : default;
            // States are parsed for every kind, so a misspelt one is a fault even on a trigger
            // that makes no use of the list.
            var states = (f.SignalOnGameStates ?? new()).Select(s => State(s, "SignalOnGameStates")).ToList();
            // The "or" belongs to the pattern and binds before "&&", so the empty-list test
            // applies to both kinds.
            if (f.Kind is "OnZone" or "LevelWonAndGameState" && states.Count == 0) Fault("lists no game state in SignalOnGameStates");
            // The definition is built even when faults were found, so that its operations are
            // checked as well. Left-out settings get their defaults here: an amount of 1, and 0
            // for zone, fight and story index. OfType drops any operation that was read as null.
            result.Add(new SignalDefinition
            {
                Kind = f.Kind,
                Asset = f.ID != null ? new Scriptable_Signal { ID = f.ID } : null,
                Tutorial = f.Tutorial,
                Amount = f.SignalOnAmount ?? 1,
                Dialogue = dialogue,
                State = state,
                States = states,
                CheckChapterInsteadOfZone = f.CheckChapterInsteadOfZone,
                Zone = f.SignalOnZone ?? 0,
                Fight = f.SignalOnFight ?? 0,
                StoryIndex = f.SignalOnStoryIndex ?? 0,
                Signals = f.Signals ?? new(),
                OperationsOnSignalAndStartup = f.OperationsOnSignalAndStartup
                    .Select(o => OperationReader.Read(o, "OperationsOnSignalAndStartup", itemsById, dialoguesById, OperationFault)).OfType<Operation>().ToList(),
                OperationsOnSignalOneShot = f.OperationsOnSignalOneShot
                    .Select(o => OperationReader.Read(o, "OperationsOnSignalOneShot", itemsById, dialoguesById, OperationFault)).OfType<Operation>().ToList(),
            });
        }
        // This waits until the loop has seen every form, so a combo may name a trigger that stands
        // later in the file.
        var tutorial = result.Where(d => d.Tutorial && d.Asset != null).Select(d => d.Asset!.ID).ToHashSet(StringComparer.Ordinal);
        foreach (var d in result.Where(d => d.Kind == "SignalCombo"))
            foreach (var id in d.Signals)
            {
                // A combo with Tutorial false that waits for a tutorial trigger is refused, while
                // a tutorial combo may wait for either sort, since it is only placed when the
                // tutorial's triggers are.
                if (!ids.Contains(id)) faults.Add(new ContentFault(File, d.Asset?.ID ?? "SignalCombo", $"waits for the unknown trigger '{id}'"));
                // Where the tutorial is off its triggers are not placed, and the combo would fire at once.
                else if (!d.Tutorial && tutorial.Contains(id))
                    faults.Add(new ContentFault(File, d.Asset?.ID ?? "SignalCombo", $"is no tutorial trigger but waits for the tutorial's '{id}'"));
            }
        if (faults.Count > 0) throw new ContentException(faults);
        return result;
    }
}
