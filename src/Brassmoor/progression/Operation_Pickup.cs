namespace Brassmoor.Progression;

/// <summary>Adds each item with its amount to the inventory, in order.</summary>
public sealed class Operation_Pickup : Operation
{
    public List<InventorySettings> Items { get; init; } = new();

    public override bool IsGift => true;

    public override void DoOperation()
    {
        foreach (var entry in Items)
            if (entry.Item != null && entry.Amount > 0) Manager_Inventory.Instance.AddItem(entry.Item, entry.Amount);
    }
}
