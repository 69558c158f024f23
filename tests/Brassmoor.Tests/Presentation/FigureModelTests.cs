using Brassmoor.Content;
using static Brassmoor.Content.Scriptable_Cosmetic;

namespace Brassmoor.Tests.Presentation;

public sealed class FigureModelTests
{
    static readonly Lazy<(Game Game, GameContent Content)> s_stage = new(() =>
    {
        var game = new Game(GameServices.InMemory(), 1);
        game.MakeCurrent();
        return (game, ContentLoader.Load(game.Services.ContentFolder));
    });

    static GameContent Content
    {
        get
        {
            s_stage.Value.Game.MakeCurrent();
            return s_stage.Value.Content;
        }
    }

    static SceneObject Build(Scriptable_Cosmetic? body, Scriptable_Hat? hat = null, Scriptable_Weapon? weapon = null)
    {
        var catalogue = Content.Appearance;
        var owner = s_stage.Value.Game.Scene.Create("Model");
        return FigureBuilder.BuildCowboy(owner, body, catalogue.SkinMaterials[0], catalogue.Hairs[0], catalogue.ClothingMaterialCowboy, hat, weapon,
            eyes: body != null ? catalogue.GetEyes(body.Shape) : null);
    }

    static IEnumerable<SceneObject> Descendants(SceneObject o)
    {
        foreach (var c in o.Children)
        {
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }

    static IEnumerable<SceneObject> Shapes(SceneObject o) => Descendants(o).Where(d => d.Shape != ShapeKind.None);

    /// <summary>Where a shape reaches in the world: its unit box's corners through its world matrix.</summary>
    static (Vector3 Min, Vector3 Max) Bounds(IEnumerable<SceneObject> shapes)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var s in shapes)
        {
            var world = s.WorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                var corner = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), world);
                min = Vector3.Min(min, corner);
                max = Vector3.Max(max, corner);
            }
        }
        return (min, max);
    }

    public static TheoryData<BodyShapeSetting, BodyVariantSetting> Bodies() => CowboyLookTests.Bodies();

    /// <summary>
    /// Each body is told by its build and its cut: a woman's shape has a bust, a big shape a belly, a bandit
    /// a bandana and bandolier, a spy a mask and a coat down past the knees. The same clothing on all, so the
    /// body alone makes the difference.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bodies))]
    public void EachBodyWearsItsShapesBuildAndItsCut(BodyShapeSetting shape, BodyVariantSetting variant)
    {
        var body = Content.Appearance.GetBody(shape, variant)!;
        var figure = Build(body);
        var names = Descendants(figure).Select(d => d.Name).ToHashSet();
        Assert.Equal(IsFemaleShape(shape), names.Contains("Bust"));
        Assert.Equal(shape is BodyShapeSetting.InflatedMan or BodyShapeSetting.FatWoman, names.Contains("Belly"));
        Assert.Equal(variant == BodyVariantSetting.Bandit, names.Contains("Bandana") && names.Contains("Bandolier"));
        Assert.Equal(variant == BodyVariantSetting.Spy, names.Contains("Mask") && names.Contains("Collar"));
        bool longCoat = Descendants(figure).Where(d => d.Name == "CoatBack").Select(d => Bounds(new[] { d }).Min.Y).DefaultIfEmpty(9f).Min()
            < body.BodyMeshReference!.Height * 0.46f * 0.5f;
        Assert.Equal(variant == BodyVariantSetting.Spy, longCoat);
        // The trunk hangs from hips, spine and chest; the head turns on its own joint.
        Assert.NotNull(figure.FindChild("Hips")?.FindChild("Spine")?.FindChild("Chest")?.FindChild("Neck"));
        Assert.NotNull(FigureBuilder.HeadOf(figure)?.FindChild("Head"));
    }

    [Fact]
    public void TheEighteenBodiesStandInEighteenDifferentOutlines()
    {
        var outlines = new HashSet<string>();
        foreach (var variant in Enum.GetValues<BodyVariantSetting>())
            foreach (var shape in Enum.GetValues<BodyShapeSetting>())
            {
                var figure = Build(Content.Appearance.GetBody(shape, variant));
                var (min, max) = Bounds(Shapes(figure));
                var size = max - min;
                string outline = $"{size.X:0.00} {size.Y:0.00} {size.Z:0.00} {Shapes(figure).Count()}";
                Assert.True(outlines.Add(outline), $"{shape} {variant} stands in the same outline as another body: {outline}");
            }
    }

    public static TheoryData<string> WeaponFamilies() => new(Content.AllWeapons.Select(w => w.Name).Distinct());

    /// <summary>A shot's flash shows at the muzzle: the far end of the piece from the hand that holds it.</summary>
    [Theory]
    [MemberData(nameof(WeaponFamilies))]
    public void EachWeaponFamilysPieceHasItsMuzzleAtItsFarEnd(string family)
    {
        var weapon = Content.AllWeapons.First(w => w.Name == family);
        var figure = Build(Content.Appearance.GetBody(BodyShapeSetting.NormalMan, BodyVariantSetting.Plain), weapon: weapon);
        var wrist = figure.FindChild("Right" + FigureBuilder.WristName)!;
        var piece = wrist.Children.Single(c => c.Name == WeaponPieces.WeaponName);
        var muzzle = WeaponPieces.BulletStartOf(piece);
        Assert.NotNull(muzzle);
        Assert.Same(muzzle, piece.GetComponent<Global_Weapon>()?.BulletStart);
        Assert.Same(weapon, piece.GetComponent<Global_Weapon>()?.WeaponReference);
        float reach = Vector3.Distance(wrist.Position, muzzle!.Position);
        Assert.True(reach > 0.15f, $"{family}: the muzzle sits in the hand");
        foreach (var part in Shapes(piece))
        {
            var (min, max) = Bounds(new[] { part });
            float far = 0;
            for (int i = 0; i < 8; i++)
                far = MathF.Max(far, Vector3.Distance(wrist.Position, new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z)));
            Assert.True(far <= reach + 0.06f, $"{family}: its {part.Name} reaches {far - reach:0.00} past the muzzle");
        }
        // A pair of six-guns fills both hands.
        int pieces = Descendants(figure).Count(d => d.Name == WeaponPieces.WeaponName);
        Assert.Equal(weapon.WeaponType == Scriptable_Weapon.WeaponTypeSetting.DualWieldRevolver ? 2 : 1, pieces);
    }

    [Fact]
    public void EveryHatAndWeaponFamilyHasAPieceOfItsOwn()
    {
        var body = Content.Appearance.GetBody(BodyShapeSetting.NormalMan, BodyVariantSetting.Plain);
        static string Shape(SceneObject piece) => string.Join(";", Shapes(piece).Select(s =>
            $"{s.Name}:{s.Shape}:{s.Color}:{s.LocalScale.X:0.000},{s.LocalScale.Y:0.000},{s.LocalScale.Z:0.000}"));
        var hats = Content.AllHats.GroupBy(h => h.Name).Select(g => g.First()).ToList();
        var hatShapes = hats.Select(h => Shape(FigureBuilder.HeadOf(Build(body, hat: h))!.FindChild(HatPieces.HatName)!)).ToList();
        Assert.Equal(hats.Count, hatShapes.Distinct().Count());
        var weapons = Content.AllWeapons.GroupBy(w => w.Name).Select(g => g.First()).ToList();
        var weaponShapes = weapons.Select(w => Shape(Build(body, weapon: w).FindChild(WeaponPieces.WeaponName)!)).ToList();
        Assert.Equal(weapons.Count, weaponShapes.Distinct().Count());
    }
}

