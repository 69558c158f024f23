namespace Brassmoor.Tests.Fight;

/// <summary>
/// A stand-in for a cowboy on the field: a capsule body on its own object, a side, health, and a record of
/// every hit and heal it receives, with the adversaries and teammates the test gives it.
/// </summary>
internal sealed class FakeCowboy : GameBehaviour, IFightCowboy
{
    public static readonly int Layer = LayerMask.NameToLayer("Cowboy");

    public readonly List<IFightCowboy> Adversaries = new();
    public readonly List<IFightCowboy> Teammates = new();
    public readonly List<IFightCowboy> HitsFrom = new();
    public readonly List<(float Amount, string Text)> Heals = new();

    public bool IsTeamPlayer { get; set; } = true;
    public bool IsTeamComputer { get; set; }
    public float CurrentHealth { get; set; } = 100;
    public float Range { get; set; } = 10;

    public Vector3 BodyForwardPosition => SceneObject!.Position + new Vector3(0, 1, 0);

    public float AttackRange() => Range;

    public void GetHit(IFightCowboy hitBy) => HitsFrom.Add(hitBy);

    public void Heal(float healAmount, string abilityText) => Heals.Add((healAmount, abilityText));

    public IReadOnlyList<IFightCowboy> GetAdversaries() => Adversaries;

    public IReadOnlyList<IFightCowboy> GetTeammates() => Teammates;

    /// <summary>A cowboy standing at <paramref name="feet"/> with a body 1.8 tall.</summary>
    public static FakeCowboy At(Scene scene, Vector3 feet, string name = "Cowboy")
    {
        var obj = scene.Create(name);
        obj.LocalPosition = feet;
        obj.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0), Layer = Layer });
        return obj.AddComponent(new FakeCowboy());
    }

    /// <summary>Puts the cowboy somewhere else at once, as a teleport (the physics grid is renewed).</summary>
    public void MoveTo(Vector3 feet)
    {
        SceneObject!.Position = feet;
        PhysicsWorld.For(Game).SyncTransforms();
    }
}
