using static Brassmoor.Content.Scriptable_Cosmetic;

namespace Brassmoor.Content;

/// <summary>
/// The cosmetics sorted the way the saloon, the stable, bandit dressing and the cowboy model look them up:
/// bodies by sex and variant, the hair and skin choices, the three clothing looks, horse coats, and for each
/// body shape its plain, bandit and spy body and its eyes. Lists keep the order of the cosmetics file.
/// </summary>
public sealed class AppearanceCatalogue
{
    readonly Dictionary<(BodyShapeSetting, BodyVariantSetting), Scriptable_Cosmetic> m_bodies = new();
    readonly Dictionary<BodyShapeSetting, Scriptable_Cosmetic> m_eyes = new();

    public AppearanceCatalogue(IEnumerable<Scriptable_Cosmetic> cosmetics)
    {
        foreach (var c in cosmetics)
        {
            switch (c.Kind)
            {
                case CosmeticKindSetting.Body:
                    m_bodies.TryAdd((c.Shape, c.Variant), c);
                    var list = (c.Variant, c.IsFemale) switch
                    {
                        (BodyVariantSetting.Plain, false) => MaleBodies,
                        (BodyVariantSetting.Plain, true) => FemaleBodies,
                        (BodyVariantSetting.Spy, false) => SpyMaleBodies,
                        (BodyVariantSetting.Spy, true) => SpyFemaleBodies,
                        (BodyVariantSetting.Bandit, false) => BaddieMaleBodyMeshes,
                        _ => BaddieFemaleBodyMeshes,
                    };
                    list.Add(c);
                    break;
                case CosmeticKindSetting.Eyes:
                    m_eyes.TryAdd(c.Shape, c);
                    break;
                case CosmeticKindSetting.Hair:
                    Hairs.Add(c);
                    break;
                case CosmeticKindSetting.Skin:
                    SkinMaterials.Add(c);
                    break;
                case CosmeticKindSetting.HorseSkin:
                    HorseSkins.Add(c);
                    break;
                case CosmeticKindSetting.Clothing:
                    if (c.Role == ClothingRoleSetting.Cowboy) ClothingMaterialCowboy ??= c;
                    else if (c.Role == ClothingRoleSetting.Spy) ClothingMaterialSpy ??= c;
                    else if (c.Role == ClothingRoleSetting.Bandit) ClothingMaterialBandit ??= c;
                    else StoryClothing.Add(c);
                    break;
            }
        }
    }

    public List<Scriptable_Cosmetic> MaleBodies { get; } = new();
    public List<Scriptable_Cosmetic> FemaleBodies { get; } = new();
    public List<Scriptable_Cosmetic> SpyMaleBodies { get; } = new();
    public List<Scriptable_Cosmetic> SpyFemaleBodies { get; } = new();
    public List<Scriptable_Cosmetic> BaddieMaleBodyMeshes { get; } = new();
    public List<Scriptable_Cosmetic> BaddieFemaleBodyMeshes { get; } = new();
    public List<Scriptable_Cosmetic> Hairs { get; } = new();
    public List<Scriptable_Cosmetic> SkinMaterials { get; } = new();
    public List<Scriptable_Cosmetic> HorseSkins { get; } = new();
    public List<Scriptable_Cosmetic> StoryClothing { get; } = new();
    public Scriptable_Cosmetic? ClothingMaterialCowboy { get; }
    public Scriptable_Cosmetic? ClothingMaterialSpy { get; }
    public Scriptable_Cosmetic? ClothingMaterialBandit { get; }

    /// <summary>The body of a shape in a variant (for example the bandit "SkinnyMan").</summary>
    public Scriptable_Cosmetic? GetBody(BodyShapeSetting shape, BodyVariantSetting variant) =>
        m_bodies.GetValueOrDefault((shape, variant));

    /// <summary>The eyes that suit a body shape; a bandit or spy body wears its plain shape's eyes.</summary>
    public Scriptable_Cosmetic? GetEyes(BodyShapeSetting shape) => m_eyes.GetValueOrDefault(shape);
}
