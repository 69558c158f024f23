/*
 * Tests how a cowboy's record becomes a look, and how looks and horses become scene figures. The
 * resolver tests share one lazily built game through Registry and feed CowboyLook.Resolve
 * hand-made records. The tests that dress a character build a game of their own, since they change
 * its cowboys or count its log lines, and then search the figure's scene objects by name. The
 * gallery and horse tests need only a bare Game made current.
 */
using static Brassmoor.Content.Scriptable_Cosmetic;

namespace Brassmoor.Tests.Presentation;

public sealed class CowboyLookTests
{
    /// <summary>
    /// Built on first use and shared by the tests that only resolve looks, so they must not change
    /// its content or characters.
    /// </summary>
    static readonly Lazy<TestGame> s_game = new(() => new TestGame());

    static Manager_Persistance Registry
    {
        get
        {
            // Another test may have made its own game current since the last read, so the shared
            // one is put back before Instance is looked up.
            s_game.Value.Game.MakeCurrent();
            return Manager_Persistance.Instance;
        }
    }

    /// <summary>
    /// Skin and clothing are fixed to the last skin material and the bandit clothing, so a test can
    /// tell that the look took them from the record.
    /// </summary>
    static AI_Character.CharacterInfoSetup Record(Scriptable_Cosmetic body, string hair = "") => new()
    {
        CharacterID = "look",
        ID_BodyMesh = body.ID,
        ID_Hair = hair,
        ID_SkinMaterial = Registry.Appearance.SkinMaterials[^1].ID,
        ID_ClothingMaterial = Registry.Appearance.ClothingMaterialBandit!.ID,
    };

