/*
 * Draws item thumbnails as vector pictures on a square of 100 by 100 units, with y growing
 * downward. Register numbers the weapon families, then Build makes each picture: Tile paints the
 * background straight into the icon, a drawing method chosen by the item's type queues shapes on a
 * Painter, Emit writes the queue, and Sparkles go on last. That order is the layering, since later
 * shapes cover earlier ones. Painters made with At share one queue, so a drawing can hold smaller
 * drawings, and a single Emit writes them all.
 */
using static Brassmoor.Content.Scriptable_Item;
using static Brassmoor.Content.Scriptable_Weapon;

namespace Brassmoor.Presentation;

/// <summary>
/// The item thumbnails, drawn in code: a rarity-coloured tile with the item on it. Weapons are drawn by
/// kind (a revolver, a pair of revolvers, a rifle, a scoped buffalo rifle, a double-barrel, a sawn-off,
/// a bundle of dynamite, a knife or a tomahawk), with the family choosing the metal and wood; hats by
/// family; currencies and loot placeholders each have their own picture. Every shape carries a dark ink
/// outline so the picture reads on any rarity. Pictures are registered in the icon book under
/// <see cref="Scriptable_Item.ItemThumbnail"/>.
/// </summary>
public static class ItemIcons
{
    static readonly Rgba Ink = Palette.Ink;
    /// <summary>
    /// Steel, Blued, Nickel and Ivory must stay declared above s_finishes: static fields are set in
    /// the order they are written, so the array would otherwise copy colours not yet set.
    /// </summary>
    static readonly Rgba Steel = Rgba.Hex("#8E99A4");
    static readonly Rgba SteelDark = Rgba.Hex("#5E6873");
    static readonly Rgba Blued = Rgba.Hex("#4C5C70");
    static readonly Rgba Nickel = Rgba.Hex("#CDD3D8");
    static readonly Rgba Gold = Rgba.Hex("#E8B830");
    static readonly Rgba Ivory = Rgba.Hex("#E9DEC4");
    static readonly Rgba Red = Rgba.Hex("#C0392B");
    static readonly Rgba Spark = Rgba.Hex("#FFD447");

    /// <summary>Metal and wood of a family, chosen by the family's place among the families of its kind.</summary>
    static readonly (Rgba Metal, Rgba Wood)[] s_finishes =
    {
        (Steel, Palette.WeatheredWood),
        (Blued, Palette.DarkWood),
        (Nickel, Ivory),
        (Palette.Brass, Palette.DarkWood),
    };

    /// <summary>Draws every item's thumbnail into the icon book.</summary>
    public static void Register(IconBook book, GameContent content) => Register(book, content.AllItems, content.Colors, content);

    /// <summary>
    /// Draws the thumbnails of <paramref name="items"/> into the icon book. Currencies and placeholders are
    /// told apart by the registry entry they fill in <paramref name="content"/> (the current game's when
    /// not given), or else by their name.
    /// </summary>
    public static void Register(IconBook book, IEnumerable<Scriptable_Item> items, ItemColors? colors = null, GameContent? content = null)
    {
        // The number given to each weapon name, so the same family at different rarities gets one
        // finish. Both dictionaries live for one call, so registering a shorter or reordered list
        // can number families differently.
        var variants = new Dictionary<string, int>(StringComparer.Ordinal);
        var perKind = new Dictionary<WeaponTypeSetting, int>();
        foreach (var item in items)
        {
            int variant = 0;
            if (item is Scriptable_Weapon weapon)
            {
                if (!variants.TryGetValue(weapon.Name, out variant))
                {
                    // Counts up within the weapon type. Revolvers named A, B, A and then a rifle C
                    // get 0, 1, 0 and 0: the second A is found in variants, and C starts its own
                    // type's count.
                    variant = perKind.GetValueOrDefault(weapon.WeaponType);
                    perKind[weapon.WeaponType] = variant + 1;
                    variants[weapon.Name] = variant;
                }
            }
            book.Add(Build(item, variant, colors, content));
        }
    }

