/*
 * Builds the weapon object held in a hand from primitive shapes. FamilyOf turns the weapon's name,
 * or failing that its type, into a Family record, and Build reads that record to choose a shape
 * set and to size and colour it. Inside Build, the local functions S and Barrel add parts under
 * whatever object the holder variable names at that moment, so a branch that needs a tilted holder
 * must set it before adding parts. Each branch also sets the muzzle position, which is turned into
 * a child of the same holder after the switch. BulletStartOf later finds that child by its name.
 */
using static Brassmoor.Content.Scriptable_Weapon;

namespace Brassmoor.Presentation;

/// <summary>
/// The weapon piece a cowboy holds in a fight, one for each weapon family: its kind's build (a six-gun, a
/// lever rifle, a long buffalo gun, a pump or a double-barrelled shotgun, a knife or a tomahawk, a bundle of
/// dynamite) with the family's own barrel, metal, grip and fittings, the fitting in the weapon's rarity
/// colour. Each piece carries a <see cref="BulletStartName"/> point at its muzzle, where a shot's flash shows,
/// and a <see cref="Global_Weapon"/> naming its weapon and that point.
/// The piece hangs from the hand's joint, pointing along +Z, a little larger than life so it reads from afar.
/// </summary>
public static class WeaponPieces
{
    /// <summary>
    /// Build creates the muzzle point under BulletStartName and BulletStartOf looks it up by the
    /// same constant, so both must keep using it.
    /// </summary>
    public const string WeaponName = "Weapon", BulletStartName = "BulletStart";

    /// <summary>
    /// The shape sets Build can make, which do not match WeaponType one for one: both revolver
    /// types share Revolver. Dynamite is built by the default branch of Build's switch, so a new
    /// member without its own case would come out as sticks.
    /// </summary>
    enum Make { Revolver, LeverRifle, BuffaloRifle, PumpShotgun, DoubleShotgun, Knife, Tomahawk, Dynamite }

    /// <summary>
    /// The meaning of Length depends on Make: the barrel of a revolver, the blade of a knife, the
    /// handle of a tomahawk, one stick of dynamite, or a base length that a long gun splits between
    /// stock and barrel. Count sets the number of sticks, while a shotgun's second barrel comes
    /// from Make. For dynamite, Metal colours the sticks and Grip the fuse.
    /// </summary>
    readonly record struct Family(Make Make, float Length, Rgba Metal, Rgba Grip, int Count, bool Scope, bool Brass);

    static readonly Rgba Blued = Rgba.Hex("#3E444C");
    static readonly Rgba Steel = Rgba.Hex("#8E99A4");
    static readonly Rgba Nickel = Rgba.Hex("#C8CDD2");
    static readonly Rgba Walnut = Rgba.Hex("#6B4226");
    static readonly Rgba Maple = Rgba.Hex("#A0703F");
    static readonly Rgba Ivory = Rgba.Hex("#E8DFC8");
    static readonly Rgba Pearl = Rgba.Hex("#DCE3E6");
    static readonly Rgba Ebony = Rgba.Hex("#2A211B");
    static readonly Rgba DynamiteRed = Rgba.Hex("#C0392B");
    static readonly Rgba Spark = Rgba.Hex("#FFD447");

