namespace Brassmoor.Presentation;

/// <summary>
/// Builds the hub's 3D world from simple shapes: the main street with its buildings, the camp beyond
/// the edge of town, and the camera places the camera moves between.
/// </summary>
public sealed class TownScenery
{
    readonly Scene m_scene;

    public TownScenery(Scene scene) => m_scene = scene;

    public SceneObject Town { get; private set; } = null!;
    public SceneObject Camp { get; private set; } = null!;
    public SceneObject CameraPlaces { get; private set; } = null!;

    /// <summary>The steps of building the world, so the splash screen can show real progress.</summary>
    public IEnumerable<(string Name, Action Build)> Steps()
    {
        yield return ("ground", BuildGround);
        yield return ("saloon", () => BuildSaloon(new Vector3(-9, 0, 4)));
        yield return ("sheriff", () => BuildFalseFront("Sheriff", new Vector3(9, 0, 4), Palette.Brick, -90));
        yield return ("stable", () => BuildStable(new Vector3(-10, 0, -10)));
        yield return ("arms dealer", () => BuildFalseFront("ArmsDealer", new Vector3(9, 0, -8), Palette.Dust, -90));
        yield return ("gunsmith", () => BuildFalseFront("Gunsmith", new Vector3(9, 0, 16), Palette.WeatheredWood, -90));
        yield return ("hotel", () => BuildFalseFront("Hotel", new Vector3(-9, 0, 17), Palette.Sage, 90, tall: true));
        yield return ("water tower", () => BuildWaterTower(new Vector3(4, 0, 28)));
        yield return ("camp", BuildCamp);
        yield return ("camera places", BuildCameraPlaces);
    }

    public void BuildAll()
    {
        foreach (var (_, build) in Steps()) build();
    }

    SceneObject Shape(string name, ShapeKind kind, Vector3 at, Vector3 size, Rgba colour, SceneObject parent) =>
        m_scene.CreateShape(name, kind, at, size, colour, parent);

    void BuildGround()
    {
        Town = m_scene.Create("Town");
        Shape("Ground", ShapeKind.Plane, Vector3.Zero, new Vector3(220, 1, 220), Palette.Sand, Town);
        Shape("MainStreet", ShapeKind.Plane, new Vector3(0, 0.01f, 4), new Vector3(9, 1, 60), Palette.Dust, Town);
        var rng = new GameRandom(1887);
        for (int i = 0; i < 26; i++)
        {
            float x = rng.Range(-70f, 70f), z = rng.Range(-60f, 80f);
            if (MathF.Abs(x) < 16 && z > -20 && z < 34) continue;
            if (x > 28 && x < 52 && z > -14 && z < 14) continue;
            BuildCactus(new Vector3(x, 0, z), rng.Range(1.6f, 3.2f));
        }
        Shape("MesaFar", ShapeKind.Box, new Vector3(-40, 6, 95), new Vector3(60, 12, 18), Palette.Brick, Town);
        Shape("MesaFarTop", ShapeKind.Box, new Vector3(-40, 12.5f, 95), new Vector3(52, 1, 15), Palette.SunsetOrange, Town);
        Shape("MesaRight", ShapeKind.Box, new Vector3(55, 4, 80), new Vector3(30, 8, 14), Palette.Dust, Town);
    }

