/*
 * Signals an inventory change without saying what changed, so subscribers must re-read it.
 */
namespace Brassmoor.Core;

public sealed class Events_Inventory
{
    public event Action OnInventoryUpdated = delegate { };

    public void InventoryUpdated() => OnInventoryUpdated();
}