    /// <summary>The thumbnail of one item. <paramref name="familyVariant"/> tells families of one kind apart.</summary>
    public static VectorIcon Build(Scriptable_Item item, int familyVariant = 0, ItemColors? colors = null, GameContent? content = null)
    {
        colors ??= ItemColors.Current;
        var icon = new VectorIcon(item.ItemThumbnail);
        var rarity = colors.ForRarity(item.ItemRarity);
        Tile(icon, rarity, item.ItemRarity);

        var p = new Painter();
        switch (item)
        {
            case Scriptable_Weapon weapon:
                // The finish wraps round the four entries, so variant 5 takes entry 1. The
                // unwrapped variant goes along as well, because dynamite and melee weapons choose
                // their drawing by whether it is odd or even.
                DrawWeapon(p, weapon.WeaponType, s_finishes[Math.Abs(familyVariant) % s_finishes.Length], familyVariant, weapon.ItemRarity);
                break;
            case Scriptable_Hat hat:
                // At shrinks the hat about the centre and lowers it by 2: x becomes 5 + 0.9x and y
                // becomes 7 + 0.9y, so a brim from 8 to 92 lands at 12.2 to 87.8, inside the
                // tile's frame.
                DrawHat(p.At(0, 2, 0.9f), hat.Name);
                break;
            default:
                // Icons are also drawn outside any game (the content checks): then only from the content given.
                DrawBaseItem(p, item, colors, content ?? Manager_Persistance.InstanceOrNull?.Content);
                break;
        }
        // Until now the item's shapes are only queued. Emit has to follow all the drawing and
        // precede Sparkles, or the stars would lie under the item.
        p.Emit(icon);

        if (item.ItemRarity >= RaritySetting.Legendary && item.ItemRarity <= RaritySetting.Ascended) Sparkles(icon, item.ItemRarity);
        return icon;
    }

    // ---- The tile ----

    static void Tile(VectorIcon icon, Rgba rarity, RaritySetting step)
    {
        // Layers from back to front: a full square darkened for the frame, a pale panel from 6 to
        // 94, and a paler disc behind the item. They go straight to the icon, so they get no ink
        // outline.
        icon.Rect(rarity.Lerp(Palette.DarkWood, 0.35f), 0, 0, 100, 100);
        icon.Rect(rarity.Lerp(Palette.Parchment, 0.62f), 6, 6, 88, 88);
        icon.Circle(rarity.Lerp(Palette.Parchment, 0.8f), 50, 50, 38);
        icon.Rect(rarity, 6, 6, 88, 3).Rect(rarity, 6, 91, 88, 3).Rect(rarity, 6, 6, 3, 88).Rect(rarity, 91, 6, 3, 88);
        if (step >= RaritySetting.Epic && step <= RaritySetting.Ascended)
            foreach (var (x, y) in new[] { (7f, 7f), (93f, 7f), (7f, 93f), (93f, 93f) })
                icon.Circle(Palette.Brass, x, y, 3.5f);
    }

    static void Sparkles(VectorIcon icon, RaritySetting step)
    {
        var glint = Rgba.White;
        Star4(icon, glint, 82, 20, 7);
        if (step >= RaritySetting.Mythical) Star4(icon, glint, 18, 80, 5);
        if (step == RaritySetting.Ascended) Star4(icon, glint, 20, 22, 4);
    }

    static void Star4(VectorIcon icon, Rgba c, float x, float y, float r)
    {
        // Half the width of a ray at its base. Four thin triangles cross at the centre; with r = 7
        // a ray is 7 long and 3.92 wide at its foot.
        float w = r * 0.28f;
        icon.Triangle(c, new(x - w, y), new(x + w, y), new(x, y - r));
        icon.Triangle(c, new(x - w, y), new(x + w, y), new(x, y + r));
        icon.Triangle(c, new(x, y - w), new(x, y + w), new(x - r, y));
        icon.Triangle(c, new(x, y - w), new(x, y + w), new(x + r, y));
    }

    // ---- Weapons (side view, muzzle to the right) ----

    static void DrawWeapon(Painter p, WeaponTypeSetting type, (Rgba Metal, Rgba Wood) finish, int variant, RaritySetting rarity)
    {
        bool inlay = rarity >= RaritySetting.Epic && rarity <= RaritySetting.Ascended;
        switch (type)
        {
            case WeaponTypeSetting.Revolver:
                Revolver(p.At(0, 0, 1), finish, inlay);
                break;
            case WeaponTypeSetting.DualWieldRevolver:
                // Two copies at 0.78 of full size. The shrink about the centre adds 11 to both
                // offsets, so the first maps x to 5 + 0.78x and y to -3 + 0.78y, the second x to
                // 19 + 0.78x and y to 25 + 0.78y. The lower one is queued last and lies in front.
                Revolver(p.At(-6, -14, 0.78f), finish, inlay);
                Revolver(p.At(8, 14, 0.78f), finish, inlay);
                break;
            case WeaponTypeSetting.Rifle:
                LongGun(p, finish, barrelEnd: 92, scope: false, doubleBarrel: false, inlay);
                break;
            case WeaponTypeSetting.SharpsRifle:
                LongGun(p, finish, barrelEnd: 95, scope: true, doubleBarrel: false, inlay);
                break;
            case WeaponTypeSetting.Shotgun:
                LongGun(p, finish, barrelEnd: 90, scope: false, doubleBarrel: true, inlay);
                break;
            case WeaponTypeSetting.SawedOffShotgun:
                SawnOff(p, finish, inlay);
                break;
            case WeaponTypeSetting.Dynamite:
                Dynamite(p, variant);
                break;
            case WeaponTypeSetting.Melee:
                // Odd or even picks the tool. With four finishes that wrap, knives get entries 0
                // and 2 and tomahawks 1 and 3, so adding a fifth finish would change the pairing.
                if (variant % 2 == 0) Knife(p, finish, inlay);
                else Tomahawk(p, finish, inlay);
                break;
            default:
                Revolver(p.At(0, 0, 1), finish, inlay);
                break;
        }
    }