    /// <summary>
    /// Pairs every shape with every variant. Only enum values are passed, so listing the cases
    /// needs no game, and a new enum value brings new cases that fail until the content has a body
    /// for them.
    /// </summary>
    public static TheoryData<BodyShapeSetting, BodyVariantSetting> Bodies()
    {
        var data = new TheoryData<BodyShapeSetting, BodyVariantSetting>();
        foreach (var shape in Enum.GetValues<BodyShapeSetting>())
            foreach (var variant in Enum.GetValues<BodyVariantSetting>())
                data.Add(shape, variant);
        return data;
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void EachBodyGivesItsGenderItsShapesEyesAndItsLimbRoots(BodyShapeSetting shape, BodyVariantSetting variant)
    {
        var catalogue = Registry.Appearance;
        var body = catalogue.GetBody(shape, variant);
        Assert.NotNull(body);   // the content has all eighteen bodies
        var look = CowboyLook.Resolve(Registry, Record(body), null, null, fightPhase: false, poser: false);
        // Worked out from the shape alone, as a check on the look's own answer. A shape not listed
        // here is expected to be female, so a new male shape must be added.
        bool male = shape is BodyShapeSetting.InflatedMan or BodyShapeSetting.NormalMan or BodyShapeSetting.SkinnyMan;
        Assert.Same(body, look.Body);
        Assert.Equal(male, look.IsMale);
        Assert.Equal(male ? CowboyLook.LimbRootSetting.MaleRoot : CowboyLook.LimbRootSetting.ChainBone1, look.LimbRoot);
        // A bandit or spy body has the eyes of its plain shape.
        Assert.NotNull(look.Eyes);
        Assert.Equal(shape, look.Eyes!.Shape);
        Assert.Same(catalogue.GetEyes(shape), look.Eyes);
        Assert.Equal(catalogue.SkinMaterials[^1], look.Skin);
        Assert.Equal(catalogue.ClothingMaterialBandit, look.Clothing);
        Assert.Empty(look.UnknownIDs);
    }

    /// <summary>
    /// The weapon piece needs a fight and no poser, while the weapon set depends on the poser flag
    /// alone: out of a fight, a cowboy who is no poser shows no piece yet still carries the set.
    /// </summary>
    [Theory]
    // fight phase, poser, weapon piece shown, weapon set in the hand
    [InlineData(false, false, false, true)]
    [InlineData(true, false, true, true)]
    [InlineData(true, true, false, false)]
    [InlineData(false, true, false, false)]
    public void TheWeaponShowsOnlyInAFightAndTheHatAlways(bool fight, bool poser, bool weaponShown, bool carries)
    {
        var weapon = Registry.AllWeapons[0];
        var hat = Registry.AllHats[0];
        var body = Registry.Appearance.MaleBodies[0];
        var look = CowboyLook.Resolve(Registry, Record(body), weapon, hat, fight, poser);
        Assert.Equal(weaponShown ? weapon.Name : null, look.WeaponPiece);
        Assert.Equal(carries, look.CarriesWeaponSet);
        Assert.Equal(hat.Name, look.HatPiece);
        // The same flags with nothing equipped: even the fight row must then give no piece, so the
        // names above came from the items passed in.
        var bare = CowboyLook.Resolve(Registry, Record(body), null, null, fight, poser);
        Assert.Null(bare.WeaponPiece);
        Assert.Null(bare.HatPiece);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]   // an ID that matches no hair piece: no hair
    public void HairIsTheRecordsOrNone(int hairIndex, bool hasHair)
    {
        var hairs = Registry.Appearance.Hairs;
        string id = hairIndex >= 0 ? hairs[hairIndex].ID : "no-such-hair";
        var look = CowboyLook.Resolve(Registry, Record(Registry.Appearance.FemaleBodies[0], id), null, null, false, false);
        // The list is indexed only when hair is expected; with -1 the index would throw before the
        // look was compared.
        Assert.Equal(hasHair ? hairs[hairIndex] : null, look.Hair);
    }

    [Fact]
    public void AGangOfUnknownCosmeticsIsDressedByDefaultToldOnceAndKeepsItsRecord()
    {
        var g = new TestGame();
        var registry = Manager_Persistance.Instance;
        var cowboy = Manager_Saloon.Instance.CowboysForHire[0];
        var record = new AI_Character.CharacterInfoSetup
        {
            CharacterID = "stranger", ID_BodyMesh = "body-from-elsewhere", ID_Hair = "hair-from-elsewhere",
            ID_SkinMaterial = "skin-from-elsewhere", ID_ClothingMaterial = "coat-from-elsewhere",
            ID_EquippedHat = "zzzz", ID_EquippedWeapon = "yyyy",
        };
        // Taken before dressing and compared afterwards, to prove that falling back to defaults
        // doesn't write the default IDs into the record.
        var json = record.ToJson();
        cowboy.SetupCharacter(record);
        cowboy.SetupCharacter(record);   // a second dressing tells nothing new

        var look = CowboyLook.Resolve(registry, record, cowboy.CachedEquippedWeapon, cowboy.CachedEquippedHat, true, false);
        Assert.Same(CowboyLook.DefaultBody(registry.Appearance), look.Body);
        Assert.True(look.IsMale);   // the default body's gender
        Assert.NotNull(look.Skin);
        Assert.NotNull(look.Clothing);
        Assert.Null(look.Hair);
        Assert.Null(look.HatPiece);
        Assert.Null(look.WeaponPiece);
        Assert.Equal(json, record.ToJson());
        var figure = cowboy.Figure!;
        Assert.DoesNotContain(Descendants(figure), o => o.Name is "Hair" or "HairLong" or "Ponytail" or "Bun");
        // Body, hair, skin and clothing carry this suffix, the hat and weapon IDs don't. Two
        // dressings must therefore leave four lines, not eight.
        var told = g.Game.Log.Lines.Where(l => l.Text.Contains("-from-elsewhere")).ToList();
        Assert.Equal(4, told.Count);

        // Dressed anew from a known record, the pooled model keeps nothing of the stranger.
        var known = Manager_Saloon.Instance.GetRandomCowboySetup();
        cowboy.SetupCharacter(known);
        Assert.Contains(Descendants(cowboy.Figure!), o => o.Name.StartsWith("Hair") || o.Name is "Ponytail" or "Bun" or "Braid" or "Curl");
    }

    [Fact]
    public void ADisplayFigureCarriesNoWeaponEvenWithOneEquippedAndShowsItsHatAtOnce()
    {
        // The object itself isn't kept; building it is what gives the Instance lookups below their
        // game.
        new TestGame();
        var offer = Manager_Saloon.Instance.CowboysForHire[0];
        var record = Manager_Saloon.Instance.GetRandomCowboySetup();
        record.ID_EquippedWeapon = Manager_Persistance.Instance.AllWeapons[0].ID;
        record.ID_EquippedHat = "";
        offer.SetupCharacter(record);
        // Shows that the weapon ID was recognised and cached, so its absence from the figure is
        // due to the display and not to an unknown ID.
        Assert.NotNull(offer.CachedEquippedWeapon);
        Assert.DoesNotContain(Descendants(offer.Figure!), o => o.Name == "Weapon");
        Assert.DoesNotContain(Descendants(offer.Figure!), o => o.Name.StartsWith("Hat"));

        record.ID_EquippedHat = Manager_Persistance.Instance.AllHats[0].ID;
        // The same record object comes back with only its hat changed, and this call alone must
        // bring the hat onto the figure.
        offer.UpdateSetup(record);
        Assert.Contains(Descendants(offer.Figure!), o => o.Name.StartsWith("Hat"));
    }

    /// <summary>
    /// Walks depth first, each object before its own children, and leaves out the starting object.
    /// </summary>
    static IEnumerable<SceneObject> Descendants(SceneObject o)
    {
        foreach (var c in o.Children)
        {
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }
}

public sealed class AppearanceGalleryTests
{
    [Fact]
    public void TheGalleryStandsEveryBodyHairHatWeaponFamilyAndHorseCoat()
    {
        var game = new Game(GameServices.InMemory(), 1);
        game.MakeCurrent();
        var content = ContentLoader.Load(game.Services.ContentFolder);
        int figures = AppearanceGallery.Build(game, content);
        // Hats and weapons count once per distinct name: three weapons of which two share a name
        // add two figures. Hairs and horse coats count singly.
        int expected = 18 + content.Appearance.Hairs.Count + content.AllHats.Select(h => h.Name).Distinct().Count()
            + content.AllWeapons.Select(w => w.Name).Distinct().Count() + content.Appearance.HorseSkins.Count;
        Assert.Equal(expected, figures);
        // Each stands a figure, and every body wears its shape's eyes.
        var stage = game.Scene.Root.FindChild("AppearanceGallery")!;
        Assert.All(stage.Children.Where(c => c.Name.StartsWith("Gallery") && c.Name != "GalleryGround"), spot => Assert.NotEmpty(spot.Children));
        // Two irises for each of the 18 bodies make 36. The underscore in the prefixes keeps out
        // names such as Gallery10_.
        Assert.Equal(18 * 2, stage.Children.Where(c => c.Name.StartsWith("Gallery0_") || c.Name.StartsWith("Gallery1_") || c.Name.StartsWith("Gallery2_"))
            .Sum(c => Count(c, "Iris")));
    }

    /// <summary>
    /// Unlike Descendants above, this counts the starting object too, then adds the counts of its
    /// subtrees.
    /// </summary>
    static int Count(SceneObject o, string name) => (o.Name == name ? 1 : 0) + o.Children.Sum(c => Count(c, name));
}

public sealed class HorseLookTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHorseWearsASaddleOnlyWhenRidden(bool ridden)
    {
        var game = new Game(GameServices.InMemory(), 1);
        game.MakeCurrent();
        var owner = game.Scene.Create("Horse");
        var figure = FigureBuilder.BuildHorse(owner, null, ridden);
        Assert.Equal(ridden, figure.Children.Any(c => c.Name == "Saddle"));
        // Follows each leg from hip to knee to hoof by name. A missing joint turns the chain to
        // null, so that leg isn't counted and the total falls short of four.
        Assert.Equal(4, FigureBuilder.HorseLegs.Count(leg => figure.FindChild(leg + FigureBuilder.HorseHipName)?.FindChild(leg + FigureBuilder.HorseKneeName)?.FindChild("Hoof") != null));
    }
}
