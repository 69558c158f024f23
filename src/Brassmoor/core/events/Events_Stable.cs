/*
 * Relays the stable's refresh, purchase and browsing actions to subscribers. Each method raises
 * one event and keeps no state, so the shown horse and the timer must be held by others.
 */
namespace Brassmoor.Core;

public sealed class Events_Stable
{
    public event Action OnStableHorsesRefreshComplete = delegate { };
    public event Action OnStableHorsesRefreshNowClick = delegate { };
    public event Action OnHorseRefreshTimerIsZero = delegate { };
    /// <summary>
    /// The click is separate from OnHorseBuy, and raising one does not raise the other.
    /// </summary>
    public event Action OnBuyHorseClick = delegate { };
    public event Action OnHorseBuy = delegate { };
    /// <summary>
    /// Hands over the horse itself, whereas OnHorseBuy names none.
    /// </summary>
    public event Action<Global_Horse> OnNewHorseAdded = delegate { };
    public event Action OnNewHorseDisplay = delegate { };
    public event Action OnPreviousHorseButtonClick = delegate { };
    /// <summary>
    /// No index is passed, so the handler must track the position and deal with the list's ends.
    /// </summary>
    public event Action OnNextHorseButtonClick = delegate { };

    public void StableHorsesRefreshComplete() => OnStableHorsesRefreshComplete();
    public void StableHorsesRefreshNowClick() => OnStableHorsesRefreshNowClick();
    public void HorseRefreshTimerIsZero() => OnHorseRefreshTimerIsZero();
    public void BuyHorseClick() => OnBuyHorseClick();
    public void HorseBuy() => OnHorseBuy();
    public void NewHorseAdded(Global_Horse horse) => OnNewHorseAdded(horse);
    public void NewHorseDisplay() => OnNewHorseDisplay();
    public void PreviousHorseButtonClick() => OnPreviousHorseButtonClick();
    public void NextHorseButtonClick() => OnNextHorseButtonClick();
}
