using static Brassmoor.Content.Scriptable_Cosmetic;
using static Brassmoor.Content.Scriptable_Weapon;

namespace Brassmoor.Presentation;

/// <summary>
/// Builds cowboys and horses out of simple shapes, coloured from their cosmetics: a cowboy's body
/// proportions, skin, hair and clothing, its hat (band in the hat's rarity colour) and the weapon in its hand;
/// a horse's coat, markings and mane. A figure stands on its object's origin, facing +Z, about 1.8 units
/// tall for a cowboy. Everything the figures look like lives here, so a finer dressing can replace it whole.
/// </summary>
public static class FigureBuilder
{
    public const string FigureName = "Figure";

    /// <summary>The joints of a cowboy's figure, prefixed "Right" or "Left" for the arms.</summary>
    public const string ShoulderName = "Shoulder", ElbowName = "Elbow", WristName = "Wrist", HeadName = "HeadJoint";

    /// <summary>How far a hanging arm stands out from the body, and how much its elbow bends, at rest (radians).</summary>
    public const float RestArmSpread = 0.12f, RestElbowBend = 0.2f;

    static readonly BodyMeshSettings s_defaultBody = new(1.8f, 0.5f, 0.36f, 0.15f, 0.3f, 0.09f, 0f, 0f);
    static readonly MaterialSettings s_defaultSkin = new("Plain", Rgba.Hex("#E8C39A"), Rgba.Hex("#D99A80"), Rgba.Hex("#A4524A"));
    static readonly MaterialSettings s_defaultHair = new("Short", Rgba.Hex("#5A3A22"), Rgba.Hex("#3E2716"), Rgba.Hex("#3E2716"));
    static readonly MaterialSettings s_defaultClothing = new("Vest", Rgba.Hex("#C9B89A"), Rgba.Hex("#4E5C78"), Rgba.Hex("#6B4A2E"));
    static readonly MaterialSettings s_defaultCoat = new("Solid", Rgba.Hex("#7B4A2A"), Rgba.Hex("#F1E3C6"), Rgba.Hex("#2E1E14"));

    static readonly Rgba Steel = Rgba.Hex("#8E99A4");
    static readonly Rgba Boot = Rgba.Hex("#3A2618");
    static readonly Rgba Hoof = Rgba.Hex("#2A211B");
    static readonly Rgba SaddleBlanket = Rgba.Hex("#8E3B2E");
    static readonly Rgba DynamiteRed = Rgba.Hex("#C0392B");
    static readonly Rgba Spark = Rgba.Hex("#FFD447");

    /// <summary>Where a pointer ray finds a cowboy: a sphere around its body.</summary>
    public static (Vector3 Centre, float Radius) CowboyPickSphere(SceneObject cowboy) => (cowboy.Position + new Vector3(0, 0.95f, 0), 0.75f);

    /// <summary>Where a pointer ray finds a horse: a sphere around its body and neck.</summary>
    public static (Vector3 Centre, float Radius) HorsePickSphere(SceneObject horse) =>
        (horse.Position + Vector3.Transform(new Vector3(0, 1.25f, 0.3f), horse.Rotation), 1.2f);

    static SceneObject Fresh(SceneObject owner)
    {
        foreach (var child in owner.Children.ToList())
            if (child.Name == FigureName) owner.Scene.Destroy(child);
        var figure = owner.Scene.Create(FigureName, owner);
        figure.BlobShadow = true;
        return figure;
    }

