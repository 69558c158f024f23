namespace Brassmoor.Progression;

/// <summary>One line of a conversation: its text, who says it, where it leads and the script text it carries.</summary>
public sealed class DialogueEntry
{
    public string Text { get; init; } = "";

    /// <summary>The speaker: the n-th actor of the database, counted from 1.</summary>
    public int Actor { get; init; } = 1;

    /// <summary>Entry numbers this line leads to; only the first is followed. None: the conversation ends here.</summary>
    public IReadOnlyList<int> Links { get; init; } = Array.Empty<int>();

    /// <summary>Matched against the script messages when the line shows (and, on the last line, at the end); empty for none.</summary>
    public string Script { get; init; } = "";
}