public sealed class CustomizableTests
{
    static IEnumerable<SceneObject> Descendants(SceneObject o) => o.Children.SelectMany(c => Descendants(c).Prepend(c));

    /// <summary>
    /// A model taken again from a pool and dressed from another record shows that record alone: no weapon,
    /// hat or hair of the last one, the other gender's limb roots, and one figure.
    /// </summary>
    [Fact]
    public void APooledModelDressedAnewKeepsNothingOfItsLastRecord()
    {
        var g = new TestGame();
        var registry = Manager_Persistance.Instance;
        var catalogue = registry.Appearance;
        var obj = g.Game.Scene.Create("PooledCowboy");
        var cowboy = obj.AddComponent(new AI_Character());
        var armed = new AI_Character.CharacterInfoSetup
        {
            CharacterID = "first", ID_BodyMesh = catalogue.FemaleBodies[0].ID, ID_Hair = catalogue.Hairs[0].ID,
            ID_SkinMaterial = catalogue.SkinMaterials[0].ID, ID_ClothingMaterial = catalogue.ClothingMaterialCowboy!.ID,
            ID_EquippedWeapon = registry.AllWeapons.First(w => w.WeaponType == Scriptable_Weapon.WeaponTypeSetting.Rifle).ID,
            ID_EquippedHat = registry.AllHats[0].ID,
        };
        cowboy.SetupCharacter(armed);
        var looks = obj.GetComponent<AI_Customizable>()!;
        var first = cowboy.Figure!;
        // A cowboy that is not a display figure is made for a fight: it carries its weapon.
        Assert.True(looks.IsFemale());
        Assert.Same(first, looks.ActiveGenderObject());
        Assert.NotNull(looks.ActiveWeapon);
        Assert.NotNull(looks.BulletStart);
        Assert.NotNull(looks.ActiveHat);
        var (arm, root) = looks.ChainFor(AI_Customizable.LimbSetting.RightHand);
        Assert.True(arm.IsComplete);
        Assert.Same(arm.Bone1, root);   // a woman's chain is rooted at its own first bone

        var plain = new AI_Character.CharacterInfoSetup
        {
            CharacterID = "second", ID_BodyMesh = catalogue.MaleBodies[0].ID, ID_Hair = "no-such-hair",
            ID_SkinMaterial = catalogue.SkinMaterials[1].ID, ID_ClothingMaterial = catalogue.ClothingMaterialCowboy.ID,
        };
        cowboy.SetupCharacter(plain);
        var second = cowboy.Figure!;
        Assert.True(first.IsDestroyed);
        Assert.Single(obj.Children, c => c.Name == FigureBuilder.FigureName);
        Assert.False(looks.IsFemale());
        Assert.Same(second, looks.ActiveGenderObject());
        Assert.Null(looks.ActiveWeapon);
        Assert.Null(looks.BulletStart);
        Assert.Null(looks.ActiveHat);
        Assert.Null(looks.FemaleObject);
        Assert.DoesNotContain(Descendants(second), d => d.Name is "Weapon" or "Hat" || d.Name.StartsWith("Hair"));
        (arm, root) = looks.ChainFor(AI_Customizable.LimbSetting.RightHand);
        Assert.Same(second, root);  // a man's chains are rooted at the body's root
    }
}