    void BuildCactus(Vector3 at, float height)
    {
        var cactus = m_scene.Create("Cactus", Town);
        cactus.LocalPosition = at;
        cactus.BlobShadow = true;
        Shape("Trunk", ShapeKind.Capsule, new Vector3(0, height / 2, 0), new Vector3(0.5f, height, 0.5f), Palette.Sage, cactus);
        Shape("ArmLeft", ShapeKind.Capsule, new Vector3(-0.5f, height * 0.55f, 0), new Vector3(0.35f, height * 0.4f, 0.35f), Palette.Sage, cactus);
        Shape("ArmRight", ShapeKind.Capsule, new Vector3(0.5f, height * 0.7f, 0), new Vector3(0.35f, height * 0.35f, 0.35f), Palette.Sage, cactus);
    }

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
    }

    void BuildFalseFront(string name, Vector3 at, Rgba colour, float yaw, bool tall = false)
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
    }

    void BuildStable(Vector3 at)
    {
        var stable = m_scene.Create("Stable", Town);
        stable.LocalPosition = at;
        stable.LocalRotation = Look.Yaw(90);
        Shape("Body", ShapeKind.Box, new Vector3(0, 2.5f, 0), new Vector3(10, 5, 8), Palette.Brick, stable);
        var roofLeft = Shape("RoofLeft", ShapeKind.Box, new Vector3(-2.6f, 6.2f, 0), new Vector3(6.2f, 0.3f, 8.6f), Palette.DarkWood, stable);
        roofLeft.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
        var roofRight = Shape("RoofRight", ShapeKind.Box, new Vector3(2.6f, 6.2f, 0), new Vector3(6.2f, 0.3f, 8.6f), Palette.DarkWood, stable);
        roofRight.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.6f);
        Shape("BarnDoor", ShapeKind.Box, new Vector3(0, 1.8f, 4.05f), new Vector3(3.4f, 3.6f, 0.1f), Palette.WeatheredWood, stable);
        for (int i = 0; i < 3; i++)
            Shape("StallRail", ShapeKind.Box, new Vector3(6.5f, 0.6f + i * 0.45f, 0), new Vector3(0.15f, 0.12f, 8), Palette.WeatheredWood, stable);
    }

    void BuildWaterTower(Vector3 at)
    {
        var tower = m_scene.Create("WaterTower", Town);
        tower.LocalPosition = at;
        foreach (var (x, z) in new[] { (-1.5f, -1.5f), (1.5f, -1.5f), (-1.5f, 1.5f), (1.5f, 1.5f) })
            Shape("Leg", ShapeKind.Cylinder, new Vector3(x, 3, z), new Vector3(0.3f, 6, 0.3f), Palette.DarkWood, tower);
        Shape("Tank", ShapeKind.Cylinder, new Vector3(0, 7.5f, 0), new Vector3(4.2f, 3, 4.2f), Palette.WeatheredWood, tower);
        Shape("Cap", ShapeKind.Cone, new Vector3(0, 9.6f, 0), new Vector3(4.6f, 1.4f, 4.6f), Palette.DarkWood, tower);
    }

    void BuildCamp()
    {
        Camp = m_scene.Create("Camp");
        Camp.LocalPosition = new Vector3(40, 0, 0);
        Shape("Clearing", ShapeKind.Plane, new Vector3(0, 0.01f, 0), new Vector3(24, 1, 22), Palette.Dust, Camp);
        Shape("FireRing", ShapeKind.Cylinder, new Vector3(0, 0.15f, 0), new Vector3(1.8f, 0.3f, 1.8f), Palette.DarkWood, Camp);
        Shape("Fire", ShapeKind.Cone, new Vector3(0, 0.8f, 0), new Vector3(0.9f, 1.2f, 0.9f), Palette.SunsetOrange, Camp);
        for (int i = 0; i < 3; i++)
        {
            float angle = -0.9f + i * 0.9f;
            var pos = new Vector3(MathF.Sin(angle) * 7, 0, MathF.Cos(angle) * 7);
            var tent = m_scene.Create("Tent", Camp);
            tent.LocalPosition = pos;
            tent.LocalRotation = Look.At(pos, Vector3.Zero);
            tent.BlobShadow = true;
            Shape("Canvas", ShapeKind.Cone, new Vector3(0, 1.4f, 0), new Vector3(3.4f, 2.8f, 3.4f), Palette.Parchment, tent);
        }
        Shape("Wagon", ShapeKind.Box, new Vector3(-8, 1.2f, -3), new Vector3(2.2f, 1.2f, 4.2f), Palette.WeatheredWood, Camp);
        Shape("WagonCover", ShapeKind.Cylinder, new Vector3(-8, 2.2f, -3), new Vector3(2.2f, 4, 2.2f), Palette.Cream, Camp)
            .LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
    }

    SceneObject Place(string name, Vector3 from, Vector3 to)
    {
        var place = m_scene.Create(name, CameraPlaces);
        place.LocalPosition = from;
        place.LocalRotation = Look.At(from, to);
        return place;
    }

    void BuildCameraPlaces()
    {
        CameraPlaces = m_scene.Create("CameraPlaces");
        Place("CameraLocationMainMenu", new Vector3(6, 5, -34), new Vector3(-2, 4, 10));
        Place("CameraLocationTown", new Vector3(0, 16, -30), new Vector3(0, 0, 6));
        Place("CameraLocationCamp", new Vector3(40, 9, -16), new Vector3(40, 0, 2));
        Place("CameraLocationCampaignMap", new Vector3(40, 20, -6), new Vector3(40, 0, 0));
        Place("CameraLocationStory", new Vector3(34, 6, -10), new Vector3(40, 1, 0));
        Place("CameraLocationWilderness", new Vector3(46, 6, -10), new Vector3(40, 1, 0));
        Place("CameraLocationSaloon0", new Vector3(0, 4, 4), new Vector3(-9, 2.5f, 4));
        Place("CameraLocationSheriff", new Vector3(0, 4, 4), new Vector3(9, 2.5f, 4));
        Place("CameraLocationStable0", new Vector3(0, 4, -10), new Vector3(-10, 2, -10));
        Place("CameraLocationArmsDealer", new Vector3(0, 4, -8), new Vector3(9, 2.5f, -8));
        Place("CameraLocationArmsDealerWeapons", new Vector3(3, 3, -8), new Vector3(9, 1.5f, -8));
        Place("CameraLocationGunsmith", new Vector3(0, 4, 16), new Vector3(9, 2.5f, 16));
        Place("CameraLocationHallOfFame", new Vector3(0, 5, 17), new Vector3(-9, 4, 17));
    }
}