    static void Revolver(Painter p, (Rgba Metal, Rgba Wood) f, bool inlay)
    {
        var metal = f.Metal;
        var dark = metal.Lerp(Ink, 0.35f);
        p.Rect(f.Wood, 22, 46, 14, 30, 18);          // grip
        p.Ring(dark, 45, 54, 7, 2.5f);               // trigger guard
        p.Rect(metal, 26, 34, 24, 14);               // frame
        p.Rect(dark, 24, 29, 7, 8, -25);             // hammer
        p.Rect(metal, 48, 35, 38, 8);                // barrel
        p.Rect(dark, 48, 43, 26, 4);                 // ejector rod
        p.Rect(metal.Lerp(Rgba.White, 0.15f), 36, 31, 15, 19); // cylinder
        // Details lying inside a shape go without an outline. Ink is written before all the
        // colours, so it would be hidden under the cylinder and show only where it stuck out past
        // the edge.
        p.Line(dark, 38, 36, 49, 36, 1.5f, outline: false);
        p.Line(dark, 38, 41, 49, 41, 1.5f, outline: false);
        p.Line(dark, 38, 46, 49, 46, 1.5f, outline: false);
        p.Rect(dark, 82, 32, 3, 4);                  // front sight
        p.Line(Ink, 44, 50, 43, 56, 2, outline: false); // trigger
        if (inlay) p.Line(Palette.Brass, 52, 38, 80, 38, 1.5f, outline: false);
    }

    /// <summary>
    /// barrelEnd is the x of the muzzle. Barrels start at 48 and take their length from it: 44
    /// units for a rifle ending at 92. Receiver, stock and scope stay where they are.
    /// </summary>
    static void LongGun(Painter p, (Rgba Metal, Rgba Wood) f, float barrelEnd, bool scope, bool doubleBarrel, bool inlay)
    {
        var metal = f.Metal;
        var dark = metal.Lerp(Ink, 0.35f);
        // Stock: a wedge from the butt to the wrist.
        p.Triangle(f.Wood, new(5, 50), new(8, 64), new(34, 48));
        p.Triangle(f.Wood, new(5, 50), new(34, 44), new(34, 48));
        p.Rect(f.Wood, 26, 44, 12, 7);
        p.Rect(metal, 34, 40, 16, 11);               // receiver
        p.Ring(dark, 42, 55, 5, 2.2f);               // lever or trigger guard
        if (doubleBarrel)
        {
            p.Rect(metal, 48, 37, barrelEnd - 48, 6);
            p.Rect(metal, 48, 43, barrelEnd - 48, 6);
            p.Line(dark, 48, 43, barrelEnd, 43, 1.5f, outline: false);
            p.Rect(f.Wood, 50, 48, 22, 6);           // forend
        }
        else
        {
            p.Rect(metal, 48, 41, barrelEnd - 48, 5);
            p.Rect(f.Wood, 50, 45, 26, 5);           // forestock
            p.Rect(dark, barrelEnd - 4, 38, 2.5f, 3);
        }
        if (scope)
        {
            p.Rect(Palette.Brass, 40, 31, 34, 5);
            p.Rect(Palette.Brass.Lerp(Ink, 0.25f), 38, 30, 4, 7);
            p.Rect(Palette.Brass.Lerp(Ink, 0.25f), 72, 30, 4, 7);
            p.Rect(dark, 46, 36, 3, 5);
            p.Rect(dark, 66, 36, 3, 5);
        }
        if (inlay) p.Line(Palette.Brass, 36, 45, 48, 45, 1.5f, outline: false);
    }

    static void SawnOff(Painter p, (Rgba Metal, Rgba Wood) f, bool inlay)
    {
        var metal = f.Metal;
        var dark = metal.Lerp(Ink, 0.35f);
        p.Rect(f.Wood, 16, 48, 14, 26, 24);          // pistol grip
        p.Rect(metal, 28, 38, 16, 13);               // action
        p.Ring(dark, 38, 56, 5, 2.2f);
        p.Rect(metal, 42, 36, 34, 7);                // two short barrels
        p.Rect(metal, 42, 43, 34, 7);
        p.Line(dark, 42, 43, 76, 43, 1.5f, outline: false);
        p.Rect(f.Wood, 46, 50, 20, 5);
        // Centred on the barrels' ends: 36 + 3.5 and 43 + 3.5, half of each barrel's height of 7.
        // Moving a barrel means moving its muzzle too.
        p.Circle(Ink, 76, 39.5f, 2.6f, outline: false); // the sawn-off muzzles
        p.Circle(Ink, 76, 46.5f, 2.6f, outline: false);
        if (inlay) p.Line(Palette.Brass, 30, 44, 42, 44, 1.5f, outline: false);
    }

