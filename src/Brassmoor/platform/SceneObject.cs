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

    public bool IsDestroyed
    {
        get => m_destroyed;
        internal set { m_destroyed = value; Scene.HierarchyVersion++; }
    }

    bool m_destroyed;
    bool m_activeInHierarchy;
    int m_activeVersion;

    Vector3 m_localPosition;
    Quaternion m_localRotation = Quaternion.Identity;
    Vector3 m_localScale = Vector3.One;

    // The world pose is asked for many times a frame (colliders, limbs, aim, targeting); it is kept once
    // worked out, and forgotten when this object or any of its parents moves. An object whose pose is
    // forgotten has every descendant's forgotten as well, so a move stops walking down where it meets one.
    Matrix4x4 m_worldMatrix;
    Matrix4x4 m_inverseWorldMatrix;
    Quaternion m_worldRotation;
    Vector3 m_worldPosition;
    // What of the world pose is kept, one bit each, so that a move asks one question of every child it meets.
    // The mark of the pose (for a collider's kept shape): while set, a move of this object or of a parent clears
    // it, as it clears a kept world pose; each clearing moves the mark on. No matrix need be worked out for it.
    [Flags]
    enum Kept : byte { None = 0, Position = 1, Matrix = 2, Inverse = 4, Rotation = 8, Marked = 16 }
    Kept m_kept;
    int m_poseMark = 1;

    // A pose set to exactly what it holds (to the bit: -0 and 0 differ) changes nothing, and every world pose
    // worked out from it stays good.
    public Vector3 LocalPosition
    {
        get => m_localPosition;
        set
        {
            if (Same(value, m_localPosition)) return;
            m_localPosition = value;
            PoseChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_localRotation;
        set
        {
            if (Same(value, m_localRotation)) return;
            m_localRotation = value;
            PoseChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => m_localScale;
        set
        {
            if (Same(value, m_localScale)) return;
            m_localScale = value;
            PoseChanged();
        }
    }

    /// <summary>
    /// Sets the local position and rotation together, as the two setters one after the other would, with one
    /// walk down the children to forget their world poses instead of two.
    /// </summary>
    public void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        bool moved = !Same(position, m_localPosition), turned = !Same(rotation, m_localRotation);
        if (!moved && !turned) return;
        m_localPosition = position;
        m_localRotation = rotation;
        PoseChanged();
    }

    /// <summary>The world position and rotation together, as <see cref="Position"/> and <see cref="Rotation"/> set one after the other.</summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        if (m_parent == null)
        {
            SetLocalPose(position, rotation);
            return;
        }
        // Both are worked out from the parent's pose alone, which this object's own move leaves as it is.
        SetLocalPose(PoseArithmetic.Point(position, InverseParentMatrix()), Quaternion.Inverse(m_parent.Rotation) * rotation);
    }

    static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    static bool Same(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    bool HoldsWorldPose => m_kept != Kept.None;

    void PoseChanged()
    {
        if (!HoldsWorldPose) return;
        if ((m_kept & Kept.Marked) != 0) m_poseMark = m_poseMark == int.MaxValue ? 1 : m_poseMark + 1;
        m_kept = Kept.None;
        var children = m_children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.m_kept != Kept.None) child.PoseChanged();
        }
    }

    /// <summary>What to draw for this object; <see cref="ShapeKind.None"/> draws nothing (a group or a marker).</summary>
    public ShapeKind Shape { get; set; }
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Draw a soft dark disc on the ground beneath it.</summary>
    public bool BlobShadow { get; set; }

    /// <summary>
    /// Words painted on the object's front face (its local +Z side), one line fitted within the face's width
    /// and height, in <see cref="TextColor"/>: a building's sign. Empty paints nothing.
    /// </summary>
    public string Text { get; set; } = "";

    public Rgba TextColor { get; set; } = Palette.Ink;

    public SceneObject? Parent => m_parent;
    public IReadOnlyList<SceneObject> Children => m_children;
    public IReadOnlyList<GameBehaviour> Components => m_components;

    public bool ActiveInHierarchy
    {
        get
        {
            int version = Scene.HierarchyVersion;
            if (m_activeVersion != version)
            {
                m_activeInHierarchy = ActiveSelf && !m_destroyed && (m_parent?.ActiveInHierarchy ?? true);
                m_activeVersion = version;
            }
            return m_activeInHierarchy;
        }
    }

    public void SetActive(bool active)
    {
        if (ActiveSelf == active) return;
        ActiveSelf = active;
        Scene.HierarchyVersion++;
    }

    public void SetParent(SceneObject? parent, bool keepWorldPose = false)
    {
        if (parent == m_parent) return;
        for (var p = parent; p != null; p = p.m_parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
        var world = WorldMatrix;
        m_parent?.m_children.Remove(this);
        m_parent = parent;
        parent?.m_children.Add(this);
        Scene.HierarchyVersion++;
        PoseChanged();
        if (keepWorldPose && Matrix4x4.Decompose(world * InverseParentMatrix(), out var s, out var r, out var t))
            (LocalScale, LocalRotation, LocalPosition) = (s, r, t);
    }

    /// <summary>Scale, then rotation, then translation: the rotation's rows scaled axis by axis, the position below them.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            var q = m_localRotation;
            var s = m_localScale;
            float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
            float xy = q.X * q.Y, wz = q.Z * q.W, xz = q.Z * q.X, wy = q.Y * q.W, yz = q.Y * q.Z, wx = q.X * q.W;
            Matrix4x4 m = default;
            m.M11 = (1f - 2f * (yy + zz)) * s.X; m.M12 = 2f * (xy + wz) * s.X; m.M13 = 2f * (xz - wy) * s.X;
            m.M21 = 2f * (xy - wz) * s.Y; m.M22 = (1f - 2f * (zz + xx)) * s.Y; m.M23 = 2f * (yz + wx) * s.Y;
            m.M31 = 2f * (xz + wy) * s.Z; m.M32 = 2f * (yz - wx) * s.Z; m.M33 = (1f - 2f * (yy + xx)) * s.Z;
            m.M41 = m_localPosition.X; m.M42 = m_localPosition.Y; m.M43 = m_localPosition.Z; m.M44 = 1f;
            return m;
        }
    }

    public Matrix4x4 WorldMatrix => KnownWorldMatrix;

    /// <summary>The world matrix, worked out if need be, read where it is kept rather than copied.</summary>
    ref readonly Matrix4x4 KnownWorldMatrix
    {
        get
        {
            if ((m_kept & Kept.Matrix) == 0)
            {
                m_worldMatrix = m_parent == null ? LocalMatrix : PoseArithmetic.Then(LocalMatrix, m_parent.KnownWorldMatrix);
                m_kept |= Kept.Matrix;
            }
            return ref m_worldMatrix;
        }
    }

    /// <summary>World position, kept like the world matrix once worked out.</summary>
    public Vector3 Position
    {
        get
        {
            if (m_parent == null) return m_localPosition;
            if ((m_kept & Kept.Position) == 0)
            {
                m_worldPosition = PoseArithmetic.Point(m_localPosition, m_parent.KnownWorldMatrix);
                m_kept |= Kept.Position;
            }
            return m_worldPosition;
        }
        set => LocalPosition = m_parent == null ? value : PoseArithmetic.Point(value, InverseParentMatrix());
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        // The local turn is applied first, then the parent's (as in the world matrix).
        get
        {
            if ((m_kept & Kept.Rotation) == 0)
            {
                m_worldRotation = m_parent == null ? m_localRotation : PoseArithmetic.After(m_parent.Rotation, m_localRotation);
                m_kept |= Kept.Rotation;
            }
            return m_worldRotation;
        }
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

    Matrix4x4 InverseParentMatrix() => m_parent?.InverseWorldMatrix ?? Matrix4x4.Identity;

    /// <summary>The inverse of the world matrix (identity where it has none), kept like the world matrix.</summary>
    Matrix4x4 InverseWorldMatrix
    {
        get
        {
            // Forgotten together with the world matrix.
            if ((m_kept & Kept.Inverse) == 0)
            {
                m_inverseWorldMatrix = Matrix4x4.Invert(WorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
                m_kept |= Kept.Inverse;
            }
            return m_inverseWorldMatrix;
        }
    }

    internal void DetachFromParent()
    {
        m_parent?.m_children.Remove(this);
        m_parent = null;
        Scene.HierarchyVersion++;
        PoseChanged();
    }

    /// <summary>
    /// A mark of the world pose as it is now (nothing is worked out for it). While the mark stays the same
    /// (<see cref="WorldPoseUnchangedSince"/>), neither this object nor any of its parents has moved.
    /// </summary>
    internal int MarkWorldPose()
    {
        // Every parent up to one that already holds a mark is marked too, so that a move of any of them walks
        // down to this object.
        for (var o = this; o != null && (o.m_kept & Kept.Marked) == 0; o = o.m_parent) o.m_kept |= Kept.Marked;
        return m_poseMark;
    }

    internal bool WorldPoseUnchangedSince(int mark) => (m_kept & Kept.Marked) != 0 && m_poseMark == mark && mark != 0;

    internal List<SceneObject> ChildList => m_children;
    internal List<GameBehaviour> ComponentList => m_components;

    public override string ToString() => Name;
}
