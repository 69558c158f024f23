namespace Brassmoor.Core;

/// <summary>The application's focus, pause and quit. Nothing in the game raises or handles them yet.</summary>
public sealed class Events_Application
{
    public event Action<bool> OnFocus = delegate { };
    public event Action OnQuit = delegate { };
    public event Action<bool> OnPause = delegate { };

    public void Focus(bool focused) => OnFocus(focused);
    public void Quit() => OnQuit();
    public void Pause(bool paused) => OnPause(paused);
}