    static void Dynamite(Painter p, int variant)
    {
        // Dynamite takes no finish; odd and even variants differ in the colour of the sticks and
        // the binding, so families two apart look the same.
        var stick = variant % 2 == 0 ? Red : Rgba.Hex("#D2502A");
        var band = variant % 2 == 0 ? Palette.Sand : Palette.DarkWood;
        p.Rect(stick, 22, 46, 52, 11, -18);
        p.Rect(stick, 26, 56, 52, 11, -18);
        // The three sticks are 11 high at steps of 10, so they overlap by 1 and leave no gap. They
        // share one angle with the binding, which is queued after them to lie across all three.
        p.Rect(stick.Lerp(Ink, 0.15f), 24, 36, 52, 11, -18);
        p.Rect(band, 44, 34, 7, 36, -18);            // the binding
        // The fuse curls up from the top stick to a fizzing spark.
        p.Line(Palette.Dust, 72, 30, 78, 22, 2.2f);
        p.Line(Palette.Dust, 78, 22, 76, 15, 2.2f);
        p.Circle(Palette.SunsetOrange, 76, 13, 6, outline: false);
        p.Circle(Spark, 76, 13, 3.5f, outline: false);
        p.Line(Spark, 76, 13, 86, 8, 1.5f, outline: false);
        p.Line(Spark, 76, 13, 84, 18, 1.5f, outline: false);
        p.Line(Spark, 76, 13, 70, 5, 1.5f, outline: false);
    }

    static void Knife(Painter p, (Rgba Metal, Rgba Wood) f, bool inlay)
    {
        var blade = f.Metal == Palette.Brass ? Steel : f.Metal.Lerp(Rgba.White, 0.2f);
        p.Rect(f.Wood, 12, 45, 28, 11);              // handle
        p.Circle(Palette.Brass, 16, 50.5f, 1.8f, outline: false);
        p.Circle(Palette.Brass, 32, 50.5f, 1.8f, outline: false);
        p.Rect(Palette.Brass, 39, 39, 6, 23);        // guard
        p.Rect(blade, 44, 44, 36, 12);               // blade
        p.Triangle(blade, new(80, 44), new(80, 56), new(93, 47));   // clip point
        p.Line(blade.Lerp(Ink, 0.3f), 46, 47, 82, 47, 1.2f, outline: false); // fuller
        if (inlay) p.Line(Palette.Brass, 14, 50.5f, 38, 50.5f, 1.2f, outline: false);
    }

    static void Tomahawk(Painter p, (Rgba Metal, Rgba Wood) f, bool inlay)
    {
        var head = f.Metal.Lerp(Rgba.White, 0.1f);
        var top = new Vector2(74, 20);
        // The direction of the handle, from (22, 82) to the top at (74, 20), made one unit long:
        // about (0.64, -0.77). The numbers repeat the handle's ends, so a change to either end
        // must be made here as well, or the head will sit askew.
        var along = Vector2.Normalize(new Vector2(52, -62));  // up the handle
        // A quarter turn of along, about (0.77, 0.64), pointing down and to the right. The blade
        // grows this way and the poll the other.
        var across = new Vector2(-along.Y, along.X);           // toward the blade's edge
        p.Line(f.Wood, 22, 82, top.X, top.Y, 7);               // handle
        p.Line(Red, 24, 79.6f, 30, 72.5f, 8);                  // wrapping near the end
        var p1 = top - along * 3;
        var p2 = top - along * 15;
        // The blade is 12 wide at the handle (3 to 15 below the top) and gains 7 at either corner
        // on its way out, so its edge is 26 long and 24 from the handle. Two triangles split it
        // along p1 to q2.
        var q1 = p1 + across * 24 + along * 7;
        var q2 = p2 + across * 24 - along * 7;
        p.Triangle(head, p1, q1, q2);                          // the blade, flaring to its edge
        p.Triangle(head, p1, q2, p2);
        p.Triangle(head, p1 - across * 4, p2 - across * 4, p1 - across * 11 - along * 3); // the poll
        p.Line(head.Lerp(Ink, 0.35f), q1.X, q1.Y, q2.X, q2.Y, 1.5f, outline: false);
        if (inlay) p.Line(Palette.Brass, p1.X + across.X * 8, p1.Y + across.Y * 8, p2.X + across.X * 8, p2.Y + across.Y * 8, 1.5f, outline: false);
    }

    // ---- Hats ----

