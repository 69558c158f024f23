/*
 * Builds the layouts of the fight locations in code, one factory for each arena and the street and
 * one iterator for the wilderness fields. All strings them together lazily, so a plan is made only
 * when a caller's enumeration reaches it, and a second enumeration makes new objects. The
 * wilderness plans begin with hand-placed content, which ScatterCover then surrounds with seeded
 * random cover, asking Clear about each candidate; that order matters, because Clear can only
 * avoid what is already in the plan. The only state kept between calls is the pair of counts,
 * worked out once from a full enumeration.
 */
using static Brassmoor.Fight.FightLocationPlan;

namespace Brassmoor.Fight;

/// <summary>
/// The game's fight locations: seven campaign arenas (also the story's and the hall of fame's), the town's
/// main street for the town fights, and four wilderness treasure hunts. They stand far east of the town
/// (x from 250), one arena every 50 units and the wide wilderness flats beyond, so no two sets ever meet
/// and the town and camp (x below 70) stay clear of them.
///
/// Every arena puts the player's drop zone toward −z and the bandits toward +z, with cover between that
/// cowboys walk around and bullets strike; the camera looks from behind the drop zone over the field.
/// </summary>
public static class FightLocationPlans
{
    /// <summary>
    /// Plans have mutable lists and no value equality, and each enumeration builds them afresh. A
    /// caller that wants to keep, change or compare a plan must hold on to the object it received,
    /// since asking again gives a different one.
    /// </summary>
    public static IEnumerable<FightLocationPlan> All()
    {
        // The campaign plans carry ZoneIndex 0 to 6 in this order. CampaignLocationCount is a
        // plain count, so it equals the highest index plus one only while the indexes start at 0
        // and have no gaps.
        yield return DryGulch();
        yield return RedRockCanyon();
        yield return CoyoteRanch();
        yield return IronHorseYard();
        yield return LostLodeMine();
        yield return MuddyFord();
        yield return BootHill();
        // The street has ZoneIndex 0, as Dry Gulch and Sidewinder Flats do, so an index picks out
        // a plan only together with its Kind.
        yield return TownStreet();
        // A nested iterator runs only as far as it is pulled: a caller that stops before this
        // point pays for no scattering, and one that stops at the first field scatters only that
        // one.
        foreach (var plan in Wilderness()) yield return plan;
    }

    /// <summary>The wilderness chapters: one treasure hunt each.</summary>
    public static int WildernessChapterCount => s_counts.Value.Wilderness;

    /// <summary>The campaign arenas, which campaign zones, story chapters and fights against players are fought in.</summary>
    public static int CampaignLocationCount => s_counts.Value.Campaign;

    /// <summary>
    /// The first read of either count runs the factory, and both counts then come from the same
    /// stored pair. Without this, each read would build every plan and scatter the cover again just
    /// to get a number.
    /// </summary>
    static readonly Lazy<(int Campaign, int Wilderness)> s_counts = new(() =>
    {
        // Runs the whole enumeration, scattering included, and keeps only the numbers. No plan
        // factory may read the two count properties, because that would ask the Lazy for its value
        // while it is still being made, which throws.
        var plans = All().ToList();
        // Campaign counts plans, while Wilderness counts different ZoneIndex values, so two fields
        // sharing an index would make one chapter. The present plans give 7 and 4; the town street
        // is in neither count.
        return (plans.Count(p => p.Kind == LocationKind.Campaign), plans.Where(p => p.Kind == LocationKind.Wilderness).Select(p => p.ZoneIndex).Distinct().Count());
    });

    /// <summary>
    /// Coordinates go in as x, z but sizes as width, height, depth, so the height is the middle
    /// number. C(CoverKind.Wagon, -4.5f, 0, 2.2f, 1.5f, 4.4f, 12) stands at (-4.5, 0, 0), is 1.5
    /// high with a 2.2 by 4.4 footprint, and is turned 12 degrees.
    /// </summary>
    static CoverSetting C(CoverKind kind, float x, float z, float w, float h, float d, float yaw = 0) =>
        new(kind, new Vector3(x, 0, z), new Vector3(w, h, d), yaw);

    /// <summary>
    /// Takes its numbers in the same order as C. Sizes given as 0 are passed on unchanged, and
    /// nothing here puts a default in their place.
    /// </summary>
    static DecorSetting D(DecorKind kind, float x, float z, float w, float h, float d, float yaw = 0) =>
        new(kind, new Vector3(x, 0, z), new Vector3(w, h, d), yaw);

