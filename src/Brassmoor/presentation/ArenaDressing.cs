namespace Brassmoor.Presentation;

/// <summary>
/// What the fight's small objects look like, built from simple shapes: the dynamite stick with its
/// fizzing fuse, the blast's flash, fireball and smoke ring, dust puffs, bottles and their shards, the
/// treasure chest and the health token, and the sparkle of a find. Each object stands on its parent's
/// origin; the effects are made at a point in the world and play by themselves.
/// </summary>
public static class ArenaDressing
{
    public static readonly Rgba DynamiteRed = Rgba.Hex("#C0392B");
    public static readonly Rgba Spark = Rgba.Hex("#FFD447");
    public static readonly Rgba Flash = Rgba.Hex("#FFF4C9");
    public static readonly Rgba Fire = Rgba.Hex("#F08A2E");
    public static readonly Rgba Smoke = Rgba.Hex("#8C7F72");
    public static readonly Rgba Gold = Rgba.Hex("#F2C94C");
    public static readonly Rgba BottleGreen = Rgba.Hex("#3E7A3A");
    public static readonly Rgba HealthGreen = Rgba.Hex("#3FA34D");
    static readonly Rgba Fuse = Rgba.Hex("#2B1D12");
    static readonly Rgba Paper = Rgba.Hex("#E9DCC0");

    static SceneObject Part(SceneObject parent, string name, ShapeKind kind, Vector3 at, Vector3 size, Rgba colour) =>
        parent.Scene.CreateShape(name, kind, at, size, colour, parent);

    // ---- Dynamite ----

    /// <summary>A red stick with a paper band and a short fuse whose tip fizzes. Returns the spark.</summary>
    public static SceneObject Dynamite(SceneObject parent)
    {
        var stick = parent.Scene.Create("Stick", parent);
        stick.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Part(stick, "Body", ShapeKind.Cylinder, Vector3.Zero, new Vector3(0.14f, 0.44f, 0.14f), DynamiteRed);
        Part(stick, "Band", ShapeKind.Cylinder, Vector3.Zero, new Vector3(0.145f, 0.08f, 0.145f), Paper);
        Part(stick, "Fuse", ShapeKind.Cylinder, new Vector3(0, 0.28f, 0), new Vector3(0.025f, 0.12f, 0.025f), Fuse);
        var spark = Part(stick, "Spark", ShapeKind.Sphere, new Vector3(0, 0.35f, 0), new Vector3(0.12f), Spark);
        spark.AddComponent(new Global_Flicker { BaseScale = new Vector3(0.12f), MinFactor = 0.5f, MaxFactor = 1.7f });
        var glow = Part(stick, "Glow", ShapeKind.Sphere, new Vector3(0, 0.35f, 0), new Vector3(0.3f), Spark.WithAlpha(0.35f));
        glow.AddComponent(new Global_Flicker { BaseScale = new Vector3(0.3f), MinFactor = 0.7f, MaxFactor = 1.3f, ColourA = Spark.WithAlpha(0.35f), ColourB = Fire.WithAlpha(0.3f) });
        return spark;
    }

