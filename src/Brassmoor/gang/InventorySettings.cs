namespace Brassmoor.Gang;

/// <summary>An item and an amount: a line of the inventory, or a price (pay <see cref="Amount"/> of <see cref="Item"/>).</summary>
public sealed class InventorySettings
{
    public InventorySettings(Scriptable_Item item, int amount)
    {
        Item = item;
        Amount = amount;
    }

    public Scriptable_Item Item { get; set; }
    public int Amount { get; set; }

    public override string ToString() => $"{Amount} {Item.Name}";
}
