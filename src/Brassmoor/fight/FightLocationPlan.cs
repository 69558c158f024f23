namespace Brassmoor.Fight;

/// <summary>
/// The authored layout of one fight location: where it stands in the world, where each side starts, where
/// the camera looks from, and what stands on the ground. Every position is on the ground (y = 0 unless a
/// height is given) and relative to <see cref="Origin"/>; the player's side starts toward −z and the
/// bandits toward +z. The world builder turns a plan into scene objects and a <see cref="Global_FightSetup"/>.
/// </summary>
public sealed class FightLocationPlan
{
    public enum LocationKind { Campaign, Town, Wilderness }

    /// <summary>The look of the ground and of the scattered dressing.</summary>
    public enum StyleSetting { GhostTown, Canyon, Ranch, RailYard, Mine, River, Cemetery, TownStreet, Desert, Mesa, Basin, Buttes }

    /// <summary>Things that stand in the way: each gets a box collider on the "Obstacle" layer.</summary>
    public enum CoverKind
    {
        Crate, CrateStack, Barrel, Wagon, Boulder, HayBale, Fence, Trough, Sandbags, MineCart, RailCar,
        Shack, Cliff, Tombstone, DeadTree, Cactus, Water, LumberPile, OrePile, WaterTowerBase, Well,
        /// <summary>An existing building of the world: collision only, nothing drawn.</summary>
        Blocker,
    }

    /// <summary>Ground-level dressing and far scenery: drawn only, nothing collides with it.</summary>
    public enum DecorKind
    {
        GroundPatch, Rails, Bridge, Ford, Mesa, Windmill, WaterTower, HitchingRail, Skull, GraveMound,
        Bush, MineMouth, LampPost, Reeds, Boardwalk, Tracks, Rowboat,
    }

    /// <summary>A piece of cover: footprint <see cref="Size"/> (x, z) and height (y), turned by <see cref="Yaw"/> degrees.</summary>
    public sealed record CoverSetting(CoverKind Kind, Vector3 Position, Vector3 Size, float Yaw = 0);

    public sealed record DecorSetting(DecorKind Kind, Vector3 Position, Vector3 Size, float Yaw = 0);

    /// <summary>A zone on the ground: centre and radius.</summary>
    public sealed record ZoneSetting(Vector3 Centre, float Radius);

    /// <summary>A fixed enemy spot: where it stands and the way it faces (degrees of yaw; 180 faces the player's side).</summary>
    public sealed record SpotSetting(Vector3 Position, float Yaw = 180);

    /// <summary>What a treasure holds.</summary>
    public enum RewardKind { Gold, Diamonds, Vouchers, Food, CommonWeapon, RareWeapon, EpicWeapon, CommonHat, RareHat, EpicHat }

    public sealed record TreasureSetting(Vector3 Position, RewardKind Reward, int Amount);

    public sealed record PowerUpSetting(Vector3 Position, int Amount);

    public FightLocationPlan(string name, LocationKind kind, int zoneIndex, Vector3 origin, StyleSetting style)
    {
        Name = name;
        Kind = kind;
        ZoneIndex = zoneIndex;
        Origin = origin;
        Style = style;
        if (kind == LocationKind.Wilderness)
        {
            // A wide field to roam: the drop zone near its south edge, the camera following from behind it.
            GroundSize = new Vector2(300, 300);
            PlayArea = new Vector2(55, 55);
            DropZone = new ZoneSetting(new Vector3(0, 0, -40), 4f);
            CameraEye = new Vector3(0, 16, -58);
            CameraLookAt = new Vector3(0, 0, -30);
        }
    }

    public string Name { get; }
    public LocationKind Kind { get; }
    public int ZoneIndex { get; }
    public Vector3 Origin { get; }
    public StyleSetting Style { get; }

    /// <summary>Size of the location's own ground (x, z); 0 for a location that stands on ground the world already has.</summary>
    public Vector2 GroundSize { get; init; } = new(200, 200);

    /// <summary>Where the player's cowboys are placed.</summary>
    public ZoneSetting DropZone { get; init; } = new(new Vector3(0, 0, -10), 3.5f);

    public List<ZoneSetting> EnemyDropZones { get; init; } = new();
    public List<SpotSetting> SpecificEnemyLocations { get; init; } = new();

    /// <summary>The camera's eye and the point it looks at.</summary>
    public Vector3 CameraEye { get; init; } = new(0, 13, -25);
    public Vector3 CameraLookAt { get; init; } = new(0, 0, 1);

    public List<CoverSetting> Cover { get; init; } = new();
    public List<DecorSetting> Decor { get; init; } = new();
    public List<TreasureSetting> Treasures { get; init; } = new();
    public List<PowerUpSetting> PowerUps { get; init; } = new();

    /// <summary>Enemies of a wilderness fight here.</summary>
    public int AmountOfEnemies { get; init; } = 30;

    /// <summary>The save key of the treasure state; empty for a location without treasures.</summary>
    public string WildernessSaveID { get; init; } = "";

    /// <summary>The area cowboys fight in, as half sizes around the origin (x, z): the bounds of the layout checks.</summary>
    public Vector2 PlayArea { get; init; } = new(16, 22);

    public override string ToString() => Name;
}
