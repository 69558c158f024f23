namespace Brassmoor.Platform;

/// <summary>The opener of a run without a browser (headless, tests): it keeps the addresses it was asked to open.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    readonly List<string> m_opened = new();

    /// <summary>Every address asked for, in order.</summary>
    public IReadOnlyList<string> Opened => m_opened;

    public void Open(string url) => m_opened.Add(url);
}
