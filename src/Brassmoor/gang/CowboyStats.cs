namespace Brassmoor.Gang;

/// <summary>
/// A cowboy's fighting values by the player's formula, worked out from its record, its resolved traits,
/// weapon and horse record. The camp's panels and the fights both ask here, so a cowboy shows in camp what
/// it fights with. Repeated growth is applied once per training level, each time to the running value.
/// Bandits outside fights against players have their own health and damage, which the fight works out
/// with the trait, horse and growth steps below.
/// </summary>
public readonly struct CowboyStats
{
    /// <summary>Health and damage growth per training level.</summary>
    public const float DefaultStatIncrease = 0.1f;

    /// <summary>Range growth per training level.</summary>
    public const float DefaultRangeIncrease = 0.005f;

    /// <summary>Aim-spread and reload-time reduction per training level.</summary>
    public const float DefaultReloadDecrease = 0.02f;

    /// <summary>Health of an untrained cowboy.</summary>
    public const float BaseHealth = 100f;

    /// <summary>The range trait's fixed factor.</summary>
    public const float RangeTraitFactor = 1.1f;

    /// <summary>The factor of the bad traits that widen the spread or slow the reload.</summary>
    public const float BadTraitFactor = 1.05f;

    readonly AI_Character.CharacterInfoSetup m_record;
    readonly Scriptable_Trait? m_goodTrait;
    readonly Scriptable_Trait? m_badTrait;
    readonly Global_Horse.HorseInfoSetup m_horse;
    readonly float m_statIncrease;
    readonly float m_rangeIncrease;
    readonly float m_reloadDecrease;

    public CowboyStats(AI_Character.CharacterInfoSetup record, Scriptable_Trait? goodTrait, Scriptable_Trait? badTrait,
        Scriptable_Weapon? weapon, Global_Horse.HorseInfoSetup? horse,
        float statIncrease = DefaultStatIncrease, float rangeIncrease = DefaultRangeIncrease, float reloadDecrease = DefaultReloadDecrease)
    {
        m_record = record;
        m_goodTrait = goodTrait;
        m_badTrait = badTrait;
        Weapon = weapon;
        m_horse = horse ?? s_noHorse;
        m_statIncrease = statIncrease;
        m_rangeIncrease = rangeIncrease;
        m_reloadDecrease = reloadDecrease;
    }

    static readonly Global_Horse.HorseInfoSetup s_noHorse = new();

    public Scriptable_Weapon? Weapon { get; }

    // ---- Resolving a record ----

    /// <summary>The weapon the record names; none for "" and for an ID that names no weapon.</summary>
    public static Scriptable_Weapon? ResolveWeapon(AI_Character.CharacterInfoSetup record) =>
        record.ID_EquippedWeapon.Length == 0 ? null : Manager_Persistance.Instance.GetWeaponByID(record.ID_EquippedWeapon);

    /// <summary>The hat the record names; none for "" and for an ID that names no hat.</summary>
    public static Scriptable_Hat? ResolveHat(AI_Character.CharacterInfoSetup record) =>
        record.ID_EquippedHat.Length == 0 ? null : Manager_Persistance.Instance.GetHatByID(record.ID_EquippedHat);

    /// <summary>
    /// The record of the gang's horse the record names; the empty record of no horse (every increase 0)
    /// for "" and for an ID that names no horse of the camp.
    /// </summary>
    public static Global_Horse.HorseInfoSetup ResolveHorse(AI_Character.CharacterInfoSetup record) =>
        (record.ID_EquippedHorse.Length == 0 ? null : Manager_Camp.Instance.GetOwnedHorse(record.ID_EquippedHorse))?.CurrentSetup
        ?? new Global_Horse.HorseInfoSetup();

    // ---- Growth ----

    /// <summary><paramref name="value"/> grown by <paramref name="rate"/> once per level.</summary>
    public static float Grow(float value, int levels, float rate)
    {
        for (int i = 0; i < levels; i++)
        {
            float next = value + value * rate;
            // A value that no longer changes (0, or past the largest float) stays as it is for every level left.
            if (next == value) break;
            value = next;
        }
        return value;
    }

    /// <summary><paramref name="value"/> shrunk by <paramref name="rate"/> once per level.</summary>
    public static float Shrink(float value, int levels, float rate)
    {
        for (int i = 0; i < levels; i++)
        {
            float next = value - value * rate;
            if (next == value) break;
            value = next;
        }
        return value;
    }

    // ---- Traits and the horse ----

    static bool Is(Scriptable_Trait? trait, Scriptable_Trait? named) => trait != null && named != null && trait.ID == named.ID;

    /// <summary>Health with the health trait's factor and the horse's percent.</summary>
    public float WithHealthTraitAndHorse(float health)
    {
        if (Is(m_goodTrait, Manager_Persistance.Instance.Trait_Good_MoreHealth)) health *= m_goodTrait!.Multiplier;
        return health * (1f + m_horse.HealthIncrease * 0.01f);
    }

    /// <summary>Damage with the horse's percent.</summary>
    public float WithHorseDamage(float damage) => damage * (1f + m_horse.DamageIncrease * 0.01f);

    /// <summary>The good trait that raises the damage of a weapon kind (exact kinds only), or none.</summary>
    public static Scriptable_Trait? GoodTraitFor(Scriptable_Weapon.WeaponTypeSetting? type)
    {
        var r = Manager_Persistance.Instance;
        return type switch
        {
            Scriptable_Weapon.WeaponTypeSetting.Revolver => r.Trait_Good_MoreDamageWithRevolvers,
            Scriptable_Weapon.WeaponTypeSetting.Rifle => r.Trait_Good_MoreDamageWithRifles,
            Scriptable_Weapon.WeaponTypeSetting.Melee => r.Trait_Good_MoreDamageWithMelee,
            Scriptable_Weapon.WeaponTypeSetting.Shotgun => r.Trait_Good_MoreDamageWithShotguns,
            Scriptable_Weapon.WeaponTypeSetting.Dynamite => r.Trait_Good_MoreDamageWithDynamite,
            _ => null,
        };
    }

    /// <summary>The good trait's factor when it suits the weapon's kind, else 1.</summary>
    public float WeaponTraitMultiplier() =>
        Weapon is { } weapon && Is(m_goodTrait, GoodTraitFor(weapon.WeaponType)) ? m_goodTrait!.Multiplier : 1f;

    // ---- The player's formula ----

    /// <summary>Maximum health: 100 grown by training, the health trait and the horse.</summary>
    public float MaxHealth() => WithHealthTraitAndHorse(Grow(BaseHealth, m_record.HealthLevel, m_statIncrease));

    /// <summary>A hit's damage from a roll of the weapon: grown by training and the horse (traits act when the hit lands).</summary>
    public float ScaleDamage(float roll) => WithHorseDamage(Grow(roll, m_record.DamageLevel, m_statIncrease));

    /// <summary>What a weapon base shows as damage: grown by training, with the weapon-kind trait and the horse.</summary>
    public float DisplayedDamage(float weaponDamage) =>
        WithHorseDamage(Grow(weaponDamage, m_record.DamageLevel, m_statIncrease) * WeaponTraitMultiplier());

    /// <summary>The damage range the panels show; (0, 0) without a weapon.</summary>
    public (float Min, float Max) DisplayedDamageRange() =>
        Weapon is { } weapon ? (DisplayedDamage(weapon.BaseDamageMin), DisplayedDamage(weapon.BaseDamageMax)) : (0f, 0f);

    /// <summary>Attack range: the weapon's grown by training, the range trait and the horse; 0 without a weapon.</summary>
    public float AttackRange()
    {
        if (Weapon is not { } weapon) return 0;
        float range = Grow(weapon.BaseRange, m_record.RangeLevel, m_rangeIncrease);
        if (Is(m_goodTrait, Manager_Persistance.Instance.Trait_Good_MoreRange)) range *= RangeTraitFactor;
        return range * (1f + m_horse.RangeIncrease * 0.01f);
    }

    /// <summary>Aim spread: the weapon's narrowed by training, widened by the bad trait, narrowed by the horse; 0 without a weapon.</summary>
    public float AimSpread()
    {
        if (Weapon is not { } weapon) return 0;
        float spread = Shrink(weapon.BaseAttackSpread, m_record.AimLevel, m_reloadDecrease);
        if (Is(m_badTrait, Manager_Persistance.Instance.Trait_Bad_MoreAimSpread)) spread *= BadTraitFactor;
        return spread * (1f - m_horse.AimSpreadDecrease * 0.01f);
    }

    /// <summary>
    /// Reload time: the weapon's shortened by training, lengthened by the bad trait, then times
    /// <paramref name="speedFactor"/> (a fight's faster shooting) and shortened by the horse; 0 without a weapon.
    /// </summary>
    public float ReloadTime(float speedFactor = 1f)
    {
        if (Weapon is not { } weapon) return 0;
        float reload = Shrink(weapon.BaseReloadTime, m_record.ReloadTimeLevel, m_reloadDecrease);
        if (Is(m_badTrait, Manager_Persistance.Instance.Trait_Bad_MoreReloadTime)) reload *= BadTraitFactor;
        reload *= speedFactor;
        return reload * (1f - m_horse.ReloadTimeDecrease * 0.01f);
    }
}
