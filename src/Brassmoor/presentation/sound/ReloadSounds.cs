using static Brassmoor.Content.Scriptable_Weapon;

namespace Brassmoor.Presentation;

/// <summary>The sound of reloading each weapon family: a revolver's cylinder, a rifle's lever, a shotgun's pump; none for dynamite or a blade.</summary>
public static class ReloadSounds
{
    public static string? For(WeaponTypeSetting type) => type switch
    {
        WeaponTypeSetting.Revolver or WeaponTypeSetting.DualWieldRevolver => "SoundReloadCylinder",
        WeaponTypeSetting.Rifle or WeaponTypeSetting.SharpsRifle => "SoundReloadLever",
        WeaponTypeSetting.Shotgun or WeaponTypeSetting.SawedOffShotgun => "SoundReloadPump",
        _ => null,
    };
}
