using System.ComponentModel;
using System.Diagnostics;

namespace Brassmoor.Desktop;

/// <summary>
/// The processor time this process has used, on all its threads (the graphics driver's drawing threads
/// among them) and on the thread that calls. A frame's wall time wanders with a shared machine's load;
/// its processor time much less, so the --fps report gives both. Read twice a run, never a frame.
/// </summary>
internal static class ProcessorClock
{
    public static (TimeSpan All, TimeSpan Main) Now()
    {
        using var process = Process.GetCurrentProcess();
        var all = process.TotalProcessorTime;
        var main = TimeSpan.Zero;
        if (CallingThreadId() is { } id)
        {
            foreach (ProcessThread thread in process.Threads)
            {
                try
                {
                    if (thread.Id == id) { main = thread.TotalProcessorTime; break; }
                }
                catch (Exception e) when (e is InvalidOperationException or Win32Exception) { }
                finally { thread.Dispose(); }
            }
        }
        return (all, main);
    }

    /// <summary>The calling thread's number as the system knows it, where the system tells it (Linux's /proc).</summary>
    static int? CallingThreadId()
    {
        try
        {
            var target = new FileInfo("/proc/thread-self").LinkTarget;
            return target != null && int.TryParse(Path.GetFileName(target), out int id) ? id : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
