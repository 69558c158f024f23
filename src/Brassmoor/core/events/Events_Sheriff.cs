/*
 * Relays the sheriff's bounty actions; an accepted bounty travels with its event, while a refresh
 * click carries nothing.
 */
namespace Brassmoor.Core;

public sealed class Events_Sheriff
{
    public event Action<UI_Sheriff.BountySettings> OnBountyAccepted = delegate { };
    public event Action OnBountiesRefreshNowClick = delegate { };

    public void BountyAccepted(UI_Sheriff.BountySettings bounty) => OnBountyAccepted(bounty);
    public void BountiesRefreshNowClick() => OnBountiesRefreshNowClick();
}
