using System.Runtime.InteropServices;

namespace Brassmoor.Desktop;

/// <summary>
/// Hands what has been drawn so far to the graphics driver's own threads without waiting for them. The
/// software renderer otherwise starts on a frame's pixels only when the frame is shown (or a copy needs
/// them), so its threads sit idle while the drawing thread works through the rest of the scene; told
/// early, they shade the ground while the figures are still being sent.
/// </summary>
internal static unsafe class GraphicsQueue
{
    static delegate* unmanaged<void> s_flush;
    static bool s_looked;

    /// <summary>
    /// Asks the driver to start on everything sent so far. Shapes still queued in the graphics library's own
    /// batch are not sent: flushing that batch would change the shader and buffers bound for the caller.
    /// </summary>
    public static void Flush()
    {
        if (!s_looked)
        {
            s_looked = true;
            if (FindFlush(out var pointer)) s_flush = (delegate* unmanaged<void>)*(IntPtr*)pointer;
        }
        if (s_flush != null) s_flush();
    }

    /// <summary>Whether the graphics library tells where its pointer to the driver's flush is kept (it is set once a window is open).</summary>
    public static bool Available => FindFlush(out _);

    // The graphics library keeps the driver's entry points in pointers of its own, loaded with the window.
    static bool FindFlush(out IntPtr pointer)
    {
        pointer = IntPtr.Zero;
        try
        {
            return NativeLibrary.TryLoad("raylib", typeof(GraphicsQueue).Assembly, null, out var library)
                && NativeLibrary.TryGetExport(library, "glad_glFlush", out pointer);
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException) { return false; }
    }
}
