using static Brassmoor.Content.Scriptable_Cosmetic;
using static Brassmoor.Content.Scriptable_Weapon;

namespace Brassmoor.Presentation;

/// <summary>
/// Builds cowboys and horses out of simple shapes, coloured from their cosmetics. A cowboy is jointed: its
/// trunk hangs from hips, spine and chest, its arms are two-bone chains from the shoulders, its head turns on
/// a neck joint; its body shape gives its build (belly, bust, hips, neck) on top of the content's proportions,
/// and its cut its pieces (a bandit's bandana and bandolier, a spy's mask, collar and long coat). It wears its
/// skin, eyes, hair and clothing, its hat piece (<see cref="HatPieces"/>) and in a fight its weapon piece
/// (<see cref="WeaponPieces"/>). A horse stands on four two-bone legs, with its coat, markings and mane, a
/// saddle when ridden and a gait that follows its speed (<see cref="HorseGait"/>). A figure stands on its
/// object's origin, facing +Z, about 1.8 units tall for a cowboy. Every piece is an instance of one of the few
/// shared unit shapes, so however many figures stand, they are drawn in a handful of calls.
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

    static readonly Rgba Boot = Rgba.Hex("#3A2618");
    static readonly Rgba Hoof = Rgba.Hex("#2A211B");
    static readonly Rgba SaddleBlanket = Rgba.Hex("#8E3B2E");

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
        // The cowboy's model dresses itself from the record (a model taken again from a pool starts from scratch).
        var customizable = owner.GetComponent<AI_Customizable>() ?? owner.AddComponent(new AI_Customizable());
        customizable.AICharacter = cowboy;
        return customizable.SetupCustomizableCharacter();
    }

    /// <summary>What the body's shape does to the drawn figure beyond its proportions: how broad the chest is, how drawn in the waist, the bust, how round the belly and how long the neck.</summary>
    readonly record struct ShapeTraits(float Chest, float Waist, float Bust, float Belly, float Neck, float Jowl, float Hips);

    static ShapeTraits TraitsOf(BodyShapeSetting shape) => shape switch
    {
        BodyShapeSetting.InflatedMan => new(1.08f, 1.1f, 0f, 1.25f, 0.8f, 1f, 1.0f),
        BodyShapeSetting.SkinnyMan => new(0.84f, 0.8f, 0f, 0f, 1.35f, 0f, 0.85f),
        BodyShapeSetting.NormalWoman => new(0.86f, 0.78f, 0.75f, 0f, 1.1f, 0f, 1.18f),
        BodyShapeSetting.FatWoman => new(0.98f, 1.0f, 1f, 1.1f, 0.9f, 0.6f, 1.3f),
        BodyShapeSetting.WomanWithSmallBreasts => new(0.82f, 0.76f, 0.35f, 0f, 1.2f, 0f, 1.08f),
        _ => new(1f, 0.9f, 0f, 0.5f, 1f, 0f, 1f),
    };

    public static SceneObject BuildCowboy(SceneObject owner, Scriptable_Cosmetic? bodyMesh, Scriptable_Cosmetic? skinMaterial,
        Scriptable_Cosmetic? hairMaterial, Scriptable_Cosmetic? clothingMaterial, Scriptable_Hat? hat, Scriptable_Weapon? weapon, bool hairless = false, Scriptable_Cosmetic? eyes = null)
    {
        var figure = Fresh(owner);
        var body = bodyMesh?.BodyMeshReference ?? s_defaultBody;
        var shape = bodyMesh?.Shape ?? BodyShapeSetting.NormalMan;
        var cut = bodyMesh?.Variant ?? BodyVariantSetting.Plain;
        var traits = TraitsOf(shape);
        var skin = skinMaterial?.MaterialReference ?? s_defaultSkin;
        var hair = hairMaterial?.MaterialReference ?? s_defaultHair;
        var clothes = clothingMaterial?.MaterialReference ?? s_defaultClothing;

        // The joints' places come from the body's proportions alone; where the fight's poses and steps
        // take their measure (shoulders, hips, the neck, the gun hand), they stand exactly here.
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
        float sw = body.ShoulderWidth;

        // Legs and boots: a tapering leg from the hip, a boot with its toe. (On foot in a fight the
        // stepping legs stand in for these.)
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (body.HipWidth * 0.26f + lt * 0.35f);
            if (!dress) Part(figure, "Leg", ShapeKind.Limb, new Vector3(x, legLen / 2 + 0.04f, 0), new Vector3(lt * 2.3f, legLen + lt, lt * 2.3f), clothes.Secondary);
            else Part(figure, "Leg", ShapeKind.Limb, new Vector3(x, legLen * 0.3f, 0), new Vector3(lt * 1.8f, legLen * 0.6f, lt * 1.8f), skin.Primary);
            Part(figure, "Boot", ShapeKind.Box, new Vector3(x, 0.07f, 0.05f), new Vector3(lt * 2.3f, 0.14f, lt * 3.2f + 0.05f), Boot);
            Part(figure, "Boot", ShapeKind.Sphere, new Vector3(x, 0.06f, 0.05f + lt * 1.6f + 0.02f), new Vector3(lt * 2.3f, 0.11f, lt * 1.6f), Boot);
        }

        // The trunk: hips, spine and chest, each a joint carrying its pieces.
        var hips = Group(figure, "Hips", new Vector3(0, torsoBottom + 0.04f, 0));
        var spine = Group(hips, "Spine", new Vector3(0, torsoH * 0.3f, hunch * 0.3f));
        var chest = Group(spine, "Chest", new Vector3(0, torsoH * 0.35f, hunch * 0.7f));
        spine.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, body.Hunch * 0.25f);
        float chestY = torsoY + 0.04f - (torsoBottom + 0.04f) - torsoH * 0.65f;   // the chest's centre, from its joint
        Part(hips, "Pelvis", ShapeKind.Torso, new Vector3(0, 0, 0), new Vector3(body.HipWidth * traits.Hips, 0.24f, depth * 0.92f),
            dress ? clothes.Primary : clothes.Secondary, tiltX: MathF.PI);
        Part(chest, "Torso", ShapeKind.Torso, new Vector3(0, chestY, 0), new Vector3(sw * 0.9f * traits.Chest, torsoH, depth), clothes.Primary);
        float belly = MathF.Max(body.Belly, 0f) * traits.Belly;
        if (belly > 0.2f)
            Part(spine, "Belly", ShapeKind.Sphere, new Vector3(0, torsoH * 0.12f - 0.04f, depth * 0.1f + belly * 0.03f),
                new Vector3(body.HipWidth * (0.85f + belly * 0.15f) * traits.Waist, torsoH * (0.55f + belly * 0.12f), depth * (0.9f + belly * 0.3f)), clothes.Primary);
        if (traits.Bust > 0)
            foreach (float side in new[] { -1f, 1f })
                Part(chest, "Bust", ShapeKind.Sphere, new Vector3(side * sw * 0.15f, chestY + torsoH * 0.14f, depth * 0.38f),
                    new Vector3(sw * 0.32f * (0.7f + traits.Bust * 0.5f), torsoH * 0.28f * (0.7f + traits.Bust * 0.4f), depth * 0.55f * traits.Bust + 0.06f), clothes.Primary);
        Part(hips, "Belt", ShapeKind.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(body.HipWidth * 1.06f * traits.Hips, 0.07f, depth * 1.05f), Palette.DarkWood);
        Part(hips, "Buckle", ShapeKind.Box, new Vector3(0, 0.06f, depth * 0.53f + 0.01f), new Vector3(0.08f, 0.06f, 0.02f), Palette.Brass);
        DressClothing(figure, chest, clothes, body, traits, torsoTop, torsoBottom, torsoH, torsoY, depth, legLen, chestY);
        DressCut(figure, chest, cut, clothes, body, traits, torsoTop, torsoBottom, torsoH, depth, legLen, chestY);

        // Arms and hands: each arm hangs from a shoulder joint and bends at the elbow, so the hands can
        // be posed (a gun raised to aim, a stick of dynamite held high, fists up to cheer).
        bool coatSleeves = clothes.Style is "Duster" or "Suit" || cut == BodyVariantSetting.Spy;
        float shoulderY = torsoTop - 0.07f;
        float armLen = h * 0.34f;
        var sleeve = coatSleeves ? CoatColour(clothes, cut) : clothes.Primary;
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
            Part(shoulder, "Arm", ShapeKind.Limb, new Vector3(0, -upper / 2, 0), new Vector3(lt * 2.2f, upper + lt, lt * 2.2f), sleeve);
            var elbow = Group(shoulder, prefix + ElbowName, new Vector3(0, -upper, 0));
            // A touch of bend at rest, forward, so the elbow knows which way it folds.
            elbow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -RestElbowBend);
            Part(elbow, "Arm", ShapeKind.Limb, new Vector3(0, -lower / 2, 0), new Vector3(lt * 2.0f, lower + lt, lt * 2.0f), sleeve);
            Part(elbow, "Cuff", ShapeKind.Cylinder, new Vector3(0, -lower + lt * 0.6f, 0), new Vector3(lt * 2.1f, lt * 0.8f, lt * 2.1f), coatSleeves ? clothes.Primary : clothes.Accent);
            var wrist = Group(elbow, prefix + WristName, new Vector3(0, -lower, 0));
            // The hand undoes the rest bend, so a hanging gun points ahead.
            wrist.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, RestElbowBend);
            Part(wrist, "Hand", ShapeKind.Bead, new Vector3(0, -lt * 0.2f, 0), new Vector3(lt * 1.6f, lt * 2.0f, lt * 1.8f), skin.Primary);
            wrists[i] = wrist;
        }

        // Head and face, on a neck joint so the head can turn to look at things.
        float headY = h - headD / 2;
        float face = hunch * 1.6f;
        var neckAt = new Vector3(0, torsoTop + 0.03f, face * 0.5f);
        var neckJoint = Group(chest, "Neck", neckAt - new Vector3(0, torsoBottom + 0.04f + torsoH * 0.65f, hunch));
        Part(neckJoint, "NeckShape", ShapeKind.Limb, new Vector3(0, 0.02f * traits.Neck, 0),
            new Vector3(body.HeadSize * (0.42f + traits.Jowl * 0.18f), 0.12f * traits.Neck + 0.04f, body.HeadSize * (0.42f + traits.Jowl * 0.14f)), skin.Primary);
        var neck = new Vector3(0, torsoTop + 0.06f, face * 0.5f);
        var head = Group(figure, HeadName, neck);
        float hy = headY - neck.Y, hz = face - neck.Z;
        Part(head, "Head", ShapeKind.Sphere, new Vector3(0, hy, hz), new Vector3(headD, headD * 1.05f, headD), skin.Primary);
        Part(head, "Jaw", ShapeKind.Sphere, new Vector3(0, hy - headD * 0.22f, hz + headD * 0.08f),
            new Vector3(headD * (0.78f + traits.Jowl * 0.2f), headD * 0.5f, headD * 0.8f), skin.Primary);
        Part(head, "Nose", ShapeKind.Bead, new Vector3(0, hy - headD * 0.04f, hz + headD * 0.48f), new Vector3(headD * 0.14f, headD * 0.16f, headD * 0.16f), skin.Secondary);
        foreach (float side in new[] { -1f, 1f })
            Part(head, "Ear", ShapeKind.Bead, new Vector3(side * headD * 0.49f, hy, hz), new Vector3(headD * 0.1f, headD * 0.2f, headD * 0.14f), skin.Secondary);
        DressSkin(head, skin, hy, headD, hz);
        if (eyes?.MaterialReference is { } eyeSet) DressEyes(head, eyeSet, hy, headD, hz + (cut == BodyVariantSetting.Spy ? headD * 0.07f : 0));
        else
            foreach (float side in new[] { -1f, 1f })
                Part(head, "Eye", ShapeKind.Bead, new Vector3(side * headD * 0.17f, hy + headD * 0.07f, hz + headD * 0.44f), new Vector3(headD * 0.12f), Palette.Ink);
        Part(head, "Mouth", ShapeKind.Box, new Vector3(0, hy - headD * 0.22f, hz + headD * 0.45f), new Vector3(headD * 0.26f, headD * 0.05f, 0.02f), skin.Accent);
        if (!hairless) DressHair(head, hair, hy, headD, hz);
        DressCutFace(head, cut, clothes, hy, headD, hz);

        if (hat != null) DressHat(head, hat, hy, headD, hz);
        if (weapon != null) DressWeapons(figure, weapon);
        return figure;
    }

    /// <summary>
    /// The pieces of a stepping leg (hip, knee and foot joints, <paramref name="half"/> apart): a thigh tapering
    /// to the knee, the shin to the ankle, and a boot with its toe.
    /// </summary>
    public static void DressSteppingLeg(SceneObject hip, SceneObject knee, SceneObject foot, float half, Rgba leg, Rgba boot, float thickness)
    {
        Part(hip, "Thigh", ShapeKind.Limb, new Vector3(0, -half * 0.5f, 0.01f), new Vector3(thickness * 1.08f, half + 0.06f, thickness * 1.08f), leg);
        Part(knee, "Shin", ShapeKind.Limb, new Vector3(0, -half * 0.5f, -0.01f), new Vector3(thickness * 0.9f, half + 0.05f, thickness * 0.9f), leg);
        Part(foot, "Boot", ShapeKind.Limb, new Vector3(0, 0.03f, 0), new Vector3(thickness * 0.95f, 0.16f, thickness * 1.05f), boot);
        Part(foot, "Boot", ShapeKind.Box, new Vector3(0, -0.03f, 0.05f), new Vector3(thickness, 0.09f, thickness * 1.4f + 0.05f), boot);
        Part(foot, "Toe", ShapeKind.Bead, new Vector3(0, -0.035f, 0.05f + thickness * 0.7f + 0.02f), new Vector3(thickness, 0.08f, thickness * 0.8f), boot);
    }

    /// <summary>The head joint of a cowboy's figure, and where its hat sits on it.</summary>
    public static SceneObject? HeadOf(SceneObject figure) => figure.FindChild(HeadName);

    /// <summary>Puts <paramref name="hat"/> on the figure's head in place of any hat it wore (none takes it off).</summary>
    public static void DressHat(SceneObject figure, Scriptable_Hat? hat)
    {
        if (HeadOf(figure) is not { } head) return;
        foreach (var old in head.Children.Where(c => c.Name == HatPieces.HatName).ToList()) head.Scene.Destroy(old);
        if (hat == null) return;
        var shape = head.FindChild("Head");
        float headD = shape?.LocalScale.X ?? 0.39f;
        var at = shape?.LocalPosition ?? Vector3.Zero;
        DressHat(head, hat, at.Y, headD, at.Z);
    }

    static void DressHat(SceneObject head, Scriptable_Hat hat, float hy, float headD, float hz) =>
        HatPieces.Build(head, hat, new Vector3(0, hy + headD * 0.4f, hz - headD * 0.03f), headD);

    /// <summary>Puts the weapon piece of <paramref name="weapon"/> in the right hand (and a second in the left for a pair), in place of any carried; answers the right hand's piece.</summary>
    public static SceneObject? DressWeapons(SceneObject figure, Scriptable_Weapon? weapon)
    {
        SceneObject? right = null;
        for (int i = 0; i < 2; i++)
        {
            string prefix = i == 0 ? "Right" : "Left";
            if (figure.FindChild(prefix + WristName) is not { } wrist) continue;
            foreach (var old in wrist.Children.Where(c => c.Name == WeaponPieces.WeaponName).ToList()) wrist.Scene.Destroy(old);
            if (weapon == null) continue;
            if (i == 0) right = WeaponPieces.Build(wrist, weapon);
            else if (weapon.WeaponType == WeaponTypeSetting.DualWieldRevolver) WeaponPieces.Build(wrist, weapon);
        }
        return right;
    }

    /// <summary>The colour of a long coat: the clothing's own coat, or for a spy in other clothes a dark grey one.</summary>
    static Rgba CoatColour(MaterialSettings clothes, BodyVariantSetting cut) =>
        clothes.Style is "Duster" or "Suit" || cut != BodyVariantSetting.Spy ? clothes.Accent : SpyCoat;

    static void DressClothing(SceneObject figure, SceneObject chest, MaterialSettings clothes, BodyMeshSettings body, ShapeTraits traits, float torsoTop, float torsoBottom,
        float torsoH, float torsoY, float depth, float legLen, float chestY)
    {
        var accent = clothes.Accent;
        float sw = body.ShoulderWidth * traits.Chest;
        switch (clothes.Style)
        {
            case "Vest":
                foreach (float side in new[] { -1f, 1f })
                    Part(chest, "VestFront", ShapeKind.Box, new Vector3(side * sw * 0.24f, chestY - 0.01f, depth / 2 + 0.012f), new Vector3(sw * 0.3f, torsoH * 0.9f, 0.03f), accent, tiltZ: -side * 0.06f);
                Part(chest, "VestBack", ShapeKind.Box, new Vector3(0, chestY - 0.01f, -depth / 2 - 0.012f), new Vector3(sw * 0.86f, torsoH * 0.92f, 0.03f), accent);
                break;
            case "Duster":
            case "Suit":
                DressCoat(figure, chest, accent, clothes.Style == "Duster" ? 0.45f + body.CoatLength * 0.45f : 0.12f + body.CoatLength * 0.2f,
                    sw, torsoTop, torsoH, depth, legLen, chestY);
                break;
            case "Poncho":
                Part(chest, "Poncho", ShapeKind.Cone, new Vector3(0, chestY + torsoH / 2 - 0.2f, 0), new Vector3(sw * 1.45f, 0.5f, depth * 1.9f), accent);
                Part(chest, "PonchoStripe", ShapeKind.Cylinder, new Vector3(0, chestY + torsoH / 2 - 0.36f, 0), new Vector3(sw * 1.15f, 0.05f, depth * 1.5f), clothes.Secondary);
                Part(chest, "PonchoStripe", ShapeKind.Cylinder, new Vector3(0, chestY + torsoH / 2 - 0.28f, 0), new Vector3(sw * 0.95f, 0.03f, depth * 1.3f), Palette.Cream);
                break;
            case "Dress":
                float top = torsoBottom + 0.12f, bottom = legLen * 0.3f;
                Part(figure, "Skirt", ShapeKind.Cone, new Vector3(0, (top + bottom) / 2, 0), new Vector3(body.HipWidth * 2.2f * traits.Hips, top - bottom, body.HipWidth * 1.9f * traits.Hips), clothes.Primary);
                Part(figure, "Hem", ShapeKind.Cylinder, new Vector3(0, bottom + 0.03f, 0), new Vector3(body.HipWidth * 2.0f * traits.Hips, 0.05f, body.HipWidth * 1.75f * traits.Hips), clothes.Secondary);
                Part(chest, "Apron", ShapeKind.Box, new Vector3(0, chestY, depth / 2 + 0.012f), new Vector3(sw * 0.46f, torsoH * 0.8f, 0.03f), accent);
                break;
            case "Badge":
                Part(chest, "VestBack", ShapeKind.Box, new Vector3(0, chestY - 0.01f, -depth / 2 - 0.012f), new Vector3(sw * 0.86f, torsoH * 0.92f, 0.03f), accent);
                foreach (float side in new[] { -1f, 1f })
                    Part(chest, "VestFront", ShapeKind.Box, new Vector3(side * sw * 0.24f, chestY - 0.01f, depth / 2 + 0.012f), new Vector3(sw * 0.3f, torsoH * 0.9f, 0.03f), accent);
                Part(chest, "Badge", ShapeKind.Cylinder, new Vector3(sw * 0.22f, chestY + torsoH * 0.25f, depth / 2 + 0.035f), new Vector3(0.1f, 0.02f, 0.1f), Palette.Brass, tiltX: MathF.PI / 2);
                break;
        }
    }

    /// <summary>A coat hanging from the shoulders: back, fronts open over the shirt, sides, and its tails down the legs.</summary>
    static void DressCoat(SceneObject figure, SceneObject chest, Rgba colour, float tails, float sw, float torsoTop, float torsoH, float depth, float legLen, float chestY)
    {
        float coat = tails * legLen;
        float length = torsoH + coat;
        float y = chestY + torsoH / 2 - length / 2;
        Part(chest, "CoatBack", ShapeKind.Box, new Vector3(0, y, -depth / 2 - 0.02f), new Vector3(sw * 0.94f, length, 0.05f), colour);
        foreach (float side in new[] { -1f, 1f })
        {
            Part(chest, "CoatFront", ShapeKind.Box, new Vector3(side * sw * 0.3f, y, depth / 2 + 0.015f), new Vector3(sw * 0.3f, length, 0.035f), colour, tiltZ: -side * 0.05f);
            Part(chest, "CoatSide", ShapeKind.Box, new Vector3(side * sw * 0.45f, y, 0), new Vector3(0.04f, length, depth + 0.05f), colour, tiltZ: side * 0.06f);
            Part(chest, "Lapel", ShapeKind.Box, new Vector3(side * sw * 0.14f, chestY + torsoH * 0.3f, depth / 2 + 0.04f), new Vector3(sw * 0.1f, torsoH * 0.36f, 0.02f), colour, tiltZ: side * 0.35f);
        }
    }

    static readonly Rgba SpyCoat = Rgba.Hex("#3B3B45");
    static readonly Rgba BanditRed = Rgba.Hex("#8E1F1F");
    static readonly Rgba Cartridge = Rgba.Hex("#C9A44C");

    /// <summary>
    /// The cut of the body: a bandit goes in a bandolier of cartridges across the chest, a spy in a long
    /// coat with its collar turned up. The plain cut adds nothing.
    /// </summary>
    static void DressCut(SceneObject figure, SceneObject chest, BodyVariantSetting cut, MaterialSettings clothes, BodyMeshSettings body, ShapeTraits traits,
        float torsoTop, float torsoBottom, float torsoH, float depth, float legLen, float chestY)
    {
        float sw = body.ShoulderWidth * traits.Chest;
        switch (cut)
        {
            case BodyVariantSetting.Bandit:
            {
                var strap = Group(chest, "Bandolier", new Vector3(0, chestY, 0));
                strap.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.75f);
                float length = MathF.Sqrt(sw * sw * 0.8f + torsoH * torsoH) * 0.95f;
                foreach (float face in new[] { 1f, -1f })
                {
                    Part(strap, "Strap", ShapeKind.Box, new Vector3(0, 0, face * (depth / 2 + 0.03f)), new Vector3(0.07f, length, 0.03f), Palette.DarkWood);
                    for (int i = 0; i < 5; i++)
                        Part(strap, "Shell", ShapeKind.Cylinder, new Vector3(0, (i - 2) * length * 0.16f, face * (depth / 2 + 0.05f)), new Vector3(0.03f, 0.06f, 0.03f), Cartridge);
                }
                break;
            }
            case BodyVariantSetting.Spy:
                if (clothes.Style is not ("Duster" or "Suit"))
                    DressCoat(figure, chest, SpyCoat, 0.45f + body.CoatLength * 0.45f, sw, torsoTop, torsoH, depth, legLen, chestY);
                foreach (float side in new[] { -1f, 1f })
                    Part(chest, "Collar", ShapeKind.Box, new Vector3(side * sw * 0.2f, chestY + torsoH / 2 + 0.03f, 0.01f), new Vector3(sw * 0.22f, 0.14f, depth * 0.9f), CoatColour(clothes, cut),
                        tiltZ: side * 0.25f);
                break;
        }
    }

    /// <summary>A bandit hides its nose and mouth behind a bandana; a spy its eyes behind a mask.</summary>
    static void DressCutFace(SceneObject head, BodyVariantSetting cut, MaterialSettings clothes, float hy, float headD, float hz)
    {
        switch (cut)
        {
            case BodyVariantSetting.Bandit:
            {
                var cloth = clothes.Style == "Poncho" ? clothes.Accent : BanditRed;
                var bandana = Part(head, "Bandana", ShapeKind.Cone, new Vector3(0, hy - headD * 0.32f, hz + headD * 0.3f), new Vector3(headD * 0.96f, headD * 0.44f, headD * 0.52f), cloth);
                bandana.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
                Part(head, "BandanaBand", ShapeKind.Cylinder, new Vector3(0, hy - headD * 0.1f, hz + headD * 0.02f), new Vector3(headD * 1.03f, headD * 0.12f, headD * 1.0f), cloth);
                break;
            }
            case BodyVariantSetting.Spy:
                Part(head, "Mask", ShapeKind.Cylinder, new Vector3(0, hy + headD * 0.07f, hz + headD * 0.02f), new Vector3(headD * 1.03f, headD * 0.16f, headD * 1.0f), Palette.Ink);
                break;
        }
    }

    /// <summary>Freckles across a freckled face; a weathered one has ruddy, sun-lined cheeks.</summary>
    static void DressSkin(SceneObject head, MaterialSettings skin, float hy, float headD, float hz)
    {
        foreach (float side in new[] { -1f, 1f })
            switch (skin.Style)
            {
                case "Freckled":
                    for (int i = 0; i < 3; i++)
                        Part(head, "Freckle", ShapeKind.Bead, new Vector3(side * headD * (0.16f + i * 0.06f), hy - headD * (0.06f + (i % 2) * 0.04f), hz + headD * 0.45f - i * headD * 0.03f),
                            new Vector3(headD * 0.035f), skin.Accent);
                    break;
                case "Weathered":
                    Part(head, "Cheek", ShapeKind.Bead, new Vector3(side * headD * 0.24f, hy - headD * 0.1f, hz + headD * 0.38f), new Vector3(headD * 0.2f, headD * 0.12f, headD * 0.1f), skin.Secondary);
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
            Part(head, "Eye", ShapeKind.Bead, at, new Vector3(headD * 0.15f, headD * 0.15f * squash, headD * 0.08f), eyes.Secondary);
            Part(head, "Iris", ShapeKind.Bead, at + new Vector3(0, 0, headD * 0.035f), new Vector3(headD * 0.08f, headD * 0.08f * squash, headD * 0.04f), eyes.Primary);
            if (eyes.Style == "Heavy")
                Part(head, "Lid", ShapeKind.Box, at + new Vector3(0, headD * 0.05f, headD * 0.02f), new Vector3(headD * 0.17f, headD * 0.04f, headD * 0.06f), eyes.Accent);
            if (eyes.Style == "Lashes")
                Part(head, "Lashes", ShapeKind.Box, at + new Vector3(side * headD * 0.04f, headD * 0.07f, headD * 0.02f), new Vector3(headD * 0.14f, headD * 0.02f, headD * 0.04f), eyes.Accent, tiltZ: side * 0.3f);
            // The brows tell the sets apart from afar: arched, flat, heavy and low, or thin and high.
            var (lift, thick, slant) = eyes.Style switch
            {
                "Narrow" => (0.12f, 0.035f, -0.12f),
                "Heavy" => (0.1f, 0.06f, 0.05f),
                "Lashes" => (0.15f, 0.025f, 0.25f),
                _ => (0.13f, 0.04f, 0.15f),
            };
            Part(head, "Brow", ShapeKind.Box, at + new Vector3(0, headD * lift, -headD * 0.01f), new Vector3(headD * 0.2f, headD * thick, headD * 0.06f), eyes.Accent, tiltZ: -side * slant);
        }
    }

    static void DressHair(SceneObject figure, MaterialSettings hair, float headY, float headD, float face)
    {
        var colour = hair.Primary;
        float cap = hair.Style switch { "Shaggy" => 1.14f, "Curly" => 1.12f, "Slick" => 1.04f, "Mohawk" => 0.0f, _ => 1.08f };
        if (cap > 0)
        {
            // A cap over the crown from the brow up, and the back of the head: the face stays clear.
            float top = hair.Style == "Slick" ? 0.44f : 0.52f;
            Part(figure, "Hair", ShapeKind.Dome, new Vector3(0, headY + headD * (0.12f + top / 2), face - headD * 0.04f),
                new Vector3(headD * cap, headD * top, headD * cap * 0.98f), colour);
            Part(figure, "HairBack", ShapeKind.Sphere, new Vector3(0, headY + headD * 0.02f, face - headD * 0.16f),
                new Vector3(headD * cap * 0.98f, headD * 0.95f, headD * 0.8f), colour);
        }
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
                Part(figure, "Bun", ShapeKind.Bead, new Vector3(0, headY + headD * 0.38f, face - headD * 0.36f), new Vector3(headD * 0.42f), hair.Secondary);
                break;
            case "Curly":
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.PI / 3;
                    Part(figure, "Curl", ShapeKind.Bead, new Vector3(MathF.Cos(a) * headD * 0.42f, headY + headD * 0.28f, face - headD * 0.1f + MathF.Sin(a) * headD * 0.36f),
                        new Vector3(headD * 0.3f), colour);
                }
                break;
            case "Mohawk":
                Part(figure, "Mohawk", ShapeKind.Box, new Vector3(0, headY + headD * 0.52f, face - headD * 0.05f), new Vector3(headD * 0.16f, headD * 0.3f, headD * 0.95f), colour);
                break;
        }
    }

    // ---- Horses ----

    /// <summary>The joints of a horse's leg, prefixed by the leg ("FrontLeft", "FrontRight", "HindLeft", "HindRight").</summary>
    public const string HorseHipName = "Hip", HorseKneeName = "Knee";

    /// <summary>The legs of a horse in the order the gait reads them.</summary>
    public static readonly string[] HorseLegs = { "FrontLeft", "FrontRight", "HindLeft", "HindRight" };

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

        // The barrel of the body, a deeper chest in front and a round rump behind.
        Part(figure, "Body", ShapeKind.Capsule, new Vector3(0, 1.2f, 0), new Vector3(0.7f, 2.1f, 0.72f), primary, tiltX: MathF.PI / 2);
        Part(figure, "Chest", ShapeKind.Sphere, new Vector3(0, 1.18f, 0.62f), new Vector3(0.72f, 0.8f, 0.7f), primary);
        Part(figure, "Rump", ShapeKind.Sphere, new Vector3(0, 1.28f, -0.6f), new Vector3(0.74f, 0.74f, 0.78f), primary);
        Part(figure, "Belly", ShapeKind.Sphere, new Vector3(0, 1.02f, 0), new Vector3(0.62f, 0.5f, 1.3f), primary);

        // Four legs, each two bones from the hip (or shoulder) through the knee (or hock) to the hoof.
        const float hipY = 1.02f, upper = 0.5f, lower = 0.47f;
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            float x = (i % 2 == 0 ? 0.2f : -0.2f);
            float z = front ? 0.66f : -0.68f;
            var hip = Group(figure, HorseLegs[i] + HorseHipName, new Vector3(x, hipY, z));
            Part(hip, "Thigh", ShapeKind.Limb, new Vector3(0, -upper / 2 + 0.04f, front ? 0 : -0.03f), new Vector3(front ? 0.24f : 0.3f, upper + 0.14f, front ? 0.26f : 0.34f), primary);
            var knee = Group(hip, HorseLegs[i] + HorseKneeName, new Vector3(0, -upper, 0));
            Part(knee, "Leg", ShapeKind.Limb, new Vector3(0, -lower / 2, 0), new Vector3(0.15f, lower, 0.16f), primary);
            if (coat.Style == "Socks") Part(knee, "Sock", ShapeKind.Cylinder, new Vector3(0, -lower + 0.16f, 0), new Vector3(0.16f, 0.26f, 0.17f), marking);
            Part(knee, "Fetlock", ShapeKind.Bead, new Vector3(0, -lower + 0.09f, 0.01f), new Vector3(0.17f, 0.12f, 0.18f), coat.Style == "Socks" ? marking : primary);
            Part(knee, "Hoof", ShapeKind.Cylinder, new Vector3(0, -lower + 0.01f, 0.02f), new Vector3(0.19f, 0.1f, 0.21f), Hoof);
        }

        // Neck and head on a joint at the withers, so the head can nod with the gait.
        var neck = Group(figure, "HorseNeck", new Vector3(0, 1.4f, 0.78f));
        Part(neck, "Neck", ShapeKind.Limb, new Vector3(0, 0.18f, 0.2f), new Vector3(0.38f, 0.9f, 0.62f), primary, tiltX: 0.7f);
        Part(neck, "Mane", ShapeKind.Box, new Vector3(0, 0.34f, 0.06f), new Vector3(0.1f, 0.8f, 0.14f), mane, tiltX: 0.7f);
        Part(neck, "Forelock", ShapeKind.Box, new Vector3(0, 0.68f, 0.46f), new Vector3(0.12f, 0.1f, 0.14f), mane, tiltX: 0.3f);
        Part(neck, "HeadShape", ShapeKind.Box, new Vector3(0, 0.5f, 0.6f), new Vector3(0.26f, 0.3f, 0.62f), primary, tiltX: 0.55f);
        Part(neck, "Jowl", ShapeKind.Sphere, new Vector3(0, 0.5f, 0.42f), new Vector3(0.26f, 0.3f, 0.3f), primary);
        Part(neck, "Muzzle", ShapeKind.Sphere, new Vector3(0, 0.34f, 0.84f), new Vector3(0.24f, 0.22f, 0.24f), coat.Style == "Blaze" ? marking : primary);
        foreach (float x in new[] { -0.06f, 0.06f })
            Part(neck, "Nostril", ShapeKind.Bead, new Vector3(x, 0.33f, 0.95f), new Vector3(0.05f), Hoof);
        if (coat.Style == "Blaze")
            Part(neck, "Blaze", ShapeKind.Box, new Vector3(0, 0.59f, 0.74f), new Vector3(0.08f, 0.05f, 0.45f), marking, tiltX: 0.55f);
        foreach (float x in new[] { -0.08f, 0.08f })
        {
            Part(neck, "Ear", ShapeKind.Cone, new Vector3(x, 0.72f, 0.38f), new Vector3(0.07f, 0.17f, 0.07f), primary);
            Part(neck, "Eye", ShapeKind.Bead, new Vector3(x * 1.7f, 0.55f, 0.54f), new Vector3(0.05f), Palette.Ink);
        }
        if (ridden)
        {
            Part(neck, "Bridle", ShapeKind.Cylinder, new Vector3(0, 0.42f, 0.72f), new Vector3(0.27f, 0.04f, 0.3f), Palette.DarkWood, tiltX: 0.55f);
            Part(neck, "Reins", ShapeKind.Box, new Vector3(0, 0.2f, 0.3f), new Vector3(0.24f, 0.02f, 0.7f), Palette.DarkWood, tiltX: -0.35f);
        }

        var tail = Group(figure, "TailRoot", new Vector3(0, 1.4f, -1.02f));
        Part(tail, "Tail", ShapeKind.Limb, new Vector3(0, -0.32f, -0.14f), new Vector3(0.16f, 0.78f, 0.16f), mane, tiltX: -0.4f);
        if (ridden)
        {
            Part(figure, "SaddleBlanket", ShapeKind.Box, new Vector3(0, 1.56f, -0.05f), new Vector3(0.78f, 0.05f, 0.7f), SaddleBlanket);
            Part(figure, "Saddle", ShapeKind.Torso, new Vector3(0, 1.63f, -0.05f), new Vector3(0.48f, 0.12f, 0.56f), Palette.DarkWood);
            Part(figure, "SaddleHorn", ShapeKind.Cylinder, new Vector3(0, 1.72f, 0.18f), new Vector3(0.06f, 0.12f, 0.06f), Palette.DarkWood);
            Part(figure, "Cantle", ShapeKind.Box, new Vector3(0, 1.7f, -0.28f), new Vector3(0.4f, 0.1f, 0.06f), Palette.DarkWood, tiltX: -0.3f);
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
                    Part(figure, "Dapple", ShapeKind.Bead, new Vector3(side, 1.1f + (i % 3) * 0.1f, z), new Vector3(0.08f, 0.14f, 0.14f), marking);
                }
                break;
            case "Appaloosa":
                Part(figure, "Blanket", ShapeKind.Dome, new Vector3(0, 1.46f, -0.55f), new Vector3(0.72f, 0.24f, 0.76f), marking);
                for (int i = 0; i < 6; i++)
                    Part(figure, "Spot", ShapeKind.Bead, new Vector3(i % 2 == 0 ? 0.2f : -0.2f, 1.56f, -0.8f + i * 0.09f), new Vector3(0.07f), primary);
                break;
        }
        figure.AddComponent(new HorseGait());
        return figure;
    }
}
