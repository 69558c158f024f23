/*
 * Appends each text to a list and returns a name numbered from 1, like "memory:x#1".
 */
namespace Brassmoor.Platform;

public sealed class MemorySaveArchive : ISaveArchive
{
    public List<(string Label, string Text)> Kept { get; } = new();

    public string Keep(string label, string text)
    {
        Kept.Add((label, text));
        return $"memory:{label}#{Kept.Count}";
    }
}
