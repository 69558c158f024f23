/*
 * Relays camp happenings to subscribers through one raising method per event. No event carries
 * data, so a handler has to find the tent, cowboy or horse concerned by other means. An exception
 * thrown by a handler reaches the raiser and skips the handlers after it.
 */
namespace Brassmoor.Core;

public sealed class Events_Camp
{
    /// <summary>
    /// The empty delegate keeps the event non-null, so raising it with no subscribers does nothing
    /// instead of throwing.
    /// </summary>
    public event Action OnNewTentConfirmation = delegate { };
    public event Action OnNewTentIsPayedFor = delegate { };
    public event Action OnNewTentIsFinished = delegate { };
    public event Action OnRetireCowboy = delegate { };
    public event Action OnRetireHorse = delegate { };
    public event Action OnBackFromWeaponChange = delegate { };
    public event Action OnPreviousCampCowboyButtonClick = delegate { };
    public event Action OnNextCampCowboyButtonClick = delegate { };
    public event Action OnPreviousCampHorseButtonClick = delegate { };
    public event Action OnNextCampHorseButtonClick = delegate { };
    public event Action OnRiderAssigned = delegate { };

    public void NewTentConfirmation() => OnNewTentConfirmation();
    public void NewTentIsPayedFor() => OnNewTentIsPayedFor();
    public void NewTentIsFinished() => OnNewTentIsFinished();
    public void RetireCowboy() => OnRetireCowboy();
    public void RetireHorse() => OnRetireHorse();
    public void BackFromWeaponChange() => OnBackFromWeaponChange();
    /// <summary>
    /// This and the next three methods drop the "Camp" in their events' names.
    /// </summary>
    public void PreviousCowboyButtonClick() => OnPreviousCampCowboyButtonClick();
    public void NextCowboyButtonClick() => OnNextCampCowboyButtonClick();
    public void PreviousHorseButtonClick() => OnPreviousCampHorseButtonClick();
    public void NextHorseButtonClick() => OnNextCampHorseButtonClick();
    public void RiderAssigned() => OnRiderAssigned();
}
