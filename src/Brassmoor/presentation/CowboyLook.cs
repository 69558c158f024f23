using System.Runtime.CompilerServices;
using static Brassmoor.Content.Scriptable_Cosmetic;

namespace Brassmoor.Presentation;

/// <summary>
/// What a cowboy's model shows for its record: the body (and so the gender), the clothing in the body's
/// first material slot and the skin in its second, the hair piece whose cosmetic is the record's, the
/// eyes of the body's shape (a bandit or spy body has its plain shape's eyes), the weapon set in the
/// hand unless the figure only poses, the weapon piece of the equipped weapon's name only in a fight,
/// the hat piece of the equipped hat's name always, and where the limb chains are rooted.
///
/// A cosmetic ID that names nothing (an old save, another player's gang) falls back to the default look
/// of the content (its plain "NormalMan" body, its first skin, the cowboy's clothing) and shows no hair;
/// the gender follows the body used. The record itself is never changed, so a later content fix brings
/// the look back. Each unknown ID is told in the log once a game.
/// </summary>
public sealed record CowboyLook(
    Scriptable_Cosmetic? Body,
    Scriptable_Cosmetic? Clothing,
    Scriptable_Cosmetic? Skin,
    Scriptable_Cosmetic? Hair,
    Scriptable_Cosmetic? Eyes,
    bool IsMale,
    bool CarriesWeaponSet,
    string? WeaponPiece,
    string? HatPiece,
    CowboyLook.LimbRootSetting LimbRoot,
    IReadOnlyList<string> UnknownIDs)
{
    /// <summary>The body material slot of the clothing, and of the skin.</summary>
    public const int ClothingMaterialIndex = 0, SkinMaterialIndex = 1;

    /// <summary>Where a limb chain is rooted: the male body's root bone, or for a female body the chain's own first bone.</summary>
    public enum LimbRootSetting
    {
        MaleRoot,
        ChainBone1,
    }

    static readonly ConditionalWeakTable<Game, HashSet<string>> s_told = new();

    public bool IsFemale => !IsMale;

    /// <summary>The look of a record. <paramref name="fightPhase"/>: a fight (or a town fight) is on; <paramref name="poser"/>: a display figure.</summary>
    public static CowboyLook Resolve(Manager_Persistance registry, AI_Character.CharacterInfoSetup record, Scriptable_Weapon? weapon,
        Scriptable_Hat? hat, bool fightPhase, bool poser)
    {
        var catalogue = registry.Appearance;
        var unknown = new List<string>();
        Scriptable_Cosmetic? Find(string id, CosmeticKindSetting kind)
        {
            var found = registry.GetCosmeticByID(id);
            if (found != null && found.Kind == kind) return found;
            if (!string.IsNullOrEmpty(id)) unknown.Add(id);
            return null;
        }

        var body = Find(record.ID_BodyMesh, CosmeticKindSetting.Body) ?? DefaultBody(catalogue);
        var clothing = Find(record.ID_ClothingMaterial, CosmeticKindSetting.Clothing) ?? catalogue.ClothingMaterialCowboy;
        var skin = Find(record.ID_SkinMaterial, CosmeticKindSetting.Skin) ?? catalogue.SkinMaterials.FirstOrDefault();
        var hair = Find(record.ID_Hair, CosmeticKindSetting.Hair);
        bool male = body != null && (catalogue.MaleBodies.Contains(body) || catalogue.BaddieMaleBodyMeshes.Contains(body) || catalogue.SpyMaleBodies.Contains(body));
        var eyes = body != null ? catalogue.GetEyes(body.Shape) : null;
        bool carries = !poser;
        string? weaponPiece = carries && fightPhase && weapon != null && registry.AllWeapons.Any(w => w.Name == weapon.Name) ? weapon.Name : null;
        string? hatPiece = hat != null && registry.AllHats.Any(h => h.Name == hat.Name) ? hat.Name : null;
        return new CowboyLook(body, clothing, skin, hair, eyes, male, carries, weaponPiece, hatPiece,
            male ? LimbRootSetting.MaleRoot : LimbRootSetting.ChainBone1, unknown);
    }

    /// <summary>The content's default body: its plain normal man, else its first plain male body, else any body.</summary>
    public static Scriptable_Cosmetic? DefaultBody(AppearanceCatalogue catalogue) =>
        catalogue.GetBody(BodyShapeSetting.NormalMan, BodyVariantSetting.Plain) ?? catalogue.MaleBodies.FirstOrDefault() ?? catalogue.FemaleBodies.FirstOrDefault();

    /// <summary>Tells each unknown ID of this look in the game's log, once a game.</summary>
    public void TellUnknown(Game game, string who)
    {
        if (UnknownIDs.Count == 0) return;
        var told = s_told.GetOrCreateValue(game);
        foreach (var id in UnknownIDs)
            if (told.Add(id)) game.Log.Warning($"{who} wears a cosmetic this game does not know ('{id}'); the default look is shown.");
    }
}
