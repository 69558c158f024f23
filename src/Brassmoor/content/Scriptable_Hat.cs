using System.Globalization;

namespace Brassmoor.Content;

/// <summary>
/// A hat: it takes a share of every incoming hit and may trigger its ability. The item description
/// completes the sentence begun by the ability's chance ("12% " + "chance to ...").
/// </summary>
public class Scriptable_Hat : Scriptable_Item
{
    /// <summary>Authoring rule: a common hat's reduction is drawn from the first up to but excluding the second.</summary>
    public const int m_commonDamageReductionMin = 8, m_commonDamageReductionMax = 10;

    [ThreadStatic] static GameRandom? t_authoringRandom;

    /// <summary>The seed of the authoring suggestions when no stream is given, so suggestions repeat.</summary>
    internal const int AuthoringSeed = 1881;

    public Scriptable_Hat() => ItemType = ItemTypeSetting.Hat;

    /// <summary>Percent of each incoming hit's damage that the wearer does not take.</summary>
    public int BaseDamageReduction { get; set; }

    /// <summary>The ability the hat can trigger; every hat names one.</summary>
    public Scriptable_Ability? HatAbility { get; set; }

    /// <summary>Chance in percent that the ability triggers on each occasion.</summary>
    public int AbilityPercentage { get; set; }

    public override string DescriptionString() =>
        BaseDamageReduction.ToString(CultureInfo.InvariantCulture) + "% Damage reduction.\n\n"
        + AbilityPercentage.ToString(CultureInfo.InvariantCulture) + "% " + itemDescription
        + "\n\nRequire cowboy level: " + CowboyLevelEquipRequirement.ToString(CultureInfo.InvariantCulture);

    public override string ComparedHatStatsString(Scriptable_Hat? comparingHat) =>
        ComparedHatStatsString(comparingHat, DisplayedCowboyLevel());

    public override string ComparedHatStatsString(Scriptable_Hat? comparingHat, int? cowboyLevel)
    {
        var colors = ItemColors.Current;
        string start = colors.ColorStart(comparingHat == null || BaseDamageReduction > comparingHat.BaseDamageReduction);
        string end = ItemColors.TextColorEnd();
        return start + BaseDamageReduction.ToString(CultureInfo.InvariantCulture) + "% Damage reduction." + end + "\n"
            + start + AbilityPercentage.ToString(CultureInfo.InvariantCulture) + "% " + itemDescription + end + "\n"
            + LevelColorStart(cowboyLevel, colors) + "Require cowboy level: "
                + CowboyLevelEquipRequirement.ToString(CultureInfo.InvariantCulture) + end;
    }

    /// <summary>A suggested damage reduction for a new hat: 8 or 9, times the rarity's step (1 to 9).</summary>
    public static int GetDamageReduction(RaritySetting rarity, GameRandom? random = null)
    {
        int a = (random ?? (t_authoringRandom ??= new GameRandom(AuthoringSeed)))
            .Range(m_commonDamageReductionMin, m_commonDamageReductionMax);
        int step = (int)rarity;
        int factor = step >= 0 && step <= (int)RaritySetting.Ascended ? step + 1 : 1;
        return a * factor;
    }
}
