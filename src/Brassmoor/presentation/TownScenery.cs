/*
 * Places primitive shapes under three roots: Town, Camp and CameraPlaces. Steps lists the work as
 * named actions, to be run in order by a caller or all at once by BuildAll; ground comes first, as
 * it creates the Town object that the street's builders parent to. Along the way the builders fill
 * the public lists of spots, tents and signs. Positions are mostly fixed numbers, so things that
 * belong together, such as the saloon and its room, fit only because their coordinates agree.
 * BuildingBoxes reads the finished town back by its children's names.
 */
namespace Brassmoor.Presentation;

/// <summary>
/// Builds the hub's 3D world from simple shapes: the main street with its buildings, the camp beyond
/// the edge of town, and the camera places the camera moves between.
/// </summary>
public sealed class TownScenery
{
    readonly Scene m_scene;

    public TownScenery(Scene scene) => m_scene = scene;

    /// <summary>
    /// Null until the ground step has run; Camp and CameraPlaces likewise wait for their own steps.
    /// The initialiser only quiets the compiler, so reading one too early gives null.
    /// </summary>
    public SceneObject Town { get; private set; } = null!;
    public SceneObject Camp { get; private set; } = null!;
    public SceneObject CameraPlaces { get; private set; } = null!;

    /// <summary>The size of a tent's canvas cone.</summary>
    public static readonly Vector3 TentCanvasSize = new(3.0f, 2.6f, 3.0f);

    /// <summary>The steps of building the world, so the splash screen can show real progress.</summary>
    public IEnumerable<(string Name, Action Build)> Steps()
    {
        // Enumerating builds nothing by itself: each Build has to be invoked, in this order.
        // Ground sets Town, and a street builder run before it would hand a null parent to Create.
        // The camp and the camera places make roots of their own.
        yield return ("ground", BuildGround);
        yield return ("saloon", () => BuildSaloon(new Vector3(-9, 0, 4)));
        yield return ("saloon interior", BuildSaloonInterior);
        yield return ("sheriff", () => BuildFalseFront("Sheriff", "Sheriff", new Vector3(9, 0, 4), Palette.Brick, -90));
        yield return ("stable", () => BuildStable(new Vector3(-10, 0, -10)));
        yield return ("arms dealer", () => BuildFalseFront("ArmsDealer", "Arms Dealer", new Vector3(9, 0, -8), Palette.Dust, -90));
        yield return ("gunsmith", () => BuildFalseFront("Gunsmith", "Gunsmith", new Vector3(9, 0, 16), Palette.WeatheredWood, -90));
        yield return ("gunsmith's workshop", BuildGunsmithWorkshop);
        yield return ("arms dealer's counter", BuildArmsDealerCounter);
        yield return ("hotel", () => BuildFalseFront("Hotel", "Hall of Fame", new Vector3(-9, 0, 17), Palette.Sage, 90, tall: true));
        yield return ("water tower", () => BuildWaterTower(new Vector3(4, 0, 28)));
        yield return ("camp", BuildCamp);
        yield return ("camera places", BuildCameraPlaces);
    }

    /// <summary>
    /// Runs each action before asking the iterator for the next. Call it once, and not after
    /// running Steps by hand: the roots would be made anew and the spot lists would hold both sets.
    /// </summary>
    public void BuildAll()
    {
        foreach (var (_, build) in Steps()) build();
    }

    /// <summary>Where the town is looked over from; the hanging signs along the street turn toward it.</summary>
    public static readonly Vector3 TownCameraPosition = new(0, 16, -30);

    /// <summary>The hanging signs over the boardwalk, one a building, each with the building's name on the side that faces the town's camera place.</summary>
    public List<SceneObject> StreetSigns { get; } = new();

    static readonly Rgba SignBoard = Rgba.Hex("#F1E3C6");

    /// <summary>
    /// The building's name twice: painted on the board over its door (for whoever stands in front of it), and on a
    /// sign hanging from a bracket at the front corner nearer the town's camera place, turned to face it.
    /// </summary>
    void Signs(SceneObject building, string title, float halfWidth, float frontZ, float boardY, float hangY, Rgba? boardColour = null)
    {
        // The saloon has already made its own Sign child, which is reused here with its size and
        // colour, so boardY and boardColour count only for a building without one. Such a building
        // gets a 5.6 by 1.3 board, 0.25 in front of frontZ.
        var board = building.FindChild("Sign") ?? Shape("Sign", ShapeKind.Box, new Vector3(0, boardY, frontZ + 0.25f), new Vector3(5.6f, 1.3f, 0.1f), boardColour ?? Palette.Sand, building);
        board.Text = title;
        board.TextColor = Palette.Ink;

        // The board stands square to the wall, so it reaches out over the boardwalk: its near edge clears the
        // wall by a little. Signs further down the street are made larger, so each reads about as big.
        var front = Vector3.Transform(Vector3.UnitZ, building.LocalRotation);
        // This offset runs along the town's -Z, not an axis of the building: the street's
        // buildings are yawed by 90 or -90, so their width lies along Z, and -Z leads toward the
        // camera place at z -30. A building with another yaw would need a different offset. For
        // the saloon the wall point comes to (-5, 4.4, -0.1).
        var along = new Vector3(0, 0, -(halfWidth - 0.9f));
        var wallPoint = building.LocalPosition + front * frontZ + along + new Vector3(0, hangY, 0);
        // Up to 38 units away a sign keeps size 1, and growth stops at 1.45, about 55 units out.
        // The saloon's wall point is about 32.5 away, so its sign stays 3.6 wide; the hotel's is
        // about 45.2 away, which gives 1.19 and a width near 4.3.
        float grow = Math.Clamp(Vector3.Distance(wallPoint, TownCameraPosition) / 38f, 1f, 1.45f);
        float width = 3.6f * grow, height = 1.1f * grow;
        var hanging = m_scene.Create("StreetSign", Town);
        hanging.LocalPosition = wallPoint + front * (width / 2 + 0.45f);
        var toCamera = TownCameraPosition - hanging.LocalPosition;
        // The height difference is dropped, so the sign turns only about the vertical and hangs
        // upright although the camera place is at height 16.
        hanging.LocalRotation = Look.Rotation(new Vector3(toCamera.X, 0, toCamera.Z));
        // The frame is 0.25 larger than the board each way, which leaves a border of 0.125, and
        // sits 0.04 further back so that the board's face shows. BuildingBoxes finds both by name:
        // Frame for the size, Board for the title.
        Shape("Frame", ShapeKind.Box, new Vector3(0, 0, -0.02f), new Vector3(width + 0.25f, height + 0.25f, 0.1f), Palette.DarkWood, hanging);
        var face = Shape("Board", ShapeKind.Box, new Vector3(0, 0, 0.02f), new Vector3(width, height, 0.1f), SignBoard, hanging);
        face.Text = title;
        face.TextColor = Palette.Ink;
        float top = height / 2 + 0.125f;
        foreach (float side in new[] { -0.32f, 0.32f })
            Shape("Chain", ShapeKind.Cylinder, new Vector3(side * width, top + 0.2f, 0), new Vector3(0.05f, 0.4f, 0.05f), Palette.Ink, hanging);
        // The bracket's arm runs from the wall out over the board.
        var armFrom = wallPoint + new Vector3(0, top + 0.4f, 0);
        // The arm ends 0.4 of the width past the sign's centre, so it reaches beyond the outer
        // chain at 0.32. Wall point and sign share the same height and Z, so the arm is level and
        // runs along front; a box as long as the gap, centred on its midpoint, then only needs
        // turning toward front.
        var armTo = hanging.LocalPosition + new Vector3(0, top + 0.4f, 0) + front * (width * 0.4f);
        var arm = Shape("BracketArm", ShapeKind.Box, (armFrom + armTo) / 2, new Vector3(0.14f, 0.14f, Vector3.Distance(armFrom, armTo)), Palette.DarkWood, Town);
        arm.LocalRotation = Look.Rotation(front);
        // The list gets the lettered Board, not the StreetSign object that carries it.
        StreetSigns.Add(face);
    }

