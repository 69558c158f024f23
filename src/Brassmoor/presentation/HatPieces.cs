/*
 * Builds a cowboy's hat as a group of simple shapes hung under the head. Build looks up the
 * family's colours and proportions by hat name, scales them by the head's width, then adds brim,
 * crown and band in the group's own space, where y = 0 is the crown's base. The rarity colour
 * comes from the hat and goes to the band. Thumbnails are drawn from a separate table of the same
 * family names in ItemIcons, so a change of shape or colour here does not reach them.
 */
namespace Brassmoor.Presentation;

/// <summary>
/// The hat piece of each hat family, built from a few shapes on the cowboy's head: a boater's flat straw,
/// a cattleman's creased crown, a battered crooked one, a lady's small hat with its flower, a bowler, a
/// sombrero, a top hat and the villain's flat-crowned black. The band shows the hat's rarity at a glance.
/// Hats are drawn a little larger than life, so they read from across a fight.
/// </summary>
public static class HatPieces
{
    public const string HatName = "Hat";

    /// <summary>
    /// Picks the case in Build that shapes the crown. That switch has no default, so a value added
    /// here without a case there gives a hat with brim and band but no crown.
    /// </summary>
    enum Crown { Flat, Creased, Dome, Tall, Cone, Crushed }

    /// <summary>
    /// Height and BrimWidth are multiples of the widened head width d, Tilt is a sideways lean in
    /// radians, and BrimCurl's sign turns the brim's sides up (positive) or down (negative).
    /// </summary>
    readonly record struct Family(Rgba Felt, Rgba Brim, Crown Crown, float Height, float BrimWidth, float Tilt, float BrimCurl);

    static Family FamilyOf(string name) => name switch
    {
        "Boaster" => new(Rgba.Hex("#E9DEC4"), Rgba.Hex("#D6C8A6"), Crown.Flat, 0.42f, 2.1f, 0f, 0f),
        "Buster" => new(Rgba.Hex("#5A3A22"), Rgba.Hex("#4A3020"), Crown.Creased, 0.55f, 2.2f, 0f, 0.35f),
        "Crooky" => new(Rgba.Hex("#7A5233"), Rgba.Hex("#6B4A2E"), Crown.Crushed, 0.55f, 2.0f, 0.2f, -0.15f),
        "Lass" => new(Rgba.Hex("#C98B8B"), Rgba.Hex("#B67474"), Crown.Dome, 0.34f, 1.75f, -0.12f, 0f),
        "Meanie" => new(Rgba.Hex("#2B2B2E"), Rgba.Hex("#1F1F22"), Crown.Dome, 0.5f, 1.45f, 0f, 0.2f),
        "Sunny" => new(Rgba.Hex("#E3C77A"), Rgba.Hex("#D9B77E"), Crown.Cone, 0.7f, 3.0f, 0f, 0f),
        "Topper" => new(Rgba.Hex("#1E1E22"), Rgba.Hex("#1E1E22"), Crown.Tall, 1.0f, 1.6f, 0f, 0.15f),
        "Villain" => new(Rgba.Hex("#1A1A1C"), Rgba.Hex("#121214"), Crown.Flat, 0.5f, 2.4f, 0.06f, 0f),
        _ => new(Palette.DarkWood, Palette.DarkWood, Crown.Creased, 0.5f, 2.1f, 0f, 0.2f),
    };

    static readonly Rgba Conch = Rgba.Hex("#C8CDD2");
    static readonly Rgba Flower = Rgba.Hex("#F3E7C6");

