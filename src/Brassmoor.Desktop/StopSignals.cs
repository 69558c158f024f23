using System.Runtime.InteropServices;

namespace Brassmoor.Desktop;

/// <summary>
/// SIGINT and SIGTERM ask the game to stop as a quit would: it writes what is due and then ends. A second
/// signal while it does ends the program at once.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    readonly List<PosixSignalRegistration> m_registrations = new();
    volatile bool m_stopRequested;

    public bool StopRequested => m_stopRequested;

    public static StopSignals Listen()
    {
        var signals = new StopSignals();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try { signals.m_registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException) { }
        }
        return signals;
    }

    void Handle(PosixSignalContext context)
    {
        if (m_stopRequested) return;
        m_stopRequested = true;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var registration in m_registrations) registration.Dispose();
        m_registrations.Clear();
    }
}
