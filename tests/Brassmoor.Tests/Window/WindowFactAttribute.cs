namespace Brassmoor.Tests.Window;

/// <summary>A test that opens the game's window: skipped where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopProgram.HasDisplay && DesktopProgram.XvfbRun == null)
            Skip = "No display to open a window on: DISPLAY is not set and xvfb-run is not installed.";
    }
}