    /// <summary>
    /// The blast at <paramref name="at"/>, as wide as its reach: a yellow-white flash, an orange fireball, a
    /// ring of smoke rolling out to the edge of the blast, a plume rising, embers and a scorch left on the ground.
    /// </summary>
    public static Global_Effect Explosion(Scene scene, Vector3 at, float radius)
    {
        var root = scene.Create("Explosion");
        root.LocalPosition = new Vector3(at.X, 0, at.Z);
        var effect = root.AddComponent(new Global_Effect());
        var looks = scene.Game.LooksRandom;
        float lift = Math.Clamp(at.Y, 0.6f, 1.5f);
        var flash = Rgba.Hex("#FFF0A0");
        var smoke = Rgba.Hex("#6E6259");

        effect.Add(new Global_Effect.PartSetting(Part(root, "Scorch", ShapeKind.Cylinder, new Vector3(0, 0.02f, 0), Vector3.One, Rgba.Hex("#3B2A20").WithAlpha(0.55f)), Rgba.Hex("#3B2A20").WithAlpha(0.55f))
        { StartScale = new Vector3(0.5f, 0.01f, 0.5f), EndScale = new Vector3(radius * 1.3f, 0.01f, radius * 1.3f), Life = 3.0f, FadeFrom = 0.6f });
        effect.Add(new Global_Effect.PartSetting(Part(root, "Flash", ShapeKind.Sphere, new Vector3(0, lift, 0), Vector3.One, flash.WithAlpha(0.9f)), flash.WithAlpha(0.9f))
        { StartScale = new Vector3(0.8f), EndScale = new Vector3(radius * 2.1f), Life = 0.2f, FadeFrom = 0.25f });
        effect.Add(new Global_Effect.PartSetting(Part(root, "Fireball", ShapeKind.Sphere, new Vector3(0, lift, 0), Vector3.One, Fire), Fire)
        { StartScale = new Vector3(0.6f), EndScale = new Vector3(radius * 1.3f), Velocity = new Vector3(0, 1.5f, 0), Life = 0.55f, FadeFrom = 0.35f });
        effect.Add(new Global_Effect.PartSetting(Part(root, "Core", ShapeKind.Sphere, new Vector3(0, lift, 0), Vector3.One, Rgba.Hex("#C8431F")), Rgba.Hex("#C8431F"))
        { StartScale = new Vector3(0.4f), EndScale = new Vector3(radius * 0.8f), Velocity = new Vector3(0, 2f, 0), Delay = 0.05f, Life = 0.5f, FadeFrom = 0.3f });

        const int puffs = 16;
        for (int i = 0; i < puffs; i++)
        {
            float a = i * MathF.Tau / puffs + looks.Range(-0.1f, 0.1f);
            var outward = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            float life = looks.Range(1.1f, 1.5f);
            var colour = smoke.WithAlpha(looks.Range(0.75f, 0.9f));
            effect.Add(new Global_Effect.PartSetting(Part(root, "Smoke", ShapeKind.Sphere, outward * 0.5f + new Vector3(0, 0.4f, 0), Vector3.One, colour), colour)
            {
                StartScale = new Vector3(0.5f),
                EndScale = new Vector3(looks.Range(0.8f, 1.1f) * radius * 0.6f),
                Velocity = outward * (radius / life) + new Vector3(0, looks.Range(0.1f, 0.4f), 0),
                Delay = 0.06f,
                Life = life,
                FadeFrom = 0.3f,
            });
        }
        for (int i = 0; i < 4; i++)
        {
            var colour = smoke.WithAlpha(0.7f);
            effect.Add(new Global_Effect.PartSetting(Part(root, "Plume", ShapeKind.Sphere, new Vector3(looks.Range(-0.4f, 0.4f), lift, looks.Range(-0.4f, 0.4f)), Vector3.One, colour), colour)
            { StartScale = new Vector3(0.8f), EndScale = new Vector3(radius * 0.9f), Velocity = new Vector3(0, looks.Range(1.5f, 2.5f), 0), Delay = 0.15f + i * 0.08f, Life = 1.6f, FadeFrom = 0.3f });
        }
        for (int i = 0; i < 12; i++)
        {
            float a = looks.Range(0f, MathF.Tau);
            var v = new Vector3(MathF.Sin(a) * looks.Range(2f, 6f), looks.Range(3f, 7f), MathF.Cos(a) * looks.Range(2f, 6f));
            effect.Add(new Global_Effect.PartSetting(Part(root, "Ember", ShapeKind.Sphere, new Vector3(0, lift, 0), Vector3.One, Spark), Spark)
            { StartScale = new Vector3(0.18f), EndScale = new Vector3(0.06f), Velocity = v, Gravity = 9.81f, Life = 0.8f, FadeFrom = 0.5f });
        }
        return effect;
    }

