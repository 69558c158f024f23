namespace Brassmoor.Tests.Presentation;

public sealed class CowboyPortraitTests
{
    [Fact]
    public void Cowboys_who_look_alike_share_one_portrait_made_once_and_a_new_look_leaves_the_drawn_pictures_be()
    {
        _ = new TestGame();
        var registry = Manager_Persistance.Instance;
        var looks = registry.Appearance;
        var (body, clothing, skin, hair) = (looks.MaleBodies[0], looks.ClothingMaterialCowboy, looks.SkinMaterials[0], looks.Hairs[0]);
        var hat = registry.AllHats.First(h => h.ItemRarity == Scriptable_Item.RaritySetting.Epic);
        var book = new IconBook();
        int version = book.Version;

        string plain = CowboyPortrait.Ensure(book, body, clothing, skin, hair, null);
        var made = book.Get(plain);
        Assert.NotNull(made);
        Assert.Equal(plain, CowboyPortrait.Ensure(book, body, clothing, skin, hair, null));
        Assert.Same(made, book.Get(plain));
        Assert.Contains(made!.Primitives, p => p.Color == skin.MaterialReference!.Primary);

        // Another hat is another look; its band wears the hat's rarity.
        string hatted = CowboyPortrait.Ensure(book, body, clothing, skin, hair, hat);
        Assert.NotEqual(plain, hatted);
        Assert.Contains(book.Get(hatted)!.Primitives, p => p.Color == hat.GetRarityColor());
        Assert.DoesNotContain(made.Primitives, p => p.Color == hat.GetRarityColor());

        // New pictures are drawn as they are first shown; only a replaced one makes the drawn ones go again.
        Assert.Equal(version, book.Version);
        book.Add(new VectorIcon(plain));
        Assert.NotEqual(version, book.Version);
    }
}