    /// <summary>
    /// The third number is the radius, not a coordinate: Z(-3, 11, 3) is centred on (-3, 0, 11) and
    /// reaches 3 units around it.
    /// </summary>
    static ZoneSetting Z(float x, float z, float radius) => new(new Vector3(x, 0, z), radius);

    /// <summary>
    /// Passes the yaw on every time, so the 180 here, and not the default in SpotSetting, decides
    /// how a spot made without a yaw faces. S(-7.5f, 17, 165) is turned 15 degrees away from facing
    /// straight toward −z.
    /// </summary>
    static SpotSetting S(float x, float z, float yaw = 180) => new(new Vector3(x, 0, z), yaw);

    // ---- Campaign ----

    /// <summary>An abandoned street: two rows of empty false fronts, a wagon and crates left where they stood; a lookout keeps the far end.</summary>
    static FightLocationPlan DryGulch() => new("Dry Gulch", LocationKind.Campaign, 0, new Vector3(250, 0, 0), StyleSetting.GhostTown)
    {
        EnemyDropZones = { Z(-3, 11, 3), Z(4, 12, 3) },
        SpecificEnemyLocations = { S(-7.5f, 17, 165) },
        Cover =
        {
            C(CoverKind.Shack, -12.5f, -12, 6, 4.6f, 7), C(CoverKind.Shack, -12.5f, -3, 6, 5.6f, 7),
            C(CoverKind.Shack, -12.5f, 7, 6, 4.8f, 8), C(CoverKind.Shack, -12.5f, 16.5f, 6, 6, 6),
            C(CoverKind.Shack, 12.5f, -13, 6, 5.2f, 7), C(CoverKind.Shack, 12.5f, -4, 6, 4.4f, 7),
            C(CoverKind.Shack, 12.5f, 6, 6, 6.2f, 8), C(CoverKind.Shack, 12.5f, 15.5f, 6, 4.8f, 6),
            C(CoverKind.Wagon, -4.5f, 0, 2.2f, 1.5f, 4.4f, 12),
            C(CoverKind.Barrel, 3.5f, -3, 1.6f, 1.1f, 1.0f),
            C(CoverKind.CrateStack, 5.5f, 4.5f, 1.8f, 1.8f, 1.8f, 8),
            C(CoverKind.Trough, -7, 6, 1.0f, 0.8f, 2.6f),
            C(CoverKind.Crate, 1, 6, 1.2f, 1.2f, 1.2f, -15),
            C(CoverKind.HayBale, -1.5f, -4.5f, 1.6f, 1.0f, 1.0f, 20),
        },
        Decor =
        {
            D(DecorKind.Tracks, 0, 0, 4, 0, 44),
            D(DecorKind.Boardwalk, -8.9f, 2, 1.4f, 0.2f, 36), D(DecorKind.Boardwalk, 8.9f, 1, 1.4f, 0.2f, 36),
            D(DecorKind.HitchingRail, -7.8f, -7, 0, 0, 3), D(DecorKind.HitchingRail, 7.8f, 1.5f, 0, 0, 3),
            D(DecorKind.LampPost, -8, 11.5f, 0, 0, 0), D(DecorKind.LampPost, 8, -9, 0, 0, 0),
            D(DecorKind.WaterTower, 21, 2, 4, 9, 4), D(DecorKind.Windmill, -22, 18, 3, 9, 3),
            D(DecorKind.Mesa, -30, 70, 50, 12, 16), D(DecorKind.Mesa, 40, 62, 30, 9, 12),
        },
    };

