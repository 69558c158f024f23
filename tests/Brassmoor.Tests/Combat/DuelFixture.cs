namespace Brassmoor.Tests.Combat;

/// <summary>
/// A headless game with a bare field: cowboys spawned at given spots facing each other, with weapons and hats
/// made to measure, and cover boxes on the "Obstacle" layer. The fight is not town, not wilderness, not PvP
/// unless a test says so.
/// </summary>
public sealed class DuelFixture
{
    public DuelFixture(int seed = 1)
    {
        Test = new TestGame(seed: seed, options: new HubOptions { OverrideGameState = true, OverrideState = GameState.Town });
        Test.Frames(2);
        Roster = CombatRoster.For(Game);
        Roster.TownFight = false;
        Roster.ZoneIndex = 0;
    }

    public TestGame Test { get; }
    public Game Game => Test.Game;
    public CombatRoster Roster { get; }
    public static Manager_Persistance Content => Manager_Persistance.Instance;

    int m_count;

    public static Scriptable_Weapon Weapon(Scriptable_Weapon.WeaponTypeSetting type, int min = 40, int max = 40, float range = 10,
        float reload = 1f, float spread = 0f, string name = "Test gun") => new()
    {
        ID = "t" + ((int)type).ToString("x3"),
        Name = name,
        WeaponType = type,
        BaseDamageMin = min,
        BaseDamageMax = max,
        BaseRange = range,
        BaseReloadTime = reload,
        BaseAttackSpread = spread,
    };

    public static Scriptable_Weapon Revolver(int damage = 40, float range = 10, float reload = 1f) =>
        Weapon(Scriptable_Weapon.WeaponTypeSetting.Revolver, damage, damage, range, reload);

    public static Scriptable_Hat Hat(Scriptable_Ability? ability, int percent, int reduction = 0) => new()
    {
        ID = "h" + (ability?.ID ?? "none"),
        Name = "Test hat",
        HatAbility = ability,
        AbilityPercentage = percent,
        BaseDamageReduction = reduction,
    };

    /// <summary>A cowboy at <paramref name="at"/> facing <paramref name="facing"/>; the record is changed by <paramref name="record"/> before it is set up.</summary>
    public AI_Combat Spawn(AI_Combat.TeamSettings team, Vector3 at, Vector3 facing, Scriptable_Weapon? weapon = null,
        Scriptable_Hat? hat = null, Action<AI_Character.CharacterInfoSetup>? record = null, bool stationary = false)
    {
        var obj = Game.Scene.Create("Cowboy" + ++m_count);
        obj.LocalPosition = at;
        var look = facing - at;
        if (look.LengthSquared() > 0) obj.LocalRotation = AI_Movement.YawRotation(look);
        var character = obj.AddComponent(new AI_Character());
        var r = new AI_Character.CharacterInfoSetup { CharacterID = "c" + m_count, CharacterName = "Cowboy " + m_count };
        record?.Invoke(r);
        character.SetupCharacter(r);
        var combat = AI_Combat.Attach(character, team, stationary);
        if (weapon != null) combat.CachedEquippedWeapon = weapon;
        if (hat != null) combat.CachedEquippedHat = hat;
        PhysicsWorld.For(Game).SyncTransforms();
        return combat;
    }

    public AI_Combat Player(Vector3 at, Vector3 facing, Scriptable_Weapon? weapon = null, Scriptable_Hat? hat = null,
        Action<AI_Character.CharacterInfoSetup>? record = null) =>
        Spawn(AI_Combat.TeamSettings.TeamPlayer, at, facing, weapon, hat, record);

    public AI_Combat Bandit(Vector3 at, Vector3 facing, Scriptable_Weapon? weapon = null, Scriptable_Hat? hat = null,
        Action<AI_Character.CharacterInfoSetup>? record = null, bool stationary = false) =>
        Spawn(AI_Combat.TeamSettings.TeamComputer, at, facing, weapon, hat, record, stationary);

    /// <summary>A player's cowboy and a bandit <paramref name="distance"/> apart on the z axis, facing each other.</summary>
    public (AI_Combat Player, AI_Combat Bandit) Duel(float distance, Scriptable_Weapon? playerWeapon, Scriptable_Weapon? banditWeapon,
        Scriptable_Hat? playerHat = null, Scriptable_Hat? banditHat = null)
    {
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(0, 0, distance);
        return (Player(a, b, playerWeapon, playerHat), Bandit(b, a, banditWeapon, banditHat));
    }

    /// <summary>A cover box on the "Obstacle" layer standing on the ground.</summary>
    public SceneObject Cover(Vector3 centreOnGround, Vector3 size)
    {
        var obj = Game.Scene.Create("Cover");
        obj.LocalPosition = centreOnGround + new Vector3(0, size.Y / 2, 0);
        obj.AddComponent(new BoxCollider { Size = size, LayerName = "Obstacle" });
        PhysicsWorld.For(Game).SyncTransforms();
        return obj;
    }

    public void Start()
    {
        Roster.StartFight();
        Test.Frame();
    }

    public void RunFor(float seconds) => Test.RunFor(seconds);

    public bool RunUntil(Func<bool> condition, float seconds) => Test.Host.RunUntil(condition, seconds);
}