    /// <summary>
    /// The name is matched first, exactly and with case, and WeaponType is consulted just for names
    /// not listed. Renaming a listed weapon therefore raises no error but drops it to its type's
    /// plain build: a Revolver called "Rattler" would go from a 0.14 nickel barrel to a 0.2 blued
    /// one. A type with no arm of its own becomes a knife.
    /// </summary>
    static Family FamilyOf(Scriptable_Weapon weapon) => weapon.Name switch
    {
        "Peacemaker" => new(Make.Revolver, 0.2f, Blued, Walnut, 1, false, false),
        "Rattler" => new(Make.Revolver, 0.14f, Nickel, Ivory, 1, false, true),
        "Double Trouble" => new(Make.Revolver, 0.18f, Steel, Ebony, 1, false, true),
        "Gemini Irons" => new(Make.Revolver, 0.26f, Nickel, Pearl, 1, false, false),
        "Longhorn Carbine" => new(Make.LeverRifle, 0.8f, Blued, Maple, 1, false, true),
        "Prairie Repeater" => new(Make.LeverRifle, 1.0f, Steel, Walnut, 1, false, false),
        "Big Fifty" => new(Make.BuffaloRifle, 1.2f, Blued, Walnut, 1, true, false),
        "Buffalo Thunder" => new(Make.BuffaloRifle, 1.15f, Steel, Maple, 1, true, true),
        "Grizzly Scattergun" => new(Make.PumpShotgun, 0.95f, Blued, Walnut, 1, false, false),
        "Homesteader" => new(Make.DoubleShotgun, 0.95f, Steel, Maple, 2, false, false),
        "Coach Gun" => new(Make.DoubleShotgun, 0.62f, Blued, Walnut, 2, false, true),
        "Stagecoach Stopper" => new(Make.DoubleShotgun, 0.5f, Steel, Ebony, 2, false, true),
        "Bowie Knife" => new(Make.Knife, 0.3f, Nickel, Walnut, 1, false, true),
        "Frontier Tomahawk" => new(Make.Tomahawk, 0.45f, Steel, Maple, 1, false, false),
        "Hellfire Sticks" => new(Make.Dynamite, 0.26f, DynamiteRed, Ebony, 2, false, false),
        "Miner's Bundle" => new(Make.Dynamite, 0.26f, DynamiteRed, Maple, 3, false, false),
        _ => weapon.WeaponType switch
        {
            WeaponTypeSetting.Revolver or WeaponTypeSetting.DualWieldRevolver => new(Make.Revolver, 0.2f, Blued, Walnut, 1, false, false),
            WeaponTypeSetting.Rifle => new(Make.LeverRifle, 0.95f, Steel, Walnut, 1, false, false),
            WeaponTypeSetting.SharpsRifle => new(Make.BuffaloRifle, 1.15f, Blued, Walnut, 1, true, false),
            WeaponTypeSetting.Shotgun => new(Make.PumpShotgun, 0.95f, Blued, Walnut, 1, false, false),
            WeaponTypeSetting.SawedOffShotgun => new(Make.DoubleShotgun, 0.6f, Steel, Walnut, 2, false, false),
            WeaponTypeSetting.Dynamite => new(Make.Dynamite, 0.26f, DynamiteRed, Ebony, 1, false, false),
            _ => new(Make.Knife, 0.3f, Steel, Walnut, 1, false, false),
        },
    };