    /// <summary>A narrow red canyon: sheer walls, spurs of rock, boulders to crouch behind; a rifleman waits by the east wall.</summary>
    static FightLocationPlan RedRockCanyon() => new("Red Rock Canyon", LocationKind.Campaign, 1, new Vector3(300, 0, 0), StyleSetting.Canyon)
    {
        EnemyDropZones = { Z(-4, 14, 3), Z(5, 15, 3) },
        SpecificEnemyLocations = { S(9, 19, 200) },
        CameraLookAt = new Vector3(0, 0, 2),
        Cover =
        {
            C(CoverKind.Cliff, -16, 1, 5, 9, 42), C(CoverKind.Cliff, 16.5f, 1, 5, 10, 42),
            C(CoverKind.Cliff, -11.5f, -2, 4, 5, 6), C(CoverKind.Cliff, 11.5f, 9, 4, 6, 7),
            C(CoverKind.Cliff, 0, 25.5f, 30, 11, 4),
            C(CoverKind.Boulder, -5, 2, 2.4f, 1.8f, 2.2f), C(CoverKind.Boulder, 4.5f, -2, 2, 1.5f, 2),
            C(CoverKind.Boulder, 1, 6.5f, 1.6f, 1.2f, 1.6f), C(CoverKind.Boulder, -7, 9, 2.2f, 1.6f, 2),
            C(CoverKind.DeadTree, 6, -8, 0.6f, 3.6f, 0.6f), C(CoverKind.Cactus, -8, -9, 0.5f, 2.4f, 0.5f),
        },
        Decor =
        {
            D(DecorKind.GroundPatch, 0, 2, 20, 0.01f, 40), D(DecorKind.Skull, 3, -5, 0, 0, 0, 40),
            D(DecorKind.Bush, -9.5f, 4, 0, 0, 0), D(DecorKind.Bush, 9.5f, -6, 0, 0, 0), D(DecorKind.Bush, -3, 18, 0, 0, 0),
            D(DecorKind.Mesa, 0, 60, 70, 18, 14),
        },
    };

    /// <summary>A homestead: the ranch house and barn at the back, a corral, hay, a well, bottles lined up on a fence rail; two hands hold the house and the barn.</summary>
    static FightLocationPlan CoyoteRanch() => new("Coyote Ranch", LocationKind.Campaign, 2, new Vector3(350, 0, 0), StyleSetting.Ranch)
    {
        EnemyDropZones = { Z(-1.5f, 13.5f, 3), Z(6, 14, 3) },
        SpecificEnemyLocations = { S(9, 17, 200), S(-5, 10.5f, 165) },
        Cover =
        {
            C(CoverKind.Shack, -10, 15, 8, 5, 7), C(CoverKind.Shack, 13, 14, 6, 6.5f, 9),
            C(CoverKind.Fence, -10, -2, 8, 1.2f, 0.2f), C(CoverKind.Fence, -14, 2, 0.2f, 1.2f, 8), C(CoverKind.Fence, -6, 3.5f, 0.2f, 1.2f, 5),
            C(CoverKind.Fence, 14.5f, -6, 0.2f, 1.1f, 6),
            C(CoverKind.HayBale, 3, -2, 1.6f, 1.0f, 1.0f, 15), C(CoverKind.HayBale, 5, 5, 2, 1.8f, 1.2f, -10),
            C(CoverKind.Trough, -2.5f, 4, 2.6f, 0.8f, 1.0f),
            C(CoverKind.Wagon, 8, -5, 2.2f, 1.4f, 4.2f, -30),
            C(CoverKind.Well, 3.5f, 9, 1.8f, 1.4f, 1.8f),
            C(CoverKind.Barrel, 8, 9, 1.4f, 1.1f, 1.0f),
        },
        Decor =
        {
            D(DecorKind.GroundPatch, -10, 2, 8, 0.01f, 8), D(DecorKind.Tracks, 2, 4, 3, 0, 30, 10),
            D(DecorKind.Windmill, -19, 8, 3, 9, 3), D(DecorKind.Bush, -16, -8, 0, 0, 0), D(DecorKind.Bush, 16, 2, 0, 0, 0),
            D(DecorKind.Mesa, 10, 65, 60, 11, 14),
        },
    };

    /// <summary>A railway yard: boxcars on two sidings with gaps to slip through, a water tower and a coal heap.</summary>
    static FightLocationPlan IronHorseYard() => new("Iron Horse Yard", LocationKind.Campaign, 3, new Vector3(400, 0, 0), StyleSetting.RailYard)
    {
        EnemyDropZones = { Z(-6, 14, 3), Z(5, 15, 3) },
        SpecificEnemyLocations = { S(0, 18.5f) },
        Cover =
        {
            C(CoverKind.RailCar, -9, 1, 8, 3.2f, 2.6f), C(CoverKind.RailCar, 4.5f, 1, 7, 3.2f, 2.6f),
            C(CoverKind.RailCar, 10.5f, 9, 8, 3.2f, 2.6f), C(CoverKind.CrateStack, -3, 9, 2, 2, 2),
            C(CoverKind.WaterTowerBase, -12, -5, 3.4f, 8, 3.4f), C(CoverKind.OrePile, 12, -6, 3, 1.8f, 3),
            C(CoverKind.Crate, -2, -4, 1.2f, 1.2f, 1.2f, 25), C(CoverKind.Barrel, 3, -5, 1.4f, 1.1f, 1.0f),
            C(CoverKind.Crate, -9, 9.5f, 1.2f, 1.2f, 1.2f, -10),
        },
        Decor =
        {
            D(DecorKind.Rails, 0, 1, 0, 0, 46, 90), D(DecorKind.Rails, 0, 9, 0, 0, 46, 90),
            D(DecorKind.Boardwalk, 0, -16, 12, 0.35f, 3, 90), D(DecorKind.LampPost, -6, -15, 0, 0, 0), D(DecorKind.LampPost, 6, -15, 0, 0, 0),
            D(DecorKind.Mesa, -20, 66, 50, 13, 14), D(DecorKind.Mesa, 45, 75, 30, 8, 10),
        },
    };

