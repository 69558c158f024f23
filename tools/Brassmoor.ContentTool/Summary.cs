/*
 * Turns loaded content into two plain-text tables, one for weapons and one for hats, which the
 * check command prints. Both share one rarity list and one header builder, so headings and counts
 * line up. Nothing is written or changed here; the caller gets a string.
 */
using System.Text;
using static Brassmoor.Content.Scriptable_Item;
using static Brassmoor.Content.Scriptable_Weapon;

namespace Brassmoor.ContentTool;

/// <summary>Tables of what the content holds, for review.</summary>
public static class Summary
{
    /// <summary>
    /// Sets the column order for header and rows alike, ascending by enum value, so a new rarity
    /// adds a column to both tables.
    /// </summary>
    static readonly RaritySetting[] s_rarities = Enum.GetValues<RaritySetting>();

    static string Header(string first, string last) =>
        first.PadRight(20) + string.Concat(s_rarities.Select(r => Short(r).PadLeft(5))) + "  " + last + "\n";

    /// <summary>
    /// Labels must stay under five characters or the headings run together; a rarity not named here
    /// shows as A.
    /// </summary>
    static string Short(RaritySetting r) => r switch
    {
        RaritySetting.Common => "C",
        RaritySetting.Rare => "R",
        RaritySetting.Epic => "E",
        RaritySetting.EpicPlus => "E+",
        RaritySetting.Legendary => "L",
        RaritySetting.LegendaryPlus => "L+",
        RaritySetting.Mythical => "M",
        RaritySetting.MythicalPlus => "M+",
        _ => "A",
    };

    public static string Weapons(GameContent content)
    {
        var text = new StringBuilder("Weapons per kind and rarity\n").Append(Header("kind", "first zone (player / bandits)"));
        foreach (var type in Enum.GetValues<WeaponTypeSetting>().Where(t => t != WeaponTypeSetting.AllWeapons))
        {
            var kind = content.AllWeapons.Where(w => w.WeaponType == type).ToList();
            text.Append(type.ToString().PadRight(20));
            foreach (var r in s_rarities) text.Append(kind.Count(w => w.ItemRarity == r).ToString().PadLeft(5));
            // Min throws on an empty sequence of plain numbers, so a type without weapons gets
            // only its zero counts. A lowest NPCZoneRequirement of 3 prints as 2.
            if (kind.Count > 0)
                text.Append($"  {kind.Min(w => w.ZoneRequirement)} / {kind.Min(w => w.NPCZoneRequirement) - 1}");
            text.Append('\n');
        }
        text.Append("\nWeapon families\n");
        foreach (var family in content.AllWeapons.GroupBy(w => w.Name))
        {
            // Sorted so that f[0], the lowest rarity, supplies the family's type and zone, and
            // damage values read upwards by rarity.
            var f = family.OrderBy(w => w.ItemRarity).ToList();
            text.Append($"  {family.Key,-22}{f[0].WeaponType,-18} zone {f[0].ZoneRequirement,2}  damage value "
                + string.Join(" ", f.Select(w => w.GetDamageValue().ToString("F0", System.Globalization.CultureInfo.InvariantCulture))) + "\n");
        }
        return text.ToString();
    }

    public static string Hats(GameContent content)
    {
        var text = new StringBuilder("Hats per family and rarity\n").Append(Header("family", "ability"));
        foreach (var family in content.AllHats.GroupBy(h => h.Name))
        {
            text.Append(family.Key.PadRight(20));
            foreach (var r in s_rarities) text.Append(family.Count(h => h.ItemRarity == r).ToString().PadLeft(5));
            // The ability comes from the family's first hat in content order, and stays blank if
            // that hat has none.
            text.Append("  " + family.First().HatAbility?.Name + "\n");
        }
        return text.ToString();
    }
}