    SceneObject Shape(string name, ShapeKind kind, Vector3 at, Vector3 size, Rgba colour, SceneObject parent) =>
        m_scene.CreateShape(name, kind, at, size, colour, parent);

    /// <summary>
    /// Creates the Town root before anything else, as the shapes below already hang under it. The
    /// street plane lies 0.01 above the ground plane, because two planes at one height would
    /// flicker through each other.
    /// </summary>
    void BuildGround()
    {
        Town = m_scene.Create("Town");
        Shape("Ground", ShapeKind.Plane, Vector3.Zero, new Vector3(220, 1, 220), Palette.Sand, Town);
        Shape("MainStreet", ShapeKind.Plane, new Vector3(0, 0.01f, 4), new Vector3(9, 1, 60), Palette.Dust, Town);
        // The fixed seed gives the same desert on each run. Height is drawn only for a cactus that
        // is kept, so changing a skipped zone also changes the cacti drawn after it.
        var rng = new GameRandom(1887);
        for (int i = 0; i < 26; i++)
        {
            float x = rng.Range(-70f, 70f), z = rng.Range(-60f, 80f);
            // Keeps the street and its buildings clear; the next check does the same for the
            // middle of the camp, round x 40. A skipped draw is not repeated, so 26 is the most
            // cacti there can be. A point at x 10, z 0 is dropped, while one at x 20, z 0 stays.
            if (MathF.Abs(x) < 16 && z > -20 && z < 34) continue;
            if (x > 28 && x < 52 && z > -14 && z < 14) continue;
            BuildCactus(new Vector3(x, 0, z), rng.Range(1.6f, 3.2f));
        }
        Shape("MesaFar", ShapeKind.Box, new Vector3(-40, 6, 95), new Vector3(60, 12, 18), Palette.Brick, Town);
        Shape("MesaFarTop", ShapeKind.Box, new Vector3(-40, 12.5f, 95), new Vector3(52, 1, 15), Palette.SunsetOrange, Town);
        Shape("MesaRight", ShapeKind.Box, new Vector3(55, 4, 80), new Vector3(30, 8, 14), Palette.Dust, Town);
    }

    /// <summary>
    /// The arms are placed by shares of the height, so they sit alike on short and tall trunks
    /// while the thickness stays the same. The left arm spans 0.35 to 0.75 of the height: with
    /// height 2 it runs from 0.7 to 1.5.
    /// </summary>
    void BuildCactus(Vector3 at, float height)
    {
        var cactus = m_scene.Create("Cactus", Town);
        cactus.LocalPosition = at;
        cactus.BlobShadow = true;
        Shape("Trunk", ShapeKind.Capsule, new Vector3(0, height / 2, 0), new Vector3(0.5f, height, 0.5f), Palette.Sage, cactus);
        Shape("ArmLeft", ShapeKind.Capsule, new Vector3(-0.5f, height * 0.55f, 0), new Vector3(0.35f, height * 0.4f, 0.35f), Palette.Sage, cactus);
        Shape("ArmRight", ShapeKind.Capsule, new Vector3(0.5f, height * 0.7f, 0), new Vector3(0.35f, height * 0.35f, 0.35f), Palette.Sage, cactus);
    }

    /// <summary>
    /// Built with its front toward local +Z and turned by 90, so that it looks across the street
    /// toward +X. The child names are used again: Signs looks for Sign, BuildingBoxes for Body and
    /// FalseFront.
    /// </summary>
    void BuildSaloon(Vector3 at)
    {
        var saloon = m_scene.Create("Saloon", Town);
        saloon.LocalPosition = at;
        saloon.LocalRotation = Look.Yaw(90);
        Shape("Body", ShapeKind.Box, new Vector3(0, 3, 0), new Vector3(10, 6, 8), Palette.WeatheredWood, saloon);
        Shape("FalseFront", ShapeKind.Box, new Vector3(0, 7, 4.05f), new Vector3(10, 3, 0.4f), Palette.DarkWood, saloon);
        Shape("Sign", ShapeKind.Box, new Vector3(0, 7, 4.3f), new Vector3(6, 1.2f, 0.1f), Palette.SunsetOrange, saloon);
        Shape("Porch", ShapeKind.Box, new Vector3(0, 3.2f, 5.5f), new Vector3(10.5f, 0.3f, 3), Palette.DarkWood, saloon);
        Shape("PostLeft", ShapeKind.Cylinder, new Vector3(-4.8f, 1.6f, 6.8f), new Vector3(0.25f, 3.2f, 0.25f), Palette.DarkWood, saloon);
        Shape("PostRight", ShapeKind.Cylinder, new Vector3(4.8f, 1.6f, 6.8f), new Vector3(0.25f, 3.2f, 0.25f), Palette.DarkWood, saloon);
        Shape("DoorLeft", ShapeKind.Box, new Vector3(-0.55f, 1.4f, 4.1f), new Vector3(1, 1.4f, 0.1f), Palette.SunsetOrange, saloon);
        Shape("DoorRight", ShapeKind.Box, new Vector3(0.55f, 1.4f, 4.1f), new Vector3(1, 1.4f, 0.1f), Palette.SunsetOrange, saloon);
        Shape("WindowLeft", ShapeKind.Box, new Vector3(-3.2f, 2, 4.05f), new Vector3(1.6f, 1.2f, 0.1f), Palette.Dusk, saloon);
        Shape("WindowRight", ShapeKind.Box, new Vector3(3.2f, 2, 4.05f), new Vector3(1.6f, 1.2f, 0.1f), Palette.Dusk, saloon);
        Signs(saloon, "Saloon", 5f, 4.0f, 7f, 4.4f);
    }