    /// <summary>A mine at the foot of a cliff: carts on the track out of the adit, ore heaps, a guard behind sandbags at the mouth.</summary>
    static FightLocationPlan LostLodeMine() => new("Lost Lode Mine", LocationKind.Campaign, 4, new Vector3(450, 0, 0), StyleSetting.Mine)
    {
        EnemyDropZones = { Z(-5, 14, 3), Z(5, 14.5f, 3) },
        SpecificEnemyLocations = { S(0, 17.5f) },
        Cover =
        {
            C(CoverKind.Cliff, 0, 22, 34, 10, 5), C(CoverKind.Cliff, -16, 6, 4, 8, 30), C(CoverKind.Cliff, 16, 4, 4, 7, 26),
            C(CoverKind.MineCart, 0, 8, 1.3f, 1.2f, 2), C(CoverKind.OrePile, -6, 3, 3, 1.6f, 3), C(CoverKind.OrePile, 8, 8, 2.6f, 1.4f, 2.6f),
            C(CoverKind.LumberPile, 6, -3, 3, 1.2f, 1.6f, 10), C(CoverKind.Sandbags, 0, 15.5f, 2.6f, 1.0f, 0.8f),
            C(CoverKind.Barrel, -4, -4, 1.4f, 1.1f, 1.0f, 30),
        },
        Decor =
        {
            D(DecorKind.MineMouth, 0, 19.4f, 4, 4, 0.4f), D(DecorKind.Rails, 0, 7, 0, 0, 24),
            D(DecorKind.LampPost, -3, 17.5f, 0, 0, 0), D(DecorKind.LampPost, 3, 17.5f, 0, 0, 0),
            D(DecorKind.GroundPatch, 0, 10, 12, 0.01f, 16),
        },
    };

    /// <summary>A river crossing: the only ways over are the plank bridge and a shallow ford upstream.</summary>
    static FightLocationPlan MuddyFord() => new("Muddy Ford", LocationKind.Campaign, 5, new Vector3(500, 0, 0), StyleSetting.River)
    {
        EnemyDropZones = { Z(-4, 13, 3), Z(6, 14, 3) },
        SpecificEnemyLocations = { S(13, 16, 205) },
        Cover =
        {
            C(CoverKind.Water, -15, 3, 12, 0.5f, 4), C(CoverKind.Water, -4, 3, 4, 0.5f, 4), C(CoverKind.Water, 12, 3, 20, 0.5f, 4),
            C(CoverKind.Boulder, -10, -3, 2, 1.4f, 1.8f), C(CoverKind.Boulder, 12, -7, 2.2f, 1.6f, 2),
            C(CoverKind.Crate, 3.5f, -1.5f, 1.2f, 1.2f, 1.2f, 10), C(CoverKind.Barrel, -3.5f, 7.5f, 1.4f, 1.1f, 1.0f),
            C(CoverKind.DeadTree, 9, 9, 0.6f, 3.8f, 0.6f), C(CoverKind.Wagon, -12, 10, 2.2f, 1.4f, 4.2f, 60),
        },
        Decor =
        {
            D(DecorKind.Ford, -7.5f, 3, 3, 0, 4), D(DecorKind.Bridge, 0, 3, 4.4f, 0.3f, 6),
            D(DecorKind.Reeds, -12, 0.6f, 0, 0, 0), D(DecorKind.Reeds, 8, 5.5f, 0, 0, 0), D(DecorKind.Reeds, 15, 0.5f, 0, 0, 0),
            D(DecorKind.Rowboat, 6, 0.2f, 1.2f, 0.5f, 3, 75), D(DecorKind.Bush, -15, -10, 0, 0, 0),
            D(DecorKind.Mesa, 0, 64, 80, 10, 14),
        },
    };