    /// <summary>Builds <paramref name="hat"/>'s piece on <paramref name="head"/> at <paramref name="at"/> (the crown's base) for a head <paramref name="headD"/> across.</summary>
    public static SceneObject Build(SceneObject head, Scriptable_Hat hat, Vector3 at, float headD)
    {
        var f = FamilyOf(hat.Name);
        var band = hat.GetRarityColor();
        var scene = head.Scene;
        var group = scene.Create(HatName, head);
        group.LocalPosition = at;
        // The tip about X comes first, raising the +Z edge of the brim by 0.08 radians (under 5
        // degrees); the family's lean about Z then turns the tipped hat.
        group.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, f.Tilt) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.08f);
        // Eight percent wider than the head, so the crown closes round it. A head 0.5 across gives
        // d = 0.54, and a Sunny brim of 0.54 * 3.0 = 1.62.
        float d = headD * 1.08f;
        SceneObject S(string name, ShapeKind kind, Vector3 p, Vector3 size, Rgba colour, float tiltX = 0, float tiltZ = 0)
        {
            var part = scene.CreateShape(name, kind, p, size, colour, group);
            if (tiltX != 0 || tiltZ != 0)
                part.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tiltX) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tiltZ);
            return part;
        }

        // The brim, and its sides turned up (or down) for the families that curl them.
        S("Brim", ShapeKind.Cylinder, Vector3.Zero, new Vector3(d * f.BrimWidth, 0.03f, d * f.BrimWidth * 0.9f), f.Brim);
        if (f.BrimCurl != 0)
            foreach (float side in new[] { -1f, 1f })
            {
                float reach = d * f.BrimWidth * 0.5f;
                // Buster: reach is 1.1d, so the side boards sit 0.35 * 1.1d * 0.25, about 0.096d,
                // above the brim and roll 0.49 radians. Multiplying by side mirrors the roll, so
                // both outer edges rise; a negative curl lowers both.
                S("BrimCurl", ShapeKind.Box, new Vector3(side * reach * 0.86f, MathF.Abs(f.BrimCurl) * reach * 0.25f * MathF.Sign(f.BrimCurl), 0),
                    new Vector3(reach * 0.32f, 0.028f, d * f.BrimWidth * 0.62f), f.Brim, tiltZ: side * f.BrimCurl * 1.4f);
            }

        float h = d * f.Height;
        switch (f.Crown)
        {
            case Crown.Flat:
                S("Crown", ShapeKind.Cylinder, new Vector3(0, h / 2, 0), new Vector3(d, h, d * 0.95f), f.Felt);
                break;
            case Crown.Creased:
                S("Crown", ShapeKind.Cylinder, new Vector3(0, h * 0.35f, 0), new Vector3(d * 0.98f, h * 0.7f, d * 0.92f), f.Felt);
                S("CrownTop", ShapeKind.Dome, new Vector3(0, h * 0.82f, 0), new Vector3(d * 0.98f, h * 0.36f, d * 0.92f), f.Felt);
                // A strip in the brim's colour suggests the crease without cutting the crown: it
                // spans 0.92h to 1.04h and so shows above the dome, which ends at h.
                S("Crease", ShapeKind.Box, new Vector3(0, h * 0.98f, 0), new Vector3(d * 0.12f, h * 0.12f, d * 0.7f), f.Brim);
                break;
            case Crown.Crushed:
                S("Crown", ShapeKind.Cylinder, new Vector3(0, h * 0.35f, 0), new Vector3(d * 0.98f, h * 0.7f, d * 0.92f), f.Felt);
                S("CrownTop", ShapeKind.Dome, new Vector3(d * 0.08f, h * 0.8f, 0), new Vector3(d * 0.9f, h * 0.4f, d * 0.85f), f.Felt, tiltZ: -0.45f);
                S("Patch", ShapeKind.Box, new Vector3(-d * 0.3f, h * 0.45f, d * 0.3f), new Vector3(d * 0.18f, h * 0.25f, 0.02f), Palette.Sand, tiltZ: 0.2f);
                break;
            case Crown.Dome:
                S("Crown", ShapeKind.Dome, new Vector3(0, h / 2, 0), new Vector3(d, h, d * 0.95f), f.Felt);
                if (hat.Name == "Lass")
                {
                    S("Flower", ShapeKind.Bead, new Vector3(d * 0.42f, h * 0.3f, d * 0.2f), new Vector3(d * 0.26f), Flower);
                    S("Ribbon", ShapeKind.Box, new Vector3(-d * 0.1f, -h * 0.3f, -d * 0.52f), new Vector3(d * 0.14f, h * 1.2f, 0.02f), band, tiltX: 0.3f);
                }
                break;
            case Crown.Tall:
                S("Crown", ShapeKind.Cylinder, new Vector3(0, h / 2, 0), new Vector3(d * 0.96f, h, d * 0.92f), f.Felt);
                S("CrownLip", ShapeKind.Cylinder, new Vector3(0, h - 0.01f, 0), new Vector3(d * 1.02f, 0.03f, d * 0.98f), f.Felt);
                break;
            case Crown.Cone:
                S("Crown", ShapeKind.Cone, new Vector3(0, h / 2, 0), new Vector3(d * 1.05f, h, d * 1.0f), f.Felt);
                S("BrimRim", ShapeKind.Cylinder, new Vector3(0, 0.04f, 0), new Vector3(d * f.BrimWidth * 1.02f, 0.05f, d * f.BrimWidth * 0.92f), f.Brim);
                // Tops out 0.01 above BrimRim and is narrower (0.9 against 1.02 of the brim's
                // width), leaving a ring of brim colour round the edge.
                S("BrimRimInner", ShapeKind.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(d * f.BrimWidth * 0.9f, 0.05f, d * f.BrimWidth * 0.8f), f.Felt);
                break;
        }
        // The band runs from 0.03d to 0.15d and is 1.04d wide, wider than the crowns at that
        // height, so it shows all round.
        S("Band", ShapeKind.Cylinder, new Vector3(0, d * 0.09f, 0), new Vector3(d * 1.04f, d * 0.12f, d * 0.98f), band);
        if (hat.Name == "Villain")
            foreach (float side in new[] { -1f, 0f, 1f })
                S("Conch", ShapeKind.Bead, new Vector3(side * d * 0.32f, d * 0.09f, d * 0.45f - MathF.Abs(side) * d * 0.1f), new Vector3(d * 0.1f), Conch);
        return group;
    }
}
