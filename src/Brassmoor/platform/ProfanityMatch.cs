namespace Brassmoor.Platform;

/// <summary>What the profanity filter found: the list entry, and the word of the text as the filter read it.</summary>
/// <param name="Entry">The entry of the word list that matched.</param>
/// <param name="Reading">The word of the text that held it, folded to plain letters (stand-ins read as letters).</param>
/// <param name="InsideWords">True for an entry of the roots, which are found inside longer words too.</param>
public sealed record ProfanityMatch(string Entry, string Reading, bool InsideWords)
{
    public override string ToString() => InsideWords ? $"root \"{Entry}\" in \"{Reading}\"" : $"word \"{Entry}\"";
}
