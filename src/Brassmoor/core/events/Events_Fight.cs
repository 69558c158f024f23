/*
 * Relays fight events: each method synchronously invokes its matching event, whose empty starting
 * delegate lets it be raised with no subscribers.
 */
namespace Brassmoor.Core;

public sealed class Events_Fight
{
    public event Action OnFightPick = delegate { };
    public event Action OnStoryFightPick = delegate { };
    public event Action OnPlayerWin = delegate { };
    public event Action OnComputerWin = delegate { };
    public event Action<bool> OnTownFightFinished = delegate { };
    public event Action<bool> OnHideHealthBars = delegate { };

    public void FightPick() => OnFightPick();
    public void StoryFightPick() => OnStoryFightPick();
    public void PlayerWin() => OnPlayerWin();
    public void ComputerWin() => OnComputerWin();
    public void TownFightFinished(bool won) => OnTownFightFinished(won);
    /// <summary>
    /// True hides the bars; AI_Combat also stores the flag in its roster, so fighters starting
    /// later follow it.
    /// </summary>
    public void HideHealthBars(bool hide) => OnHideHealthBars(hide);
}