    static SceneObject Part(SceneObject parent, string name, ShapeKind shape, Vector3 at, Vector3 size, Rgba colour, float tiltX = 0, float tiltZ = 0)
    {
        var part = parent.Scene.CreateShape(name, shape, at, size, colour, parent);
        if (tiltX != 0 || tiltZ != 0)
            part.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tiltX) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tiltZ);
        return part;
    }

    static SceneObject Group(SceneObject parent, string name, Vector3 at)
    {
        var group = parent.Scene.Create(name, parent);
        group.LocalPosition = at;
        return group;
    }

    // ---- Cowboys ----

    /// <summary>Dresses a cowboy's object from its resolved looks and equipment; returns the new figure.</summary>
    public static SceneObject DressCowboy(SceneObject owner, AI_Character cowboy)
    {
        // The record's looks by the model's rules; what the content does not know is dressed by its default look.
        // Outside a fight the hands carry no weapon. The camp's and the saloon's figures only pose (and are
        // hidden in a fight); every other cowboy is made for a fight and lives only in its phase. (A game
        // without a fight manager has no fights.)
        bool poser = owner.GetComponent<AI_Combat>()?.IsDisplayCowboy == true;
        bool fightPhase = !poser || (Manager_Fight.InstanceOrNull?.FightPhase() ?? false);
        var look = CowboyLook.Resolve(Manager_Persistance.Instance, cowboy.CurrentSetup, cowboy.CachedEquippedWeapon, cowboy.CachedEquippedHat,
            fightPhase, poser);
        look.TellUnknown(cowboy.Game, "A cowboy");
        return BuildCowboy(owner, look.Body, look.Skin, look.Hair, look.Clothing, look.HatPiece != null ? cowboy.CachedEquippedHat : null,
            look.WeaponPiece != null ? cowboy.CachedEquippedWeapon : null, hairless: look.Hair == null, eyes: look.Eyes);
    }

    public static SceneObject BuildCowboy(SceneObject owner, Scriptable_Cosmetic? bodyMesh, Scriptable_Cosmetic? skinMaterial,
        Scriptable_Cosmetic? hairMaterial, Scriptable_Cosmetic? clothingMaterial, Scriptable_Hat? hat, Scriptable_Weapon? weapon, bool hairless = false, Scriptable_Cosmetic? eyes = null)
    {
        var figure = Fresh(owner);
        var body = bodyMesh?.BodyMeshReference ?? s_defaultBody;
        var skin = skinMaterial?.MaterialReference ?? s_defaultSkin;
        var hair = hairMaterial?.MaterialReference ?? s_defaultHair;
        var clothes = clothingMaterial?.MaterialReference ?? s_defaultClothing;

        float h = body.Height, lt = body.LimbThickness;
        float headD = body.HeadSize * 1.3f;
        float legLen = h * 0.46f;
        float torsoTop = h - headD * 0.93f;
        float torsoBottom = legLen * 0.97f;
        float torsoH = torsoTop - torsoBottom;
        float torsoY = (torsoTop + torsoBottom) / 2;
        float depth = 0.24f + body.Belly * 0.16f;
        float hunch = body.Hunch * 0.06f;
        bool dress = clothes.Style == "Dress";

        // Legs and boots.
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (body.HipWidth * 0.26f + lt * 0.35f);
            if (!dress) Part(figure, "Leg", ShapeKind.Capsule, new Vector3(x, legLen / 2 + 0.04f, 0), new Vector3(lt * 2.3f, legLen + lt, lt * 2.3f), clothes.Secondary);
            else Part(figure, "Leg", ShapeKind.Capsule, new Vector3(x, legLen * 0.3f, 0), new Vector3(lt * 1.8f, legLen * 0.6f, lt * 1.8f), skin.Primary);
            Part(figure, "Boot", ShapeKind.Box, new Vector3(x, 0.07f, 0.05f), new Vector3(lt * 2.3f, 0.14f, lt * 3.2f + 0.05f), Boot);
        }

        // Hips, torso, belly and belt.
        Part(figure, "Hips", ShapeKind.Box, new Vector3(0, torsoBottom + 0.04f, 0), new Vector3(body.HipWidth, 0.2f, depth * 0.92f), dress ? clothes.Primary : clothes.Secondary);
        Part(figure, "Torso", ShapeKind.Box, new Vector3(0, torsoY + 0.04f, hunch), new Vector3(body.ShoulderWidth * 0.86f, torsoH, depth), clothes.Primary);
        if (body.Belly > 0.2f)
            Part(figure, "Belly", ShapeKind.Sphere, new Vector3(0, torsoBottom + torsoH * 0.36f, depth * 0.2f),
                new Vector3(body.HipWidth * 1.0f, torsoH * 0.5f, depth * (0.7f + body.Belly * 0.3f)), clothes.Primary);
        Part(figure, "Belt", ShapeKind.Box, new Vector3(0, torsoBottom + 0.1f, 0), new Vector3(body.HipWidth * 1.06f, 0.07f, depth * 1.05f), Palette.DarkWood);
        Part(figure, "Buckle", ShapeKind.Box, new Vector3(0, torsoBottom + 0.1f, depth * 0.53f + 0.01f), new Vector3(0.08f, 0.06f, 0.02f), Palette.Brass);
        DressClothing(figure, clothes, body, torsoTop, torsoBottom, torsoH, torsoY, depth, legLen);

        // Arms and hands: each arm hangs from a shoulder joint and bends at the elbow, so the hands can
        // be posed (a gun raised to aim, a stick of dynamite held high, fists up to cheer).
        bool coatSleeves = clothes.Style is "Duster" or "Suit";
        float shoulderY = torsoTop - 0.07f;
        float armLen = h * 0.34f;
        var sleeve = coatSleeves ? clothes.Accent : clothes.Primary;
        var wrists = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            // The first arm is the right one (the figure faces +Z, so its right is -X): it holds the weapon.
            float side = i == 0 ? -1f : 1f;
            string prefix = i == 0 ? "Right" : "Left";
            float x = side * (body.ShoulderWidth * 0.43f + lt * 0.9f);
            var shoulder = Group(figure, prefix + ShoulderName, new Vector3(x, shoulderY, hunch));
            shoulder.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * RestArmSpread);
            float upper = armLen * 0.5f, lower = armLen * 0.5f;
            Part(shoulder, "Arm", ShapeKind.Capsule, new Vector3(0, -upper / 2, 0), new Vector3(lt * 2.1f, upper + lt, lt * 2.1f), sleeve);
            var elbow = Group(shoulder, prefix + ElbowName, new Vector3(0, -upper, 0));
            // A touch of bend at rest, forward, so the elbow knows which way it folds.
            elbow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -RestElbowBend);
            Part(elbow, "Arm", ShapeKind.Capsule, new Vector3(0, -lower / 2, 0), new Vector3(lt * 2.0f, lower + lt, lt * 2.0f), sleeve);
            var wrist = Group(elbow, prefix + WristName, new Vector3(0, -lower, 0));
            // The hand undoes the rest bend, so a hanging gun points ahead.
            wrist.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, RestElbowBend);
            Part(wrist, "Hand", ShapeKind.Sphere, Vector3.Zero, new Vector3(lt * 2.6f), skin.Primary);
            wrists[i] = wrist;
        }

        // Head and face, on a neck joint so the head can turn to look at things.
        float headY = h - headD / 2;
        float face = hunch * 1.6f;
        Part(figure, "Neck", ShapeKind.Cylinder, new Vector3(0, torsoTop + 0.03f, face * 0.5f), new Vector3(body.HeadSize * 0.42f, 0.12f, body.HeadSize * 0.42f), skin.Primary);
        var neck = new Vector3(0, torsoTop + 0.06f, face * 0.5f);
        var head = Group(figure, HeadName, neck);
        float hy = headY - neck.Y, hz = face - neck.Z;
        Part(head, "Head", ShapeKind.Sphere, new Vector3(0, hy, hz), new Vector3(headD, headD * 1.05f, headD), skin.Primary);
        Part(head, "Nose", ShapeKind.Sphere, new Vector3(0, hy - headD * 0.04f, hz + headD * 0.48f), new Vector3(headD * 0.14f), skin.Secondary);
        if (eyes?.MaterialReference is { } eyeSet) DressEyes(head, eyeSet, hy, headD, hz);
        else
            foreach (float side in new[] { -1f, 1f })
                Part(head, "Eye", ShapeKind.Sphere, new Vector3(side * headD * 0.17f, hy + headD * 0.07f, hz + headD * 0.44f), new Vector3(headD * 0.12f), Palette.Ink);
        Part(head, "Mouth", ShapeKind.Box, new Vector3(0, hy - headD * 0.22f, hz + headD * 0.43f), new Vector3(headD * 0.26f, headD * 0.05f, 0.02f), skin.Accent);
        if (!hairless) DressHair(head, hair, hy, headD, hz);

        if (hat != null) DressHat(head, hat, hy, headD, hz);
        if (weapon != null)
        {
            DressWeapon(wrists[0], weapon, Vector3.Zero);
            if (weapon.WeaponType == WeaponTypeSetting.DualWieldRevolver) DressWeapon(wrists[1], weapon, Vector3.Zero);
        }
        return figure;
    }

    static void DressClothing(SceneObject figure, MaterialSettings clothes, BodyMeshSettings body, float torsoTop, float torsoBottom,
        float torsoH, float torsoY, float depth, float legLen)
    {
        var accent = clothes.Accent;
        float sw = body.ShoulderWidth;
        switch (clothes.Style)
        {
            case "Vest":
                foreach (float side in new[] { -1f, 1f })
                    Part(figure, "VestFront", ShapeKind.Box, new Vector3(side * sw * 0.24f, torsoY + 0.03f, depth / 2 + 0.012f), new Vector3(sw * 0.3f, torsoH * 0.9f, 0.03f), accent);
                Part(figure, "VestBack", ShapeKind.Box, new Vector3(0, torsoY + 0.03f, -depth / 2 - 0.012f), new Vector3(sw * 0.86f, torsoH * 0.92f, 0.03f), accent);
                break;
            case "Duster":
            case "Suit":
                float coat = (clothes.Style == "Duster" ? 0.45f + body.CoatLength * 0.45f : 0.12f + body.CoatLength * 0.2f) * legLen;
                float length = torsoH + coat;
                float y = torsoTop - length / 2;
                Part(figure, "CoatBack", ShapeKind.Box, new Vector3(0, y, -depth / 2 - 0.02f), new Vector3(sw * 0.94f, length, 0.05f), accent);
                foreach (float side in new[] { -1f, 1f })
                {
                    Part(figure, "CoatFront", ShapeKind.Box, new Vector3(side * sw * 0.3f, y, depth / 2 + 0.015f), new Vector3(sw * 0.3f, length, 0.035f), accent);
                    Part(figure, "CoatSide", ShapeKind.Box, new Vector3(side * sw * 0.45f, y, 0), new Vector3(0.04f, length, depth + 0.05f), accent);
                }
                break;
            case "Poncho":
                Part(figure, "Poncho", ShapeKind.Cone, new Vector3(0, torsoTop - 0.2f, 0), new Vector3(sw * 1.45f, 0.5f, depth * 1.9f), accent);
                Part(figure, "PonchoStripe", ShapeKind.Cylinder, new Vector3(0, torsoTop - 0.36f, 0), new Vector3(sw * 1.15f, 0.05f, depth * 1.5f), clothes.Secondary);
                break;
            case "Dress":
                float top = torsoBottom + 0.12f, bottom = legLen * 0.3f;
                Part(figure, "Skirt", ShapeKind.Cone, new Vector3(0, (top + bottom) / 2, 0), new Vector3(body.HipWidth * 2.2f, top - bottom, body.HipWidth * 1.9f), clothes.Primary);
                Part(figure, "Apron", ShapeKind.Box, new Vector3(0, torsoY, depth / 2 + 0.012f), new Vector3(sw * 0.46f, torsoH * 0.8f, 0.03f), accent);
                break;
            case "Badge":
                Part(figure, "VestBack", ShapeKind.Box, new Vector3(0, torsoY + 0.03f, -depth / 2 - 0.012f), new Vector3(sw * 0.86f, torsoH * 0.92f, 0.03f), accent);
                foreach (float side in new[] { -1f, 1f })
                    Part(figure, "VestFront", ShapeKind.Box, new Vector3(side * sw * 0.24f, torsoY + 0.03f, depth / 2 + 0.012f), new Vector3(sw * 0.3f, torsoH * 0.9f, 0.03f), accent);
                Part(figure, "Badge", ShapeKind.Cylinder, new Vector3(sw * 0.22f, torsoTop - torsoH * 0.25f, depth / 2 + 0.035f), new Vector3(0.1f, 0.02f, 0.1f), Palette.Brass, tiltX: MathF.PI / 2);
                break;
        }
    }

    /// <summary>The eyes of the body's shape: whites, the iris in its colour, and the set's style (narrow, heavy lids, lashes).</summary>
    static void DressEyes(SceneObject head, MaterialSettings eyes, float hy, float headD, float hz)
    {
        float squash = eyes.Style switch { "Narrow" => 0.55f, "Heavy" => 0.7f, _ => 1f };
        foreach (float side in new[] { -1f, 1f })
        {
            var at = new Vector3(side * headD * 0.17f, hy + headD * 0.07f, hz + headD * 0.42f);
            Part(head, "Eye", ShapeKind.Sphere, at, new Vector3(headD * 0.15f, headD * 0.15f * squash, headD * 0.08f), eyes.Secondary);
            Part(head, "Iris", ShapeKind.Sphere, at + new Vector3(0, 0, headD * 0.035f), new Vector3(headD * 0.08f, headD * 0.08f * squash, headD * 0.04f), eyes.Primary);
            if (eyes.Style == "Heavy")
                Part(head, "Lid", ShapeKind.Box, at + new Vector3(0, headD * 0.05f, headD * 0.02f), new Vector3(headD * 0.17f, headD * 0.04f, headD * 0.06f), eyes.Accent);
            if (eyes.Style == "Lashes")
                Part(head, "Lashes", ShapeKind.Box, at + new Vector3(side * headD * 0.04f, headD * 0.07f, headD * 0.02f), new Vector3(headD * 0.14f, headD * 0.02f, headD * 0.04f), eyes.Accent, tiltZ: side * 0.3f);
        }
    }

    static void DressHair(SceneObject figure, MaterialSettings hair, float headY, float headD, float face)
    {
        var colour = hair.Primary;
        float cap = hair.Style switch { "Shaggy" => 1.14f, "Curly" => 1.12f, "Slick" => 1.04f, "Mohawk" => 0.0f, _ => 1.08f };
        if (cap > 0)
            Part(figure, "Hair", ShapeKind.Sphere, new Vector3(0, headY + headD * 0.09f, face - headD * 0.08f),
                new Vector3(headD * cap, headD * (hair.Style == "Slick" ? 0.9f : 0.98f), headD * cap * 0.98f), colour);
        switch (hair.Style)
        {
            case "Long":
                Part(figure, "HairLong", ShapeKind.Box, new Vector3(0, headY - headD * 0.3f, face - headD * 0.33f), new Vector3(headD * 0.95f, headD * 0.95f, headD * 0.3f), colour);
                break;
            case "Ponytail":
                Part(figure, "Ponytail", ShapeKind.Capsule, new Vector3(0, headY - headD * 0.25f, face - headD * 0.58f), new Vector3(headD * 0.22f, headD * 0.85f, headD * 0.22f), hair.Secondary, tiltX: -0.35f);
                break;
            case "Braids":
                foreach (float side in new[] { -1f, 1f })
                    Part(figure, "Braid", ShapeKind.Capsule, new Vector3(side * headD * 0.44f, headY - headD * 0.5f, face - headD * 0.05f), new Vector3(headD * 0.18f, headD * 0.95f, headD * 0.18f), colour);
                break;
            case "Bun":
                Part(figure, "Bun", ShapeKind.Sphere, new Vector3(0, headY + headD * 0.38f, face - headD * 0.36f), new Vector3(headD * 0.42f), hair.Secondary);
                break;
            case "Curly":
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.PI / 3;
                    Part(figure, "Curl", ShapeKind.Sphere, new Vector3(MathF.Cos(a) * headD * 0.42f, headY + headD * 0.28f, face - headD * 0.1f + MathF.Sin(a) * headD * 0.36f),
                        new Vector3(headD * 0.3f), colour);
                }
                break;
            case "Mohawk":
                Part(figure, "Mohawk", ShapeKind.Box, new Vector3(0, headY + headD * 0.52f, face - headD * 0.05f), new Vector3(headD * 0.16f, headD * 0.3f, headD * 0.95f), colour);
                break;
        }
    }

    static (Rgba Felt, Rgba Brim, float Crown, float BrimWidth, float Tilt) HatShape(string family) => family switch
    {
        "Boaster" => (Rgba.Hex("#E9DEC4"), Rgba.Hex("#D6C8A6"), 0.5f, 2.2f, 0f),
        "Buster" => (Rgba.Hex("#5A3A22"), Rgba.Hex("#4A3020"), 0.45f, 2.1f, 0f),
        "Crooky" => (Rgba.Hex("#7A5233"), Rgba.Hex("#6B4A2E"), 0.5f, 2.0f, 0.18f),
        "Lass" => (Rgba.Hex("#C98B8B"), Rgba.Hex("#B67474"), 0.35f, 1.9f, 0f),
        "Meanie" => (Rgba.Hex("#2B2B2E"), Rgba.Hex("#1F1F22"), 0.45f, 2.1f, 0f),
        "Sunny" => (Rgba.Hex("#E3C77A"), Rgba.Hex("#D9B77E"), 0.4f, 2.7f, 0f),
        "Topper" => (Rgba.Hex("#1E1E22"), Rgba.Hex("#1E1E22"), 0.85f, 1.7f, 0f),
        "Villain" => (Rgba.Hex("#1A1A1C"), Rgba.Hex("#121214"), 0.5f, 2.3f, 0.06f),
        _ => (Palette.DarkWood, Palette.DarkWood, 0.45f, 2.1f, 0f),
    };

    static void DressHat(SceneObject figure, Scriptable_Hat hat, float headY, float headD, float face)
    {
        var (felt, brim, crown, brimWidth, tilt) = HatShape(hat.Name);
        float baseY = headY + headD * 0.4f;
        var group = Group(figure, "Hat", new Vector3(0, baseY, face - headD * 0.03f));
        group.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.08f);
        Part(group, "Brim", ShapeKind.Cylinder, Vector3.Zero, new Vector3(headD * brimWidth, 0.035f, headD * brimWidth * 0.92f), brim);
        Part(group, "Crown", ShapeKind.Cylinder, new Vector3(0, headD * crown / 2, 0), new Vector3(headD * 1.02f, headD * crown, headD * 0.95f), felt);
        // The band shows the hat's rarity at a glance.
        Part(group, "Band", ShapeKind.Cylinder, new Vector3(0, headD * 0.09f, 0), new Vector3(headD * 1.06f, headD * 0.12f, headD * 0.99f), hat.GetRarityColor());
    }

    static void DressWeapon(SceneObject figure, Scriptable_Weapon weapon, Vector3 hand)
    {
        var rarity = weapon.GetRarityColor();
        var group = Group(figure, "Weapon", hand);
        // A little larger than life, so that what a cowboy carries reads from across the room.
        group.LocalScale = new Vector3(1.5f);
        switch (weapon.WeaponType)
        {
            case WeaponTypeSetting.Revolver:
            case WeaponTypeSetting.DualWieldRevolver:
                Part(group, "Grip", ShapeKind.Box, new Vector3(0, 0.02f, 0), new Vector3(0.045f, 0.11f, 0.06f), Palette.WeatheredWood);
                Part(group, "Barrel", ShapeKind.Box, new Vector3(0, 0.07f, 0.1f), new Vector3(0.04f, 0.05f, 0.22f), Steel);
                Part(group, "Cylinder", ShapeKind.Cylinder, new Vector3(0, 0.07f, 0.03f), new Vector3(0.06f, 0.06f, 0.06f), rarity, tiltX: MathF.PI / 2);
                break;
            case WeaponTypeSetting.Rifle:
            case WeaponTypeSetting.SharpsRifle:
            case WeaponTypeSetting.Shotgun:
            case WeaponTypeSetting.SawedOffShotgun:
            {
                bool shotgun = weapon.WeaponType is WeaponTypeSetting.Shotgun or WeaponTypeSetting.SawedOffShotgun;
                float length = weapon.WeaponType switch
                {
                    WeaponTypeSetting.SawedOffShotgun => 0.6f,
                    WeaponTypeSetting.SharpsRifle => 1.15f,
                    _ => 0.95f,
                };
                float thick = shotgun ? 0.07f : 0.05f;
                var gun = Group(group, "Long", Vector3.Zero);
                gun.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
                Part(gun, "Stock", ShapeKind.Box, new Vector3(0, 0, -0.06f), new Vector3(thick, 0.09f, length * 0.4f), Palette.WeatheredWood);
                Part(gun, "Barrel", ShapeKind.Box, new Vector3(0, 0.02f, length * 0.3f), new Vector3(thick * 0.8f, 0.05f, length * 0.6f), Steel);
                Part(gun, "Fitting", ShapeKind.Box, new Vector3(0, 0.02f, length * 0.12f), new Vector3(thick * 1.1f, 0.07f, 0.06f), rarity);
                if (weapon.WeaponType == WeaponTypeSetting.SharpsRifle)
                    Part(gun, "Scope", ShapeKind.Cylinder, new Vector3(0, 0.08f, length * 0.2f), new Vector3(0.04f, length * 0.3f, 0.04f), Palette.Ink, tiltX: MathF.PI / 2);
                break;
            }
            case WeaponTypeSetting.Dynamite:
                Part(group, "Stick", ShapeKind.Cylinder, new Vector3(0, 0.08f, 0.02f), new Vector3(0.07f, 0.26f, 0.07f), DynamiteRed);
                Part(group, "Wrap", ShapeKind.Cylinder, new Vector3(0, 0.1f, 0.02f), new Vector3(0.075f, 0.04f, 0.075f), rarity);
                Part(group, "Spark", ShapeKind.Sphere, new Vector3(0, 0.25f, 0.02f), new Vector3(0.05f), Spark);
                break;
            default:
                Part(group, "Handle", ShapeKind.Box, new Vector3(0, 0.1f, 0.03f), new Vector3(0.04f, 0.28f, 0.04f), Palette.WeatheredWood, tiltX: 0.4f);
                Part(group, "Blade", ShapeKind.Box, new Vector3(0, 0.27f, 0.1f), new Vector3(0.02f, 0.16f, 0.1f), Steel, tiltX: 0.4f);
                Part(group, "Wrap", ShapeKind.Box, new Vector3(0, 0.06f, 0.015f), new Vector3(0.05f, 0.05f, 0.05f), rarity, tiltX: 0.4f);
                break;
        }
    }

    // ---- Horses ----

    /// <summary>Dresses a horse's object in its coat; returns the new figure.</summary>
    public static SceneObject DressHorse(SceneObject owner, Global_Horse horse)
    {
        // A horse carried under a cowboy's object is ridden: it wears a saddle, and its hooves are heard.
        bool ridden = owner.Parent?.GetComponent<AI_Character>() != null;
        if (ridden) HorseSounds.Attach(owner);
        return BuildHorse(owner, horse.CachedSkinMaterial, ridden);
    }

    public static SceneObject BuildHorse(SceneObject owner, Scriptable_Cosmetic? skinMaterial, bool ridden = false)
    {
        var figure = Fresh(owner);
        var coat = skinMaterial?.MaterialReference ?? s_defaultCoat;
        var primary = coat.Primary;
        var marking = coat.Secondary;
        var mane = coat.Accent;

        Part(figure, "Body", ShapeKind.Capsule, new Vector3(0, 1.2f, 0), new Vector3(0.7f, 2.1f, 0.72f), primary, tiltX: MathF.PI / 2);
        foreach (float x in new[] { -0.2f, 0.2f })
            foreach (float z in new[] { -0.68f, 0.66f })
            {
                Part(figure, "Leg", ShapeKind.Cylinder, new Vector3(x, 0.48f, z), new Vector3(0.17f, 0.96f, 0.17f), primary);
                if (coat.Style == "Socks") Part(figure, "Sock", ShapeKind.Cylinder, new Vector3(x, 0.24f, z), new Vector3(0.19f, 0.32f, 0.19f), marking);
                Part(figure, "Hoof", ShapeKind.Cylinder, new Vector3(x, 0.05f, z), new Vector3(0.21f, 0.1f, 0.21f), Hoof);
            }
        Part(figure, "Neck", ShapeKind.Box, new Vector3(0, 1.6f, 0.98f), new Vector3(0.3f, 0.75f, 0.45f), primary, tiltX: 0.7f);
        Part(figure, "Mane", ShapeKind.Box, new Vector3(0, 1.72f, 0.84f), new Vector3(0.1f, 0.78f, 0.12f), mane, tiltX: 0.7f);
        Part(figure, "HeadShape", ShapeKind.Box, new Vector3(0, 1.9f, 1.38f), new Vector3(0.26f, 0.3f, 0.62f), primary, tiltX: 0.55f);
        Part(figure, "Muzzle", ShapeKind.Box, new Vector3(0, 1.74f, 1.62f), new Vector3(0.24f, 0.22f, 0.2f), coat.Style == "Blaze" ? marking : primary, tiltX: 0.55f);
        if (coat.Style == "Blaze")
            Part(figure, "Blaze", ShapeKind.Box, new Vector3(0, 1.99f, 1.52f), new Vector3(0.08f, 0.05f, 0.45f), marking, tiltX: 0.55f);
        foreach (float x in new[] { -0.08f, 0.08f })
        {
            Part(figure, "Ear", ShapeKind.Cone, new Vector3(x, 2.12f, 1.16f), new Vector3(0.07f, 0.17f, 0.07f), primary);
            Part(figure, "Eye", ShapeKind.Sphere, new Vector3(x * 1.7f, 1.95f, 1.32f), new Vector3(0.05f), Palette.Ink);
        }
        Part(figure, "Tail", ShapeKind.Capsule, new Vector3(0, 1.05f, -1.15f), new Vector3(0.13f, 0.75f, 0.13f), mane, tiltX: -0.5f);
        if (ridden)
        {
            Part(figure, "SaddleBlanket", ShapeKind.Box, new Vector3(0, 1.56f, -0.05f), new Vector3(0.78f, 0.05f, 0.7f), SaddleBlanket);
            Part(figure, "Saddle", ShapeKind.Box, new Vector3(0, 1.62f, -0.05f), new Vector3(0.46f, 0.1f, 0.52f), Palette.DarkWood);
            Part(figure, "SaddleHorn", ShapeKind.Cylinder, new Vector3(0, 1.72f, 0.18f), new Vector3(0.06f, 0.12f, 0.06f), Palette.DarkWood);
            foreach (float x in new[] { -0.36f, 0.36f })
            {
                Part(figure, "StirrupStrap", ShapeKind.Box, new Vector3(x, 1.3f, -0.02f), new Vector3(0.03f, 0.5f, 0.05f), Palette.DarkWood);
                Part(figure, "Stirrup", ShapeKind.Box, new Vector3(x, 1.04f, -0.02f), new Vector3(0.08f, 0.03f, 0.12f), Palette.Brass);
            }
        }

        switch (coat.Style)
        {
            case "Pinto":
                Part(figure, "Patch", ShapeKind.Sphere, new Vector3(0.24f, 1.25f, 0.15f), new Vector3(0.2f, 0.5f, 0.6f), marking);
                Part(figure, "Patch", ShapeKind.Sphere, new Vector3(-0.24f, 1.15f, -0.35f), new Vector3(0.2f, 0.45f, 0.55f), marking);
                Part(figure, "Patch", ShapeKind.Sphere, new Vector3(0, 1.5f, -0.5f), new Vector3(0.45f, 0.2f, 0.45f), marking);
                break;
            case "Dapple":
                for (int i = 0; i < 10; i++)
                {
                    float z = -0.7f + i * 0.15f;
                    float side = i % 2 == 0 ? 0.29f : -0.29f;
                    Part(figure, "Dapple", ShapeKind.Sphere, new Vector3(side, 1.1f + (i % 3) * 0.1f, z), new Vector3(0.08f, 0.14f, 0.14f), marking);
                }
                break;
            case "Appaloosa":
                Part(figure, "Blanket", ShapeKind.Sphere, new Vector3(0, 1.45f, -0.5f), new Vector3(0.6f, 0.35f, 0.7f), marking);
                for (int i = 0; i < 6; i++)
                    Part(figure, "Spot", ShapeKind.Sphere, new Vector3(i % 2 == 0 ? 0.2f : -0.2f, 1.58f, -0.75f + i * 0.09f), new Vector3(0.07f), primary);
                break;
        }
        return figure;
    }
}
