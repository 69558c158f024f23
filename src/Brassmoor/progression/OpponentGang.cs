using System.Text;

namespace Brassmoor.Progression;

/// <summary>
/// Another player's saved cowboys, read as the hall of fame fights them. The text comes from someone else's
/// game (or someone pretending to be one), so nothing in it is trusted: at most <see cref="MaxCowboys"/>
/// cowboys, every level kept within what training gives, a weapon this game does not know becomes the
/// default weapon, any other unknown hat, trait or look becomes none, the horse stays in its owner's stable,
/// and names are plain text of a bounded length. A text that holds no readable cowboy gives no gang.
/// </summary>
public static class OpponentGang
{
    public const int MaxCowboys = 10;
    public const int MaxNameLength = 24;
    public const int MaxTextLength = 1 << 20;

    /// <summary>
    /// The gang in <paramref name="cowboyData"/> (a saved cowboy group), cleaned; null when it holds none
    /// that can be read.
    /// </summary>
    public static List<AI_Character.CharacterInfoSetup>? Read(string? cowboyData, Manager_Persistance registry, Scriptable_Weapon? defaultWeapon)
    {
        if (string.IsNullOrEmpty(cowboyData) || cowboyData.Length > MaxTextLength) return null;
        Manager_Saving.SaveSettings group;
        try
        {
            if (!Manager_Saving.TryParse(cowboyData, out group)) return null;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            return null;
        }
        var gang = new List<AI_Character.CharacterInfoSetup>();
        foreach (var entry in group.SaveContent)
        {
            if (gang.Count >= MaxCowboys) break;
            if (entry.ID == null || !entry.ID.StartsWith("Cowboy", StringComparison.Ordinal)) continue;
            AI_Character.CharacterInfoSetup? record;
            try { record = AI_Character.CharacterInfoSetup.FromJson(entry.SaveValue); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException) { record = null; }
            if (record == null) continue;
            gang.Add(Clean(record, registry, defaultWeapon));
        }
        return gang.Count == 0 ? null : gang;
    }

    /// <summary>One cowboy cleaned: known equipment and looks only, plain bounded names, levels in range.</summary>
    public static AI_Character.CharacterInfoSetup Clean(AI_Character.CharacterInfoSetup record, Manager_Persistance registry, Scriptable_Weapon? defaultWeapon)
    {
        var c = record.Clone();
        c.CharacterName = PlainName(c.CharacterName);
        c.CharacterTitle = PlainName(c.CharacterTitle);
        c.CharacterID = PlainName(c.CharacterID);
        c.ID_EquippedWeapon = registry.GetWeaponByID(c.ID_EquippedWeapon)?.ID ?? defaultWeapon?.ID ?? "";
        c.ID_EquippedHat = registry.GetHatByID(c.ID_EquippedHat)?.ID ?? "";
        c.ID_GoodTrait = registry.GetTraitByID(c.ID_GoodTrait)?.ID ?? "";
        c.ID_BadTrait = registry.GetTraitByID(c.ID_BadTrait)?.ID ?? "";
        c.ID_BodyMesh = registry.GetCosmeticByID(c.ID_BodyMesh)?.ID ?? "";
        c.ID_Hair = registry.GetCosmeticByID(c.ID_Hair)?.ID ?? "";
        c.ID_ClothingMaterial = registry.GetCosmeticByID(c.ID_ClothingMaterial)?.ID ?? "";
        c.ID_SkinMaterial = registry.GetCosmeticByID(c.ID_SkinMaterial)?.ID ?? "";
        c.ID_EquippedHorse = "";
        var training = AI_Character.CharacterInfoSetup.TrainingLevelRange;
        c.CharacterLevel = AI_Character.CharacterInfoSetup.LevelRange.Clamp(c.CharacterLevel);
        c.HealthLevel = training.Clamp(c.HealthLevel);
        c.DamageLevel = training.Clamp(c.DamageLevel);
        c.RangeLevel = training.Clamp(c.RangeLevel);
        c.AimLevel = training.Clamp(c.AimLevel);
        c.ReloadTimeLevel = training.Clamp(c.ReloadTimeLevel);
        c.CharacterExp = AI_Character.CharacterInfoSetup.ClampExp(float.IsNaN(c.CharacterExp) ? 0 : c.CharacterExp);
        return c;
    }

    /// <summary>
    /// A name as shown: letters, digits, spaces and common punctuation, no markup brackets, no control or
    /// format characters, no broken surrogate halves, runs of spaces made one, at most <see cref="MaxNameLength"/> characters.
    /// </summary>
    public static string PlainName(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, MaxNameLength));
        for (int i = 0; i < text.Length && sb.Length < MaxNameLength; i++)
        {
            char ch = text[i];
            if (char.IsHighSurrogate(ch) || char.IsLowSurrogate(ch)) continue;
            bool keep = char.IsLetterOrDigit(ch) || ch is ' ' or '.' or '-' or '_' or '\'' or '!' or '?' or ',' or '&';
            if (!keep) continue;
            if (ch == ' ' && (sb.Length == 0 || sb[^1] == ' ')) continue;
            sb.Append(ch);
        }
        return sb.ToString().TrimEnd();
    }
}
