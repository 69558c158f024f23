using System.Runtime.InteropServices;

namespace Brassmoor.Desktop;

/// <summary>
/// Asks the C library's allocator to keep the memory it is given back rather than hand it to the
/// system at once. The software graphics driver takes and frees several megabytes for each frame it
/// draws; with the allocator's usual settings those blocks went back to the system each time and every
/// page was faulted in again the next frame, a few milliseconds of each frame on the drawing thread.
/// Only glibc has these settings; elsewhere this does nothing.
/// </summary>
internal static partial class NativeHeap
{
    // glibc's mallopt parameters.
    const int TrimThreshold = -1, MmapThreshold = -3;

    // Blocks up to this size come from the heap, not from a mapping of their own made and unmade each time.
    const int KeptBlockBytes = 256 << 20;
    // The heap gives memory back to the system only when this much lies free at its top.
    const int TrimBytes = 1 << 30;

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);

    /// <summary>Whether the settings were taken (false where the library is not glibc).</summary>
    public static bool KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return Mallopt(MmapThreshold, KeptBlockBytes) == 1 & Mallopt(TrimThreshold, TrimBytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