    /// <summary>The graveyard on the hill: a picket fence with an open gate, rows of headstones, the chapel at the back.</summary>
    static FightLocationPlan BootHill() => new("Boot Hill", LocationKind.Campaign, 6, new Vector3(550, 0, 0), StyleSetting.Cemetery)
    {
        EnemyDropZones = { Z(-2.5f, 14, 3), Z(5, 14, 3) },
        SpecificEnemyLocations = { S(-6, 19, 165) },
        Cover =
        {
            C(CoverKind.Shack, 0, 21, 7, 6, 6), C(CoverKind.Fence, -8, 4, 8, 1.0f, 0.2f), C(CoverKind.Fence, 8, 4, 8, 1.0f, 0.2f),
            C(CoverKind.Tombstone, -9, 8, 0.9f, 1.1f, 0.35f), C(CoverKind.Tombstone, -11, 8.5f, 0.9f, 1.0f, 0.35f, 8),
            C(CoverKind.Tombstone, -9.5f, 11.5f, 0.9f, 1.2f, 0.35f, -6), C(CoverKind.Tombstone, -12, 12, 0.9f, 1.0f, 0.35f),
            C(CoverKind.Tombstone, 9.5f, 8, 0.9f, 1.1f, 0.35f), C(CoverKind.Tombstone, 11.5f, 8.5f, 0.9f, 1.2f, 0.35f, -10),
            C(CoverKind.Tombstone, 9.5f, 11.5f, 0.9f, 1.0f, 0.35f, 5), C(CoverKind.Tombstone, 12, 12, 0.9f, 1.1f, 0.35f),
            C(CoverKind.DeadTree, -5, -3, 0.7f, 4.2f, 0.7f), C(CoverKind.Wagon, 6, -2, 2.2f, 1.6f, 4.2f, -20),
            C(CoverKind.Boulder, -9, -6, 2.2f, 1.5f, 2),
        },
        Decor =
        {
            D(DecorKind.GraveMound, -10, 10, 0, 0, 0), D(DecorKind.GraveMound, 10.5f, 10, 0, 0, 0), D(DecorKind.GraveMound, -7.5f, 13.5f, 0, 0, 0),
            D(DecorKind.LampPost, 4.5f, 4.5f, 0, 0, 0), D(DecorKind.Bush, -14, 0, 0, 0, 0), D(DecorKind.Skull, 1.5f, -6, 0, 0, 0, -30),
            D(DecorKind.Mesa, -10, 60, 70, 12, 14),
        },
    };

    /// <summary>
    /// The town's own main street, for the fights the bandits bring to town. Its set is the barricades; its
    /// collision also walls off the street's buildings, which the town draws itself.
    /// </summary>
    static FightLocationPlan TownStreet() => new("Brassmoor Main Street", LocationKind.Town, 0, Vector3.Zero, StyleSetting.TownStreet)
    {
        GroundSize = Vector2.Zero,
        DropZone = Z(0, -16, 3),
        EnemyDropZones = { Z(0, 17, 2.5f), Z(-1, 23, 2.5f) },
        CameraEye = new Vector3(0, 13, -34),
        CameraLookAt = new Vector3(0, 0, -3),
        PlayArea = new Vector2(9, 26),
        Cover =
        {
            C(CoverKind.Blocker, -9, 4, 8, 6, 10), C(CoverKind.Blocker, 9, 4, 7, 5, 8), C(CoverKind.Blocker, 9, -8, 7, 5, 8),
            C(CoverKind.Blocker, 9, 16, 7, 5, 8), C(CoverKind.Blocker, -9, 17, 7, 8, 8), C(CoverKind.Blocker, -10, -10, 8, 5, 10),
            C(CoverKind.Blocker, 4, 28, 3.6f, 6, 3.6f),
            C(CoverKind.Wagon, -1.5f, -4, 2.2f, 1.5f, 4.4f, 80), C(CoverKind.Barrel, 2.5f, 2, 1.4f, 1.1f, 1.0f),
            C(CoverKind.CrateStack, -1.5f, 8, 1.8f, 1.8f, 1.8f, -12), C(CoverKind.Trough, 3.2f, 9, 1.0f, 0.8f, 2.6f),
            C(CoverKind.Sandbags, 1, 13, 3, 1.0f, 0.8f), C(CoverKind.HayBale, -3, -9, 1.6f, 1.0f, 1.0f, 25),
        },
    };