    /// <summary>
    /// Derives the heights from h. A low building has a body 5 high and a false front from 4.8 to
    /// 7.2, overlapping the roof edge by 0.2, with the name board at its middle. The name becomes
    /// the object's name and has to appear in s_buildings to get a camera box; title is only what
    /// the signs show, as with Hotel and Hall of Fame.
    /// </summary>
    void BuildFalseFront(string name, string title, Vector3 at, Rgba colour, float yaw, bool tall = false)
    {
        var building = m_scene.Create(name, Town);
        building.LocalPosition = at;
        building.LocalRotation = Look.Yaw(yaw);
        float h = tall ? 8 : 5;
        Shape("Body", ShapeKind.Box, new Vector3(0, h / 2, 0), new Vector3(8, h, 7), colour, building);
        Shape("FalseFront", ShapeKind.Box, new Vector3(0, h + 1, 3.55f), new Vector3(8, 2.4f, 0.4f), Palette.DarkWood, building);
        Shape("Awning", ShapeKind.Box, new Vector3(0, 2.8f, 4.6f), new Vector3(8.2f, 0.2f, 2.2f), Palette.WeatheredWood, building);
        Shape("Door", ShapeKind.Box, new Vector3(0, 1.2f, 3.55f), new Vector3(1.4f, 2.4f, 0.1f), Palette.DarkWood, building);
        Shape("Window", ShapeKind.Box, new Vector3(2.4f, 1.8f, 3.55f), new Vector3(1.6f, 1.2f, 0.1f), Palette.Dusk, building);
        if (tall) Shape("Balcony", ShapeKind.Box, new Vector3(0, 5.2f, 4.2f), new Vector3(8, 0.25f, 1.5f), Palette.DarkWood, building);
        // The hanging sign must clear what juts out below it: at 3.9 it hangs over the awning,
        // whose top is at 2.9, and at 6.8 over the tall building's balcony, whose top is at about
        // 5.3.
        Signs(building, title, 4f, 3.55f, h + 1, tall ? 6.8f : 3.9f);
    }

