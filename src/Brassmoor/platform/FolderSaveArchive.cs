/*
 * Names each file from the cleaned label and a timestamp, numbering it if that name is taken.
 */
namespace Brassmoor.Platform;

/// <summary>Keeps damaged save texts as files in a folder of the data folder.</summary>
public sealed class FolderSaveArchive : ISaveArchive
{
    readonly string m_folder;
    readonly Func<DateTime> m_stamp;

    public FolderSaveArchive(string folder, Func<DateTime>? stamp = null)
    {
        m_folder = folder;
        m_stamp = stamp ?? (() => DateTime.UtcNow);
    }

    public string Keep(string label, string text)
    {
        // Separators and dots become underscores too, so "a/b.1" gives "a_b_1".
        var safe = new string(label.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_').ToArray());
        var path = Path.Combine(m_folder, $"{safe}-{m_stamp():yyyyMMdd-HHmmss}.txt");
        // The second file of one second ends in -2; the stamp is read anew each try.
        for (int n = 2; File.Exists(path); n++)
            path = Path.Combine(m_folder, $"{safe}-{m_stamp():yyyyMMdd-HHmmss}-{n}.txt");
        AtomicFile.WriteAllText(path, text);
        return path;
    }
}
