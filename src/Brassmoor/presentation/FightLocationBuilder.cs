/*
 * Turns a FightLocationPlan into scene objects and returns the Global_FightSetup that refers to
 * them. Build makes the root and its branches, then walks the plan's lists, handing each cover or
 * decor entry to DressCover or DressDecor, which draw it from coloured shapes through the Shape
 * and Group helpers. One random generator, seeded from the plan's name, is passed down the whole
 * walk, so the order of the steps and the number of draws in each decide how later pieces look.
 * Positions are local to their parent, with y = 0 as the ground and shape positions as centres.
 */
using static Brassmoor.Fight.FightLocationPlan;

namespace Brassmoor.Presentation;

/// <summary>
/// Builds fight locations from their plans: the ground, the cover (drawn from simple shapes, each with a
/// box collider on the "Obstacle" layer), the dressing, the drop zones, fixed spots and camera place, the
/// treasures and pick-ups, and the <see cref="Global_FightSetup"/> that runs the location.
///
/// A location's objects hang below one root named after it: "Structure" holds what is drawn (hidden
/// until the location is active), "Collision" the colliders, "NPCDropZone" the player's drop zone.
/// </summary>
public sealed class FightLocationBuilder
{
    /// <summary>
    /// The builder's only instance field; random state and the plan are passed as arguments, so one
    /// builder can build several plans in turn without one affecting the next.
    /// </summary>
    readonly Scene m_scene;

    public FightLocationBuilder(Scene scene) => m_scene = scene;

    static readonly Rgba Stone = Rgba.Hex("#9A958C");
    static readonly Rgba Steel = Rgba.Hex("#6E737A");
    static readonly Rgba Rust = Rgba.Hex("#8E3B2E");
    static readonly Rgba Hay = Rgba.Hex("#D9B45A");
    static readonly Rgba HayLight = Rgba.Hex("#E8CB7A");
    static readonly Rgba Water = Rgba.Hex("#5C8FA8");
    static readonly Rgba Shallows = Rgba.Hex("#86B2C2");
    static readonly Rgba Canvas = Rgba.Hex("#E9DCC0");
    static readonly Rgba Sack = Rgba.Hex("#BFA77A");
    static readonly Rgba Coal = Rgba.Hex("#3B3532");
    static readonly Rgba Ore = Rgba.Hex("#6F6258");
    static readonly Rgba Barrel = Rgba.Hex("#6B4A2E");
    static readonly Rgba Bone = Rgba.Hex("#EFE6D2");
    static readonly Rgba Grass = Rgba.Hex("#A3A865");
    static readonly Rgba Gravel = Rgba.Hex("#9C9184");
    static readonly Rgba DropZoneColour = Rgba.Hex("#F6EBD6");

    /// <summary>
    /// Shack picks one of these with a single draw over the array's length, so adding or removing a
    /// colour can repaint shacks in existing locations.
    /// </summary>
    static readonly Rgba[] ShackColours = { Palette.WeatheredWood, Rgba.Hex("#8C6A4A"), Rgba.Hex("#9B7B57"), Palette.Brick, Rgba.Hex("#6F5A47") };

    /// <summary>Builds one location and returns its setup (registered with the game's fight locations).</summary>
    public Global_FightSetup Build(FightLocationPlan plan)
    {
        // Folds the name's characters into a seed, so the same name gives the same seed on each
        // run, which string.GetHashCode does not promise in .NET. For "AB": 17 * 31 + 65 = 592,
        // then 592 * 31 + 66 = 18418. Long names overflow and simply wrap in C#'s default
        // unchecked arithmetic. Renaming a location reshuffles its random details.
        var rng = new GameRandom(plan.Name.Aggregate(17, (h, c) => h * 31 + c));
        var root = m_scene.Create(plan.Name);
        // The origin is applied here and nowhere else; cover, zones, spots and camera below use
        // plan coordinates as local positions.
        root.LocalPosition = plan.Origin;
        var structure = m_scene.Create("Structure", root);
        var collision = m_scene.Create("Collision", root);

        // A ground width of zero or less means no ground plane, and ScatterDressing stops on the
        // same test. GroundSize is two-dimensional, so its Y becomes the plane's size along z.
        if (plan.GroundSize.X > 0)
            Shape(structure, "Ground", ShapeKind.Plane, Vector3.Zero, new Vector3(plan.GroundSize.X, 1, plan.GroundSize.Y), GroundColour(plan.Style));

        foreach (var cover in plan.Cover)
        {
            // A Blocker is an invisible wall: it gets the collider below but no drawn piece.
            if (cover.Kind != CoverKind.Blocker)
            {
                // The piece's origin is the foot of the cover, already moved and turned, so
                // DressCover works in local space and need not know the position, except for a
                // shack.
                var piece = m_scene.Create(cover.Kind.ToString(), structure);
                piece.LocalPosition = cover.Position;
                piece.LocalRotation = Look.Yaw(cover.Yaw);
                DressCover(piece, cover, plan, rng);
            }
            var box = m_scene.Create(cover.Kind + "Collider", collision);
            // The plan gives the foot of the cover but a box collider is centred on its object, so
            // it is raised by half the height: a box 2 high sits at 1. It takes the full plan size
            // whatever was drawn, so changing a drawing in DressCover does not change what blocks.
            box.LocalPosition = cover.Position + new Vector3(0, cover.Size.Y / 2, 0);
            box.LocalRotation = Look.Yaw(cover.Yaw);
            box.AddComponent(new BoxCollider { Size = cover.Size, LayerName = "Obstacle" });
        }
        // Decor gets no collider here, unlike cover, so something that must block movement belongs
        // in the cover list.
        foreach (var decor in plan.Decor)
        {
            var piece = m_scene.Create(decor.Kind.ToString(), structure);
            piece.LocalPosition = decor.Position;
            piece.LocalRotation = Look.Yaw(decor.Yaw);
            DressDecor(piece, decor, plan, rng);
        }
        // Scattering comes after the planned pieces and before the treasures, all on one
        // generator. An extra draw in any cover or decor drawing therefore moves the scattered
        // pieces and turns the chests.
        ScatterDressing(structure, plan, rng);

        var dropZone = Zone(root, "NPCDropZone", plan.DropZone);
        // Cylinder sizes are full widths, hence radius times two: a zone of radius 3 gets a disc 6
        // across. The disc and its ring hang from the zone, outside Structure, so hiding Structure
        // does not hide them.
        Shape(dropZone, "Disc", ShapeKind.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(plan.DropZone.Radius * 2, 0.02f, plan.DropZone.Radius * 2),
            DropZoneColour.WithAlpha(0.28f));
        ArenaDressing.GroundRing(dropZone, plan.DropZone.Radius, Palette.Brass);

        var camera = m_scene.Create("CameraFightLocation", root);
        camera.LocalPosition = plan.CameraEye;
        // Eye and target are both in the root's coordinates. The result is right as a local
        // rotation because the root is moved but not turned here.
        camera.LocalRotation = Look.At(plan.CameraEye, plan.CameraLookAt);

        // The initialiser runs before AddComponent, so the component is attached with these
        // properties set, but its zone, spot, treasure and pick-up lists are filled only
        // afterwards. An empty WildernessSaveID becomes a null ID; the plan's string itself must
        // not be null, since its Length is read.
        var setup = root.AddComponent(new Global_FightSetup(plan.Name, dropZone, camera)
        {
            ZoneIndex = plan.ZoneIndex,
            CampaignFightSetup = plan.Kind == LocationKind.Campaign,
            WildernessFightSetup = plan.Kind == LocationKind.Wilderness,
            TownFightSetup = plan.Kind == LocationKind.Town,
            Structure = structure,
            Collision = collision,
            AmountOfEnemies = plan.AmountOfEnemies,
            WildernessSaveID = plan.WildernessSaveID.Length > 0 ? new Scriptable_ID { ID = plan.WildernessSaveID } : null,
        });
        // The lists are filled in plan order, so an index in the setup matches the same index in
        // the plan and the number in the object's name.
        for (int i = 0; i < plan.EnemyDropZones.Count; i++) setup.EnemyDropZones.Add(Zone(root, "EnemyDropZone" + i, plan.EnemyDropZones[i]));
        for (int i = 0; i < plan.SpecificEnemyLocations.Count; i++)
        {
            var spot = m_scene.Create("EnemySpot" + i, root);
            spot.LocalPosition = plan.SpecificEnemyLocations[i].Position;
            spot.LocalRotation = Look.Yaw(plan.SpecificEnemyLocations[i].Yaw);
            setup.SpecificEnemyLocations.Add(spot);
        }
        // Treasures and pick-ups hang below Structure, so they are shown and hidden with the drawn
        // scenery.
        for (int i = 0; i < plan.Treasures.Count; i++) setup.Treasures.Add(Treasure(structure, i, plan.Treasures[i], rng));
        for (int i = 0; i < plan.PowerUps.Count; i++) setup.PowerUps.Add(PowerUp(structure, i, plan.PowerUps[i]));
        if (plan.Style == StyleSetting.Ranch) BottlesOnFence(structure, plan);
        return setup;
    }

