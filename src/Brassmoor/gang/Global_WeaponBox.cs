namespace Brassmoor.Gang;

/// <summary>
/// One of the arms dealer's boxes on his counter: a crate with a lid, and inside a display model of every
/// weapon family, of which only the one of the weapon it holds shows. Opening it takes the lid off, bursts
/// in the rarity's colour and lifts the weapon out.
/// </summary>
public sealed class Global_WeaponBox : GameBehaviour
{
    public const float OpenSeconds = 1.2f;

    /// <summary>The crate and its lid.</summary>
    public SceneObject BoxObject { get; private set; } = null!;
    public SceneObject Lid { get; private set; } = null!;

    /// <summary>One display model per weapon family, by the family's name.</summary>
    public Dictionary<string, SceneObject> Weapons { get; } = new(StringComparer.Ordinal);

    public Scriptable_Item? AssignedItem { get; set; }

    /// <summary>The animation last played: the rarity's name ("Common", "Rare", "Epic", …), empty before any.</summary>
    public string PlayedAnimation { get; private set; } = "";

    public bool IsOpen { get; private set; }

    SceneObject m_weaponRoot = null!;
    Routine? m_opening;

    protected override void Awake()
    {
        var root = SceneObject!;
        var wood = Rgba.Hex("#8A5A32");
        BoxObject = Game.Scene.Create("Box", root);
        Game.Scene.CreateShape("Crate", ShapeKind.Box, new Vector3(0, 0.22f, 0), new Vector3(0.8f, 0.44f, 0.6f), wood, BoxObject);
        Game.Scene.CreateShape("Band", ShapeKind.Box, new Vector3(0, 0.22f, 0.305f), new Vector3(0.82f, 0.08f, 0.02f), Palette.Brass, BoxObject);
        Game.Scene.CreateShape("Stencil", ShapeKind.Box, new Vector3(0, 0.32f, 0.305f), new Vector3(0.3f, 0.08f, 0.02f), Palette.Ink, BoxObject);
        Lid = Game.Scene.CreateShape("Lid", ShapeKind.Box, new Vector3(0, 0.47f, 0), new Vector3(0.86f, 0.07f, 0.66f), Palette.DarkWood, BoxObject);
        m_weaponRoot = Game.Scene.Create("WeaponModels", root);
        foreach (var family in Manager_Persistance.Instance.AllWeapons.GroupBy(w => w.Name, StringComparer.Ordinal))
        {
            var model = WeaponModels.Build(m_weaponRoot, family.First());
            model.SetActive(false);
            Weapons[family.Key] = model;
        }
        m_weaponRoot.LocalPosition = new Vector3(0, 0.15f, 0);
    }

    /// <summary>A closed box again, its weapon hidden inside.</summary>
    public void ResetBox()
    {
        m_opening?.Stop();
        m_opening = null;
        IsOpen = false;
        Lid.LocalPosition = new Vector3(0, 0.47f, 0);
        Lid.LocalRotation = Quaternion.Identity;
        m_weaponRoot.LocalPosition = new Vector3(0, 0.15f, 0);
        m_weaponRoot.LocalRotation = Quaternion.Identity;
        m_weaponRoot.SetActive(false);
    }

    /// <summary>Shows the display model of the weapon held, hides the others.</summary>
    public void DisplayItem()
    {
        foreach (var (name, model) in Weapons) model.SetActive(AssignedItem != null && name == AssignedItem.Name);
    }

    /// <summary>Opens the box with the animation named after its weapon's rarity.</summary>
    public void Open()
    {
        if (AssignedItem is not { } item || IsOpen) return;
        IsOpen = true;
        PlayedAnimation = item.ItemRarity.ToString();
        m_opening = StartRoutine(Opening(item));
    }

    IEnumerator<Wait?> Opening(Scriptable_Item item)
    {
        var colour = item.GetRarityColor();
        float grand = item.ItemRarity >= Scriptable_Item.RaritySetting.Epic ? 1.4f : 1f;
        // The lid lifts and tips off to the back.
        for (float t = 0; t < 0.35f; t += DeltaTime)
        {
            float k = t / 0.35f;
            Lid.LocalPosition = new Vector3(0, 0.47f + 0.4f * k, -0.3f * k);
            Lid.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.2f * k);
            yield return Wait.Frame;
        }
        Lid.LocalPosition = new Vector3(0, 0.2f, -0.7f);
        Lid.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.5f);
        Sound_Open();
        ShopEffects.RarityBurst(Game.Scene, SceneObject!.Position + new Vector3(0, 0.6f, 0), colour, 0.5f * grand);
        m_weaponRoot.SetActive(true);
        DisplayItem();
        // The weapon rises out and turns to show itself.
        for (float t = 0; t < OpenSeconds - 0.35f; t += DeltaTime)
        {
            float k = MathF.Min(1, t / 0.6f);
            m_weaponRoot.LocalPosition = new Vector3(0, 0.15f + 0.5f * (1 - (1 - k) * (1 - k)), 0);
            m_weaponRoot.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.4f * t);
            yield return Wait.Frame;
        }
    }

    /// <summary>The box's opening sound, then the sound of the weapon's kind.</summary>
    public void Sound_Open()
    {
        var audio = Game.Services.Audio;
        audio.PlayEffect("openBox");
        if (AssignedItem is not Scriptable_Weapon weapon) return;
        string? clip = weapon.WeaponType switch
        {
            Scriptable_Weapon.WeaponTypeSetting.Revolver => "revolverShot",
            Scriptable_Weapon.WeaponTypeSetting.Rifle => "rifleShot",
            Scriptable_Weapon.WeaponTypeSetting.Dynamite => "explosion",
            Scriptable_Weapon.WeaponTypeSetting.Shotgun => "shotgunShot",
            Scriptable_Weapon.WeaponTypeSetting.Melee => "meleeSlap",
            _ => null,
        };
        if (clip != null) audio.PlayEffect(clip);
    }
}