    // ---- Wilderness ----

    static IEnumerable<FightLocationPlan> Wilderness()
    {
        // For the Wilderness kind the constructor has already set the ground, play area, drop zone
        // and camera before this initializer runs, so a value given here would win over those. The
        // lists are added to, not replaced. Each field needs its own WildernessSaveID, since that
        // is the key its treasure state is saved under.
        var flats = new FightLocationPlan("Sidewinder Flats", LocationKind.Wilderness, 0, new Vector3(660, 0, -140), StyleSetting.Desert)
        {
            AmountOfEnemies = 12,
            WildernessSaveID = "7e10",
            Treasures =
            {
                new(new Vector3(-30, 0, -6), RewardKind.Gold, 300), new(new Vector3(27, 0, 8), RewardKind.Diamonds, 10),
                new(new Vector3(-6, 0, 38), RewardKind.RareWeapon, 1),
                new(new Vector3(40, 0, -22), RewardKind.Food, 20), new(new Vector3(-44, 0, -30), RewardKind.Gold, 150),
                new(new Vector3(44, 0, 46), RewardKind.CommonHat, 1),
            },
            PowerUps = { new(new Vector3(14, 0, -22), 40), new(new Vector3(-20, 0, 18), 40) },
            EnemyDropZones = { Z(-24, -12, 5), Z(21, 2, 5), Z(-2, 30, 5), Z(8, -4, 5), Z(-14, 26, 5), Z(30, 28, 5) },
            Cover = { C(CoverKind.Cliff, 18, 22, 12, 7, 8), C(CoverKind.Cliff, -36, 20, 10, 6, 14), C(CoverKind.Wagon, -10, -24, 2.2f, 1.5f, 4.2f, 35) },
        };
        // Hand-placed cover never goes through Clear, so check it against the zones and treasures
        // when moving either. The cliff at (0, 28) is 14 by 10 and covers x −7 to 7 and z 23 to
        // 33; the enemy zone at (16, 28) with radius 5 begins at x 11, which leaves 4 units
        // between them.
        var mesa = new FightLocationPlan("Vulture Mesa", LocationKind.Wilderness, 1, new Vector3(660, 0, 0), StyleSetting.Mesa)
        {
            AmountOfEnemies = 16,
            WildernessSaveID = "7e11",
            Treasures =
            {
                new(new Vector3(-32, 0, 0), RewardKind.Gold, 500), new(new Vector3(30, 0, -12), RewardKind.CommonHat, 1),
                new(new Vector3(22, 0, 34), RewardKind.Diamonds, 15), new(new Vector3(-18, 0, 40), RewardKind.RareWeapon, 1),
                new(new Vector3(42, 0, -34), RewardKind.Food, 30), new(new Vector3(-44, 0, -28), RewardKind.Vouchers, 1),
                new(new Vector3(-44, 0, 20), RewardKind.Gold, 250),
            },
            PowerUps = { new(new Vector3(-14, 0, -18), 60), new(new Vector3(10, 0, 18), 60) },
            EnemyDropZones = { Z(-26, 6, 5), Z(24, -6, 5), Z(16, 28, 5), Z(-12, 34, 5), Z(0, 8, 5), Z(-30, 30, 5) },
            Cover = { C(CoverKind.Cliff, 0, 28, 14, 10, 10), C(CoverKind.Cliff, -22, -22, 10, 8, 10), C(CoverKind.Cliff, 34, 14, 10, 9, 12) },
        };
        // The fields step up evenly with their index: 12, 16, 20 and 24 enemies, and pick-ups of
        // 40, 60, 80 and 100. A field put in between would break that climb unless the later ones
        // move too.
        var basin = new FightLocationPlan("Bone Dry Basin", LocationKind.Wilderness, 2, new Vector3(660, 0, 140), StyleSetting.Basin)
        {
            AmountOfEnemies = 20,
            WildernessSaveID = "7e12",
            Treasures =
            {
                new(new Vector3(34, 0, -14), RewardKind.Gold, 750), new(new Vector3(-34, 0, 10), RewardKind.RareHat, 1),
                new(new Vector3(4, 0, 42), RewardKind.Diamonds, 20), new(new Vector3(30, 0, 36), RewardKind.EpicWeapon, 1),
                new(new Vector3(-42, 0, -30), RewardKind.Food, 40), new(new Vector3(44, 0, 14), RewardKind.Vouchers, 2),
                new(new Vector3(-40, 0, 44), RewardKind.Gold, 400), new(new Vector3(-6, 0, -14), RewardKind.RareWeapon, 1),
            },
            PowerUps = { new(new Vector3(18, 0, -24), 80), new(new Vector3(-20, 0, 26), 80) },
            EnemyDropZones = { Z(28, -8, 5), Z(-28, 14, 5), Z(6, 34, 5), Z(24, 30, 5), Z(-4, 6, 5), Z(-24, 38, 5) },
            Cover = { C(CoverKind.Cliff, -12, 22, 12, 6, 8), C(CoverKind.Cliff, 14, 10, 8, 7, 12), C(CoverKind.Wagon, 26, -26, 2.2f, 1.5f, 4.2f, -50) },
        };
        // Positions are relative to the origin and must stay within the play area's half size of
        // 55. The outermost treasure here, at z 48, is 7 units inside that edge.
        var buttes = new FightLocationPlan("Painted Buttes", LocationKind.Wilderness, 3, new Vector3(820, 0, 0), StyleSetting.Buttes)
        {
            AmountOfEnemies = 24,
            WildernessSaveID = "7e13",
            Treasures =
            {
                new(new Vector3(-36, 0, -10), RewardKind.Gold, 1000), new(new Vector3(36, 0, -4), RewardKind.EpicHat, 1),
                new(new Vector3(-24, 0, 36), RewardKind.Diamonds, 30), new(new Vector3(20, 0, 42), RewardKind.EpicWeapon, 1),
                new(new Vector3(0, 0, 16), RewardKind.Vouchers, 3),
                new(new Vector3(42, 0, -36), RewardKind.Food, 50), new(new Vector3(-44, 0, -34), RewardKind.Gold, 600),
                new(new Vector3(44, 0, 44), RewardKind.Diamonds, 15), new(new Vector3(-4, 0, 48), RewardKind.RareHat, 1),
            },
            PowerUps = { new(new Vector3(-16, 0, -20), 100), new(new Vector3(8, 0, 26), 100) },
            EnemyDropZones = { Z(-30, -2, 5), Z(30, 4, 5), Z(-20, 30, 5), Z(14, 36, 5), Z(6, 10, 5), Z(-6, 38, 5), Z(36, 26, 5) },
            Cover = { C(CoverKind.Cliff, -14, 8, 10, 12, 12), C(CoverKind.Cliff, 22, 20, 12, 14, 10), C(CoverKind.Cliff, 38, -24, 10, 10, 10), C(CoverKind.Cliff, -38, 22, 8, 11, 12) },
        };
        // A seed per field keeps the layouts independent: moving a treasure in one field can
        // change that field's scatter but not the others'. The tuples hold references, so what the
        // loop adds goes into the plans built above.
        foreach (var (plan, seed) in new[] { (flats, 601), (mesa, 602), (basin, 603), (buttes, 604) })
        {
            // Has to come after the initializers, because zones, treasures, pick-ups and
            // hand-placed cliffs are what the scatter keeps away from. The 22 is a target on top
            // of the hand-placed cover, not a guaranteed number.
            ScatterCover(plan, seed, 22);
            // Both mesas lie outside the play area, so they need no clearance check. This one
            // spans z 101 to 119 and the next x 60 to 80, while the play area ends at 55.
            plan.Decor.Add(D(DecorKind.Mesa, -20, 110, 90, 16, 18));
            plan.Decor.Add(D(DecorKind.Mesa, 70, 60, 20, 12, 50));
            // Handed out only once scatter and scenery are in, so a caller never sees a
            // half-filled field.
            yield return plan;
        }
    }