    /// <summary>
    /// Takes the parent first, where CreateShape takes it last. Position is the shape's centre and
    /// size its full extent, so a box standing on the ground is placed at half its height.
    /// </summary>
    SceneObject Shape(SceneObject parent, string name, ShapeKind kind, Vector3 at, Vector3 size, Rgba colour) =>
        m_scene.CreateShape(name, kind, at, size, colour, parent);

    /// <summary>
    /// An empty parent for parts that must move or turn together. The yaw is in degrees, unlike the
    /// radians given to CreateFromAxisAngle elsewhere in this class.
    /// </summary>
    SceneObject Group(SceneObject parent, string name, Vector3 at, float yaw = 0)
    {
        var group = m_scene.Create(name, parent);
        group.LocalPosition = at;
        group.LocalRotation = Look.Yaw(yaw);
        return group;
    }

    /// <summary>
    /// Serves the player's zone and the enemies' zones alike. The sphere carries the zone's radius
    /// on the object; it is a trigger with an empty contact mask, so it is no obstacle.
    /// </summary>
    SceneObject Zone(SceneObject root, string name, ZoneSetting zone)
    {
        var obj = m_scene.Create(name, root);
        obj.LocalPosition = zone.Centre;
        obj.AddComponent(new SphereCollider { Radius = zone.Radius, IsTrigger = true, ContactMask = LayerMask.Nothing });
        return obj;
    }

    /// <summary>
    /// Styles without an arm of their own fall back to plain sand, so a new style still gets a
    /// ground colour.
    /// </summary>
    static Rgba GroundColour(StyleSetting style) => style switch
    {
        StyleSetting.Canyon => Rgba.Hex("#C98A5A"),
        StyleSetting.Ranch => Rgba.Hex("#CDB27A"),
        StyleSetting.RailYard => Rgba.Hex("#BFA27A"),
        StyleSetting.Mine => Rgba.Hex("#B59A7A"),
        StyleSetting.River => Rgba.Hex("#C9B27E"),
        StyleSetting.Cemetery => Rgba.Hex("#C4B088"),
        StyleSetting.Mesa => Rgba.Hex("#D3A572"),
        StyleSetting.Basin => Rgba.Hex("#DCCBA2"),
        StyleSetting.Buttes => Rgba.Hex("#D69A6A"),
        _ => Palette.Sand,
    };

    /// <summary>
    /// Callers rely on the array's shape: boulders take entry 0 for the pebble and mesas take
    /// entries 0 and 1, so an arm needs at least two colours. Cliffs cycle through whatever length
    /// there is.
    /// </summary>
    static Rgba[] RockColours(StyleSetting style) => style switch
    {
        StyleSetting.Canyon or StyleSetting.Buttes => new[] { Palette.Brick, Rgba.Hex("#B85A35"), Rgba.Hex("#C46A3C") },
        StyleSetting.Mine => new[] { Rgba.Hex("#8E7560"), Rgba.Hex("#7D6654"), Rgba.Hex("#9A8470") },
        StyleSetting.Basin => new[] { Rgba.Hex("#B9A27E"), Rgba.Hex("#A88F6A"), Rgba.Hex("#CDB894") },
        _ => new[] { Rgba.Hex("#B0703E"), Rgba.Hex("#A0643A"), Rgba.Hex("#C08050") },
    };

    // ---- Cover ----