    /// <summary>Builds <paramref name="weapon"/>'s piece in the hand <paramref name="wrist"/>; answers the piece (its muzzle point is a child named <see cref="BulletStartName"/>).</summary>
    public static SceneObject Build(SceneObject wrist, Scriptable_Weapon weapon)
    {
        var f = FamilyOf(weapon);
        var rarity = weapon.GetRarityColor();
        var scene = wrist.Scene;
        // The parts and the muzzle point hang below this group, so its scale multiplies their
        // sizes and offsets alike. A barrel of 0.2 measures 0.3 in the wrist's space.
        var group = scene.Create(WeaponName, wrist);
        // A little larger than life, so that what a cowboy carries reads from across the room.
        group.LocalScale = new Vector3(1.5f);
        var trim = f.Brass ? Palette.Brass : f.Metal;
        // S reads this variable when it is called, not when it is declared. A branch that swaps in
        // a tilted holder must do so before its first part, or that part would stay untilted on
        // the group.
        SceneObject holder = group;
        // A positive tiltX turns +Y towards +Z, so a quarter turn lays a cylinder, whose length is
        // its y size, along the pointing direction.
        SceneObject S(string name, ShapeKind kind, Vector3 at, Vector3 size, Rgba colour, float tiltX = 0)
        {
            var part = scene.CreateShape(name, kind, at, size, colour, holder);
            if (tiltX != 0) part.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tiltX);
            return part;
        }
        // A barrel along +Z from z0, its muzzle at z0 + length.
        void Barrel(string name, float x, float y, float z0, float length, float thick, Rgba colour) =>
            S(name, ShapeKind.Cylinder, new Vector3(x, y, z0 + length / 2), new Vector3(thick, length, thick), colour, MathF.PI / 2);
        // Measured in the holder's space. It has no starting value, so the compiler rejects a
        // branch that reaches the end of the switch without setting it.
        Vector3 muzzle;
        switch (f.Make)
        {
            case Make.Revolver:
            {
                S("Grip", ShapeKind.Box, new Vector3(0, 0.0f, -0.015f), new Vector3(0.042f, 0.11f, 0.055f), f.Grip, tiltX: -0.3f);
                S("Frame", ShapeKind.Box, new Vector3(0, 0.065f, 0.02f), new Vector3(0.036f, 0.06f, 0.1f), trim);
                // One part of each build takes the rarity colour; on a revolver it is the
                // cylinder.
                S("Cylinder", ShapeKind.Cylinder, new Vector3(0, 0.07f, 0.035f), new Vector3(0.062f, 0.06f, 0.062f), rarity, tiltX: MathF.PI / 2);
                S("Hammer", ShapeKind.Box, new Vector3(0, 0.105f, -0.025f), new Vector3(0.014f, 0.03f, 0.02f), f.Metal);
                S("TriggerGuard", ShapeKind.Box, new Vector3(0, 0.025f, 0.02f), new Vector3(0.012f, 0.022f, 0.045f), trim);
                Barrel("Barrel", 0, 0.08f, 0.065f, f.Length, 0.028f, f.Metal);
                S("Sight", ShapeKind.Box, new Vector3(0, 0.1f, 0.06f + f.Length), new Vector3(0.008f, 0.014f, 0.012f), f.Metal);
                // This repeats the barrel's height, start and length, so a change to the Barrel
                // call must be made here too. With a Length of 0.2 the barrel runs from 0.065 to
                // 0.265, and the muzzle sits at 0.265.
                muzzle = new Vector3(0, 0.08f, 0.065f + f.Length);
                break;
            }
            case Make.LeverRifle:
            case Make.BuffaloRifle:
            case Make.PumpShotgun:
            case Make.DoubleShotgun:
            {
                // Long guns are carried pointing a little down, the stock under the forearm.
                holder = scene.Create("Long", group);
                // Half a radian, about 29 degrees, turns +Z towards -Y and so dips the muzzle. The
                // parts below keep simple untilted coordinates because the holder carries the
                // turn.
                holder.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
                bool shotgun = f.Make is Make.PumpShotgun or Make.DoubleShotgun;
                float thick = shotgun ? 0.034f : f.Make == Make.BuffaloRifle ? 0.032f : 0.026f;
                // Stock and barrel take 0.32 and 0.62 of Length, and the fixed-size receiver
                // bridges them. For a Length of 1.0 the stock reaches back from -0.03 to about
                // -0.35 and the barrel forward from 0.1 to 0.72.
                float stock = f.Length * 0.32f;
                float barrel = f.Length * 0.62f;
                S("Stock", ShapeKind.Box, new Vector3(0, -0.02f, -0.03f - stock / 2), new Vector3(0.045f, 0.085f, stock), f.Grip, tiltX: 0.12f);
                S("Butt", ShapeKind.Box, new Vector3(0, -0.035f, -0.03f - stock), new Vector3(0.05f, 0.11f, 0.02f), Ebony, tiltX: 0.12f);
                S("Receiver", ShapeKind.Box, new Vector3(0, 0.02f, 0.04f), new Vector3(0.045f, 0.07f, 0.13f), trim);
                // Barrels 0.034 thick with centres 0.038 apart leave a gap of 0.004, so they read
                // as two.
                if (f.Make == Make.DoubleShotgun)
                    foreach (float x in new[] { -0.019f, 0.019f })
                        Barrel("Barrel", x, 0.035f, 0.1f, barrel, thick, f.Metal);
                else Barrel("Barrel", 0, 0.035f, 0.1f, barrel, thick, f.Metal);
                // Adds what sets the four long guns apart. Lengths are fractions of the barrel, so
                // the fittings stretch with it. A new long gun added to the outer cases but not
                // here would still build, with the shared parts alone.
                switch (f.Make)
                {
                    case Make.LeverRifle:
                        // At 0.8 of the barrel's length and from the same start, the tube stops
                        // short of the muzzle: a 0.62 barrel ends at 0.72, the tube at 0.596.
                        Barrel("Magazine", 0, 0.005f, 0.1f, barrel * 0.8f, 0.02f, f.Metal);
                        S("Lever", ShapeKind.Box, new Vector3(0, -0.03f, 0.03f), new Vector3(0.012f, 0.04f, 0.09f), trim);
                        S("Forestock", ShapeKind.Box, new Vector3(0, 0.01f, 0.1f + barrel * 0.22f), new Vector3(0.04f, 0.04f, barrel * 0.4f), f.Grip);
                        break;
                    case Make.BuffaloRifle:
                        S("Forestock", ShapeKind.Box, new Vector3(0, 0.01f, 0.1f + barrel * 0.3f), new Vector3(0.042f, 0.045f, barrel * 0.6f), f.Grip);
                        S("Sling", ShapeKind.Box, new Vector3(0, -0.04f, 0.05f), new Vector3(0.01f, 0.012f, barrel * 0.7f), Palette.DarkWood);
                        break;
                    case Make.PumpShotgun:
                        Barrel("Magazine", 0, 0.002f, 0.1f, barrel * 0.75f, 0.026f, f.Metal);
                        // The pump covers the barrel from 0.275 to 0.525 of its length, which
                        // stays within the 0.75 that the magazine tube spans.
                        S("Pump", ShapeKind.Cylinder, new Vector3(0, 0.004f, 0.1f + barrel * 0.4f), new Vector3(0.048f, barrel * 0.25f, 0.048f), f.Grip, tiltX: MathF.PI / 2);
                        break;
                    case Make.DoubleShotgun:
                        S("Forestock", ShapeKind.Box, new Vector3(0, 0.005f, 0.1f + barrel * 0.2f), new Vector3(0.05f, 0.035f, barrel * 0.32f), f.Grip);
                        S("Hammers", ShapeKind.Box, new Vector3(0, 0.065f, 0.0f), new Vector3(0.05f, 0.02f, 0.02f), f.Metal);
                        break;
                }
                // Sized from the barrel's thickness so that it stands out around it: a 0.026
                // barrel gets a band about 0.049 wide and 0.042 high, halfway along.
                S("Fitting", ShapeKind.Box, new Vector3(0, 0.035f, 0.1f + barrel * 0.5f), new Vector3(thick * 1.9f, thick * 1.6f, 0.03f), rarity);
                if (f.Scope)
                {
                    // The scope runs from 0 to half the barrel's length, and its mount is centred
                    // at a quarter of it, directly below the scope's middle.
                    Barrel("Scope", 0, 0.085f, 0.0f, barrel * 0.5f, 0.03f, Palette.Ink);
                    S("ScopeMount", ShapeKind.Box, new Vector3(0, 0.065f, barrel * 0.25f), new Vector3(0.012f, 0.03f, barrel * 0.35f), f.Metal);
                }
                muzzle = new Vector3(0, 0.035f, 0.1f + barrel);
                break;
            }
            case Make.Knife:
                holder = scene.Create("Blade", group);
                // Knife and tomahawk are built upright along +Y, unlike the guns, and this turn of
                // 0.4 radians, about 23 degrees, leans them towards +Z.
                holder.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
                S("Handle", ShapeKind.Box, new Vector3(0, 0.03f, 0), new Vector3(0.035f, 0.12f, 0.04f), f.Grip);
                S("Guard", ShapeKind.Box, new Vector3(0, 0.095f, 0), new Vector3(0.03f, 0.018f, 0.1f), trim);
                S("Blade", ShapeKind.Box, new Vector3(0, 0.1f + f.Length / 2, 0.005f), new Vector3(0.01f, f.Length, 0.05f), f.Metal);
                S("Point", ShapeKind.Cone, new Vector3(0, 0.1f + f.Length + 0.03f, 0.005f), new Vector3(0.01f, 0.06f, 0.05f), f.Metal);
                S("Wrap", ShapeKind.Box, new Vector3(0, -0.03f, 0), new Vector3(0.042f, 0.02f, 0.046f), rarity);
                // The tip of the cone: the blade ends at 0.1 + Length and the point adds 0.06, so
                // a Length of 0.3 puts it at 0.46.
                muzzle = new Vector3(0, 0.16f + f.Length, 0.005f);
                break;
            case Make.Tomahawk:
                holder = scene.Create("Blade", group);
                holder.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
                // Centred at 0.35 of its length, the handle reaches 0.15 of it below the hand and
                // 0.85 above, leaving the head at 0.8 just under the top.
                S("Handle", ShapeKind.Cylinder, new Vector3(0, f.Length * 0.35f, 0), new Vector3(0.03f, f.Length, 0.03f), f.Grip);
                S("Head", ShapeKind.Box, new Vector3(0, f.Length * 0.8f, 0.06f), new Vector3(0.02f, 0.08f, 0.12f), f.Metal);
                S("Edge", ShapeKind.Box, new Vector3(0, f.Length * 0.8f, 0.125f), new Vector3(0.012f, 0.13f, 0.02f), Nickel);
                S("Feather", ShapeKind.Box, new Vector3(0, f.Length * 0.75f, -0.04f), new Vector3(0.01f, 0.1f, 0.03f), rarity, tiltX: -0.4f);
                // Level with the top of the edge, which is 0.13 high and so extends 0.065 above
                // its centre.
                muzzle = new Vector3(0, f.Length * 0.8f + 0.065f, 0.08f);
                break;
            default:
            {
                float spread = 0.042f;
                for (int i = 0; i < f.Count; i++)
                {
                    // Centres the row on x = 0: three sticks stand at -0.042, 0 and 0.042, two at
                    // -0.021 and 0.021. Dividing by 2f matters, since whole-number division would
                    // put two sticks at 0 and 0.042.
                    float x = (i - (f.Count - 1) / 2f) * spread;
                    S("Stick", ShapeKind.Cylinder, new Vector3(x, 0.08f, 0.02f), new Vector3(0.045f, f.Length, 0.045f), f.Metal);
                }
                // The width follows Count so the wrap encloses the row: three sticks span 0.129
                // and the wrap is 0.136.
                S("Wrap", ShapeKind.Box, new Vector3(0, 0.09f, 0.02f), new Vector3(spread * f.Count + 0.01f, 0.04f, 0.05f), rarity);
                S("Fuse", ShapeKind.Cylinder, new Vector3(0, 0.08f + f.Length / 2 + 0.03f, 0.02f), new Vector3(0.008f, 0.06f, 0.008f), f.Grip);
                S("Spark", ShapeKind.Bead, new Vector3(0, 0.08f + f.Length / 2 + 0.07f, 0.02f), new Vector3(0.04f), Spark);
                // The same point as the spark's centre, 0.28 for a Length of 0.26. This branch
                // leaves the holder as the group, so the sticks stand upright in it.
                muzzle = new Vector3(0, 0.08f + f.Length / 2 + 0.07f, 0.02f);
                break;
            }
        }
        // Parented to the holder rather than the group, because the muzzle was measured there;
        // under the group it would miss the tilt of long guns and blades. It must exist before the
        // marker below, which stores a reference to it.
        var bulletStart = scene.Create(BulletStartName, holder);
        bulletStart.LocalPosition = muzzle;
        // The piece's marker names its weapon and muzzle; in the hand it never flies or bursts.
        group.AddComponent(new Global_Weapon { WeaponReference = weapon, BulletStart = bulletStart });
        // The group is returned rather than the holder, as it carries the scale and the marker,
        // and removing or moving it takes the whole piece along.
        return group;
    }

    /// <summary>The muzzle point of a weapon piece built here.</summary>
    public static SceneObject? BulletStartOf(SceneObject piece) => piece.FindChild(BulletStartName);
}
