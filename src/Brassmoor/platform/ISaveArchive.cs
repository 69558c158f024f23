namespace Brassmoor.Platform;

/// <summary>Where damaged save texts are put aside so they are never lost.</summary>
public interface ISaveArchive
{
    /// <summary>Keeps <paramref name="text"/> under a name made from <paramref name="label"/>; returns where it went.</summary>
    string Keep(string label, string text);
}
