using System.Globalization;

namespace Brassmoor.Content;

/// <summary>
/// A weapon a cowboy equips. Its base statistics are fixed per asset; a cowboy's fighting values scale
/// them by training, traits and horse. Upgrading swaps the weapon for its family member one rarity up.
/// </summary>
public class Scriptable_Weapon : Scriptable_Item
{
    /// <summary>The kinds of weapon. The names are shown to the player as written.</summary>
    public enum WeaponTypeSetting
    {
        Revolver = 0,
        Rifle = 1,
        Dynamite = 2,
        /// <summary>Not a kind of weapon: the any-type filter of pickers and the arms dealer's "All" tab.</summary>
        AllWeapons = 3,
        Shotgun = 4,
        DualWieldRevolver = 5,
        SawedOffShotgun = 6,
        SharpsRifle = 7,
        Melee = 8,
    }

    // Authoring rules: integer pairs draw from the first up to but excluding the second,
    // real pairs anywhere between the two.
    public const int m_DamageMinMin = 5, m_DamageMinMax = 10;
    public const int m_increasePerRarityMinMin = 10, m_increasePerRarityMinMax = 15;
    public const int m_commonDamageMaxMin = 10, m_commonDamageMaxMax = 15;
    public const int m_increasePerRarityMaxMin = 15, m_increasePerRarityMaxMax = 20;
    public const float m_RangeMin = 8.0f, m_RangeMax = 12.0f;
    public const float m_AttackSpreadMin = 0.01f, m_AttackSpreadMax = 0.03f;
    public const float m_ReloadSpeedMin = 1.6f, m_ReloadSpeedMax = 1.8f;

    static readonly int[] s_damageRarityFactor = { 1, 2, 3, 4, 6, 8, 10, 12, 14 };
    static readonly float[] s_reloadRarityFactor = { 1f, 0.99f, 0.98f, 0.97f, 0.96f, 0.95f, 0.94f, 0.93f, 0.9f };

    [ThreadStatic] static GameRandom? t_authoringRandom;

    public Scriptable_Weapon() => ItemType = ItemTypeSetting.Weapon;

    /// <summary>Random pickers offer the weapon to the player only from this campaign zone on.</summary>
    public int ZoneRequirement { get; set; }

    /// <summary>The same gate for weapons handed to computer-controlled bandits.</summary>
    public int NPCZoneRequirement { get; set; }

    public int BaseDamageMin { get; set; }
    public int BaseDamageMax { get; set; }

    /// <summary>Attack distance in scene units.</summary>
    public float BaseRange { get; set; }

    /// <summary>Largest sideways offset of a shot per unit of forward travel.</summary>
    public float BaseAttackSpread { get; set; }

    /// <summary>Seconds between two attacks.</summary>
    public float BaseReloadTime { get; set; }

    /// <summary>An authoring aid kept with the asset for review; the game never reads it.</summary>
    public float DEBUGDamageValue { get; set; }

    public WeaponTypeSetting WeaponType { get; set; }

    /// <summary>A figure of merit for picking a cowboy's best weapon: average hit over reload time.</summary>
    public float GetDamageValue()
    {
        float average = (BaseDamageMin + BaseDamageMax) / 2;
        float value = average / BaseReloadTime;
        return WeaponType switch
        {
            WeaponTypeSetting.Melee => value * 0.6f,
            WeaponTypeSetting.Shotgun => value * 1.6f,
            _ => value,
        };
    }

    /// <summary>An aim spread as the angle between a shot at full spread and straight ahead.</summary>
    public static string GetAimString(float spread)
    {
        double degrees = Math.Atan(Math.Sqrt(2) * Math.Abs(spread)) * (180.0 / Math.PI);
        return degrees.ToString("F2", CultureInfo.InvariantCulture) + "°";
    }

    public override string DescriptionString() =>
        "Damage: " + BaseDamageMin.ToString(CultureInfo.InvariantCulture) + "-" + BaseDamageMax.ToString(CultureInfo.InvariantCulture)
        + "\nRange: " + TwoDecimals(BaseRange)
        + "\nAim spread: " + GetAimString(BaseAttackSpread)
        + "\nReload time: " + TwoDecimals(BaseReloadTime)
        + "\nRequire cowboy level: " + CowboyLevelEquipRequirement.ToString(CultureInfo.InvariantCulture);

    public override string ComparedWeaponStatsString(Scriptable_Weapon? comparingWeapon) =>
        ComparedWeaponStatsString(comparingWeapon, DisplayedCowboyLevel());