    void DressCover(SceneObject at, CoverSetting cover, FightLocationPlan plan, GameRandom rng)
    {
        // Size is the full width, height and depth. A kind with no case below draws nothing but
        // still has the collider that Build adds, which would make it an unseen obstacle.
        var s = cover.Size;
        switch (cover.Kind)
        {
            case CoverKind.Crate: Crate(at, Vector3.Zero, s); break;
            case CoverKind.CrateStack:
                {
                    // Each crate is just under half the width, so two fit side by side with a thin
                    // gap: for a width of 2 they are 0.96 wide, centred at -0.5 and 0.5, leaving
                    // 0.04 between them. Half height lets the upper crate fill the rest.
                    var half = new Vector3(s.X * 0.48f, s.Y * 0.5f, s.Z * 0.96f);
                    Crate(at, new Vector3(-s.X * 0.25f, 0, 0), half);
                    Crate(at, new Vector3(s.X * 0.25f, 0, 0), half);
                    // Crate has no rotation of its own, so the top one gets a turned group, 14
                    // degrees off, for a casually stacked look. The group sits at half height,
                    // where the lower crates end.
                    Crate(Group(at, "Top", new Vector3(0, s.Y * 0.5f, 0), 14), Vector3.Zero, half * new Vector3(1, 1, 0.9f));
                    break;
                }
            case CoverKind.Barrel:
                {
                    // Cover wider than 1.3 becomes two barrels. With a width of 1.6 and depth of
                    // 0.8, each is min(0.8, 0.8) * 0.95 = 0.76 across, centred at -0.4 and 0.4.
                    // The value r is a diameter, as BarrelShape expects.
                    int count = s.X > 1.3f ? 2 : 1;
                    float r = MathF.Min(s.X / count, s.Z) * 0.95f;
                    for (int i = 0; i < count; i++)
                        BarrelShape(at, new Vector3(count == 1 ? 0 : (i - 0.5f) * s.X / 2, 0, 0), r, s.Y);
                    break;
                }
            case CoverKind.Wagon: Wagon(at, s, rng); break;
            case CoverKind.Boulder: Boulder(at, s, RockColours(plan.Style), rng); break;
            case CoverKind.HayBale:
                Shape(at, "Bale", ShapeKind.Box, new Vector3(0, s.Y / 2, 0), s, Hay).BlobShadow = true;
                // The slab is 0.05 thick and centred 0.02 below the top, so it rises 0.005 above
                // the bale; level faces would flicker against each other.
                Shape(at, "Top", ShapeKind.Box, new Vector3(0, s.Y - 0.02f, 0), new Vector3(s.X * 0.96f, 0.05f, s.Z * 0.96f), HayLight);
                foreach (float x in new[] { -0.25f, 0.25f })
                    Shape(at, "Twine", ShapeKind.Box, new Vector3(s.X * x, s.Y / 2, 0), new Vector3(0.04f, s.Y * 1.02f, s.Z * 1.02f), Palette.DarkWood);
                break;
            case CoverKind.Fence: Fence(at, s); break;
            case CoverKind.Trough:
                Shape(at, "Trough", ShapeKind.Box, new Vector3(0, s.Y / 2, 0), s, Palette.DarkWood).BlobShadow = true;
                Shape(at, "Water", ShapeKind.Box, new Vector3(0, s.Y - 0.04f, 0), new Vector3(s.X * 0.8f, 0.04f, s.Z * 0.88f), Water);
                break;
            case CoverKind.Sandbags: Sandbags(at, s); break;
            case CoverKind.MineCart:
                // The bin spans 0.3 to 0.9 of the height, leaving room for wheels beneath. The ore
                // sphere is centred at 0.92, so its lower part is sunk in the bin and only a heap
                // shows.
                Shape(at, "Bin", ShapeKind.Box, new Vector3(0, s.Y * 0.6f, 0), new Vector3(s.X, s.Y * 0.6f, s.Z), Steel).BlobShadow = true;
                Shape(at, "Ore", ShapeKind.Sphere, new Vector3(0, s.Y * 0.92f, 0), new Vector3(s.X * 0.8f, s.Y * 0.3f, s.Z * 0.8f), Ore);
                foreach (float x in new[] { -0.5f, 0.5f })
                    foreach (float z in new[] { -0.3f, 0.3f })
                        Wheel(at, new Vector3(x * s.X, 0.22f, z * s.Z), 0.22f);
                break;
            case CoverKind.RailCar: RailCar(at, s, rng); break;
            case CoverKind.Shack: Shack(at, cover, rng); break;
            case CoverKind.Cliff: Cliff(at, s, RockColours(plan.Style), rng); break;
            case CoverKind.Tombstone:
                Shape(at, "Slab", ShapeKind.Box, new Vector3(0, s.Y * 0.42f, 0), new Vector3(s.X, s.Y * 0.84f, s.Z), Stone).BlobShadow = true;
                // A cylinder stands along y, so a quarter turn about x lays it front to back. Its
                // second size is then the stone's thickness and its third the height of the curve;
                // centred on the slab's top edge, only the upper half shows as a rounded head.
                Shape(at, "Crown", ShapeKind.Cylinder, new Vector3(0, s.Y * 0.84f, 0), new Vector3(s.X, s.Z, s.X * 0.6f), Stone)
                    .LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                Shape(at, "Carving", ShapeKind.Box, new Vector3(0, s.Y * 0.55f, -s.Z / 2 - 0.005f), new Vector3(s.X * 0.5f, 0.06f, 0.01f), Rgba.Hex("#6E6A64"));
                break;
            case CoverKind.DeadTree: DeadTree(at, s.Y, rng); break;
            case CoverKind.Cactus: Cactus(at, s.Y); break;
            case CoverKind.Water:
                // Only a thin sheet is drawn whatever the height. The height in the plan still
                // shapes the collider, which is what keeps figures out of the water.
                Shape(at, "Water", ShapeKind.Box, new Vector3(0, 0.02f, 0), new Vector3(s.X, 0.04f, s.Z), Water);
                Shape(at, "BankNear", ShapeKind.Box, new Vector3(0, 0.05f, -s.Z / 2), new Vector3(s.X, 0.1f, 0.35f), Rgba.Hex("#8A7354"));
                Shape(at, "BankFar", ShapeKind.Box, new Vector3(0, 0.05f, s.Z / 2), new Vector3(s.X, 0.1f, 0.35f), Rgba.Hex("#8A7354"));
                break;
            case CoverKind.LumberPile:
                // Rows of 3, 2 and 1 logs, each row centred by the (2 - row) / 2 shift: the bottom
                // row sits at -1, 0 and 1 spacings, the middle at -0.5 and 0.5.
                for (int row = 0; row < 3; row++)
                    for (int i = 0; i < 3 - row; i++)
                    {
                        // A log's diameter despite the name. Rows rise by 0.88 of it because round
                        // logs settle into the gaps below: with a height of 1.5, centres are at
                        // 0.25, 0.69 and 1.13. The drawn pile is about 3.1 diameters wide, set by
                        // the height; the plan's width only sizes the collider.
                        float r = s.Y / 3;
                        Shape(at, "Log", ShapeKind.Cylinder, new Vector3((i - (2 - row) / 2f) * r * 1.05f, r * 0.5f + row * r * 0.88f, 0),
                            new Vector3(r, s.Z, r), row % 2 == 0 ? Palette.WeatheredWood : Rgba.Hex("#8C6440"))
                            .LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                    }
                break;
            case CoverKind.OrePile:
                // The same heap serves as coal in a rail yard and as ore in other styles.
                Shape(at, "Heap", ShapeKind.Cone, new Vector3(0, s.Y / 2, 0), s, plan.Style == StyleSetting.RailYard ? Coal : Ore).BlobShadow = true;
                Shape(at, "Lump", ShapeKind.Sphere, new Vector3(s.X * 0.3f, 0.2f, -s.Z * 0.3f), new Vector3(0.5f), plan.Style == StyleSetting.RailYard ? Coal : Ore);
                break;
            case CoverKind.WaterTowerBase: WaterTower(at, s); break;
            case CoverKind.Well:
                // The well's heights are fixed numbers, so the plan's height changes its collider
                // and not its looks; width and depth scale the drawing.
                Shape(at, "Ring", ShapeKind.Cylinder, new Vector3(0, 0.45f, 0), new Vector3(s.X, 0.9f, s.Z), Stone).BlobShadow = true;
                Shape(at, "Water", ShapeKind.Cylinder, new Vector3(0, 0.86f, 0), new Vector3(s.X * 0.75f, 0.02f, s.Z * 0.75f), Rgba.Hex("#2F4A5A"));
                foreach (float x in new[] { -0.45f, 0.45f })
                    Shape(at, "Post", ShapeKind.Box, new Vector3(x * s.X, 1.4f, 0), new Vector3(0.12f, 2.0f, 0.12f), Palette.DarkWood);
                Shape(at, "Roof", ShapeKind.Box, new Vector3(0, 2.45f, 0), new Vector3(s.X * 1.2f, 0.12f, s.Z * 0.9f), Palette.WeatheredWood);
                Shape(at, "Bucket", ShapeKind.Cylinder, new Vector3(0, 1.5f, 0), new Vector3(0.3f, 0.3f, 0.3f), Barrel);
                break;
        }
    }

    /// <summary>
    /// Here the position is the middle of the crate's underside, so crates can be set on the
    /// ground, on each other or on a wagon bed. The slat and brace run right through the box and
    /// are 2% larger, so they stand out on the faces instead of lying level with them.
    /// </summary>
    void Crate(SceneObject parent, Vector3 at, Vector3 s)
    {
        Shape(parent, "Crate", ShapeKind.Box, at + new Vector3(0, s.Y / 2, 0), s, Palette.WeatheredWood).BlobShadow = true;
        Shape(parent, "Slat", ShapeKind.Box, at + new Vector3(0, s.Y / 2, 0), new Vector3(s.X * 1.02f, s.Y * 0.16f, s.Z * 1.02f), Palette.DarkWood);
        Shape(parent, "Brace", ShapeKind.Box, at + new Vector3(0, s.Y / 2, 0), new Vector3(s.X * 0.16f, s.Y * 1.02f, s.Z * 1.02f), Palette.DarkWood);
    }

