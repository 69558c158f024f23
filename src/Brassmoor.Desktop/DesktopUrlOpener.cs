using System.ComponentModel;
using System.Diagnostics;

namespace Brassmoor.Desktop;

/// <summary>
/// Opens web addresses with the desktop's own opener: xdg-open on Linux, open on macOS, the shell's
/// handler for web addresses on Windows. The address goes to the opener as one argument, never through a
/// command line to be parsed; the game does not wait for the browser, and a failure is logged.
/// </summary>
internal sealed class DesktopUrlOpener : IUrlOpener
{
    readonly GameLog m_log;
    readonly string? m_opener;

    public DesktopUrlOpener(GameLog log) : this(log, DefaultOpener()) { }

    /// <param name="opener">The program given the address, or null for the Windows shell's handler.</param>
    internal DesktopUrlOpener(GameLog log, string? opener)
    {
        m_log = log;
        m_opener = opener;
    }

    static string? DefaultOpener() =>
        OperatingSystem.IsWindows() ? null : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public void Open(string url)
    {
        if (!IUrlOpener.IsWebAddress(url, out var address))
        {
            m_log.Warning("A link that is not an http or https web address was not opened.");
            return;
        }
        ProcessStartInfo start;
        if (m_opener == null)
            // The shell looks the address up as a document and hands it to the browser; no command line is involved.
            start = new ProcessStartInfo(address) { UseShellExecute = true };
        else
        {
            start = new ProcessStartInfo(m_opener) { UseShellExecute = false };
            start.ArgumentList.Add(address);
        }
        try
        {
            var process = Process.Start(start);
            if (process == null) return;
            string opener = m_opener ?? "the shell";
            // Told later, on a worker, if the opener gives up (no browser known, say).
            process.Exited += (_, _) =>
            {
                try
                {
                    if (process.ExitCode != 0) m_log.Warning($"{opener} could not open {address} (it ended with {process.ExitCode}).");
                }
                catch (InvalidOperationException) { }
                finally { process.Dispose(); }
            };
            process.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            m_log.Warning($"The browser could not be opened for {address}: {e.Message}");
        }
    }
}