    static void DrawHat(Painter p, string family)
    {
        // Family names match exactly, as in HatPieces, but the shapes and colours are set here on
        // their own. Shapes are listed back to front, with the brim at about y = 52 to 62 and the
        // crown above it.
        switch (family)
        {
            case "Boaster": // a towering ten-gallon with curled brim
                p.Rect(Rgba.Hex("#C8A26B"), 30, 18, 40, 36);
                p.Triangle(Rgba.Hex("#A9844F"), new(42, 18), new(58, 18), new(50, 30));
                p.Rect(Rgba.Hex("#7A3B1E"), 30, 44, 40, 7);
                p.Rect(Rgba.Hex("#C8A26B"), 8, 52, 84, 9);
                p.Circle(Rgba.Hex("#C8A26B"), 9, 50, 6);
                p.Circle(Rgba.Hex("#C8A26B"), 91, 50, 6);
                p.Circle(Palette.Brass, 38, 47.5f, 2.2f, outline: false);
                break;
            case "Buster": // a round-topped derby
                p.Dome(Rgba.Hex("#6B4A2E"), 50, 54, 22, 26);
                p.Rect(Rgba.Hex("#3E2A1A"), 28, 48, 44, 6);
                p.Rect(Rgba.Hex("#6B4A2E"), 18, 54, 64, 7);
                p.Circle(Rgba.Hex("#6B4A2E"), 19, 56, 4);
                p.Circle(Rgba.Hex("#6B4A2E"), 81, 56, 4);
                break;
            case "Crooky": // a battered hat knocked askew, with a patch
                // Crown and band turn by -12 and the brim by -8; the mismatch makes the hat look
                // knocked askew.
                p.Rect(Rgba.Hex("#8A7A5A"), 30, 22, 38, 32, -12);
                p.Triangle(Rgba.Hex("#6F6146"), new(52, 20), new(66, 18), new(58, 31));
                p.Rect(Rgba.Hex("#5A4C36"), 30, 44, 38, 6, -12);
                p.Rect(Rgba.Hex("#8A7A5A"), 12, 54, 76, 8, -8);
                p.Rect(Rgba.Hex("#B39A6A"), 36, 28, 9, 9, -12);
                break;
            case "Lass": // a wide sun hat with a ribbon and a flower
                p.Dome(Rgba.Hex("#E3C77E"), 50, 52, 18, 18);
                p.Rect(Rgba.Hex("#D9607E"), 32, 46, 36, 6);
                p.Rect(Rgba.Hex("#E3C77E"), 6, 52, 88, 7);
                p.Circle(Rgba.Hex("#E3C77E"), 8, 55.5f, 3.5f);
                p.Circle(Rgba.Hex("#E3C77E"), 92, 55.5f, 3.5f);
                p.Triangle(Rgba.Hex("#D9607E"), new(66, 52), new(74, 52), new(78, 68));
                p.Circle(Rgba.Hex("#F4E3EA"), 66, 45, 5);
                p.Circle(Rgba.Hex("#F0A030"), 66, 45, 2.2f, outline: false);
                break;
            case "Meanie": // a low flat-top with a drooping brim and a bullet hole
            {
                var felt = Rgba.Hex("#3B3F4A");
                p.Rect(felt, 30, 28, 40, 26);
                p.Rect(Rgba.Hex("#5A606E"), 30, 28, 40, 4);
                p.Rect(Rgba.Hex("#9C1F1F"), 30, 46, 40, 5);
                p.Rect(felt, 12, 53, 76, 6);
                p.Triangle(felt, new(12, 53), new(24, 59), new(7, 66));
                p.Triangle(felt, new(88, 53), new(76, 59), new(93, 66));
                p.Circle(Palette.Parchment, 60, 38, 2.8f, outline: false);
                break;
            }
            case "Sunny": // a sombrero: tall cone and a huge brim with a bright band
                p.Triangle(Rgba.Hex("#D9B45A"), new(34, 56), new(66, 56), new(50, 14));
                p.Rect(Rgba.Hex("#D9B45A"), 4, 54, 92, 8);
                p.Circle(Rgba.Hex("#D9B45A"), 5, 52, 5);
                p.Circle(Rgba.Hex("#D9B45A"), 95, 52, 5);
                p.Rect(Rgba.Hex("#2E8B57"), 37, 46, 26, 5);
                p.Triangle(Red, new(38, 51), new(44, 51), new(41, 46), outline: false);
                p.Triangle(Red, new(47, 51), new(53, 51), new(50, 46), outline: false);
                p.Triangle(Red, new(56, 51), new(62, 51), new(59, 46), outline: false);
                break;
            case "Topper": // a tall stovepipe top hat
                p.Rect(Rgba.Hex("#1E1B1B"), 32, 12, 36, 42);
                p.Rect(Rgba.Hex("#3A3434"), 32, 12, 36, 4);
                p.Rect(Rgba.Hex("#7D7570"), 32, 44, 36, 6);
                p.Rect(Rgba.Hex("#1E1B1B"), 20, 53, 60, 6);
                p.Circle(Rgba.Hex("#1E1B1B"), 21, 55, 4);
                p.Circle(Rgba.Hex("#1E1B1B"), 79, 55, 4);
                break;
            case "Villain": // the black hat: pinched crown, flat brim, blood-red band
                p.Rect(Rgba.Hex("#151212"), 30, 24, 40, 30);
                p.Triangle(Rgba.Hex("#2C2626"), new(40, 24), new(60, 24), new(50, 34));
                p.Rect(Rgba.Hex("#9C1F1F"), 30, 45, 40, 6);
                p.Rect(Rgba.Hex("#151212"), 8, 53, 84, 6);
                p.Rect(Nickel, 62, 46, 5, 4);
                break;
            default: // any other family: a plain cowboy hat in a colour of its own
                // One fixed colour, so all the unlisted families share the same picture; rarity
                // shows in the tile.
                var c = Rgba.Hex("#8A6A45");
                p.Rect(c, 32, 24, 36, 30);
                p.Rect(c.Lerp(Ink, 0.4f), 32, 45, 36, 6);
                p.Rect(c, 12, 53, 76, 7);
                break;
        }
    }