    /// <summary>
    /// Scatters rocks, cacti and dead trees over a wide location, from a fixed seed so the layout never
    /// changes: never on the drop zone, a zone, a spot, a treasure or a pick-up, and with room to walk
    /// between every two pieces.
    /// </summary>
    static void ScatterCover(FightLocationPlan plan, int seed, int count)
    {
        // The layout depends on the exact sequence of draws: kind, then size, then position, then
        // the yaw of an accepted piece. Adding, removing or reordering a draw changes every piece
        // after it, even with the same seed.
        var rng = new GameRandom(seed);
        // Repeats act as weights: with even draws, three entries in six make boulders half of the
        // candidates, cacti a third and dead trees a sixth.
        var kinds = new[] { CoverKind.Boulder, CoverKind.Boulder, CoverKind.Cactus, CoverKind.Cactus, CoverKind.DeadTree, CoverKind.Boulder };
        int placed = 0;
        // The cap on attempts ends the loop even when the field has no room left. For 22 pieces
        // that is 880 tries, after which the plan simply keeps the smaller number placed so far.
        for (int attempt = 0; attempt < count * 40 && placed < count; attempt++)
        {
            // The index stays in range only because the integer Range does not return its upper
            // bound; the last valid index is 5.
            var kind = kinds[rng.Range(0, kinds.Length)];
            // The last arm serves dead trees, the one other kind in the array. A new kind added
            // there would get a tree's thin, tall shape unless it is given an arm of its own.
            var size = kind switch
            {
                CoverKind.Boulder => new Vector3(rng.Range(1.4f, 3.2f), rng.Range(1.1f, 2.2f), rng.Range(1.4f, 3.0f)),
                CoverKind.Cactus => new Vector3(0.5f, rng.Range(1.8f, 3.2f), 0.5f),
                _ => new Vector3(0.6f, rng.Range(3f, 4.2f), 0.6f),
            };
            // Keeps the centre 4 units inside the play area, so a half size of 55 gives −51 to 51.
            // PlayArea.Y is the half size along z. A half size under 4 would turn the range upside
            // down.
            var at = new Vector3(rng.Range(-plan.PlayArea.X + 4, plan.PlayArea.X - 4), 0, rng.Range(-plan.PlayArea.Y + 4, plan.PlayArea.Y - 4));
            // Half the footprint's diagonal is the radius of a circle that holds the piece at any
            // yaw, so the yaw need not be known yet. A boulder of 3.2 by 3 reaches about 2.19, a
            // cactus about 0.35.
            float reach = new Vector2(size.X, size.Z).Length() / 2;
            // A refused candidate uses up an attempt but draws no yaw, so any change to what Clear
            // refuses also shifts the random numbers that follow.
            if (!Clear(plan, at, reach)) continue;
            // Goes straight into the list that Clear reads, which is how later candidates keep
            // their distance from this one.
            plan.Cover.Add(new CoverSetting(kind, at, size, rng.Range(0f, 360f)));
            placed++;
        }
    }

