/*
 * Checks the pictures drawn for items. Each test registers the shared content's icons in a new
 * IconBook and looks them up by the item's thumbnail. One test checks that each picture has enough
 * detail, stays within its tile and shows its rarity colour. The other reduces icons to text
 * signatures and counts distinct ones to prove that kinds, families and currencies look different.
 */
using static Brassmoor.Content.Scriptable_Weapon;

namespace Brassmoor.Tests.Content;

public class ItemIconTests
{
    static readonly GameContent s_content = ContentLoader.Load(ContentLocator.Find());

    /// <summary>
    /// Returns the outermost coordinates, as the fields change meaning with the kind. Width is a
    /// radius for circles and rings, so X 50 with Width 10 reaches 40 and 60. For a line, Width and
    /// Height are the second end point.
    /// </summary>
    static IEnumerable<float> Coordinates(VectorIcon.Primitive p) => p.Kind switch
    {
        VectorIcon.PrimitiveKind.Circle or VectorIcon.PrimitiveKind.Ring =>
            new[] { p.X - p.Width, p.X + p.Width, p.Y - p.Width, p.Y + p.Width },
        VectorIcon.PrimitiveKind.Line => new[] { p.X, p.Y, p.Width, p.Height },
        VectorIcon.PrimitiveKind.Triangle => p.Points!.SelectMany(v => new[] { v.X, v.Y }),
        _ => new[] { p.X, p.Y, p.X + p.Width, p.Y + p.Height },
    };

    [Fact]
    public void EveryItemGetsAPictureThatStaysOnItsTile()
    {
        var book = new IconBook();
        ItemIcons.Register(book, s_content);
        foreach (var item in s_content.AllItems)
        {
            var icon = book.Get(item.ItemThumbnail);
            Assert.NotNull(icon);
            Assert.True(icon.Primitives.Count > 6, $"{item} has a bare tile");
            // The tile runs from 0 to 100, with half a unit of slack on each side.
            Assert.All(icon.Primitives.SelectMany(Coordinates), v => Assert.InRange(v, -0.5f, 100.5f));
            Assert.Contains(icon.Primitives, p => p.Color == s_content.Colors.ForRarity(item.ItemRarity));
        }
    }

    [Fact]
    public void KindsAndFamiliesAreToldApart()
    {
        // Shape leaves out colour and rounds to whole units, so tiny offsets do not count as a
        // difference; Look compares colours alone.
        static string Shape(VectorIcon icon) => string.Join(";", icon.Primitives.Select(p => $"{p.Kind}{p.X:F0},{p.Y:F0},{p.Width:F0}"));
        static string Look(VectorIcon icon) => string.Join(";", icon.Primitives.Select(p => p.Color.ToString()));
        var book = new IconBook();
        ItemIcons.Register(book, s_content);
        VectorIcon Icon(Scriptable_Item i) => book.Get(i.ItemThumbnail)!;

        // Keeping to one rarity stops the rarity colour from making two icons differ.
        var kinds = s_content.AllWeapons.Where(w => w.ItemRarity == Scriptable_Item.RaritySetting.Common).GroupBy(w => w.WeaponType).ToList();
        Assert.Equal(kinds.Count, kinds.Select(k => Shape(Icon(k.First()))).Distinct().Count());
        // Families of one kind must differ in colour; melee is exempt from this check.
        foreach (var kind in kinds.Where(k => k.Key != WeaponTypeSetting.Melee))
            Assert.Equal(kind.Count(), kind.Select(w => Look(Icon(w))).Distinct().Count());
        var hats = s_content.AllHats.Where(h => h.ItemRarity == Scriptable_Item.RaritySetting.Common).ToList();
        Assert.Equal(hats.Count, hats.Select(h => Shape(Icon(h))).Distinct().Count());
        var money = new[] { s_content.GoldReference!, s_content.DiamondReference!, s_content.VoucherReference!, s_content.FoodReference!, s_content.PVPRatingReference! };
        Assert.Equal(money.Length, money.Select(m => Shape(Icon(m))).Distinct().Count());
    }
}