    // ---- Currencies and placeholders ----

    static void DrawBaseItem(Painter p, Scriptable_Item item, ItemColors colors, GameContent? content)
    {
        // With a registry the item's place in it decides, so a renamed currency keeps its picture.
        // Without one the item's own name has to equal a reference's name, such as GoldReference,
        // to get more than the badge.
        string role = content == null ? item.Name : RoleOf(item, content);
        switch (role)
        {
            case nameof(GameContent.GoldReference): Coins(p); break;
            case nameof(GameContent.DiamondReference): Diamond(p); break;
            case nameof(GameContent.VoucherReference): Voucher(p); break;
            case nameof(GameContent.FoodReference): Beans(p); break;
            case nameof(GameContent.PVPRatingReference): Badge(p, Gold); break;
            case nameof(GameContent.Item_RandomCommonWeaponReference) or nameof(GameContent.Item_RandomRareWeaponReference)
                or nameof(GameContent.Item_RandomEpicWeaponReference):
                Crate(p, weapon: true); break;
            case nameof(GameContent.Item_RandomCommonHatReference) or nameof(GameContent.Item_RandomRareHatReference)
                or nameof(GameContent.Item_RandomEpicHatReference):
                Crate(p, weapon: false); break;
            default: Badge(p, colors.ForRarity(item.ItemRarity).Lerp(Rgba.White, 0.3f)); break;
        }
    }

    /// <summary>Which named reference an item is, or its name when it is none (with no registry, the name decides).</summary>
    static string RoleOf(Scriptable_Item item, GameContent content)
    {
        // Compares identity, not names or contents: a second object equal to the registered one
        // does not match and falls through to its name. The first match wins if two references
        // hold the same item.
        foreach (var reference in RegistryReference.All)
            if (ReferenceEquals(reference.Get(content), item)) return reference.Name;
        return item.Name;
    }

    static void Coins(Painter p)
    {
        var rim = Gold.Lerp(Ink, 0.3f);
        // Centres are 26 to 28 apart and the coins are 34 across, so they overlap; the top coin
        // comes last and lies over the other two.
        foreach (var (x, y) in new[] { (36f, 62f), (64f, 62f), (50f, 40f) })
        {
            p.Circle(Gold, x, y, 17);
            p.Ring(rim, x, y, 12, 2, outline: false);
            StarShape(p, Gold.Lerp(Rgba.White, 0.35f), x, y, 7, outline: false);
        }
    }

    static void Diamond(Painter p)
    {
        var light = Rgba.Hex("#BFEFFF");
        var mid = Rgba.Hex("#6CC8F0");
        var deep = Rgba.Hex("#2F8FCB");
        p.Triangle(mid, new(18, 40), new(82, 40), new(50, 86));
        p.Triangle(light, new(30, 22), new(70, 22), new(82, 40));
        p.Triangle(light, new(30, 22), new(18, 40), new(82, 40));
        p.Triangle(deep, new(50, 86), new(38, 40), new(62, 40), outline: false);
        p.Triangle(Rgba.White, new(36, 26), new(46, 26), new(34, 36), outline: false);
    }

    static void Voucher(Painter p)
    {
        p.Rect(Palette.Parchment, 14, 28, 72, 44, -6);
        p.Rect(Palette.Sand, 18, 32, 64, 36, -6);
        p.Line(Palette.Dust, 24, 62, 56, 59, 2, outline: false);
        p.Line(Palette.Dust, 24, 55, 50, 52, 2, outline: false);
        StarShape(p, Palette.Brass, 66, 46, 12);
    }

    static void Beans(Painter p)
    {
        var tin = Steel;
        p.Rect(tin, 30, 30, 40, 50);
        p.Rect(Palette.Brick, 30, 42, 40, 26);
        p.Rect(tin.Lerp(Rgba.White, 0.3f), 28, 26, 44, 7);
        p.Circle(Palette.Parchment, 50, 55, 8, outline: false);
        foreach (var (x, y) in new[] { (40f, 24f), (48f, 21f), (56f, 24f), (62f, 21f), (44f, 18f) })
            p.Circle(Rgba.Hex("#8A4B2A"), x, y, 3.6f);
    }

