/*
 * Gives the physics tests a small world to work in. PhysicsScene starts a Game on in-memory
 * services and takes its PhysicsWorld; the shape helpers all go through Object, which places a
 * scene object before its collider or body is attached. Tests then advance time with Frame or
 * RunFor and ask questions with Cast. ContactLog is attached to an object to keep the contacts
 * reported to it.
 */
namespace Brassmoor.Tests.Physics;

/// <summary>A bare game holding nothing but a physics world, and shortcuts to put shapes and bodies in it.</summary>
internal sealed class PhysicsScene
{
    public const float Dt = 1f / 60f;

    public static readonly int Cowboy = LayerMask.NameToLayer("Cowboy");
    public static readonly int Obstacle = LayerMask.NameToLayer("Obstacle");
    public static readonly int Ground = LayerMask.NameToLayer("Ground");
    public static readonly int Pickup = LayerMask.NameToLayer("Pickup");

    public PhysicsScene(int seed = 1)
    {
        Game = new Game(GameServices.InMemory(), seed);
        Game.RunStartPass();
        World = PhysicsWorld.For(Game);
    }

    public Game Game { get; }
    public PhysicsWorld World { get; }
    public Scene Scene => Game.Scene;

    /// <summary>
    /// The position is local, so under a parent it is relative to that parent.
    /// </summary>
    public SceneObject Object(string name, Vector3 at, SceneObject? parent = null)
    {
        var obj = Scene.Create(name, parent);
        obj.LocalPosition = at;
        return obj;
    }

    /// <summary>
    /// The radius is local too: 0.5 under a parent scaled by 2 acts as 1 in the world.
    /// </summary>
    public SphereCollider Sphere(Vector3 at, float radius, int layer = 0, SceneObject? parent = null) =>
        Object("sphere", at, parent).AddComponent(new SphereCollider { Radius = radius, Layer = layer });

    public CapsuleCollider Capsule(Vector3 at, float radius, float height, int layer = 0, SceneObject? parent = null) =>
        Object("capsule", at, parent).AddComponent(new CapsuleCollider { Radius = radius, Height = height, Layer = layer });

    public BoxCollider Box(Vector3 at, Vector3 size, Quaternion? rotation = null, int layer = 0)
    {
        var obj = Object("box", at);
        // Identity is not a compile-time constant, so null stands for no turn.
        obj.LocalRotation = rotation ?? Quaternion.Identity;
        return obj.AddComponent(new BoxCollider { Size = size, Layer = layer });
    }

    public RigidBody Body(Vector3 at, Vector3 velocity, float radius = 0.1f, float bounciness = 0.3f, float friction = 0.5f)
    {
        var body = Object("body", at).AddComponent(new RigidBody { Radius = radius, Bounciness = bounciness, Friction = friction });
        body.Velocity = velocity;
        return body;
    }

    public void Frame(float dt = Dt) => Game.Frame(dt);

    public void RunFor(float seconds, float dt = Dt)
    {
        // Part frames round up: 0.02 seconds at 1/60 takes two. The small subtraction stops a
        // quotient a hair above a whole number from costing an extra frame.
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < frames; i++) Game.Frame(dt);
    }

    /// <summary>
    /// Without a mask, every layer is asked for, the ground's included.
    /// </summary>
    public bool Cast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, LayerMask? mask = null) =>
        World.Raycast(origin, direction, maxDistance, mask ?? LayerMask.Everything, out hit);
}

/// <summary>Records every contact its object is told of.</summary>
internal sealed class ContactLog : GameBehaviour, IContactHandler
{
    public readonly List<Contact> Contacts = new();
    public Action<Contact>? OnContact;

    public void OnContactEnter(in Contact contact)
    {
        Contacts.Add(contact);
        // Called after the contact is stored, so the callback already finds it in Contacts.
        OnContact?.Invoke(contact);
    }
}
