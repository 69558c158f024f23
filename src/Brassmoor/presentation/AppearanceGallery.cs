using static Brassmoor.Content.Scriptable_Cosmetic;

namespace Brassmoor.Presentation;

/// <summary>
/// Every look the content can give, stood in rows on one stage for a single picture: the eighteen
/// bodies (each with its shape's eyes), the hair, the hats, a weapon of each family in the hand, and the
/// horses' coats. A developer's check that every cosmetic dresses as it should.
/// </summary>
public static class AppearanceGallery
{
    const float Spacing = 1.1f, RowDepth = 2.6f;

    /// <summary>Holds the weapon out in the right hand, pointing ahead, so its piece shows whole.</summary>
    static void Present(SceneObject figure)
    {
        const float raise = 1.3f;
        if (figure.FindChild("Right" + FigureBuilder.ShoulderName) is not { } shoulder) return;
        shoulder.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -raise) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -FigureBuilder.RestArmSpread);
        if (shoulder.FindChild("Right" + FigureBuilder.WristName) is { } wrist)
            wrist.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, FigureBuilder.RestElbowBend + raise);
    }

    /// <summary>Builds the rows into the game's scene and points its camera at them; returns how many figures stand.</summary>
    public static int Build(Game game, GameContent content)
    {
        var catalogue = content.Appearance;
        var stage = game.Scene.Create("AppearanceGallery");
        var plainMan = catalogue.GetBody(BodyShapeSetting.NormalMan, BodyVariantSetting.Plain);
        var skin = catalogue.SkinMaterials.FirstOrDefault();
        var clothes = catalogue.ClothingMaterialCowboy;
        var hair = catalogue.Hairs.FirstOrDefault();
        int count = 0;

        // The bodies stand a cut to a row: plain, bandit, spy, each in the clothes of its kind.
        var rows = new List<List<Action<SceneObject>>>();
        foreach (var variant in Enum.GetValues<BodyVariantSetting>())
        {
            var cl = variant switch
            {
                BodyVariantSetting.Bandit => catalogue.ClothingMaterialBandit,
                BodyVariantSetting.Spy => catalogue.ClothingMaterialSpy,
                _ => clothes,
            };
            rows.Add(Enum.GetValues<BodyShapeSetting>().Select(shape => catalogue.GetBody(shape, variant)).OfType<Scriptable_Cosmetic>()
                .Select(b => (Action<SceneObject>)(spot => FigureBuilder.BuildCowboy(spot, b, skin, hair, cl, null, null, eyes: catalogue.GetEyes(b.Shape)))).ToList());
        }
        rows.AddRange(new List<List<Action<SceneObject>>>
        {
            catalogue.Hairs.Select((h, i) => (Action<SceneObject>)(spot =>
            {
                var body = i % 2 == 0 ? plainMan : catalogue.FemaleBodies.FirstOrDefault();
                FigureBuilder.BuildCowboy(spot, body, catalogue.SkinMaterials[i % Math.Max(1, catalogue.SkinMaterials.Count)], h, clothes, null, null,
                    eyes: body != null ? catalogue.GetEyes(body.Shape) : null);
            })).ToList(),
            content.AllHats.GroupBy(h => h.Name).Select(g => g.First()).Select(h => (Action<SceneObject>)(spot =>
                FigureBuilder.BuildCowboy(spot, plainMan, skin, hair, clothes, h, null, eyes: catalogue.GetEyes(BodyShapeSetting.NormalMan)))).ToList(),
            content.AllWeapons.GroupBy(w => w.Name).Select(g => g.First()).Select(w => (Action<SceneObject>)(spot =>
                Present(FigureBuilder.BuildCowboy(spot, plainMan, skin, hair, clothes, null, w, eyes: catalogue.GetEyes(BodyShapeSetting.NormalMan)))))
                .ToList(),
            catalogue.HorseSkins.Select((s, i) => (Action<SceneObject>)(spot => FigureBuilder.BuildHorse(spot, s, ridden: i % 2 == 1))).ToList(),
        });

        float widest = 0;
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            float spacing = r == rows.Count - 1 ? Spacing * 2.2f : Spacing;
            float width = (row.Count - 1) * spacing;
            widest = MathF.Max(widest, width);
            for (int i = 0; i < row.Count; i++)
            {
                var spot = game.Scene.Create($"Gallery{r}_{i}", stage);
                spot.LocalPosition = new Vector3(-width / 2 + i * spacing, 0, r * RowDepth);
                // The horses stand side on, so their coats and markings show; the armed cowboys three-quarters, so their weapons do.
                float turn = r == rows.Count - 1 ? MathF.PI / 2 : r == rows.Count - 2 ? MathF.PI * 0.72f : MathF.PI;
                spot.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
                row[i](spot);
                count++;
            }
        }
        var ground = game.Scene.CreateShape("GalleryGround", ShapeKind.Box, new Vector3(0, -0.05f, (rows.Count - 1) * RowDepth / 2),
            new Vector3(widest + 4f, 0.1f, rows.Count * RowDepth + 2f), Palette.Sand, stage);
        _ = ground;

        // Looking down the rows from in front of the first, high enough to see over each.
        var camera = game.Camera;
        float depth = (rows.Count - 1) * RowDepth;
        camera.FieldOfView = 34f;
        camera.Position = new Vector3(0, depth * 0.62f + 2.5f, -widest * 0.55f - 1f);
        camera.Target = new Vector3(0, 0.2f, depth * 0.4f);
        camera.Up = Vector3.UnitY;
        return count;
    }
}
