using System.Diagnostics;
using Brassmoor.Content;
using Brassmoor.Presentation;
using static Brassmoor.Content.Scriptable_Cosmetic;

namespace Brassmoor.Bench;

/// <summary>
/// The dressing of a big fight's figures: 40 cowboys of every body, hair, hat and weapon family and 10
/// horses, built from their looks; what it costs, and how many shapes they stand in (each an instance of a shared mesh: the
/// drawing sends all the instances of one mesh in one call).
/// </summary>
public static class LooksBenchmark
{
    public static int Quick()
    {
        var game = new Game(GameServices.InMemory(), 1);
        game.MakeCurrent();
        var content = ContentLoader.Load(game.Services.ContentFolder);
        var catalogue = content.Appearance;
        var bodies = Enum.GetValues<BodyVariantSetting>().SelectMany(v => Enum.GetValues<BodyShapeSetting>().Select(s => catalogue.GetBody(s, v)!)).ToArray();
        var weapons = content.AllWeapons.GroupBy(w => w.Name).Select(g => g.First()).ToArray();
        var owners = Enumerable.Range(0, 50).Select(i => game.Scene.Create("Figure" + i)).ToArray();

        void DressAll()
        {
            for (int i = 0; i < 40; i++)
            {
                var body = bodies[i % bodies.Length];
                FigureBuilder.BuildCowboy(owners[i], body, catalogue.SkinMaterials[i % catalogue.SkinMaterials.Count], catalogue.Hairs[i % catalogue.Hairs.Count],
                    catalogue.ClothingMaterialCowboy, content.AllHats[i % content.AllHats.Count], weapons[i % weapons.Length], eyes: catalogue.GetEyes(body.Shape));
            }
            for (int i = 0; i < 10; i++) FigureBuilder.BuildHorse(owners[40 + i], catalogue.HorseSkins[i % catalogue.HorseSkins.Count], ridden: i % 2 == 0);
        }

        DressAll();
        double best = double.MaxValue;
        for (int run = 0; run < 10; run++)
        {
            long start = Stopwatch.GetTimestamp();
            DressAll();
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        int shapes = owners.Sum(o => Count(o));
        Console.WriteLine($"40 cowboys and 10 horses dressed anew: quickest of 10 runs {best:0.00} ms; they stand in {shapes} shapes, {shapes / 50.0:0} a figure");
        return 0;
    }

    static int Count(SceneObject o) => (o.Shape != ShapeKind.None ? 1 : 0) + o.Children.Sum(Count);
}