    static void Badge(Painter p, Rgba metal)
    {
        StarShape(p, metal, 50, 52, 32);
        p.Circle(metal.Lerp(Ink, 0.2f), 50, 52, 10, outline: false);
        p.Circle(metal.Lerp(Rgba.White, 0.4f), 50, 52, 6, outline: false);
    }

    static void Crate(Painter p, bool weapon)
    {
        var wood = Palette.WeatheredWood;
        p.Rect(wood, 18, 24, 64, 58);
        p.Rect(Palette.DarkWood, 18, 24, 64, 6);
        p.Rect(Palette.DarkWood, 18, 76, 64, 6);
        p.Line(Palette.DarkWood, 20, 30, 80, 76, 4, outline: false);
        // A question mark on the lid: an arc, a stem and a dot.
        var q = Palette.Cream;
        // Seven strokes of 36 degrees, from 189 degrees on the left, over the top, to -63 degrees
        // at the lower right, near (54.5, 52.9). Subtracting the sine turns the angle upright,
        // because y grows downward. The stem starts close to where the arc ends.
        for (int i = 0; i < 7; i++)
        {
            float a0 = MathF.PI * (1.05f - i * 0.2f), a1 = MathF.PI * (1.05f - (i + 1) * 0.2f);
            p.Line(q, 50 + MathF.Cos(a0) * 10, 44 - MathF.Sin(a0) * 10, 50 + MathF.Cos(a1) * 10, 44 - MathF.Sin(a1) * 10, 5, outline: false);
        }
        p.Line(q, 52, 53, 50, 60, 5, outline: false);
        p.Circle(q, 50, 68, 3.2f, outline: false);
        // A small picture of what is inside, on the corner.
        var tag = p.At(22, 22, 0.42f);
        // The tag maps 0 to 100 onto 51 to 93 on both axes, the lower right corner, and shares the
        // crate's queue, so it lies on top. It shows the kind of item, with a fixed finish or hat
        // whatever the rarity.
        if (weapon) Revolver(tag, s_finishes[0], inlay: false);
        else DrawHat(tag, "Boaster");
    }

    /// <summary>A five-pointed star.</summary>
    static void StarShape(Painter p, Rgba c, float x, float y, float r, bool outline = true)
    {
        var outer = new Vector2[5];
        var inner = new Vector2[5];
        for (int i = 0; i < 5; i++)
        {
            // Starts at -90 degrees, straight up with y growing downward, and steps 72 degrees a
            // point. The notch after point i lies 36 degrees further on, at 0.45 of the radius: a
            // badge of radius 32 has its notches at 14.4.
            float a = -MathF.PI / 2 + i * 2 * MathF.PI / 5;
            outer[i] = new(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r);
            float b = a + MathF.PI / 5;
            inner[i] = new(x + MathF.Cos(b) * r * 0.45f, y + MathF.Sin(b) * r * 0.45f);
        }
        // Point i stands between its own notch and the one before it; (i + 4) % 5 steps back by
        // one and wraps, so point 0 uses notch 4.
        for (int i = 0; i < 5; i++)
            p.Triangle(c, outer[i], inner[i], inner[(i + 4) % 5], outline);
        // Fills the five-sided middle with three triangles fanned from notch 0: (0, 1, 2), (0, 2,
        // 3) and (0, 3, 4). The points surround it, so it needs no ink.
        for (int i = 1; i < 4; i++)
            p.Triangle(c, inner[0], inner[i], inner[i + 1], outline: false);
    }

    /// <summary>
    /// Collects shapes at an offset and scale and writes them with a dark outline: every shape is first
    /// drawn a little larger in ink, then all of them in colour, so outlines never cover a neighbour.
    /// </summary>
    sealed class Painter
    {
        /// <summary>
        /// Shapes waiting for Emit, as actions that run twice, with true for ink and false for
        /// colour. Painters made by At hold this same list, so the order of calls across them is
        /// the order of layers.
        /// </summary>
        readonly List<Action<VectorIcon, bool>> m_shapes;
        readonly float m_x, m_y, m_scale;

        public Painter() : this(new List<Action<VectorIcon, bool>>(), 0, 0, 1) { }

        Painter(List<Action<VectorIcon, bool>> shapes, float x, float y, float scale)
        {
            m_shapes = shapes;
            m_x = x;
            m_y = y;
            m_scale = scale;
        }

        /// <summary>
        /// In picture units and not multiplied by m_scale, so a shrunken drawing keeps an outline
        /// as thick as a full-sized one.
        /// </summary>
        const float OutlineWidth = 2.2f;

        /// <summary>The same drawing, moved by (dx, dy) and scaled about the picture's centre.</summary>
        public Painter At(float dx, float dy, float scale) =>
            new(m_shapes, m_x + dx * m_scale + 50 * (1 - scale) * m_scale, m_y + dy * m_scale + 50 * (1 - scale) * m_scale, m_scale * scale);