    /// <summary>
    /// As with Crate, the position is the underside. The hoops are 4% wider than the body so that
    /// they show as raised bands.
    /// </summary>
    void BarrelShape(SceneObject parent, Vector3 at, float diameter, float height)
    {
        Shape(parent, "Barrel", ShapeKind.Cylinder, at + new Vector3(0, height / 2, 0), new Vector3(diameter, height, diameter), Barrel).BlobShadow = true;
        foreach (float y in new[] { 0.2f, 0.8f })
            Shape(parent, "Hoop", ShapeKind.Cylinder, at + new Vector3(0, height * y, 0), new Vector3(diameter * 1.04f, 0.06f, diameter * 1.04f), Steel);
        Shape(parent, "Lid", ShapeKind.Cylinder, at + new Vector3(0, height, 0), new Vector3(diameter * 0.9f, 0.02f, diameter * 0.9f), Palette.DarkWood);
    }

    /// <summary>
    /// The quarter turn about z lays the axle along x, so these wheels roll along z. The position
    /// is the hub: callers pass a height equal to the radius to make the wheel touch the ground.
    /// </summary>
    void Wheel(SceneObject parent, Vector3 at, float radius)
    {
        var wheel = Shape(parent, "Wheel", ShapeKind.Cylinder, at, new Vector3(radius * 2, 0.1f, radius * 2), Palette.DarkWood);
        wheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
    }

    void Wagon(SceneObject at, Vector3 s, GameRandom rng)
    {
        // The bed lies at 62% of the height but no higher than 1: a height of 1.4 gives 0.87,
        // while 2 would give 1.24 and is held at 1.
        float bedY = MathF.Min(1.0f, s.Y * 0.62f);
        Shape(at, "Bed", ShapeKind.Box, new Vector3(0, bedY, 0), new Vector3(s.X * 0.92f, 0.3f, s.Z * 0.96f), Palette.WeatheredWood).BlobShadow = true;
        foreach (float x in new[] { -0.46f, 0.46f })
            Shape(at, "Side", ShapeKind.Box, new Vector3(x * s.X, bedY + 0.3f, 0), new Vector3(0.1f, 0.45f, s.Z * 0.96f), Palette.DarkWood);
        Shape(at, "Tongue", ShapeKind.Box, new Vector3(0, bedY - 0.35f, s.Z * 0.62f), new Vector3(0.12f, 0.1f, s.Z * 0.4f), Palette.DarkWood);
        foreach (float z in new[] { -0.32f, 0.32f })
            foreach (float x in new[] { -0.5f, 0.5f })
                Wheel(at, new Vector3(x * s.X, 0.55f, z * s.Z), 0.55f);
        // Tall wagons get a canvas roof, a cylinder laid along the wagon. Lower ones carry an open
        // load, so what is drawn stays nearer the height of the cover.
        if (s.Y > 1.45f)
        {
            var cover = Shape(at, "Canvas", ShapeKind.Cylinder, new Vector3(0, bedY + 0.5f, -0.1f), new Vector3(s.X * 0.9f, s.Z * 0.7f, s.X * 0.9f), Canvas);
            cover.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        }
        else
        {
            // The bed is 0.3 thick and centred on bedY, so bedY + 0.15 is its upper face, where
            // crate and barrel stand. Their sizes and places are fixed and do not shrink with a
            // small wagon.
            Crate(at, new Vector3(0.2f, bedY + 0.15f, -0.6f), new Vector3(0.7f, 0.6f, 0.7f));
            BarrelShape(at, new Vector3(-0.35f, bedY + 0.15f, 0.7f), 0.6f, 0.75f);
        }
        // The draw is made for either kind of wagon, so crossing the canvas height does not shift
        // the random sequence for later pieces.
        if (rng.Value < 0.5f) Shape(at, "Spare", ShapeKind.Cylinder, new Vector3(s.X * 0.56f, 0.25f, s.Z * 0.1f), new Vector3(0.9f, 0.08f, 0.9f), Palette.DarkWood);
    }

    void Boulder(SceneObject at, Vector3 s, Rgba[] colours, GameRandom rng)
    {
        // The sphere is 1.05 heights tall and centred at 0.48, so it reaches about 4.5% below the
        // ground and does not seem to balance on a point, while its top stays close to the planned
        // height.
        var main = Shape(at, "Rock", ShapeKind.Sphere, new Vector3(0, s.Y * 0.48f, 0), new Vector3(s.X, s.Y * 1.05f, s.Z), colours[rng.Range(0, colours.Length)]);
        main.BlobShadow = true;
        // The tilted box breaks up the smooth sphere. Its colour is drawn before its turn, since
        // the shape is made before the rotation is worked out; swapping them would change existing
        // boulders.
        Shape(at, "Chunk", ShapeKind.Box, new Vector3(s.X * 0.18f, s.Y * 0.55f, -s.Z * 0.12f), new Vector3(s.X * 0.55f, s.Y * 0.7f, s.Z * 0.5f), colours[rng.Range(0, colours.Length)])
            .LocalRotation = Quaternion.CreateFromYawPitchRoll(rng.Range(0f, 3f), 0.3f, 0.25f);
        Shape(at, "Pebble", ShapeKind.Sphere, new Vector3(-s.X * 0.45f, 0.15f, s.Z * 0.4f), new Vector3(0.45f, 0.3f, 0.4f), colours[0]);
    }

    void Fence(SceneObject at, Vector3 s)
    {
        // The fence runs along its longer side, along z when both are equal; the shorter side is
        // not drawn, as posts and rails have fixed thickness.
        bool alongZ = s.Z >= s.X;
        float length = alongZ ? s.Z : s.X;
        var axis = alongZ ? Vector3.UnitZ : Vector3.UnitX;
        // About one post for every 2 units plus one to close the end: a length of 6 gives 4 posts,
        // at -3, -1, 1 and 3. The minimum of two gives even a very short fence both ends and keeps
        // the division by posts - 1 from being by zero.
        int posts = Math.Max(2, (int)MathF.Round(length / 2) + 1);
        for (int i = 0; i < posts; i++)
        {
            float t = -length / 2 + length * i / (posts - 1);
            Shape(at, "Post", ShapeKind.Box, axis * t + new Vector3(0, s.Y / 2, 0), new Vector3(0.14f, s.Y, 0.14f), Palette.DarkWood);
        }
        var railSize = alongZ ? new Vector3(0.07f, 0.12f, length) : new Vector3(length, 0.12f, 0.07f);
        // BottlesOnFence relies on the upper rail's 0.85 and on half its 0.12 thickness to stand
        // bottles on it, so change those numbers together.
        foreach (float y in new[] { 0.45f, 0.85f })
            Shape(at, "Rail", ShapeKind.Box, new Vector3(0, s.Y * y, 0), railSize, Palette.WeatheredWood);
    }