    /// <summary>A small puff of dust kicked up where a shot lands or a boot stamps.</summary>
    public static Global_Effect DustPuff(Scene scene, Vector3 at)
    {
        var root = scene.Create("DustPuff");
        root.LocalPosition = at;
        var effect = root.AddComponent(new Global_Effect());
        var looks = scene.Game.LooksRandom;
        var dust = Palette.Dust.WithAlpha(0.8f);
        for (int i = 0; i < 5; i++)
        {
            float a = looks.Range(0f, MathF.Tau);
            var v = new Vector3(MathF.Sin(a) * 0.6f, looks.Range(0.4f, 0.9f), MathF.Cos(a) * 0.6f);
            effect.Add(new Global_Effect.PartSetting(Part(root, "Dust", ShapeKind.Sphere, Vector3.Zero, Vector3.One, dust), dust)
            { StartScale = new Vector3(0.08f), EndScale = new Vector3(looks.Range(0.3f, 0.45f)), Velocity = v, Life = 0.5f, FadeFrom = 0.2f });
        }
        return effect;
    }

    // ---- Bottles ----

    /// <summary>A bottle standing on its parent's origin.</summary>
    public static void Bottle(SceneObject parent, Rgba glass)
    {
        Part(parent, "Glass", ShapeKind.Cylinder, new Vector3(0, 0.13f, 0), new Vector3(0.1f, 0.26f, 0.1f), glass);
        Part(parent, "Neck", ShapeKind.Cylinder, new Vector3(0, 0.31f, 0), new Vector3(0.045f, 0.11f, 0.045f), glass);
        Part(parent, "Cork", ShapeKind.Cylinder, new Vector3(0, 0.38f, 0), new Vector3(0.04f, 0.03f, 0.04f), Palette.WeatheredWood);
    }