public sealed class HorseGaitTests
{
    /// <summary>
    /// Standing, a horse's legs keep still; faster it walks, trots and gallops, each leg swinging farther. A
    /// run nobody watches leaves the legs as they are.
    /// </summary>
    [Fact]
    public void AHorsesLegsFollowItsSpeed()
    {
        var table = new (float Speed, HorseGait.GaitSetting Gait)[]
        {
            (0f, HorseGait.GaitSetting.Stand), (1.2f, HorseGait.GaitSetting.Walk), (4f, HorseGait.GaitSetting.Trot), (8f, HorseGait.GaitSetting.Gallop),
        };
        var swings = new List<float>();
        foreach (var (speed, gait) in table)
        {
            var (got, swing) = Gallop(speed, shown: true);
            Assert.Equal(gait, got);
            swings.Add(swing);
        }
        Assert.Equal(0f, swings[0]);
        for (int i = 1; i < swings.Count; i++) Assert.True(swings[i] > swings[i - 1] + 0.02f, $"at {table[i].Speed} a leg swings {swings[i]}, no farther than at {table[i - 1].Speed}");
        Assert.Equal(0f, Gallop(8f, shown: false).Swing);
    }

    /// <summary>Runs a horse in a straight line at <paramref name="speed"/> for two seconds; answers its gait and the widest swing of a hip.</summary>
    static (HorseGait.GaitSetting Gait, float Swing) Gallop(float speed, bool shown)
    {
        var services = GameServices.InMemory();
        services.ShowsScene = shown;
        var game = new Game(services, 1);
        game.MakeCurrent();
        var owner = game.Scene.Create("Horse");
        var figure = FigureBuilder.BuildHorse(owner, null);
        game.RunStartPass();
        var gait = figure.GetComponent<HorseGait>()!;
        var hip = figure.FindChild(FigureBuilder.HorseLegs[0] + FigureBuilder.HorseHipName)!;
        var knee = hip.FindChild(FigureBuilder.HorseLegs[0] + FigureBuilder.HorseKneeName)!;
        Assert.NotNull(knee.FindChild("Hoof"));   // two bones, the hoof on the second
        float widest = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            owner.Position += new Vector3(0, 0, speed / 60f);
            game.Frame(1f / 60f);
            if (frame > 60) widest = MathF.Max(widest, LookAtSolver.AngleBetween(hip.LocalRotation, Quaternion.Identity));
        }
        return (shown ? gait.Gait : HorseGait.GaitSetting.Stand, widest);
    }
}