    public override string ComparedWeaponStatsString(Scriptable_Weapon? comparingWeapon, int? cowboyLevel)
    {
        var colors = ItemColors.Current;
        var c = comparingWeapon;
        bool damage = c == null || c.BaseDamageMin + c.BaseDamageMax < BaseDamageMin + BaseDamageMax;
        bool range = c == null || BaseRange > c.BaseRange;
        bool aim = c == null || BaseAttackSpread < c.BaseAttackSpread;
        bool reload = c == null || BaseReloadTime < c.BaseReloadTime;
        string end = ItemColors.TextColorEnd();
        return colors.ColorStart(damage) + "Damage: " + BaseDamageMin.ToString(CultureInfo.InvariantCulture) + "-"
                + BaseDamageMax.ToString(CultureInfo.InvariantCulture) + end + "\n"
            + colors.ColorStart(range) + "Range: " + TwoDecimals(BaseRange) + end + "\n"
            + colors.ColorStart(aim) + "Aim spread: " + GetAimString(BaseAttackSpread) + end + "\n"
            + colors.ColorStart(reload) + "Reload time: " + TwoDecimals(BaseReloadTime) + end + "\n"
            + LevelColorStart(cowboyLevel, colors) + "Require cowboy level: "
                + CowboyLevelEquipRequirement.ToString(CultureInfo.InvariantCulture) + end;
    }

    internal static string TwoDecimals(float value) => value.ToString("F2", CultureInfo.InvariantCulture);

    // ---- Authoring suggestions: randomised base statistics for a new weapon asset. ----

    /// <summary>A suggested lowest damage for a new weapon of this kind and rarity.</summary>
    public static int GetCommonMinDamage(WeaponTypeSetting weaponType, RaritySetting rarity, GameRandom? random = null)
    {
        var r = random ?? AuthoringRandom;
        int x = r.Range(m_DamageMinMin, m_DamageMinMax);
        int step = r.Range(m_increasePerRarityMinMin, m_increasePerRarityMinMax);
        return ScaleDamage(weaponType, x + step * DamageRarityFactor(rarity));
    }

    /// <summary>A suggested highest damage for a new weapon of this kind and rarity.</summary>
    public static int GetCommonMaxDamage(WeaponTypeSetting weaponType, RaritySetting rarity, GameRandom? random = null)
    {
        var r = random ?? AuthoringRandom;
        int x = r.Range(m_commonDamageMaxMin, m_commonDamageMaxMax);
        int step = r.Range(m_increasePerRarityMaxMin, m_increasePerRarityMaxMax);
        return ScaleDamage(weaponType, x + step * DamageRarityFactor(rarity));
    }

    /// <summary>A suggested attack range for a new weapon of this kind.</summary>
    public static float GetCommonRange(WeaponTypeSetting weaponType, GameRandom? random = null)
    {
        float range = (random ?? AuthoringRandom).Range(m_RangeMin, m_RangeMax);
        return weaponType switch
        {
            WeaponTypeSetting.Rifle => range * 1.5f,
            WeaponTypeSetting.Melee => 1.5f,
            WeaponTypeSetting.Shotgun => range * 0.5f,
            _ => range,
        };
    }

    /// <summary>A suggested aim spread for a new weapon of this kind.</summary>
    public static float GetCommonAttackSpread(WeaponTypeSetting weaponType, GameRandom? random = null)
    {
        float spread = (random ?? AuthoringRandom).Range(m_AttackSpreadMin, m_AttackSpreadMax);
        return weaponType switch
        {
            WeaponTypeSetting.Rifle => spread / 1.5f,
            WeaponTypeSetting.Melee => 0f,
            WeaponTypeSetting.Shotgun => 2f * spread,
            _ => spread,
        };
    }

    /// <summary>A suggested reload time for a new weapon of this kind and rarity.</summary>
    public static float GetCommonReloadSpeed(WeaponTypeSetting weaponType, RaritySetting rarity, GameRandom? random = null)
    {
        float time = (random ?? AuthoringRandom).Range(m_ReloadSpeedMin, m_ReloadSpeedMax);
        time *= weaponType switch
        {
            WeaponTypeSetting.Rifle or WeaponTypeSetting.Shotgun => 1.5f,
            WeaponTypeSetting.Dynamite => 3f,
            WeaponTypeSetting.Melee => 0.5f,
            _ => 1f,
        };
        int step = (int)rarity;
        return step >= 0 && step < s_reloadRarityFactor.Length ? time * s_reloadRarityFactor[step] : time;
    }

    static int DamageRarityFactor(RaritySetting rarity)
    {
        int step = (int)rarity;
        return step >= 0 && step < s_damageRarityFactor.Length ? s_damageRarityFactor[step] : 0;
    }

    static int ScaleDamage(WeaponTypeSetting weaponType, int x) => weaponType switch
    {
        WeaponTypeSetting.Dynamite => (int)MathF.Floor(x * 3.5f),
        WeaponTypeSetting.Rifle => (int)MathF.Floor(x * 1.5f),
        _ => x,
    };

    static GameRandom AuthoringRandom => t_authoringRandom ??= new GameRandom(Scriptable_Hat.AuthoringSeed);
}