    /// <summary>The pieces a bottle breaks into: a few shards around its place, hidden until it breaks.</summary>
    public static List<SceneObject> BottleShards(SceneObject parent, Rgba glass, int count = 5)
    {
        var shards = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            var shard = Part(parent, "Shard", ShapeKind.Box, new Vector3(MathF.Sin(a) * 0.04f, 0.08f + i * 0.05f, MathF.Cos(a) * 0.04f),
                new Vector3(0.07f, 0.09f, 0.02f), glass);
            shard.LocalRotation = Quaternion.CreateFromYawPitchRoll(a, 0.6f * i, 0.3f);
            shards.Add(shard);
        }
        return shards;
    }

    // ---- Pick-ups ----

    /// <summary>A dark wooden chest with brass bands and a lid left ajar over gold, and a glint above it.</summary>
    public static void TreasureChest(SceneObject parent)
    {
        var chest = parent.Scene.Create("Chest", parent);
        chest.BlobShadow = true;
        Part(chest, "Box", ShapeKind.Box, new Vector3(0, 0.28f, 0), new Vector3(0.95f, 0.56f, 0.62f), Palette.DarkWood);
        foreach (float x in new[] { -0.32f, 0.32f })
            Part(chest, "Band", ShapeKind.Box, new Vector3(x, 0.29f, 0), new Vector3(0.08f, 0.58f, 0.64f), Palette.Brass);
        Part(chest, "Gold", ShapeKind.Box, new Vector3(0, 0.6f, 0.02f), new Vector3(0.8f, 0.1f, 0.5f), Gold);
        for (int i = 0; i < 3; i++)
            Part(chest, "Coin", ShapeKind.Cylinder, new Vector3(-0.2f + i * 0.2f, 0.67f, 0.12f - i * 0.06f), new Vector3(0.16f, 0.03f, 0.16f), Gold);
        var lid = Part(chest, "Lid", ShapeKind.Cylinder, new Vector3(0, 0.72f, -0.3f), new Vector3(0.62f, 0.95f, 0.3f), Palette.WeatheredWood);
        lid.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f);
        Part(chest, "Lock", ShapeKind.Box, new Vector3(0, 0.42f, 0.32f), new Vector3(0.14f, 0.16f, 0.04f), Palette.Brass);
        // A pale beam so a chest far across the flats is seen from the camera.
        Part(chest, "Beam", ShapeKind.Cylinder, new Vector3(0, 2.6f, 0), new Vector3(0.5f, 4.2f, 0.5f), Gold.WithAlpha(0.22f));
        var glint = Part(chest, "Glint", ShapeKind.Sphere, new Vector3(0.15f, 0.85f, 0.1f), new Vector3(0.12f), Rgba.White);
        glint.AddComponent(new Global_Flicker { BaseScale = new Vector3(0.12f), MinFactor = 0.3f, MaxFactor = 1.5f, ColourA = Rgba.White, ColourB = Gold });
    }

    /// <summary>A brass medallion with a green cross, turning above a faint green ring on the ground.</summary>
    public static void HealthToken(SceneObject parent)
    {
        Part(parent, "Ring", ShapeKind.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(1.3f, 0.02f, 1.3f), HealthGreen.WithAlpha(0.35f));
        var token = parent.Scene.Create("Token", parent);
        token.LocalPosition = new Vector3(0, 1.0f, 0);
        token.BlobShadow = true;
        var face = Part(token, "Medallion", ShapeKind.Cylinder, Vector3.Zero, new Vector3(0.62f, 0.1f, 0.62f), Palette.Brass);
        face.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Part(token, "CrossUp", ShapeKind.Box, Vector3.Zero, new Vector3(0.14f, 0.42f, 0.13f), HealthGreen);
        Part(token, "CrossAcross", ShapeKind.Box, Vector3.Zero, new Vector3(0.42f, 0.14f, 0.13f), HealthGreen);
        token.AddComponent(new Global_Hover());
    }

    /// <summary>The sparkle of a find: motes of <paramref name="colour"/> rising and fading.</summary>
    public static Global_Effect CollectSparkle(Scene scene, Vector3 at, Rgba colour)
    {
        var root = scene.Create("CollectEffect");
        root.LocalPosition = at;
        var effect = root.AddComponent(new Global_Effect());
        var looks = scene.Game.LooksRandom;
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            var v = new Vector3(MathF.Sin(a) * looks.Range(0.4f, 1.0f), looks.Range(1.5f, 3f), MathF.Cos(a) * looks.Range(0.4f, 1.0f));
            effect.Add(new Global_Effect.PartSetting(Part(root, "Mote", ShapeKind.Sphere, new Vector3(0, 0.5f, 0), Vector3.One, colour), colour)
            { StartScale = new Vector3(0.16f), EndScale = new Vector3(0.05f), Velocity = v, Delay = i * 0.02f, Life = 0.8f, FadeFrom = 0.4f });
        }
        effect.Add(new Global_Effect.PartSetting(Part(root, "Burst", ShapeKind.Sphere, new Vector3(0, 0.6f, 0), Vector3.One, colour.WithAlpha(0.6f)), colour.WithAlpha(0.6f))
        { StartScale = new Vector3(0.3f), EndScale = new Vector3(1.6f), Life = 0.3f, FadeFrom = 0.1f });
        return effect;
    }

    /// <summary>An iron ring on the ground, for pick-ups and zones that need a marker.</summary>
    public static SceneObject GroundRing(SceneObject parent, float radius, Rgba colour)
    {
        var ring = parent.Scene.Create("Ring", parent);
        const int posts = 16;
        for (int i = 0; i < posts; i++)
        {
            float a = i * MathF.Tau / posts;
            var dash = Part(ring, "Dash", ShapeKind.Box, new Vector3(MathF.Sin(a) * radius, 0.03f, MathF.Cos(a) * radius),
                new Vector3(radius * MathF.Tau / posts * 0.6f, 0.05f, 0.14f), colour);
            dash.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a + MathF.PI / 2);
        }
        return ring;
    }
}
