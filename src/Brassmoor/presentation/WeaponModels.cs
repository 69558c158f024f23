/*
 * Builds a weapon's display model from tinted primitive shapes under a given parent object. Build
 * creates one model object, derives a grip colour from the weapon's name, then switches on
 * WeaponType to place the parts. The parts go through the local functions S and Revolver, which
 * share the scene, model and grip set up just before. Guns point towards positive x. Nothing is
 * kept between calls, so building twice gives two models.
 */
namespace Brassmoor.Presentation;

/// <summary>Small display models of the weapon families, as the arms dealer's boxes show them: one shape set per kind, tinted by family.</summary>
public static class WeaponModels
{
    static readonly Rgba Steel = Rgba.Hex("#4A4E55");
    static readonly Rgba Stock = Rgba.Hex("#6B4226");
    static readonly Rgba Dynamite = Rgba.Hex("#B8322A");

    /// <summary>A model of <paramref name="weapon"/>'s family under <paramref name="parent"/>, about half a unit long, lying along x.</summary>
    public static SceneObject Build(SceneObject parent, Scriptable_Weapon weapon)
    {
        var scene = parent.Scene;
        var model = scene.Create("Model_" + weapon.Name, parent);
        // Each family gets its own grip colour from its name, so two families of a kind still differ.
        int hash = 0;
        // This sum gives a name the same number on every run, unlike string.GetHashCode. Overflow
        // on a long name wraps in C#'s default unchecked arithmetic.
        foreach (char c in weapon.Name) hash = hash * 31 + c;
        // The uint cast keeps the remainder within 0 to 2 even if the sum wrapped negative. The
        // name "A" sums to 65, and 65 % 3 is 2, the pale colour.
        var grip = ((uint)hash % 3) switch { 0 => Stock, 1 => Palette.Brass, _ => Rgba.Hex("#C9B79A") };
        void S(string name, ShapeKind kind, Vector3 at, Vector3 size, Rgba colour, float rollZ = 0)
        {
            var part = scene.CreateShape(name, kind, at, size, colour, model);
            // A cylinder's length is its y size, so callers pass a quarter turn here to lay it
            // along x.
            if (rollZ != 0) part.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollZ);
        }
        void Revolver(float z)
        {
            S("Barrel", ShapeKind.Box, new Vector3(0.12f, 0.05f, z), new Vector3(0.3f, 0.06f, 0.06f), Steel);
            S("Cylinder", ShapeKind.Cylinder, new Vector3(-0.03f, 0.05f, z), new Vector3(0.1f, 0.08f, 0.1f), Steel, MathF.PI / 2);
            S("Grip", ShapeKind.Box, new Vector3(-0.12f, -0.04f, z), new Vector3(0.08f, 0.16f, 0.07f), grip, -0.35f);
        }
        switch (weapon.WeaponType)
        {
            case Scriptable_Weapon.WeaponTypeSetting.Revolver:
                Revolver(0);
                break;
            case Scriptable_Weapon.WeaponTypeSetting.DualWieldRevolver:
                // Cylinders 0.1 across at z -0.08 and 0.08 leave a gap of 0.06 between the two
                // guns.
                Revolver(-0.08f);
                Revolver(0.08f);
                break;
            case Scriptable_Weapon.WeaponTypeSetting.Rifle:
            case Scriptable_Weapon.WeaponTypeSetting.SharpsRifle:
                S("Barrel", ShapeKind.Box, new Vector3(0.2f, 0.03f, 0), new Vector3(0.6f, 0.05f, 0.05f), Steel);
                S("Stock", ShapeKind.Box, new Vector3(-0.22f, 0, 0), new Vector3(0.32f, 0.1f, 0.07f), grip);
                if (weapon.WeaponType == Scriptable_Weapon.WeaponTypeSetting.SharpsRifle)
                    S("Scope", ShapeKind.Cylinder, new Vector3(0.1f, 0.1f, 0), new Vector3(0.05f, 0.3f, 0.05f), Palette.Ink, MathF.PI / 2);
                break;
            case Scriptable_Weapon.WeaponTypeSetting.Shotgun:
            case Scriptable_Weapon.WeaponTypeSetting.SawedOffShotgun:
                float length = weapon.WeaponType == Scriptable_Weapon.WeaponTypeSetting.Shotgun ? 0.55f : 0.3f;
                // Centring at length / 2 - 0.05 fixes the rear end at -0.05, where the stock ends,
                // for both lengths: 0.55 reaches 0.5 and 0.3 reaches 0.25.
                foreach (float z in new[] { -0.03f, 0.03f })
                    S("Barrel", ShapeKind.Cylinder, new Vector3(length / 2 - 0.05f, 0.04f, z), new Vector3(0.05f, length, 0.05f), Steel, MathF.PI / 2);
                S("Stock", ShapeKind.Box, new Vector3(-0.2f, 0, 0), new Vector3(0.3f, 0.1f, 0.08f), grip);
                break;
            case Scriptable_Weapon.WeaponTypeSetting.Dynamite:
                foreach (float z in new[] { -0.07f, 0f, 0.07f })
                    S("Stick", ShapeKind.Cylinder, new Vector3(0, 0, z), new Vector3(0.07f, 0.4f, 0.07f), Dynamite, MathF.PI / 2);
                S("Band", ShapeKind.Box, new Vector3(0, 0, 0), new Vector3(0.06f, 0.09f, 0.24f), grip);
                S("Fuse", ShapeKind.Cylinder, new Vector3(0.24f, 0.02f, 0), new Vector3(0.015f, 0.1f, 0.015f), Palette.Ink, MathF.PI / 2);
                break;
            // Types without a case above are shown as a blade.
            default:
                S("Handle", ShapeKind.Box, new Vector3(-0.15f, 0, 0), new Vector3(0.25f, 0.06f, 0.06f), grip);
                S("Blade", ShapeKind.Box, new Vector3(0.12f, 0.02f, 0), new Vector3(0.3f, 0.09f, 0.02f), Rgba.Hex("#C8CDD2"));
                break;
        }
        return model;
    }
}
