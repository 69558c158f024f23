namespace Brassmoor.Content;

/// <summary>Everything the player can own and count: currencies, weapons and hats. Read-only content.</summary>
public class Scriptable_Item
{
    /// <summary>What kind of item this is (stored as its number).</summary>
    public enum ItemTypeSetting
    {
        Currency = 0,
        Weapon = 1,
        Hat = 2,
    }

    /// <summary>The rarity steps, in upgrade order.</summary>
    public enum RaritySetting
    {
        Common,
        Rare,
        Epic,
        EpicPlus,
        Legendary,
        LegendaryPlus,
        Mythical,
        MythicalPlus,
        Ascended,
    }

    public string ID { get; set; } = "";
    public string Name { get; set; } = "";
    public ItemTypeSetting ItemType { get; set; }
    public RaritySetting ItemRarity { get; set; }

    public override string ToString() => $"{Name} ({ID})";
}
