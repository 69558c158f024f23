/*
 * Builds a short-lived burst out of coloured shapes. A root object carries one Global_Effect, and
 * each shape is a child of that root, registered with the effect along with its scales, life and
 * fade point. RarityBurst adds a flash, a glow and a ring, then fourteen sparks thrown by the
 * game's LooksRandom, and returns the effect. DestroyWhenDone leaves the clean-up to the effect,
 * so the caller need not keep it.
 */
namespace Brassmoor.Presentation;

/// <summary>The shops' bursts: a flash and a ring in a rarity's colour with sparks flying, for an upgrade done and a box opened.</summary>
public static class ShopEffects
{
    static SceneObject Part(SceneObject parent, string name, ShapeKind kind, Vector3 at, Rgba colour) =>
        parent.Scene.CreateShape(name, kind, at, Vector3.One, colour, parent);

    /// <summary>A burst at <paramref name="at"/> in <paramref name="colour"/>; it removes itself once faded.</summary>
    public static Global_Effect RarityBurst(Scene scene, Vector3 at, Rgba colour, float size = 1f)
    {
        var root = scene.Create("RarityBurst");
        root.LocalPosition = at;
        var effect = root.AddComponent(new Global_Effect { DestroyWhenDone = true });
        var looks = scene.Game.LooksRandom;
        var flash = Rgba.Hex("#FFF6D8").WithAlpha(0.9f);
        effect.Add(new Global_Effect.PartSetting(Part(root, "Flash", ShapeKind.Sphere, Vector3.Zero, flash), flash)
        { StartScale = new Vector3(0.2f * size), EndScale = new Vector3(0.9f * size), Life = 0.18f, FadeFrom = 0.2f });
        var glow = colour.WithAlpha(0.85f);
        effect.Add(new Global_Effect.PartSetting(Part(root, "Glow", ShapeKind.Sphere, Vector3.Zero, glow), glow)
        { StartScale = new Vector3(0.4f * size), EndScale = new Vector3(2.0f * size), Life = 1.1f, FadeFrom = 0.45f });
        var ring = colour.WithAlpha(0.6f);
        effect.Add(new Global_Effect.PartSetting(Part(root, "Ring", ShapeKind.Cylinder, new Vector3(0, -0.3f, 0), ring), ring)
        { StartScale = new Vector3(0.4f * size, 0.02f, 0.4f * size), EndScale = new Vector3(3.2f * size, 0.02f, 3.2f * size), Life = 0.8f, FadeFrom = 0.4f });
        for (int i = 0; i < 14; i++)
        {
            float a = looks.Range(0f, MathF.Tau);
            // Size multiplies the throw but not Gravity, so at size 2 the sparks leave twice as
            // fast under the same pull. X and Z draw separate strengths, 1 to 3 each, which
            // scatters the sparks unevenly.
            var v = new Vector3(MathF.Sin(a) * looks.Range(1f, 3f), looks.Range(2.5f, 5f), MathF.Cos(a) * looks.Range(1f, 3f)) * size;
            var spark = i % 2 == 0 ? colour : Rgba.Hex("#FFE08A");
            effect.Add(new Global_Effect.PartSetting(Part(root, "Spark", ShapeKind.Sphere, Vector3.Zero, spark), spark)
            { StartScale = new Vector3(0.14f * size), EndScale = new Vector3(0.05f * size), Velocity = v, Gravity = 9.81f, Life = 0.9f, FadeFrom = 0.5f });
        }
        return effect;
    }
}