    void BuildStable(Vector3 at)
    {
        var stable = m_scene.Create("Stable", Town);
        stable.LocalPosition = at;
        stable.LocalRotation = Look.Yaw(90);
        Shape("Body", ShapeKind.Box, new Vector3(0, 2.5f, 0), new Vector3(10, 5, 8), Palette.Brick, stable);
        // Each slab is 6.2 long and tilted by 0.6 radians, about 34 degrees, so it covers about
        // 5.1 sideways. Centred 2.6 from the middle, the two nearly touch at x 0 at a height of
        // about 7.95 and fall to about 4.45 at the eaves. Changing the tilt or the length alone
        // would open the ridge or make the slabs cross.
        var roofLeft = Shape("RoofLeft", ShapeKind.Box, new Vector3(-2.6f, 6.2f, 0), new Vector3(6.2f, 0.3f, 8.6f), Palette.DarkWood, stable);
        roofLeft.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
        var roofRight = Shape("RoofRight", ShapeKind.Box, new Vector3(2.6f, 6.2f, 0), new Vector3(6.2f, 0.3f, 8.6f), Palette.DarkWood, stable);
        roofRight.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.6f);
        Shape("BarnDoor", ShapeKind.Box, new Vector3(0, 1.8f, 4.05f), new Vector3(3.4f, 3.6f, 0.1f), Palette.WeatheredWood, stable);
        for (int i = 0; i < 3; i++)
            Shape("StallRail", ShapeKind.Box, new Vector3(6.5f, 0.6f + i * 0.45f, 0), new Vector3(0.15f, 0.12f, 8), Palette.WeatheredWood, stable);
        Signs(stable, "Stable", 5f, 4.0f, 4.3f, 3.9f);
        BuildStableStalls();
    }

    /// <summary>How many horses the stable offers: one stall each.</summary>
    public const int StableStallCount = 3;

    /// <summary>Where the stable's offers stand, one stall each, left to right as the stable's camera place sees them; each has a child "Marker" lit under the horse on display.</summary>
    public List<SceneObject> StableStallSpots { get; } = new();

    /// <summary>
    /// The stalls in front of the stable's doors: a plank floor, posts and rails between them, a hay bale
    /// and a trough each, a lantern over each, and a warm disc of light under the horse on display.
    /// </summary>
    void BuildStableStalls()
    {
        // The yard is a child of Town and is not turned, so here +X points to the street, whereas
        // inside the stable object +Z does.
        var yard = m_scene.Create("StableYard", Town);
        yard.LocalPosition = new Vector3(-4.2f, 0, -10);
        Shape("StallFloor", ShapeKind.Box, new Vector3(0, 0.03f, 0), new Vector3(4.6f, 0.06f, 7.0f), Rgba.Hex("#7A5636"), yard);
        // One more divider than there are stalls: they stand at z -3.3, -1.1, 1.1 and 3.3, so the
        // stall centres at 2.2, 0 and -2.2 fall midway between them. These offsets, the floor and
        // the beam are sized for three stalls and do not follow StableStallCount.
        for (int i = 0; i <= StableStallCount; i++)
        {
            float z = -3.3f + i * 2.2f;
            Shape("StallPost", ShapeKind.Cylinder, new Vector3(1.6f, 0.8f, z), new Vector3(0.2f, 1.6f, 0.2f), Palette.DarkWood, yard);
            Shape("StallPostBack", ShapeKind.Cylinder, new Vector3(-1.8f, 0.8f, z), new Vector3(0.2f, 1.6f, 0.2f), Palette.DarkWood, yard);
            foreach (float y in new[] { 0.55f, 1.2f })
                Shape("StallRail", ShapeKind.Box, new Vector3(-0.1f, y, z), new Vector3(3.4f, 0.12f, 0.1f), Palette.WeatheredWood, yard);
        }
        Shape("StallBeam", ShapeKind.Box, new Vector3(-1.8f, 2.3f, 0), new Vector3(0.2f, 0.2f, 7.2f), Palette.DarkWood, yard);
        for (int i = 0; i < StableStallCount; i++)
        {
            // The stable's camera place looks along -X, which puts +Z on its left, so z counts
            // down as the index goes up: 2.2, 0, -2.2.
            float z = 2.2f - i * 2.2f; // left to right as the camera sees them
            Shape("HayBale", ShapeKind.Box, new Vector3(-1.3f, 0.35f, z + 0.6f), new Vector3(0.8f, 0.6f, 0.6f), Rgba.Hex("#D8B45A"), yard);
            Shape("Trough", ShapeKind.Box, new Vector3(-1.3f, 0.3f, z - 0.6f), new Vector3(0.6f, 0.45f, 0.6f), Palette.DarkWood, yard);
            Shape("LanternCord", ShapeKind.Cylinder, new Vector3(-1.8f, 2.05f, z), new Vector3(0.03f, 0.4f, 0.03f), Palette.Ink, yard);
            Shape("Lantern", ShapeKind.Sphere, new Vector3(-1.8f, 1.8f, z), new Vector3(0.28f), Rgba.Hex("#FFD98A"), yard);
            var spot = m_scene.Create("StableStall" + i, yard);
            spot.LocalPosition = new Vector3(0, 0.06f, z);
            spot.LocalRotation = Look.Rotation(Vector3.UnitX);
            var marker = Shape("Marker", ShapeKind.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(1.9f, 0.03f, 1.9f), Rgba.Hex("#F3C96B"), spot);
            // The disc starts hidden, so no stall is lit until a caller switches on the Marker of
            // the horse on display.
            marker.SetActive(false);
            StableStallSpots.Add(spot);
        }
    }

    /// <summary>Where the gunsmith's celebration bursts: over the anvil.</summary>
    public Vector3 GunsmithAnvilTop { get; private set; }

    /// <summary>The gunsmith's bench and anvil out under the awning, where the street can see the work.</summary>
    void BuildGunsmithWorkshop()
    {
        // Not turned, so -X leads to the street and Z runs along it. The anvil is stacked by
        // height: the base ends at 0.6, the waist at 0.84 and the face at 1.01, so changing one
        // block means moving those above it.
        var shop = m_scene.Create("GunsmithWorkshop", Town);
        shop.LocalPosition = new Vector3(4.6f, 0, 16);
        var iron = Rgba.Hex("#3C3F44");
        Shape("AnvilBase", ShapeKind.Box, new Vector3(-0.3f, 0.3f, -1.6f), new Vector3(0.6f, 0.6f, 0.6f), Palette.DarkWood, shop);
        Shape("AnvilWaist", ShapeKind.Box, new Vector3(-0.3f, 0.72f, -1.6f), new Vector3(0.32f, 0.24f, 0.5f), iron, shop);
        Shape("AnvilFace", ShapeKind.Box, new Vector3(-0.3f, 0.92f, -1.6f), new Vector3(0.45f, 0.18f, 0.95f), iron, shop);
        // A quarter turn about X swings the cone's upright axis to +Z, so the horn points away
        // from the anvil's face. The barrel on the bench is laid flat the same way.
        Shape("AnvilHorn", ShapeKind.Cone, new Vector3(-0.3f, 0.92f, -1.0f), new Vector3(0.22f, 0.35f, 0.22f), iron, shop)
            .LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Shape("Hammer", ShapeKind.Box, new Vector3(-0.2f, 1.06f, -1.75f), new Vector3(0.08f, 0.08f, 0.45f), Palette.WeatheredWood, shop);
        Shape("HammerHead", ShapeKind.Box, new Vector3(-0.2f, 1.08f, -1.98f), new Vector3(0.16f, 0.14f, 0.12f), iron, shop);
        // Adds the workshop's position to a local offset, which gives (4.3, 1.3, 14.4) in the
        // town's space, about 0.3 above the anvil's face. It is not read from the anvil, so it has
        // to be changed along with it, and it is zero until this step has run.
        GunsmithAnvilTop = shop.LocalPosition + new Vector3(-0.3f, 1.3f, -1.6f);
        Shape("BenchTop", ShapeKind.Box, new Vector3(0.2f, 0.95f, 1.4f), new Vector3(1.2f, 0.1f, 2.6f), Palette.WeatheredWood, shop);
        foreach (var (x, z) in new[] { (-0.3f, 0.3f), (0.7f, 0.3f), (-0.3f, 2.5f), (0.7f, 2.5f) })
            Shape("BenchLeg", ShapeKind.Box, new Vector3(x, 0.45f, z), new Vector3(0.12f, 0.9f, 0.12f), Palette.DarkWood, shop);
        Shape("Vice", ShapeKind.Box, new Vector3(-0.2f, 1.1f, 0.5f), new Vector3(0.25f, 0.2f, 0.3f), iron, shop);
        Shape("RifleOnBench", ShapeKind.Box, new Vector3(0.1f, 1.04f, 1.6f), new Vector3(0.12f, 0.08f, 1.5f), Palette.DarkWood, shop);
        Shape("BarrelOnBench", ShapeKind.Cylinder, new Vector3(0.1f, 1.06f, 2.3f), new Vector3(0.05f, 0.7f, 0.05f), iron, shop)
            .LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Shape("Lamp", ShapeKind.Sphere, new Vector3(0.5f, 1.15f, 2.4f), new Vector3(0.22f), Rgba.Hex("#FFD98A"), shop);
        Shape("Forge", ShapeKind.Box, new Vector3(0.3f, 0.5f, -3.1f), new Vector3(0.9f, 1.0f, 0.9f), Palette.Brick, shop);
        Shape("ForgeCoals", ShapeKind.Box, new Vector3(0.3f, 1.02f, -3.1f), new Vector3(0.7f, 0.06f, 0.7f), Palette.SunsetOrange, shop);
    }

    /// <summary>Where the arms dealer's boxes stand on his counter, left to right as his camera places see them.</summary>
    public List<SceneObject> WeaponBoxSpots { get; } = new();

    /// <summary>How many boxes the counter holds: the most one purchase buys.</summary>
    public const int WeaponBoxCount = 5;

    /// <summary>The arms dealer's counter before his door, a rack of long guns behind it.</summary>
    void BuildArmsDealerCounter()
    {
        var counter = m_scene.Create("ArmsDealerCounter", Town);
        counter.LocalPosition = new Vector3(5.2f, 0, -8);
        Shape("CounterBody", ShapeKind.Box, new Vector3(0, 0.5f, 0), new Vector3(1.0f, 1.0f, 6.4f), Palette.DarkWood, counter);
        Shape("CounterTop", ShapeKind.Box, new Vector3(0, 1.04f, 0), new Vector3(1.2f, 0.08f, 6.6f), Palette.WeatheredWood, counter);
        Shape("CounterTrim", ShapeKind.Box, new Vector3(-0.52f, 0.5f, 0), new Vector3(0.02f, 0.12f, 6.4f), Palette.Brass, counter);
        for (int i = 0; i < 6; i++)
            Shape("RackedGun", ShapeKind.Box, new Vector3(1.1f, 1.6f, -2.2f + i * 0.85f), new Vector3(0.08f, 1.5f, 0.14f), Palette.Ink, counter)
                .LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f);
        Shape("RackBar", ShapeKind.Box, new Vector3(1.15f, 2.1f, 0), new Vector3(0.1f, 0.1f, 5.6f), Palette.WeatheredWood, counter);
        for (int i = 0; i < WeaponBoxCount; i++)
        {
            var spot = m_scene.Create("WeaponBoxSpot" + i, counter);
            // Height 1.08 is the upper face of the counter top, so a box set here rests on it.
            // Five spots 1.2 apart run from z -2.4 to 2.4, centred on the counter. The camera
            // looks along +X with -Z on its left, so z counts up with the index. The start of -2.4
            // suits five spots and would have to change with WeaponBoxCount.
            spot.LocalPosition = new Vector3(0, 1.08f, -2.4f + i * 1.2f);
            spot.LocalRotation = Look.Rotation(-Vector3.UnitX);
            WeaponBoxSpots.Add(spot);
        }
    }

    void BuildWaterTower(Vector3 at)
    {
        var tower = m_scene.Create("WaterTower", Town);
        tower.LocalPosition = at;
        foreach (var (x, z) in new[] { (-1.5f, -1.5f), (1.5f, -1.5f), (-1.5f, 1.5f), (1.5f, 1.5f) })
            Shape("Leg", ShapeKind.Cylinder, new Vector3(x, 3, z), new Vector3(0.3f, 6, 0.3f), Palette.DarkWood, tower);
        // The tank spans heights 6 to 9, so it rests on the legs, which are 6 tall. The cap begins
        // at 8.9 and overlaps it slightly.
        Shape("Tank", ShapeKind.Cylinder, new Vector3(0, 7.5f, 0), new Vector3(4.2f, 3, 4.2f), Palette.WeatheredWood, tower);
        Shape("Cap", ShapeKind.Cone, new Vector3(0, 9.6f, 0), new Vector3(4.6f, 1.4f, 4.6f), Palette.DarkWood, tower);
    }

    /// <summary>The camp's tents in the order they go up: the first two at the back, then outward by turns.</summary>
    public List<SceneObject> CampTents { get; } = new();

    /// <summary>Where the gang's cowboys stand, one in front of each tent, each with its camera place.</summary>
    public List<SceneObject> CampCowboySpots { get; } = new();

    /// <summary>Where the camp's horses stand at the hitching rail, each with its camera place.</summary>
    public List<SceneObject> CampHorseSpots { get; } = new();

    /// <summary>Where the saloon's offers stand at the bar, each with its camera place.</summary>
    public List<SceneObject> SaloonOfferSpots { get; } = new();

    /// <summary>The saloon's room, inside the saloon building.</summary>
    public SceneObject SaloonInterior { get; private set; } = null!;

    static readonly Rgba TentCanvasColour = Rgba.Hex("#E9DCC0");
    static readonly Rgba TentShade = Rgba.Hex("#CDBB98");

    void BuildCamp()
    {
        // The camp is a root beside the town, not a child of it. Its parts use the camp's own
        // coordinates, while the camera positions below add Camp.LocalPosition to reach the
        // scene's; that holds only while Camp has no parent and is not turned.
        Camp = m_scene.Create("Camp");
        Camp.LocalPosition = new Vector3(40, 0, 0);
        Shape("Clearing", ShapeKind.Plane, new Vector3(3, 0.01f, 0), new Vector3(36, 1, 26), Palette.Dust, Camp);
        Shape("FireRing", ShapeKind.Cylinder, new Vector3(0, 0.15f, 0), new Vector3(1.8f, 0.3f, 1.8f), Palette.DarkWood, Camp);
        Shape("Fire", ShapeKind.Cone, new Vector3(0, 0.8f, 0), new Vector3(0.9f, 1.2f, 0.9f), Palette.SunsetOrange, Camp);
        // The right-hand rotation applies first and lays the upright cylinder flat; the turn by
        // the angle then sets it square to the line from the fire, so each log lies side-on to the
        // flames.
        foreach (float a in new[] { 0.4f, 2.2f, 4.0f })
            Shape("Log", ShapeKind.Cylinder, new Vector3(MathF.Sin(a) * 2.3f, 0.2f, MathF.Cos(a) * 2.3f), new Vector3(0.4f, 1.4f, 0.4f), Palette.WeatheredWood, Camp)
                .LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

        // Ten tents in an arc behind the fire, the first two at the back and then outward by turns.
        for (int i = 0; i < 10; i++)
        {
            // Integer division pairs the tents: 0 and 1 share step 0, 2 and 3 share step 1, with
            // the even ones on the negative side. The angles come out as -11.7, 11.7, -35, 35 and
            // so on up to 104.9 degrees. Neighbours are about 23.3 degrees apart, some 3.7 units
            // at radius 9.2, which leaves a gap between canvases 3 wide.
            int step = i / 2;
            float degrees = (11.7f + 23.3f * step) * (i % 2 == 0 ? -1 : 1);
            float angle = degrees * MathF.PI / 180f;
            var outward = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
            var tent = m_scene.Create("Tent" + i, Camp);
            tent.LocalPosition = outward * 9.2f;
            tent.LocalRotation = Look.Rotation(-outward);
            tent.BlobShadow = true;
            Shape("Canvas", ShapeKind.Cone, new Vector3(0, TentCanvasSize.Y / 2, 0), TentCanvasSize, TentCanvasColour, tent);
            // The tilt lays the door against the canvas: a cone 2.6 high with a radius of 1.5
            // slopes by about 0.52 radians. The angle is not computed from TentCanvasSize, so a
            // new tent shape needs a new tilt.
            Shape("Door", ShapeKind.Box, new Vector3(0, 0.6f, 1.2f), new Vector3(0.8f, 1.2f, 0.05f), Palette.DarkWood, tent).LocalRotation =
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.52f);
            Shape("Pole", ShapeKind.Cylinder, new Vector3(0, TentCanvasSize.Y + 0.2f, 0), new Vector3(0.08f, 0.5f, 0.08f), Palette.DarkWood, tent);
            Shape("Hem", ShapeKind.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(TentCanvasSize.X * 0.98f, 0.12f, TentCanvasSize.Z * 0.98f), TentShade, tent);
            CampTents.Add(tent);

            // The cowboy of this tent stands between it and the fire, facing the fire.
            var spot = m_scene.Create("CampCowboySpot" + i, Camp);
            spot.LocalPosition = outward * 6f;
            spot.LocalRotation = Look.Rotation(-outward);
            // This points to the right of a camera looking outward from the fire. Eye and target
            // both move 0.6 that way, so the view stays parallel to the line from fire to tent and
            // the cowboy stands left of the middle.
            var side = Vector3.Cross(Vector3.UnitY, -outward);
            var camera = m_scene.Create("CameraLocation", spot);
            var eye = Camp.LocalPosition + outward * 2.3f + side * 0.6f + new Vector3(0, 1.85f, 0);
            // The eye is worked out in scene coordinates, but the camera hangs under a spot that
            // is turned, so Position and Rotation are set here and not the local pair. The spot
            // must be in place before this.
            camera.Position = eye;
            camera.Rotation = Look.At(eye, Camp.LocalPosition + outward * 6f + side * 0.6f + new Vector3(0, 0.9f, 0));
            CampCowboySpots.Add(spot);
        }

        // The hitching rail on the east side, the horses facing the camp with the open desert behind them.
        const float railX = 14.2f;
        // Centred at z 0.9 with length 19, the bar ends at -8.6 and 10.4, where the first and last
        // of the five posts stand (-8.6 + 4 * 4.75 = 10.4). The ten horses, from z -7.2 to 9, fit
        // between those ends.
        Shape("RailBar", ShapeKind.Box, new Vector3(railX, 1.05f, 0.9f), new Vector3(0.12f, 0.12f, 19f), Palette.WeatheredWood, Camp);
        for (int i = 0; i < 5; i++)
            Shape("RailPost", ShapeKind.Cylinder, new Vector3(railX, 0.55f, -8.6f + i * 4.75f), new Vector3(0.18f, 1.1f, 0.18f), Palette.DarkWood, Camp);
        Shape("Trough", ShapeKind.Box, new Vector3(railX + 0.2f, 0.35f, 11.2f), new Vector3(1.0f, 0.5f, 2.4f), Palette.DarkWood, Camp);
        for (int i = 0; i < 10; i++)
        {
            var at = new Vector3(16.3f, 0, -7.2f + i * 1.8f);
            var spot = m_scene.Create("CampHorseSpot" + i, Camp);
            spot.LocalPosition = at;
            spot.LocalRotation = Look.Rotation(-Vector3.UnitX);
            var camera = m_scene.Create("CameraLocation", spot);
            // The eye is on the camp's side of the rail, 4.6 in front of the horse and 1.6 to one
            // side, so the horse is seen at an angle. At height 2.1 it looks over the bar, which
            // is at 1.05. For horse 0 it is at (51.7, 2.1, -8.8).
            var eye = Camp.LocalPosition + at + new Vector3(-4.6f, 2.1f, -1.6f);
            camera.Position = eye;
            camera.Rotation = Look.At(eye, Camp.LocalPosition + at + new Vector3(-0.4f, 1.2f, 0.3f));
            CampHorseSpots.Add(spot);
        }

        Shape("Wagon", ShapeKind.Box, new Vector3(-8, 1.2f, -7), new Vector3(2.2f, 1.2f, 4.2f), Palette.WeatheredWood, Camp);
        Shape("WagonCover", ShapeKind.Cylinder, new Vector3(-8, 2.2f, -7), new Vector3(2.2f, 4, 2.2f), Palette.Cream, Camp)
            .LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // The turn about Z points each cylinder's axis along X, so the wheels stand upright, just
        // outside the wagon's width of 2.2.
        foreach (float z in new[] { -8.5f, -5.5f })
            foreach (float x in new[] { -9.2f, -6.8f })
                Shape("Wheel", ShapeKind.Cylinder, new Vector3(x, 0.55f, z), new Vector3(1.1f, 0.12f, 1.1f), Palette.DarkWood, Camp)
                    .LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
    }

    /// <summary>
    /// The saloon's room, built inside the saloon's walls: plank floor, the bar along the back wall with its
    /// shelves of bottles and a mirror, hanging lamps, a piano and tables. The offers stand in front of the bar.
    /// </summary>
    void BuildSaloonInterior()
    {
        // A child of Town, not of the saloon, and not turned. The saloon covers x -13 to -5 and z
        // -1 to 9; the room covers x -12.85 to -5.15 and z -0.85 to 8.85, so it fits 0.15 inside
        // the walls. Moving or resizing the saloon means changing these numbers as well.
        var room = SaloonInterior = m_scene.Create("SaloonInterior", Town);
        // The room's own frame: x runs from the street wall (0) to the bar (-7.6), z along the bar.
        room.LocalPosition = new Vector3(-5.15f, 0, -0.85f);
        var floorWood = Rgba.Hex("#5E3D26");
        var wall = Rgba.Hex("#8A5E3C");
        var wainscot = Rgba.Hex("#5A3A24");
        var brassLamp = Rgba.Hex("#FFD98A");
        const float depth = 7.7f, length = 9.7f, height = 5.7f;
        float cx = -depth / 2, cz = length / 2;

        Shape("Floor", ShapeKind.Box, new Vector3(cx, 0.03f, cz), new Vector3(depth, 0.06f, length), floorWood, room);
        // Seven dark strips part the floor into eight boards of about 0.96 each. They rise 0.01
        // above the floor's surface, or they would not show.
        for (int i = 1; i < 8; i++)
            Shape("Plank", ShapeKind.Box, new Vector3(-i * depth / 8, 0.065f, cz), new Vector3(0.03f, 0.01f, length), Palette.DarkWood, room);
        Shape("Ceiling", ShapeKind.Box, new Vector3(cx, height, cz), new Vector3(depth, 0.1f, length), Palette.DarkWood, room);
        Shape("WallBack", ShapeKind.Box, new Vector3(-depth, height / 2, cz), new Vector3(0.1f, height, length), wall, room);
        Shape("WallStreet", ShapeKind.Box, new Vector3(0, height / 2, cz), new Vector3(0.1f, height, length), wall, room);
        Shape("WallLeft", ShapeKind.Box, new Vector3(cx, height / 2, 0), new Vector3(depth, height, 0.1f), wall, room);
        Shape("WallRight", ShapeKind.Box, new Vector3(cx, height / 2, length), new Vector3(depth, height, 0.1f), wall, room);
        foreach (var (name, at, size) in new[]
        {
            ("WainscotLeft", new Vector3(cx, 0.6f, 0.08f), new Vector3(depth, 1.2f, 0.04f)),
            ("WainscotRight", new Vector3(cx, 0.6f, length - 0.08f), new Vector3(depth, 1.2f, 0.04f)),
        })
            Shape(name, ShapeKind.Box, at, size, wainscot, room);
        foreach (float beam in new[] { -1.9f, -3.85f, -5.8f })
            Shape("Beam", ShapeKind.Box, new Vector3(beam, height - 0.15f, cz), new Vector3(0.25f, 0.25f, length), Palette.DarkWood, room);

        // The bar and the back bar.
        float barX = -depth + 1.55f;
        // The bar's centre is 1.55 out from the back wall, which leaves about 1.05 behind the
        // counter for the shelves. The rail, the glasses and the offers are placed from barX, so
        // they move with it.
        Shape("BarCounter", ShapeKind.Box, new Vector3(barX, 0.55f, cz), new Vector3(0.9f, 1.1f, length - 1.6f), Palette.DarkWood, room);
        Shape("BarTop", ShapeKind.Box, new Vector3(barX + 0.05f, 1.14f, cz), new Vector3(1.1f, 0.08f, length - 1.4f), Palette.WeatheredWood, room);
        Shape("BarRail", ShapeKind.Cylinder, new Vector3(barX + 0.55f, 0.18f, cz), new Vector3(0.07f, length - 1.7f, 0.07f), Palette.Brass, room)
            .LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Shape("Mirror", ShapeKind.Box, new Vector3(-depth + 0.07f, 3.1f, cz), new Vector3(0.04f, 1.2f, 4.2f), Rgba.Hex("#7F9BB0"), room);
        Shape("MirrorFrame", ShapeKind.Box, new Vector3(-depth + 0.06f, 3.1f, cz), new Vector3(0.03f, 1.4f, 4.4f), Palette.Brass, room);
        var bottleColours = new[] { Rgba.Hex("#3E7A3A"), Rgba.Hex("#B5651D"), Rgba.Hex("#6B3A1E"), Rgba.Hex("#C9A44C"), Rgba.Hex("#2F5D6B") };
        // The fixed seed gives the same bottles each time the room is built.
        var rng = new GameRandom(1883);
        foreach (float shelfY in new[] { 1.7f, 2.35f })
        {
            Shape("Shelf", ShapeKind.Box, new Vector3(-depth + 0.3f, shelfY, cz), new Vector3(0.45f, 0.06f, length - 2.4f), Palette.DarkWood, room);
            for (float z = 1.6f; z < length - 1.6f; z += 0.34f)
            {
                // Bottles on the upper shelf stand from 2.38 up to as much as 2.8, in front of the
                // mirror frame's lower edge at 2.4, so z 2.65 to 7.05 is left empty there. Those
                // on the lower shelf end at 2.15 at most and need no gap. That makes 20 bottles
                // below and 7 above. A skipped place draws no random numbers, so changing the gap
                // also changes the bottles after it.
                if (z > cz - 2.2f && z < cz + 2.2f && shelfY > 2f) continue; // the mirror
                float tall = rng.Range(0.28f, 0.42f);
                Shape("Bottle", ShapeKind.Cylinder, new Vector3(-depth + 0.3f, shelfY + 0.03f + tall / 2, z), new Vector3(0.11f, tall, 0.11f),
                    bottleColours[rng.Range(0, bottleColours.Length)], room);
            }
        }
        foreach (float z in new[] { 2.2f, 4.1f, 6.4f })
            Shape("Glass", ShapeKind.Cylinder, new Vector3(barX + 0.1f, 1.25f, z), new Vector3(0.09f, 0.14f, 0.09f), Rgba.Hex("#D8E6EC"), room);

        // Lamps over the bar, a piano in the corner, tables by the walls and posters.
        foreach (float z in new[] { 2.0f, cz, length - 2.0f })
        {
            // Each lamp is worked down from the ceiling: the cord's top meets the ceiling's
            // underside at 5.65, its lower end goes into the shade, and the glow shows beneath.
            Shape("LampCord", ShapeKind.Cylinder, new Vector3(-3.9f, height - 0.5f, z), new Vector3(0.03f, 0.9f, 0.03f), Palette.Ink, room);
            Shape("LampShade", ShapeKind.Cone, new Vector3(-3.9f, height - 1.05f, z), new Vector3(0.6f, 0.32f, 0.6f), Palette.Brass, room);
            Shape("LampGlow", ShapeKind.Sphere, new Vector3(-3.9f, height - 1.25f, z), new Vector3(0.26f), brassLamp, room);
        }
        Shape("Piano", ShapeKind.Box, new Vector3(-2.6f, 0.75f, length - 0.55f), new Vector3(1.8f, 1.5f, 0.7f), Rgba.Hex("#3A2216"), room);
        Shape("PianoKeys", ShapeKind.Box, new Vector3(-2.6f, 0.98f, length - 0.95f), new Vector3(1.5f, 0.06f, 0.25f), Palette.Cream, room);
        foreach (float z in new[] { 1.1f, length - 2.6f })
        {
            // Each table is an object of its own, so its parts share one position and one blob
            // shadow. The chair is on the +X side, toward the street wall.
            var table = m_scene.Create("Table", room);
            table.LocalPosition = new Vector3(-1.2f, 0, z);
            table.BlobShadow = true;
            Shape("TableTop", ShapeKind.Cylinder, new Vector3(0, 0.8f, 0), new Vector3(1.1f, 0.06f, 1.1f), Palette.WeatheredWood, table);
            Shape("TableLeg", ShapeKind.Cylinder, new Vector3(0, 0.4f, 0), new Vector3(0.12f, 0.8f, 0.12f), Palette.DarkWood, table);
            Shape("Chair", ShapeKind.Box, new Vector3(0.8f, 0.45f, 0), new Vector3(0.45f, 0.08f, 0.45f), Palette.DarkWood, table);
            Shape("ChairBack", ShapeKind.Box, new Vector3(1.02f, 0.85f, 0), new Vector3(0.06f, 0.8f, 0.45f), Palette.DarkWood, table);
        }
        Shape("Poster", ShapeKind.Box, new Vector3(-2.8f, 2.6f, 0.08f), new Vector3(0.9f, 1.2f, 0.03f), Palette.Parchment, room);
        Shape("PosterInk", ShapeKind.Box, new Vector3(-2.8f, 2.9f, 0.1f), new Vector3(0.6f, 0.2f, 0.02f), Palette.Ink, room);
        Shape("Poster", ShapeKind.Box, new Vector3(-5.2f, 2.8f, length - 0.08f), new Vector3(0.9f, 1.2f, 0.03f), Palette.Parchment, room);
        Shape("Antlers", ShapeKind.Box, new Vector3(-depth + 0.1f, 4.5f, cz), new Vector3(0.1f, 0.25f, 1.4f), Palette.Cream, room);

        // The offers stand in front of the bar, facing the room.
        for (int i = 0; i < 3; i++)
        {
            // Gives 7.7, 4.85 and 2.0, the same places along the room as the three lamps. The
            // cameras look along -X with +Z on their left, so z counts down with the index.
            float z = length - 2.0f - i * 2.85f; // left to right as the camera sees them
            var spot = m_scene.Create("SaloonOfferSpot" + i, room);
            spot.LocalPosition = new Vector3(barX + 1.35f, 0.06f, z);
            spot.LocalRotation = Look.Rotation(Vector3.UnitX);
            var camera = m_scene.Create("CameraLocation", spot);
            // The eye keeps the offer's own z and stays 0.5 inside the street wall, looking
            // straight at the offer from 4.3 away. Adding the room's position is enough to reach
            // scene coordinates because the room is not turned.
            var eye = room.LocalPosition + new Vector3(-0.5f, 1.9f, z);
            camera.Position = eye;
            camera.Rotation = Look.At(eye, room.LocalPosition + new Vector3(barX + 1.35f, 0.8f, z));
            SaloonOfferSpots.Add(spot);
        }
    }

    SceneObject Place(string name, Vector3 from, Vector3 to)
    {
        // CameraPlaces must exist before this is called. Both points count as scene coordinates
        // only while that root stays where it was created. The target is used just to work out the
        // turn and is not kept.
        var place = m_scene.Create(name, CameraPlaces);
        place.LocalPosition = from;
        place.LocalRotation = Look.At(from, to);
        return place;
    }

    /// <summary>
    /// These are the object names the builders pass to Create, not the painted titles. A building
    /// missing here, or renamed in one place only, drops out of the camera's boxes without an
    /// error.
    /// </summary>
    static readonly string[] s_buildings = { "Saloon", "Sheriff", "Stable", "ArmsDealer", "Gunsmith", "Hotel" };

    /// <summary>The town's buildings as boxes round their bodies (false fronts and porches included), for the camera's flights to keep out of.</summary>
    public static List<CameraFlightContent.BuildingBox> BuildingBoxes(SceneObject? town)
    {
        // Looks only at the direct children of town, and gives an empty list for null. A building
        // needs both a listed name and a Body child; the water tower, the cacti and the stable
        // yard give no box. The sizes are read at the time of the call, so the town must be built
        // first.
        var boxes = new List<CameraFlightContent.BuildingBox>();
        if (town == null) return boxes;
        foreach (var thing in town.Children)
        {
            if (s_buildings.Contains(thing.Name) && thing.FindChild("Body") is { } body)
                boxes.Add(Box(thing.Name, body, thing.FindChild("FalseFront")));
            // The hanging signs reach out over the street, well into the camera's way.
            else if (thing.Name == "StreetSign" && thing.FindChild("Frame") is { } frame)
                boxes.Add(Box((thing.FindChild("Board")?.Text ?? "street") + " sign", frame, null));
        }
        return boxes;
    }

    /// <summary>
    /// Takes the smallest and largest coordinates over the parts' corners, so a turned building
    /// still gets a box along the scene's axes. The saloon's Body gives x -13 to -5 and y 0 to 6;
    /// its FalseFront stretches that to x -4.75 and y 8.5, with z -1 to 9.
    /// </summary>
    static CameraFlightContent.BuildingBox Box(string name, SceneObject part, SceneObject? more)
    {
        // The bounds start inside out, so the first corner replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // OfType drops a null, which is how the stable, having no FalseFront, and the signs are
        // measured from one part.
        foreach (var p in new[] { part, more }.OfType<SceneObject>())
            for (int corner = 0; corner < 8; corner++)
            {
                // Bits 0, 1 and 2 of the number choose the side in X, Y and Z, so 0 to 7 covers
                // the eight corners: 5 is +X, -Y, +Z. This relies on a shape's scale being its
                // full size, hence the halving.
                var half = p.LocalScale / 2 * new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
                var at = p.Position + Vector3.Transform(half, p.Rotation);
                min = Vector3.Min(min, at);
                max = Vector3.Max(max, at);
            }
        return new CameraFlightContent.BuildingBox(name, min, max);
    }

    void BuildCameraPlaces()
    {
        // These views are written out as numbers and do not follow a building or the camp when it
        // moves; the camp's views carry its x of 40 themselves. The town's view shares
        // TownCameraPosition with Signs, so moving that point also turns the hanging signs.
        CameraPlaces = m_scene.Create("CameraPlaces");
        Place("CameraLocationMainMenu", new Vector3(6, 5, -34), new Vector3(-2, 4, 10));
        Place("CameraLocationTown", TownCameraPosition, new Vector3(0, 0, 6));
        Place("CameraLocationCamp", new Vector3(40, 7.5f, -12.5f), new Vector3(39, 0.6f, 3));
        Place("CameraLocationCampaignMap", new Vector3(40, 20, -6), new Vector3(40, 0, 0));
        Place("CameraLocationStory", new Vector3(34, 6, -10), new Vector3(40, 1, 0));
        Place("CameraLocationWilderness", new Vector3(46, 6, -10), new Vector3(40, 1, 0));
        Place("CameraLocationSheriff", new Vector3(0, 4, 4), new Vector3(9, 2.5f, 4));
        // Aimed left of the middle stall, so all three stand clear of the horse panel on the left of the screen.
        Place("CameraLocationStable0", new Vector3(2.2f, 2.7f, -9.1f), new Vector3(-4.2f, 1.0f, -9.1f));
        // The arms dealer has two views: this one takes in the shop's front from across the
        // street, and the next stands closer and looks down at the counter, aimed at its x of 5.2
        // and a little above its top, where the boxes are.
        Place("CameraLocationArmsDealer", new Vector3(-4, 3.0f, -8), new Vector3(9, 3.4f, -8));
        Place("CameraLocationArmsDealerWeapons", new Vector3(0.2f, 2.6f, -8), new Vector3(5.2f, 1.3f, -8));
        Place("CameraLocationGunsmith", new Vector3(-1.5f, 3.2f, 16), new Vector3(6, 1.4f, 16));
        Place("CameraLocationHallOfFame", new Vector3(0, 5, 17), new Vector3(-9, 4, 17));
    }
}
