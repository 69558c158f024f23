using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brassmoor.Desktop;

/// <summary>
/// The soft dark discs on the ground under cowboys, horses and crates, drawn together in one call: one
/// disc shape (a dark core fading to nothing at the rim) sent once, and each frame only every disc's
/// centre and radius. The shape keeps each corner's darkness where its height would be, since every
/// disc lies flat.
/// </summary>
internal sealed unsafe class ShadowDiscs : IDisposable
{
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in vec4 disc;
        uniform mat4 viewProjection;
        out float darkness;
        void main()
        {
            darkness = vertexPosition.y;
            gl_Position = viewProjection * vec4(disc.x + vertexPosition.x * disc.w, disc.y, disc.z + vertexPosition.z * disc.w, 1.0);
        }
        """;

    const string FragmentShader = """
        #version 330
        in float darkness;
        out vec4 finalColor;
        void main() { finalColor = vec4(24.0 / 255.0, 16.0 / 255.0, 10.0 / 255.0, darkness); }
        """;

    /// <summary>Sides round a disc, and how far out its dark core reaches (a share of its radius).</summary>
    public const int Segments = 20;
    public const float Core = 0.55f;
    public const float CentreDarkness = 0.34f, CoreDarkness = 0.26f;

    const int DiscLocation = 10;
    const int GlFloat = 0x1406;

    [StructLayout(LayoutKind.Sequential)]
    readonly record struct Disc(Vector3 Centre, float Radius);

    readonly Shader m_shader;
    readonly int m_viewProjectionLoc;
    Mesh m_mesh;
    Disc[] m_discs = new Disc[64];
    readonly InstanceBuffer m_buffer = new();

    public ShadowDiscs()
    {
        m_shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (!Raylib.IsShaderValid(m_shader)) throw new InvalidOperationException("The ground shadows' shader did not compile.");
        m_viewProjectionLoc = Raylib.GetShaderLocation(m_shader, "viewProjection");
        var (corners, triangles) = Shape();
        m_mesh = new Mesh(corners.Length, triangles.Length / 3);
        m_mesh.AllocVertices();
        m_mesh.AllocIndices();
        corners.AsSpan().CopyTo(m_mesh.VerticesAs<Vector3>());
        triangles.AsSpan().CopyTo(m_mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref m_mesh, false);
    }

    /// <summary>
    /// The unit disc: its centre, the core's ring, then the rim's ring; x and z across the ground, y the
    /// darkness there. Three triangles a side: the centre's, and two from the core out to the rim.
    /// </summary>
    public static (Vector3[] Corners, ushort[] Triangles) Shape()
    {
        var corners = new Vector3[1 + 2 * Segments];
        corners[0] = new Vector3(0, CentreDarkness, 0);
        for (int i = 0; i < Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            corners[1 + i] = new Vector3(MathF.Cos(a) * Core, CoreDarkness, MathF.Sin(a) * Core);
            corners[1 + Segments + i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        }
        var triangles = new ushort[Segments * 9];
        for (int i = 0, k = 0; i < Segments; i++)
        {
            ushort i0 = (ushort)(1 + i), i1 = (ushort)(1 + (i + 1) % Segments);
            ushort o0 = (ushort)(i0 + Segments), o1 = (ushort)(i1 + Segments);
            triangles[k++] = 0; triangles[k++] = i1; triangles[k++] = i0;
            triangles[k++] = i0; triangles[k++] = i1; triangles[k++] = o1;
            triangles[k++] = i0; triangles[k++] = o1; triangles[k++] = o0;
        }
        return (corners, triangles);
    }

    /// <summary>Draws a disc for each centre and radius, over what is drawn and without hiding it; answers the calls made.</summary>
    public int Draw(List<(Vector3 Centre, float Radius)> discs, in Matrix4x4 viewProjection)
    {
        int n = discs.Count;
        if (n == 0) return 0;
        if (m_discs.Length < n) m_discs = new Disc[Math.Max(n, m_discs.Length * 2)];
        for (int i = 0; i < n; i++) m_discs[i] = new Disc(discs[i].Centre, discs[i].Radius);
        int bytes = n * sizeof(Disc);
        fixed (Disc* data = m_discs) m_buffer.Upload(data, bytes);

        Rlgl.EnableShader(m_shader.Id);
        Rlgl.SetUniformMatrix(m_viewProjectionLoc, viewProjection);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(m_mesh.VaoId);
        Rlgl.EnableVertexBuffer(m_buffer.Id);
        Rlgl.EnableVertexAttribute(DiscLocation);
        Rlgl.SetVertexAttribute(DiscLocation, 4, GlFloat, false, sizeof(Disc), 0);
        Rlgl.SetVertexAttributeDivisor(DiscLocation, 1);
        Rlgl.DrawVertexArrayElementsInstanced(0, m_mesh.TriangleCount * 3, null, n);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableShader();
        return 1;
    }

    public void Dispose()
    {
        m_buffer.Dispose();
        Raylib.UnloadMesh(m_mesh);
        Raylib.UnloadShader(m_shader);
    }
}
