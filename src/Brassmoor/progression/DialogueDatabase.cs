namespace Brassmoor.Progression;

/// <summary>
/// The game's conversations by title and the actors who speak them (actor n is the n-th of the list,
/// counted from 1). Read from the content folder's dialogue file.
/// </summary>
public sealed class DialogueDatabase
{
    readonly Dictionary<string, DialogueConversation> m_conversations = new(StringComparer.Ordinal);

    public DialogueDatabase(IEnumerable<string> actors, IEnumerable<DialogueConversation> conversations)
    {
        Actors = actors.ToArray();
        foreach (var c in conversations) m_conversations[c.Title] = c;
    }

    public static DialogueDatabase Empty { get; } = new(Array.Empty<string>(), Array.Empty<DialogueConversation>());

    public IReadOnlyList<string> Actors { get; }

    public IEnumerable<DialogueConversation> Conversations => m_conversations.Values;

    /// <summary>The lines of the conversation titled so, or none for an unknown title.</summary>
    public IReadOnlyList<DialogueEntry> EntriesOf(string title) =>
        m_conversations.TryGetValue(title, out var c) ? c.Entries : Array.Empty<DialogueEntry>();

    public bool Has(string title) => m_conversations.ContainsKey(title);

    /// <summary>The name of actor <paramref name="number"/> (from 1); empty when there is none.</summary>
    public string ActorName(int number) => number >= 1 && number <= Actors.Count ? Actors[number - 1] : "";
}
