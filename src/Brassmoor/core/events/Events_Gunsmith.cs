/*
 * Passes gunsmith screen actions to subscribers as bare signals with no item or slot attached, so
 * handlers must read the current selection from state kept elsewhere.
 */
namespace Brassmoor.Core;

public sealed class Events_Gunsmith
{
    public event Action OnGunsmithUpgradeSetup = delegate { };
    public event Action OnGunsmithSellSetup = delegate { };
    public event Action OnGunsmithItemPick = delegate { };
    public event Action OnGunsmithUpgradeSlotRemove = delegate { };
    public event Action OnGunsmithUpgrade = delegate { };

    public void GunsmithUpgradeSetup() => OnGunsmithUpgradeSetup();
    public void GunsmithSellSetup() => OnGunsmithSellSetup();
    /// <summary>
    /// Picking only notifies; it does not raise the upgrade or sell events.
    /// </summary>
    public void GunsmithItemPick() => OnGunsmithItemPick();
    public void GunsmithUpgradeSlotRemove() => OnGunsmithUpgradeSlotRemove();
    public void GunsmithUpgrade() => OnGunsmithUpgrade();
}
