namespace Brassmoor.Platform;

/// <summary>
/// An object of the 3D world: shown or hidden, with a position, rotation, scale and parent, and
/// optionally a primitive shape to draw. The drawing layer reads these every frame.
/// </summary>
public sealed class SceneObject
{
    readonly List<SceneObject> m_children = new();
    readonly List<GameBehaviour> m_components = new();
    SceneObject? m_parent;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public bool ActiveSelf { get; private set; } = true;
    public bool IsDestroyed { get; internal set; }

    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>What to draw for this object; <see cref="ShapeKind.None"/> draws nothing (a group or a marker).</summary>
    public ShapeKind Shape { get; set; }
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Draw a soft dark disc on the ground beneath it.</summary>
    public bool BlobShadow { get; set; }

    public SceneObject? Parent => m_parent;
    public IReadOnlyList<SceneObject> Children => m_children;
    public IReadOnlyList<GameBehaviour> Components => m_components;

    public bool ActiveInHierarchy => ActiveSelf && !IsDestroyed && (m_parent?.ActiveInHierarchy ?? true);

    public void SetActive(bool active) => ActiveSelf = active;

    public void SetParent(SceneObject? parent, bool keepWorldPose = false)
    {
        if (parent == m_parent) return;
        for (var p = parent; p != null; p = p.m_parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
        var world = WorldMatrix;
        m_parent?.m_children.Remove(this);
        m_parent = parent;
        parent?.m_children.Add(this);
        if (keepWorldPose && Matrix4x4.Decompose(world * InverseParentMatrix(), out var s, out var r, out var t))
            (LocalScale, LocalRotation, LocalPosition) = (s, r, t);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 WorldMatrix => m_parent == null ? LocalMatrix : LocalMatrix * m_parent.WorldMatrix;

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => m_parent == null ? LocalPosition : Vector3.Transform(LocalPosition, m_parent.WorldMatrix);
        set => LocalPosition = m_parent == null ? value : Vector3.Transform(value, InverseParentMatrix());
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        // The local turn is applied first, then the parent's (as in the world matrix).
        get => m_parent == null ? LocalRotation : m_parent.Rotation * LocalRotation;
        set => LocalRotation = m_parent == null ? value : Quaternion.Inverse(m_parent.Rotation) * value;
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public SceneObject? FindChild(string name)
    {
        foreach (var child in m_children)
        {
            if (child.Name == name) return child;
            if (child.FindChild(name) is { } found) return found;
        }
        return null;
    }

    /// <summary>Attaches a behaviour to this object; it is destroyed with the object.</summary>
    public T AddComponent<T>(T behaviour) where T : GameBehaviour
    {
        behaviour.SceneObject = this;
        m_components.Add(behaviour);
        Scene.Game.Add(behaviour);
        return behaviour;
    }

    public T? GetComponent<T>() where T : GameBehaviour => m_components.OfType<T>().FirstOrDefault();

    Matrix4x4 InverseParentMatrix() =>
        m_parent != null && Matrix4x4.Invert(m_parent.WorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    internal void DetachFromParent()
    {
        m_parent?.m_children.Remove(this);
        m_parent = null;
    }

    internal List<SceneObject> ChildList => m_children;
    internal List<GameBehaviour> ComponentList => m_components;

    public override string ToString() => Name;
}