        /// <summary>
        /// Maps a drawing's x to the picture. After At(0, 2, 0.9) from a fresh painter, m_x is 5
        /// and m_y is 7, so the centre (50, 50) lands at (50, 52): scaling leaves the centre in
        /// place and only the offset moves it.
        /// </summary>
        float X(float x) => m_x + x * m_scale;
        float Y(float y) => m_y + y * m_scale;
        float S(float v) => v * m_scale;

        public void Rect(Rgba c, float x, float y, float w, float h, float rotation = 0, bool outline = true)
        {
            // Mapped now, not when the shape is written, so the queued action holds final
            // coordinates. The rotation passes unchanged, since At moves and scales but does not
            // turn.
            float X0 = X(x), Y0 = Y(y), W = S(w), H = S(h);
            m_shapes.Add((icon, ink) =>
            {
                // In the ink pass the box grows by 2.2 on all four sides, so it keeps its centre;
                // with outline off it writes nothing there and appears in the colour pass alone.
                if (ink) { if (outline) icon.Rect(Ink, X0 - OutlineWidth, Y0 - OutlineWidth, W + 2 * OutlineWidth, H + 2 * OutlineWidth, rotation); }
                else icon.Rect(c, X0, Y0, W, H, rotation);
            });
        }

        public void Circle(Rgba c, float x, float y, float radius, bool outline = true)
        {
            float cx = X(x), cy = Y(y), r = S(radius);
            m_shapes.Add((icon, ink) =>
            {
                if (ink) { if (outline) icon.Circle(Ink, cx, cy, r + OutlineWidth); }
                else icon.Circle(c, cx, cy, r);
            });
        }

        public void Ring(Rgba c, float x, float y, float radius, float thickness, bool outline = true)
        {
            float cx = X(x), cy = Y(y), r = S(radius), t = S(thickness);
            m_shapes.Add((icon, ink) =>
            {
                if (ink) { if (outline) icon.Ring(Ink, cx, cy, r + OutlineWidth * 0.6f, t + OutlineWidth * 1.2f); }
                else icon.Ring(c, cx, cy, r, t);
            });
        }

        public void Line(Rgba c, float x1, float y1, float x2, float y2, float thickness, bool outline = true)
        {
            float ax = X(x1), ay = Y(y1), bx = X(x2), by = Y(y2), t = S(thickness);
            m_shapes.Add((icon, ink) =>
            {
                if (ink) { if (outline) icon.Line(Ink, ax, ay, bx, by, t + 2 * OutlineWidth); }
                else icon.Line(c, ax, ay, bx, by, t);
            });
        }

        public void Triangle(Rgba c, Vector2 a, Vector2 b, Vector2 d, bool outline = true)
        {
            Vector2 A = new(X(a.X), Y(a.Y)), B = new(X(b.X), Y(b.Y)), D = new(X(d.X), Y(d.Y));
            m_shapes.Add((icon, ink) =>
            {
                if (!ink) { icon.Triangle(c, A, B, D); return; }
                if (!outline) return;
                var centre = (A + B + D) / 3;
                // Pushes a corner 3.52 away from the centre of the triangle. The sides move out
                // less than the corners do, 1.76 for an equal-sided triangle, hence the factor of
                // 1.6 on OutlineWidth.
                Vector2 Grow(Vector2 v)
                {
                    var away = v - centre;
                    float length = away.Length();
                    // A corner on top of the centre, as when all three corners coincide, has no
                    // direction to move in; it stays put, which avoids dividing by zero.
                    return length < 1e-3f ? v : v + away / length * OutlineWidth * 1.6f;
                }
                icon.Triangle(Ink, Grow(A), Grow(B), Grow(D));
            });
        }

        /// <summary>A half disc standing on its flat side at (x, y): the crown of a derby or bonnet.</summary>
        public void Dome(Rgba c, float x, float y, float radiusX, float radiusY)
        {
            const int Steps = 10;
            var centre = new Vector2(x, y);
            for (int i = 0; i < Steps; i++)
            {
                // Ten wedges of 18 degrees run from the right end over the top to the left. The
                // coordinates go to Triangle unmapped, because Triangle applies the offset and
                // scale itself; mapping them here too would apply both twice.
                float a0 = MathF.PI * i / Steps, a1 = MathF.PI * (i + 1) / Steps;
                Triangle(c, centre,
                    new(x + MathF.Cos(a0) * radiusX, y - MathF.Sin(a0) * radiusY),
                    new(x + MathF.Cos(a1) * radiusX, y - MathF.Sin(a1) * radiusY));
            }
        }

        public void Emit(VectorIcon icon)
        {
            // All the ink goes down before any colour, so a shape lying wholly on another shows no
            // outline, while overlapping shapes join without a dark seam. The queue is not
            // emptied, so a second call would write the drawing again.
            foreach (var shape in m_shapes) shape(icon, true);
            foreach (var shape in m_shapes) shape(icon, false);
        }
    }
}