    /// <summary>
    /// Treats the candidate as a circle of radius reach and refuses it at the first thing that is
    /// too near. Exactly at the limit is allowed, and an empty list sets no limit. Everything
    /// compared is relative to the plan's origin, so nothing needs converting.
    /// </summary>
    static bool Clear(FightLocationPlan plan, Vector3 at, float reach)
    {
        // Leaves height out, so a thing placed above the ground would still keep the space beneath
        // it free.
        static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
        // Uses the full radius, so the piece's circle stays 4 units outside the rim. With the
        // wilderness radius of 4, a cactus must be at least 8.35 from the centre.
        if (Flat(at, plan.DropZone.Centre) < plan.DropZone.Radius + 4 + reach) return false;
        // Only half the radius counts here, so enemy zones are kept less open than the drop zone.
        // A radius of 5 gives 2.5 + 4 = 6.5 plus reach, which is 1.5 beyond the rim; with a radius
        // above 8 a piece could stand inside the rim.
        foreach (var zone in plan.EnemyDropZones)
            if (Flat(at, zone.Centre) < zone.Radius * 0.5f + 4 + reach) return false;
        // A spot has no radius of its own, so the 3 units are measured from the point itself to
        // the edge of the piece's circle.
        foreach (var spot in plan.SpecificEnemyLocations)
            if (Flat(at, spot.Position) < 3 + reach) return false;
        // Keeps a treasure from being buried or hemmed in: a dead tree reaches about 0.42, so its
        // centre must be at least 3.92 away.
        foreach (var treasure in plan.Treasures)
            if (Flat(at, treasure.Position) < 3.5f + reach) return false;
        foreach (var powerUp in plan.PowerUps)
            if (Flat(at, powerUp.Position) < 3.5f + reach) return false;
        // Adds both half diagonals and a 3-unit gap, for hand-placed and scattered pieces alike. A
        // cliff of 12 by 8 reaches about 7.21, so a cactus has to be 10.56 from its centre.
        // Ignoring the yaw can only make the gap wider, never narrower.
        foreach (var cover in plan.Cover)
            if (Flat(at, cover.Position) < new Vector2(cover.Size.X, cover.Size.Z).Length() / 2 + reach + 3) return false;
        return true;
    }
}
