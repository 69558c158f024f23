/*
 * Relays the saloon's cowboy refresh steps, each raised separately: a click or an expired timer
 * does not itself raise completion.
 */
namespace Brassmoor.Core;

public sealed class Events_Saloon
{
    public event Action OnSaloonCowboysRefreshComplete = delegate { };
    public event Action OnSaloonCowboysRefreshNowClick = delegate { };
    /// <summary>
    /// No timer runs here; the caller decides when zero is reached.
    /// </summary>
    public event Action OnRefreshTimerIsZero = delegate { };

    public void SaloonCowboysRefreshComplete() => OnSaloonCowboysRefreshComplete();
    public void SaloonCowboysRefreshNowClick() => OnSaloonCowboysRefreshNowClick();
    public void RefreshTimerIsZero() => OnRefreshTimerIsZero();
}
