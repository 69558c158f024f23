using System.Text.Json.Nodes;
using static Brassmoor.Content.Scriptable_Item;
using static Brassmoor.Content.Scriptable_Weapon;

namespace Brassmoor.ContentTool;

/// <summary>Suggested statistics from the authoring rules, one seeded generator per family.</summary>
public static class Suggestions
{
    /// <summary>
    /// A weapon with suggested statistics, drawn in a fixed order (minimum, maximum, range, spread, reload).
    /// Given generators in the same state, every rarity of a family gets the same draws.
    /// </summary>
    public static Scriptable_Weapon Weapon(WeaponTypeSetting type, RaritySetting rarity, GameRandom random) => new()
    {
        WeaponType = type,
        ItemRarity = rarity,
        BaseDamageMin = GetCommonMinDamage(type, rarity, random),
        BaseDamageMax = GetCommonMaxDamage(type, rarity, random),
        BaseRange = Round(GetCommonRange(type, random), 2),
        BaseAttackSpread = Round(GetCommonAttackSpread(type, random), 4),
        BaseReloadTime = Round(GetCommonReloadSpeed(type, rarity, random), 2),
    };

    public static JsonArray RegenerateWeapons(JsonArray list, int seed)
    {
        foreach (var node in list)
        {
            var o = node!.AsObject();
            var type = Enum.Parse<WeaponTypeSetting>((string)o["WeaponType"]!);
            var rarity = Enum.Parse<RaritySetting>((string)o["ItemRarity"]!);
            var w = Weapon(type, rarity, FamilyRandom(seed, (string)o["Name"]!));
            o["BaseDamageMin"] = w.BaseDamageMin;
            o["BaseDamageMax"] = w.BaseDamageMax;
            o["BaseRange"] = Math.Round((double)w.BaseRange, 2);
            o["BaseAttackSpread"] = Math.Round((double)w.BaseAttackSpread, 4);
            o["BaseReloadTime"] = Math.Round((double)w.BaseReloadTime, 2);
            o["DEBUGDamageValue"] = Math.Round((double)w.GetDamageValue(), 2);
        }
        return list;
    }

    public static JsonArray RegenerateHats(JsonArray list, int seed)
    {
        foreach (var node in list)
        {
            var o = node!.AsObject();
            var rarity = Enum.Parse<RaritySetting>((string)o["ItemRarity"]!);
            o["BaseDamageReduction"] = Scriptable_Hat.GetDamageReduction(rarity, FamilyRandom(seed, (string)o["Name"]!));
        }
        return list;
    }

    /// <summary>The generator of one family: the seed mixed with the family name (FNV-1a, stable across runs).</summary>
    public static GameRandom FamilyRandom(int seed, string family)
    {
        uint hash = 2166136261;
        foreach (char c in family) { hash ^= c; hash *= 16777619; }
        return new GameRandom(unchecked((int)hash ^ seed));
    }

    static float Round(float value, int decimals) => (float)Math.Round(value, decimals);
}