    void Sandbags(SceneObject at, Vector3 s)
    {
        // Bags are about 0.6 wide and stretched to share the width evenly: 2.4 gives four of 0.6.
        // At least two are needed, because the top row has one fewer.
        int perRow = Math.Max(2, (int)MathF.Round(s.X / 0.6f));
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < perRow - (row == 2 ? 1 : 0); i++)
            {
                float w = s.X / perRow;
                // The odd row is shifted half a bag so joints do not line up, as in laid bricks.
                // Bag centres rise from 0.17 to 0.48 and 0.79 of the height, and each bag is 0.36
                // thick, so the rows press into each other.
                float x = -s.X / 2 + w * (i + 0.5f + (row % 2) * 0.5f);
                Shape(at, "Bag", ShapeKind.Capsule, new Vector3(x, s.Y * (0.17f + row * 0.31f), 0), new Vector3(s.Y * 0.36f, w * 1.02f, s.Z * 0.9f), row == 1 ? Sack : Rgba.Hex("#B09A6E"))
                    .LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            }
    }

    void RailCar(SceneObject at, Vector3 s, GameRandom rng)
    {
        // The longer side is the car's length, x when equal. Door, wheels and axles follow this
        // choice.
        bool alongX = s.X >= s.Z;
        var colour = rng.Value < 0.5f ? Rust : Rgba.Hex("#6E4B32");
        // The height of the car's floor. The body fills from here to the top, so a height of 3
        // gives a body 2.2 high centred at 1.9 and a door of 1.8. The plan's height must exceed
        // 1.2, or the door's height is no longer positive.
        float deck = 0.8f;
        Shape(at, "Body", ShapeKind.Box, new Vector3(0, deck + (s.Y - deck) / 2, 0), new Vector3(s.X, s.Y - deck, s.Z), colour).BlobShadow = true;
        Shape(at, "Roof", ShapeKind.Box, new Vector3(0, s.Y + 0.05f, 0), new Vector3(s.X * 1.02f, 0.1f, s.Z * 1.08f), Palette.DarkWood);
        // One box goes right through the car and sticks out 0.02 on both long sides, which gives a
        // door on each side from a single shape.
        var door = alongX ? new Vector3(s.X * 0.25f, s.Y - deck - 0.4f, s.Z + 0.04f) : new Vector3(s.X + 0.04f, s.Y - deck - 0.4f, s.Z * 0.25f);
        Shape(at, "Door", ShapeKind.Box, new Vector3(0, deck + (s.Y - deck) / 2, 0), door, Palette.DarkWood);
        Shape(at, "Frame", ShapeKind.Box, new Vector3(0, deck * 0.6f, 0), new Vector3(s.X * 0.95f, 0.25f, s.Z * 0.9f), Coal);
        float length = alongX ? s.X : s.Z;
        // Wheels are grouped in pairs near both ends, like a rail car's trucks. They are centred
        // at their radius of 0.38 and so touch the ground.
        foreach (float t in new[] { -0.36f, -0.24f, 0.24f, 0.36f })
            foreach (float side in new[] { -0.45f, 0.45f })
            {
                var p = alongX ? new Vector3(t * length, 0.38f, side * s.Z) : new Vector3(side * s.X, 0.38f, t * length);
                var wheel = Shape(at, "Wheel", ShapeKind.Cylinder, p, new Vector3(0.76f, 0.1f, 0.76f), Coal);
                // The axle must cross the car: turning about x lays it along z for a car that runs
                // along x, and the other way round. The Wheel helper knows only axles along x, so
                // it cannot be used here.
                wheel.LocalRotation = Quaternion.CreateFromAxisAngle(alongX ? Vector3.UnitX : Vector3.UnitZ, MathF.PI / 2);
            }
    }

    void Shack(SceneObject at, CoverSetting cover, GameRandom rng)
    {
        var s = cover.Size;
        var p = cover.Position;
        // The front faces the middle of the location: across the street for the rows at the sides, else toward the player's side.
        bool sideways = MathF.Abs(p.X) > MathF.Abs(p.Z) * 0.6f;
        // The house's front is its local +z side. At (-8, 0, 5), 8 > 5 * 0.6, so it stands at the
        // side and turns 90 to face +x; at (4, 0, 12), 4 < 7.2, so it turns 180 and faces -z.
        float yaw = sideways ? (p.X < 0 ? 90 : -90) : 180;
        // A quarter turn swaps the axes, so width and depth are swapped beforehand; the turned
        // body then covers the planned footprint again.
        float width = sideways ? s.Z : s.X, depth = sideways ? s.X : s.Z, h = s.Y;
        // The parent already carries the cover's yaw. Subtracting it leaves the house facing the
        // way worked out from its position alone.
        var house = Group(at, "House", Vector3.Zero, yaw - cover.Yaw);
        var colour = ShackColours[rng.Range(0, ShackColours.Length)];
        Shape(house, "Body", ShapeKind.Box, new Vector3(0, h / 2, 0), new Vector3(width, h, depth), colour).BlobShadow = true;
        Shape(house, "Roof", ShapeKind.Box, new Vector3(0, h + 0.1f, -0.2f), new Vector3(width + 0.3f, 0.2f, depth + 0.4f), Palette.DarkWood);
        // The false front starts 0.1 below the roof line and rises 1.3 above it, hiding the roof
        // from the street. The pieces that follow are stepped further out from depth / 2, so that
        // sign, door, window and boards lie in front of what they cover.
        Shape(house, "FalseFront", ShapeKind.Box, new Vector3(0, h + 0.6f, depth / 2 + 0.05f), new Vector3(width, 1.4f, 0.25f), Palette.DarkWood);
        Shape(house, "Sign", ShapeKind.Box, new Vector3(0, h + 0.6f, depth / 2 + 0.2f), new Vector3(width * 0.6f, 0.6f, 0.06f), rng.Value < 0.5f ? Palette.Parchment : Palette.SunsetOrange);
        Shape(house, "Door", ShapeKind.Box, new Vector3(-width * 0.15f, 1.1f, depth / 2 + 0.03f), new Vector3(1.1f, 2.2f, 0.06f), Palette.DarkWood);
        Shape(house, "Window", ShapeKind.Box, new Vector3(width * 0.25f, 1.7f, depth / 2 + 0.03f), new Vector3(1.3f, 1.0f, 0.06f), Palette.Dusk);
        if (rng.Value < 0.6f)
            Shape(house, "Boards", ShapeKind.Box, new Vector3(width * 0.25f, 1.7f, depth / 2 + 0.07f), new Vector3(1.45f, 0.18f, 0.04f), Palette.WeatheredWood)
                .LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        Shape(house, "Awning", ShapeKind.Box, new Vector3(0, 2.7f, depth / 2 + 0.8f), new Vector3(width * 0.95f, 0.12f, 1.6f), Palette.WeatheredWood)
            .LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f);
        foreach (float x in new[] { -0.45f, 0.45f })
            Shape(house, "AwningPost", ShapeKind.Cylinder, new Vector3(x * width, 1.3f, depth / 2 + 1.5f), new Vector3(0.14f, 2.6f, 0.14f), Palette.DarkWood);
    }

    void Cliff(SceneObject at, Vector3 s, Rgba[] colours, GameRandom rng)
    {
        // Stacked slabs, each a little narrower than the one below, with a few jutting blocks on the faces.
        int layers = 3;
        // Height of the slabs stacked so far, where the next one begins. The shares 0.45, 0.35 and
        // 0.2 add up to 1, so the stack ends at the planned height; another layer would need new
        // shares, or it would rise above it.
        float y = 0;
        for (int i = 0; i < layers; i++)
        {
            float h = s.Y * (i == 0 ? 0.45f : i == 1 ? 0.35f : 0.2f);
            // The slabs are 1, 0.88 and 0.76 of the footprint. The cap at 0.7 is narrower still,
            // which keeps the stepped outline.
            float shrink = 1 - i * 0.12f;
            Shape(at, "Slab", ShapeKind.Box, new Vector3(rng.Range(-0.2f, 0.2f), y + h / 2, rng.Range(-0.2f, 0.2f)),
                new Vector3(s.X * shrink, h, s.Z * shrink), colours[i % colours.Length]);
            y += h;
        }
        Shape(at, "Cap", ShapeKind.Box, new Vector3(0, s.Y + 0.15f, 0), new Vector3(s.X * 0.7f, 0.3f, s.Z * 0.7f), Palette.SunsetOrange);
        // Longer cliffs get more blocks, at least two: 10 by 14 gives 24 / 6 = 4, with fractions
        // dropped.
        int juts = Math.Max(2, (int)((s.X + s.Z) / 6));
        for (int i = 0; i < juts; i++)
        {
            bool alongZ = s.Z >= s.X;
            float t = rng.Range(-0.45f, 0.45f);
            float side = rng.Value < 0.5f ? -0.5f : 0.5f;
            // Blocks are spread along the longer side and centred at 0.425 of the shorter one,
            // just inside the face. On a cliff 10 thick that is 4.25 from the middle, so a block
            // 1.2 to 2.4 wide reaches 4.85 to 5.45 and stays joined to the rock.
            var p = alongZ ? new Vector3(side * s.X * 0.85f, 0, t * s.Z) : new Vector3(t * s.X, 0, side * s.Z * 0.85f);
            float h = rng.Range(0.3f, 0.7f) * s.Y;
            Shape(at, "Jut", ShapeKind.Box, p + new Vector3(0, h / 2, 0), new Vector3(rng.Range(1.2f, 2.4f), h, rng.Range(1.2f, 2.4f)), colours[rng.Range(0, colours.Length)])
                .LocalRotation = Look.Yaw(rng.Range(-20f, 20f));
        }
    }

    void DeadTree(SceneObject at, float height, GameRandom rng)
    {
        var bark = Rgba.Hex("#5C4532");
        Shape(at, "Trunk", ShapeKind.Cylinder, new Vector3(0, height * 0.45f, 0), new Vector3(0.4f, height * 0.9f, 0.4f), bark).BlobShadow = true;
        for (int i = 0; i < 3; i++)
        {
            // A step of 2.1 radians is about a third of a circle, so three branches spread round
            // the trunk; the random part is too small to let two of them meet.
            float a = i * 2.1f + rng.Range(-0.4f, 0.4f);
            float y = height * (0.55f + i * 0.13f);
            var branch = Shape(at, "Branch", ShapeKind.Cylinder, new Vector3(MathF.Sin(a) * 0.45f, y, MathF.Cos(a) * 0.45f), new Vector3(0.16f, height * 0.35f, 0.16f), bark);
            // The right-hand rotation acts first: the branch is tipped toward +z, then swung round
            // the trunk by the angle that also set its position, so it leans away from the trunk
            // on its own side.
            branch.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.9f);
        }
    }

    void Cactus(SceneObject at, float height)
    {
        // The shadow is set on the parent, giving one for the whole cactus. Only the height comes
        // from the plan; trunk and arms have fixed thickness.
        at.BlobShadow = true;
        Shape(at, "Trunk", ShapeKind.Capsule, new Vector3(0, height / 2, 0), new Vector3(0.5f, height, 0.5f), Palette.Sage);
        Shape(at, "ArmLeft", ShapeKind.Capsule, new Vector3(-0.45f, height * 0.58f, 0), new Vector3(0.3f, height * 0.38f, 0.3f), Palette.Sage);
        Shape(at, "ArmRight", ShapeKind.Capsule, new Vector3(0.45f, height * 0.7f, 0), new Vector3(0.3f, height * 0.32f, 0.3f), Palette.Sage);
    }

    void WaterTower(SceneObject at, Vector3 s)
    {
        // Drawn both as cover and as decor, so a change here shows in both; only the cover has a
        // collider. For a height of 5 the legs end at 3, the tank spans 2.95 to 4.55 and the cap
        // starts at 4.5, each overlapping the last so no gap shows.
        float hx = s.X * 0.42f, hz = s.Z * 0.42f;
        foreach (var (x, z) in new[] { (-hx, -hz), (hx, -hz), (-hx, hz), (hx, hz) })
            Shape(at, "Leg", ShapeKind.Cylinder, new Vector3(x, s.Y * 0.3f, z), new Vector3(0.3f, s.Y * 0.6f, 0.3f), Palette.DarkWood);
        Shape(at, "Brace", ShapeKind.Box, new Vector3(0, s.Y * 0.3f, 0), new Vector3(s.X * 0.9f, 0.12f, 0.12f), Palette.DarkWood);
        Shape(at, "Tank", ShapeKind.Cylinder, new Vector3(0, s.Y * 0.75f, 0), new Vector3(s.X * 1.2f, s.Y * 0.32f, s.Z * 1.2f), Palette.WeatheredWood).BlobShadow = true;
        Shape(at, "Cap", ShapeKind.Cone, new Vector3(0, s.Y * 0.98f, 0), new Vector3(s.X * 1.3f, s.Y * 0.16f, s.Z * 1.3f), Palette.DarkWood);
        Shape(at, "Spout", ShapeKind.Cylinder, new Vector3(s.X * 0.55f, s.Y * 0.55f, 0), new Vector3(0.15f, 1.2f, 0.15f), Steel)
            .LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
    }

    // ---- Dressing ----

    void DressDecor(SceneObject at, DecorSetting decor, FightLocationPlan plan, GameRandom rng)
    {
        // Many kinds have fixed measures and ignore some or all of the size. Skull and Bush must
        // go on doing so, because ScatterDressing passes them a size of zero.
        var s = decor.Size;
        switch (decor.Kind)
        {
            case DecorKind.GroundPatch:
                // For a patch the size's y is not a height but an extra lift above 0.01, so
                // overlapping patches can lie at slightly different levels instead of flickering.
                // Ballast and ruts use 0.011 and 0.012 for the same reason.
                Shape(at, "Patch", ShapeKind.Plane, new Vector3(0, 0.01f + s.Y, 0), new Vector3(s.X, 1, s.Z), PatchColour(plan.Style));
                break;
            case DecorKind.Tracks:
                foreach (float x in new[] { -0.35f, 0.35f })
                    Shape(at, "Rut", ShapeKind.Plane, new Vector3(x * s.X, 0.012f, 0), new Vector3(0.5f, 1, s.Z), Palette.Dust);
                break;
            case DecorKind.Rails:
                foreach (float x in new[] { -0.72f, 0.72f })
                    Shape(at, "Rail", ShapeKind.Box, new Vector3(x, 0.1f, 0), new Vector3(0.1f, 0.12f, s.Z), Steel);
                // Sleepers start 0.4 inside the end and repeat every 0.9: a length of 5 gives six,
                // from -2.1 to 2.4. The gauge is fixed, so only the length comes from the plan.
                for (float z = -s.Z / 2 + 0.4f; z < s.Z / 2; z += 0.9f)
                    Shape(at, "Sleeper", ShapeKind.Box, new Vector3(0, 0.03f, z), new Vector3(2.2f, 0.06f, 0.3f), Palette.DarkWood);
                Shape(at, "Ballast", ShapeKind.Plane, new Vector3(0, 0.011f, 0), new Vector3(2.8f, 1, s.Z), Gravel);
                break;
            case DecorKind.Bridge:
                Shape(at, "Deck", ShapeKind.Box, new Vector3(0, s.Y / 2, 0), new Vector3(s.X, s.Y, s.Z), Palette.WeatheredWood);
                // Dark strips lie 0.015 proud of the deck to mark the joints between planks; the
                // deck itself is one box.
                for (float z = -s.Z / 2 + 0.3f; z < s.Z / 2; z += 0.6f)
                    Shape(at, "Plank", ShapeKind.Box, new Vector3(0, s.Y + 0.005f, z), new Vector3(s.X * 1.02f, 0.02f, 0.08f), Palette.DarkWood);
                foreach (float x in new[] { -0.5f, 0.5f })
                {
                    Shape(at, "Rail", ShapeKind.Box, new Vector3(x * s.X, s.Y + 0.8f, 0), new Vector3(0.1f, 0.1f, s.Z), Palette.DarkWood);
                    foreach (float z in new[] { -0.45f, 0f, 0.45f })
                        Shape(at, "Post", ShapeKind.Box, new Vector3(x * s.X, s.Y + 0.4f, z * s.Z), new Vector3(0.12f, 0.8f, 0.12f), Palette.DarkWood);
                }
                break;
            case DecorKind.Ford:
                Shape(at, "Shallows", ShapeKind.Box, new Vector3(0, 0.015f, 0), new Vector3(s.X, 0.03f, s.Z), Shallows);
                for (int i = 0; i < 5; i++)
                    Shape(at, "Stone", ShapeKind.Sphere, new Vector3(rng.Range(-s.X / 2, s.X / 2), 0.05f, rng.Range(-s.Z / 2, s.Z / 2)), new Vector3(0.5f, 0.18f, 0.4f), Stone);
                break;
            case DecorKind.Mesa:
                {
                    // Basin mesas use the pale basin rock and those of other styles the red canyon
                    // rock, even where the boulders of that style have a different colour.
                    var rock = RockColours(plan.Style == StyleSetting.Basin ? StyleSetting.Basin : StyleSetting.Canyon);
                    Shape(at, "Mesa", ShapeKind.Box, new Vector3(0, s.Y / 2, 0), s, rock[0]);
                    // The ledge is wider than the mesa and shifted toward -z: for a depth of 20 it
                    // runs from -10.5 to 8.5, so it juts out at the front and sides but not at the
                    // back.
                    Shape(at, "Ledge", ShapeKind.Box, new Vector3(0, s.Y * 0.55f, -s.Z * 0.05f), new Vector3(s.X * 1.05f, s.Y * 0.2f, s.Z * 0.95f), rock[1]);
                    Shape(at, "Top", ShapeKind.Box, new Vector3(0, s.Y + 0.5f, 0), new Vector3(s.X * 0.86f, 1, s.Z * 0.8f), Palette.SunsetOrange);
                    break;
                }
            case DecorKind.Windmill:
                {
                    // The corner signs serve as both position and direction. Dividing by the
                    // square root of two gives the lean axis a length of 1, which
                    // CreateFromAxisAngle expects.
                    foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
                        Shape(at, "Leg", ShapeKind.Cylinder, new Vector3(x * 0.6f, s.Y * 0.4f, z * 0.6f), new Vector3(0.14f, s.Y * 0.8f, 0.14f), Palette.DarkWood)
                            .LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(z, 0, -x) / MathF.Sqrt(2), 0.08f);
                    var hub = Group(at, "Hub", new Vector3(0, s.Y * 0.85f, -0.4f), 180);
                    // Blades are 45 degrees apart. Each is first pitched 0.3 radians about its own
                    // length and then turned round the hub; the other order would tilt them all
                    // the same way in place of a propeller's pitch.
                    for (int i = 0; i < 8; i++)
                        Shape(hub, "Blade", ShapeKind.Box, new Vector3(0, 0, 0), new Vector3(0.35f, 3.2f, 0.05f), Palette.Cream)
                            .LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.Tau / 8) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
                    Shape(hub, "Cap", ShapeKind.Sphere, Vector3.Zero, new Vector3(0.5f), Steel);
                    Shape(at, "Tail", ShapeKind.Box, new Vector3(0, s.Y * 0.85f, 0.8f), new Vector3(0.05f, 0.8f, 1.4f), Palette.Cream);
                    break;
                }
            case DecorKind.WaterTower: WaterTower(at, s); break;
            case DecorKind.HitchingRail:
                foreach (float z in new[] { -1.3f, 1.3f })
                    Shape(at, "Post", ShapeKind.Cylinder, new Vector3(0, 0.55f, z), new Vector3(0.16f, 1.1f, 0.16f), Palette.DarkWood);
                Shape(at, "Bar", ShapeKind.Box, new Vector3(0, 1.05f, 0), new Vector3(0.12f, 0.12f, 2.8f), Palette.WeatheredWood);
                break;
            case DecorKind.Skull:
                Shape(at, "Skull", ShapeKind.Box, new Vector3(0, 0.12f, 0), new Vector3(0.35f, 0.22f, 0.5f), Bone);
                // The sign of x mirrors both place and tilt, so the tips of the horns point
                // outward on either side.
                foreach (float x in new[] { -1f, 1f })
                    Shape(at, "Horn", ShapeKind.Cone, new Vector3(x * 0.32f, 0.22f, -0.15f), new Vector3(0.1f, 0.4f, 0.1f), Bone)
                        .LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -x * 1.2f);
                break;
            case DecorKind.GraveMound:
                Shape(at, "Mound", ShapeKind.Sphere, new Vector3(0, 0.05f, 0), new Vector3(0.9f, 0.25f, 1.9f), Palette.Dust);
                Shape(at, "Cross", ShapeKind.Box, new Vector3(0, 0.55f, -0.9f), new Vector3(0.08f, 0.9f, 0.08f), Palette.WeatheredWood);
                Shape(at, "Arm", ShapeKind.Box, new Vector3(0, 0.75f, -0.9f), new Vector3(0.45f, 0.08f, 0.08f), Palette.WeatheredWood);
                break;
            case DecorKind.Bush:
                for (int i = 0; i < 3; i++)
                    Shape(at, "Leaves", ShapeKind.Sphere, new Vector3(rng.Range(-0.4f, 0.4f), 0.25f + i * 0.05f, rng.Range(-0.4f, 0.4f)),
                        new Vector3(rng.Range(0.6f, 1f), rng.Range(0.45f, 0.7f), rng.Range(0.6f, 1f)), i == 1 ? Grass : Palette.Sage);
                break;
            case DecorKind.MineMouth:
                Shape(at, "Dark", ShapeKind.Box, new Vector3(0, s.Y / 2, 0), new Vector3(s.X, s.Y, s.Z), Rgba.Hex("#1E1814"));
                // The frame and sign stand before the -z face, so a mine mouth opens toward -z
                // when its yaw is zero.
                foreach (float x in new[] { -0.5f, 0.5f })
                    Shape(at, "Post", ShapeKind.Box, new Vector3(x * s.X, s.Y / 2, -s.Z / 2 - 0.1f), new Vector3(0.35f, s.Y, 0.35f), Palette.WeatheredWood);
                Shape(at, "Lintel", ShapeKind.Box, new Vector3(0, s.Y + 0.15f, -s.Z / 2 - 0.1f), new Vector3(s.X + 0.9f, 0.4f, 0.4f), Palette.WeatheredWood);
                Shape(at, "Sign", ShapeKind.Box, new Vector3(0, s.Y + 0.75f, -s.Z / 2 - 0.2f), new Vector3(2.2f, 0.6f, 0.06f), Palette.Parchment);
                break;
            case DecorKind.LampPost:
                Shape(at, "Post", ShapeKind.Cylinder, new Vector3(0, 1.2f, 0), new Vector3(0.12f, 2.4f, 0.12f), Palette.DarkWood);
                Shape(at, "Lantern", ShapeKind.Box, new Vector3(0, 2.5f, 0), new Vector3(0.28f, 0.34f, 0.28f), Rgba.Hex("#FFD98A"));
                Shape(at, "Hood", ShapeKind.Cone, new Vector3(0, 2.75f, 0), new Vector3(0.4f, 0.2f, 0.4f), Coal);
                break;
            case DecorKind.Reeds:
                for (int i = 0; i < 7; i++)
                    Shape(at, "Reed", ShapeKind.Cylinder, new Vector3(rng.Range(-0.6f, 0.6f), 0.45f, rng.Range(-0.3f, 0.3f)),
                        new Vector3(0.06f, rng.Range(0.7f, 1.1f), 0.06f), i % 2 == 0 ? Palette.Sage : Grass);
                break;
            case DecorKind.Boardwalk:
                Shape(at, "Deck", ShapeKind.Box, new Vector3(0, s.Y / 2, 0), new Vector3(s.X, s.Y, s.Z), Palette.WeatheredWood);
                for (float z = -s.Z / 2 + 0.5f; z < s.Z / 2; z += 1.0f)
                    Shape(at, "Seam", ShapeKind.Box, new Vector3(0, s.Y + 0.004f, z), new Vector3(s.X * 1.01f, 0.01f, 0.05f), Palette.DarkWood);
                break;
            case DecorKind.Rowboat:
                Shape(at, "Hull", ShapeKind.Sphere, new Vector3(0, 0.15f, 0), new Vector3(s.X, s.Y, s.Z), Palette.WeatheredWood);
                Shape(at, "Seat", ShapeKind.Box, new Vector3(0, 0.35f, 0), new Vector3(s.X * 0.8f, 0.06f, 0.3f), Palette.DarkWood);
                break;
        }
    }

    /// <summary>
    /// Colours the planned patches as well as the scattered ones. Styles without an arm get dust.
    /// </summary>
    static Rgba PatchColour(StyleSetting style) => style switch
    {
        StyleSetting.Canyon => Rgba.Hex("#B87A4E"),
        StyleSetting.Ranch or StyleSetting.Cemetery or StyleSetting.River => Grass,
        StyleSetting.Mine or StyleSetting.RailYard => Gravel,
        _ => Palette.Dust,
    };

    /// <summary>Small things strewn over the ground for life: tufts, pebbles, a skull; nothing that stands in the way.</summary>
    void ScatterDressing(SceneObject structure, FightLocationPlan plan, GameRandom rng)
    {
        // Without ground there is nothing to strew, and leaving before the first draw means the
        // chests get the first numbers after the planned pieces.
        if (plan.GroundSize.X <= 0) return;
        int count = plan.Kind == LocationKind.Wilderness ? 40 : 14;
        for (int i = 0; i < count; i++)
        {
            // PlayArea holds half sizes, its Y along z. Pieces may fall 6 beyond the edge, and 10
            // on the +z side: with X = 20 they land between -26 and 26.
            var at = new Vector3(rng.Range(-plan.PlayArea.X - 6, plan.PlayArea.X + 6), 0, rng.Range(-plan.PlayArea.Y - 6, plan.PlayArea.Y + 10));
            // Keeps the player's drop zone clear, with a margin of 1. A rejected place is not
            // tried again, so the count is an upper limit and not a promise.
            if (new Vector2(at.X - plan.DropZone.Centre.X, at.Z - plan.DropZone.Centre.Z).Length() < plan.DropZone.Radius + 1) continue;
            var piece = Group(structure, "Dressing", at, rng.Range(0f, 360f));
            // A fixed cycle of seven, not a random choice: one skull, three bushes, three patches.
            // For 14 tries that makes 2, 6 and 6 before rejections.
            var kind = (i % 7) switch { 0 => DecorKind.Skull, 1 or 2 or 3 => DecorKind.Bush, _ => DecorKind.GroundPatch };
            // Patches get one of five lifts from 0 to 0.004, which DressDecor adds to their level.
            // The other kinds ignore the size, so zero does for them.
            var size = kind == DecorKind.GroundPatch ? new Vector3(rng.Range(2f, 5f), 0.001f * (i % 5), rng.Range(2f, 5f)) : Vector3.Zero;
            DressDecor(piece, new DecorSetting(kind, at, size), plan, rng);
        }
    }

    // ---- Treasures, pick-ups, bottles ----

    Global_Treasure Treasure(SceneObject structure, int index, TreasureSetting setting, GameRandom rng)
    {
        // Chests are turned between 140 and 220 degrees, roughly about-face but not lined up with
        // each other.
        var obj = Group(structure, "Treasure" + index, setting.Position, rng.Range(-40f, 40f) + 180);
        // Chest and collider share this child while the components sit on its parent, so the child
        // can be switched off as a whole without switching off the treasure or its floating text.
        var trigger = m_scene.Create("TriggerDeactivation", obj);
        ArenaDressing.TreasureChest(trigger);
        trigger.AddComponent(new SphereCollider
        {
            Radius = 1.0f,
            Center = new Vector3(0, 0.6f, 0),
            IsTrigger = true,
            LayerName = "Pickup",
            ContactMask = LayerMask.Everything.Without(LayerMask.IgnoreRaycast),
        });
        // Made before the treasure because the treasure's initialiser takes it.
        var text = obj.AddComponent(new Global_FloatingText());
        // The effect is only stored here; whoever invokes it supplies the scene and the place, so
        // nothing sparkles during building.
        return obj.AddComponent(new Global_Treasure(Reward(setting.Reward, setting.Amount), trigger)
        {
            CollectEffect = (scene, at) => ArenaDressing.CollectSparkle(scene, at, ArenaDressing.Gold),
            FloatingText = text,
        });
    }

    Global_PowerUp PowerUp(SceneObject structure, int index, PowerUpSetting setting)
    {
        // No random turn here, so adding a pick-up to a plan leaves the rest of the location
        // unchanged.
        var obj = Group(structure, "PowerUp" + index, setting.Position);
        var trigger = m_scene.Create("TriggerDeactivation", obj);
        ArenaDressing.HealthToken(trigger);
        // The sphere spans heights from -0.1 to 1.7, so it reaches the ground as well as the
        // floating height of its centre.
        trigger.AddComponent(new SphereCollider
        {
            Radius = 0.9f,
            Center = new Vector3(0, 0.8f, 0),
            IsTrigger = true,
            LayerName = "Pickup",
            ContactMask = LayerMask.Everything.Without(LayerMask.IgnoreRaycast),
        });
        // The plan sets only place and amount; the type is fixed to health, in keeping with the
        // token and the green sparkle.
        return obj.AddComponent(new Global_PowerUp(Global_PowerUp.PowerupTypes.Health, setting.Amount, trigger)
        {
            CollectEffect = (scene, at) => ArenaDressing.CollectSparkle(scene, at, ArenaDressing.HealthGreen),
        });
    }

    static InventorySettings? Reward(RewardKind kind, int amount)
    {
        // Reads the shared content registry, so that must exist before a plan with treasures is
        // built.
        var content = Manager_Persistance.Instance;
        // The last arm catches epic hats and any kind not named above it, so a new reward kind
        // needs its own arm or it will pay out an epic hat.
        var item = kind switch
        {
            RewardKind.Gold => content.GoldReference,
            RewardKind.Diamonds => content.DiamondReference,
            RewardKind.Vouchers => content.VoucherReference,
            RewardKind.Food => content.FoodReference,
            RewardKind.CommonWeapon => content.Item_RandomCommonWeaponReference,
            RewardKind.RareWeapon => content.Item_RandomRareWeaponReference,
            RewardKind.EpicWeapon => content.Item_RandomEpicWeaponReference,
            RewardKind.CommonHat => content.Item_RandomCommonHatReference,
            RewardKind.RareHat => content.Item_RandomRareHatReference,
            _ => content.Item_RandomEpicHatReference,
        };
        return new InventorySettings(item, amount);
    }

    /// <summary>A row of bottles along the top rail of the ranch's east fence, for the look of a shooting range.</summary>
    void BottlesOnFence(SceneObject structure, FightLocationPlan plan)
    {
        // Takes the first match in plan order: a fence running along z on the +x side. Reordering
        // the plan's cover can thus move the bottles; with no match there are none.
        var fence = plan.Cover.FirstOrDefault(c => c.Kind == CoverKind.Fence && c.Size.Z > c.Size.X && c.Position.X > 0);
        if (fence == null) return;
        var glass = new[] { ArenaDressing.BottleGreen, Rgba.Hex("#B5651D"), Rgba.Hex("#2F5D6B") };
        // Stands the bottles a third of the fence apart: for a length of 9, at -3, 0 and 3. A
        // fence 1.2 high has its upper rail centred at 1.02, and 0.06 more is its top face. The
        // loop count must match the number of glass colours.
        for (int i = 0; i < 3; i++)
            Global_Breakable.Create(m_scene, structure, fence.Position + new Vector3(0, fence.Size.Y * 0.85f + 0.06f, (i - 1) * fence.Size.Z / 3), glass[i]);
    }
}
