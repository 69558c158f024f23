namespace Brassmoor.Platform;

/// <summary>
/// A solid (or, as a trigger, a touch-sensitive) form attached to a scene object. It follows the
/// object's world pose wherever the object goes and takes part in ray tests, overlap queries and body
/// contacts while the object is active and the collider enabled. It joins the game's
/// <see cref="PhysicsWorld"/> when it is added and leaves it when it is destroyed.
/// </summary>
public abstract class Collider : GameBehaviour
{
    PhysicsWorld? m_world;
    int m_layer;
    bool m_enabled = true;
    Vector3 m_center;

    /// <summary>The physics layer (0 to 31) that masks select it by.</summary>
    public int Layer
    {
        get => m_layer;
        set
        {
            if ((uint)value >= LayerMask.MaxLayers) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            m_layer = value;
            m_world?.LayerChanged(this);
        }
    }

    /// <summary>The layer by name.</summary>
    public string LayerName
    {
        get => LayerMask.LayerToName(m_layer);
        set
        {
            int layer = LayerMask.NameToLayer(value);
            if (layer < 0) throw new ArgumentException($"There is no physics layer called '{value}'.", nameof(value));
            Layer = layer;
        }
    }

    /// <summary>
    /// A trigger is not solid: rays, overlaps and bodies pass through it; instead it reports every solid
    /// collider of <see cref="ContactMask"/> that starts touching it.
    /// </summary>
    public bool IsTrigger
    {
        get => m_isTrigger;
        set { m_isTrigger = value; m_world?.MarkCollidersChanged(); }
    }

    /// <summary>The layers a trigger reports.</summary>
    public LayerMask ContactMask
    {
        get => m_contactMask;
        set { m_contactMask = value; m_world?.MarkCollidersChanged(); }
    }

    bool m_isTrigger;
    LayerMask m_contactMask = LayerMask.Everything;

    public bool Enabled
    {
        get => m_enabled;
        set { m_enabled = value; MarkMoved(); }
    }

    /// <summary>Offset of the shape's centre from the object, in the object's own space.</summary>
    public Vector3 Center
    {
        get => m_center;
        set { m_center = value; MarkMoved(); }
    }

    public abstract ColliderShape Shape { get; }

    /// <summary>Order of joining the world: ties between equally near hits go to the older collider.</summary>
    public int Id { get; internal set; }

    public PhysicsWorld? World => m_world;

    /// <summary>Whether it takes part right now: enabled, alive and on an active object.</summary>
    public bool IsActive => m_enabled && !IsDestroyed && SceneObject is { ActiveInHierarchy: true };

    // Kept by the world between rebuilds of its grid.
    internal Vector3 FatMin, FatMax;
    internal int QueryStamp;
    // Whether it sits in the world's grid of still colliders, and for how many renewals its bounds have not changed.
    internal bool InStillGrid;
    internal bool Restless;
    internal int StillRenewals;
    // The mark of its object's world pose when its bounds were last worked out (0: never).
    internal int PoseMark;
    internal readonly List<Collider> TouchingBefore = new(8);
    internal readonly List<Collider> TouchingNow = new(8);

    protected override void Awake()
    {
        if (SceneObject == null)
            throw new InvalidOperationException($"A {GetType().Name} belongs on a scene object; add it with SceneObject.AddComponent.");
        m_world = PhysicsWorld.For(Game);
        m_world.Register(this);
    }

    protected override void OnDestroy() => m_world?.Unregister(this);

    /// <summary>Tells the world that the shape's size changed, so its place in the grid is renewed.</summary>
    protected void MarkMoved()
    {
        m_shapeMark = 0;
        m_world?.MarkCollidersChanged();
    }

    // The shape as last placed, and the mark of the object's world pose it was placed at (0: none).
    WorldShape m_shape;
    int m_shapeMark;

    /// <summary>
    /// The shape placed in the world. The object's pose is composed up its parents as position, rotation
    /// and scale (parent first, as the world matrix composes them); scales multiply axis by axis, which is
    /// exact for the evenly scaled parents the world is built of.
    /// </summary>
    internal void GetWorldShape(out WorldShape shape)
    {
        var obj = SceneObject!;
        if (obj.WorldPoseUnchangedSince(m_shapeMark))
        {
            shape = m_shape;
            return;
        }
        int mark = obj.MarkWorldPose();
        PlaceShape(obj, out shape);
        m_shape = shape;
        m_shapeMark = mark;
    }

    void PlaceShape(SceneObject obj, out WorldShape shape)
    {
        var position = obj.LocalPosition;
        var rotation = obj.LocalRotation;
        var scale = obj.LocalScale;
        for (var p = obj.Parent; p != null; p = p.Parent)
        {
            var ps = p.LocalScale;
            var pr = p.LocalRotation;
            position = p.LocalPosition + Vector3.Transform(position * ps, pr);
            rotation = pr * rotation;
            scale *= ps;
        }
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        var y = Vector3.Transform(Vector3.UnitY, rotation);
        var z = Vector3.Transform(Vector3.UnitZ, rotation);
        var center = position + Vector3.Transform(m_center * scale, rotation);
        BuildShape(center, x, y, z, Vector3.Abs(scale), out shape);
    }

    private protected abstract void BuildShape(Vector3 center, Vector3 x, Vector3 y, Vector3 z, Vector3 scale, out WorldShape shape);

    /// <summary>The world box that holds the shape at this moment.</summary>
    public void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        GetWorldShape(out var shape);
        shape.GetBounds(out min, out max);
    }

    /// <summary>The first behaviour of type <typeparamref name="T"/> on this collider's object or the nearest parent that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var obj = SceneObject; obj != null; obj = obj.Parent)
        {
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T found && !components[i].IsDestroyed) return found;
        }
        return null;
    }

    /// <summary>Moves every collider on <paramref name="root"/> and below it to <paramref name="layer"/>.</summary>
    public static void SetLayerInHierarchy(SceneObject root, int layer)
    {
        var components = root.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider collider) collider.Layer = layer;
        var children = root.Children;
        for (int i = 0; i < children.Count; i++) SetLayerInHierarchy(children[i], layer);
    }

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name ?? "nothing"}";
}
