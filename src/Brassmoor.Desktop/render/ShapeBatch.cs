using Raylib_cs;

namespace Brassmoor.Desktop;

/// <summary>
/// The world's shapes gathered for drawing a frame: every shape's world matrix and colour, grouped by the
/// mesh it uses, laid one after the other in one buffer sent once a frame, and each group drawn with one
/// instanced call. Its arrays grow to the biggest frame seen and are kept, so a frame allocates nothing.
/// </summary>
internal sealed unsafe class ShapeBatch : IDisposable
{
    /// <summary>The shader's attribute locations for an instance: four columns of its matrix, then its colour.</summary>
    public const int TransformLocation = 10;
    public const int ColourLocation = 14;

    const int GlFloat = 0x1406;
    const int GlUnsignedByte = 0x1401;

    readonly int m_meshCount;
    ShapeInstance[][] m_groups;
    readonly int[] m_groupCounts;
    readonly int[] m_groupStarts;
    ShapeInstance[] m_ordered = new ShapeInstance[1024];
    int m_orderedCount;

    // Translucent shapes keep their far-to-near order: runs of the same mesh share a call.
    (int Mesh, ShapeInstance Instance, float Distance)[] m_translucent = new (int, ShapeInstance, float)[64];
    int m_translucentCount;
    int m_translucentStart;

    readonly InstanceBuffer m_buffer = new();

    public ShapeBatch(int meshCount)
    {
        m_meshCount = meshCount;
        m_groups = new ShapeInstance[meshCount][];
        for (int i = 0; i < meshCount; i++) m_groups[i] = new ShapeInstance[16];
        m_groupCounts = new int[meshCount];
        m_groupStarts = new int[meshCount];
    }

    public int Count { get; private set; }

    public void Clear()
    {
        Array.Clear(m_groupCounts);
        m_translucentCount = 0;
        Count = 0;
    }

    public void AddOpaque(int mesh, in Matrix4x4 world, Rgba colour)
    {
        ref var group = ref m_groups[mesh];
        int n = m_groupCounts[mesh];
        if (n == group.Length) Array.Resize(ref group, n * 2);
        group[n] = new ShapeInstance(world, colour);
        m_groupCounts[mesh] = n + 1;
        Count++;
    }

    public void AddTranslucent(int mesh, in Matrix4x4 world, Rgba colour, float distance)
    {
        if (m_translucentCount == m_translucent.Length) Array.Resize(ref m_translucent, m_translucentCount * 2);
        m_translucent[m_translucentCount++] = (mesh, new ShapeInstance(world, colour), distance);
        Count++;
    }

    // A comparison, not a comparer: sorting through a comparer makes a new delegate every time.
    static readonly Comparison<(int Mesh, ShapeInstance Instance, float Distance)> s_farFirst =
        (a, b) => b.Distance.CompareTo(a.Distance);

    /// <summary>Lays the frame's shapes out in order (opaque groups, then the translucent far to near) and sends them.</summary>
    public void Upload()
    {
        if (m_translucentCount > 1) m_translucent.AsSpan(0, m_translucentCount).Sort(s_farFirst);
        int total = Count;
        if (m_ordered.Length < total) m_ordered = new ShapeInstance[Math.Max(total, m_ordered.Length * 2)];
        int at = 0;
        for (int mesh = 0; mesh < m_meshCount; mesh++)
        {
            m_groupStarts[mesh] = at;
            int n = m_groupCounts[mesh];
            if (n == 0) continue;
            m_groups[mesh].AsSpan(0, n).CopyTo(m_ordered.AsSpan(at));
            at += n;
        }
        m_translucentStart = at;
        for (int i = 0; i < m_translucentCount; i++) m_ordered[at++] = m_translucent[i].Instance;
        m_orderedCount = at;
        if (at == 0) return;

        int bytes = at * ShapeInstance.Stride;
        fixed (ShapeInstance* data = m_ordered) m_buffer.Upload(data, bytes);
    }

    /// <summary>
    /// Draws the opaque groups, one call each, with the shader already in use; answers the calls made. The
    /// <paramref name="first"/> mesh's group goes before the rest, and <paramref name="afterFirst"/> runs
    /// between them (when that group has shapes).
    /// </summary>
    public int DrawOpaque(ReadOnlySpan<Mesh> meshes, int first = -1, Action? afterFirst = null)
    {
        int calls = 0;
        if (first >= 0 && m_groupCounts[first] > 0)
        {
            Draw(meshes[first], m_groupStarts[first], m_groupCounts[first]);
            calls++;
            afterFirst?.Invoke();
        }
        for (int mesh = 0; mesh < m_meshCount; mesh++)
        {
            int n = m_groupCounts[mesh];
            if (n == 0 || mesh == first) continue;
            Draw(meshes[mesh], m_groupStarts[mesh], n);
            calls++;
        }
        return calls;
    }

    /// <summary>Draws the translucent shapes far to near, a call for each run of one mesh; answers the calls made.</summary>
    public int DrawTranslucent(ReadOnlySpan<Mesh> meshes)
    {
        int calls = 0;
        for (int i = 0; i < m_translucentCount;)
        {
            int mesh = m_translucent[i].Mesh, run = 1;
            while (i + run < m_translucentCount && m_translucent[i + run].Mesh == mesh) run++;
            Draw(meshes[mesh], m_translucentStart + i, run);
            calls++;
            i += run;
        }
        return calls;
    }

    public bool HasTranslucent => m_translucentCount > 0;

    void Draw(in Mesh mesh, int first, int count)
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(m_buffer.Id);
        int offset = first * ShapeInstance.Stride;
        for (uint column = 0; column < 4; column++)
        {
            uint location = TransformLocation + column;
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, ShapeInstance.Stride, offset + (int)column * 16);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        Rlgl.EnableVertexAttribute(ColourLocation);
        Rlgl.SetVertexAttribute(ColourLocation, 4, GlUnsignedByte, true, ShapeInstance.Stride, offset + 64);
        Rlgl.SetVertexAttributeDivisor(ColourLocation, 1);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        m_buffer.Dispose();
    }
}
