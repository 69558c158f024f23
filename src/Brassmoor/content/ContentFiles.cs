namespace Brassmoor.Content;

/// <summary>The files of the content folder, one per kind of asset.</summary>
public static class ContentFiles
{
    public const string Colors = "colors.json";
    public const string Items = "items.json";
    public const string Abilities = "abilities.json";
    public const string Traits = "traits.json";
    public const string Weapons = "weapons.json";
    public const string Hats = "hats.json";
    public const string Cosmetics = "cosmetics.json";
    public const string Registry = "registry.json";
    public const string CombatSetups = "combat-setups.json";

    /// <summary>The file that holds an item of this kind.</summary>
    public static string For(Scriptable_Item item) => item switch
    {
        Scriptable_Weapon => Weapons,
        Scriptable_Hat => Hats,
        _ => Items,
    };
}
