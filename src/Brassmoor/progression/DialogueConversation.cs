namespace Brassmoor.Progression;

/// <summary>A conversation of the database: its title and its lines, line 0 first.</summary>
public sealed class DialogueConversation
{
    public string Title { get; init; } = "";
    public IReadOnlyList<DialogueEntry> Entries { get; init; } = Array.Empty<DialogueEntry>();
}
