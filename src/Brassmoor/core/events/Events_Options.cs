/*
 * Announces a framerate change without its value, which subscribers must read elsewhere.
 */
namespace Brassmoor.Core;

public sealed class Events_Options
{
    public event Action OnNewFramerate = delegate { };

    public void NewFramerate() => OnNewFramerate();
}
