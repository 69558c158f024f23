using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Brassmoor.Desktop;

/// <summary>
/// Draws the 3D world: every shown object's primitive in its colour, lit by one warm sun from high in
/// the west and a cool sky ambient, flat-shaded, melting into the sky's colour with distance, with a
/// soft dark disc on the ground under whatever asks for one.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    // Every shape is an instance: its world matrix and colour come with it. A face's normal is its own
    // plane's, worked out where it is lit, so the corners of neighbouring faces are shared.
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        layout(location = 14) in vec4 instanceColour;
        uniform mat4 viewProjection;
        out vec3 worldPosition;
        out vec4 shapeColour;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            worldPosition = world.xyz;
            shapeColour = instanceColour;
            gl_Position = viewProjection * world;
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec3 worldPosition;
        in vec4 shapeColour;
        uniform vec3 sunDirection;
        uniform vec3 sunColour;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColour;
        uniform vec3 viewPosition;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            // The face's plane, turned toward the eye (a face seen from behind is lit on the side seen).
            vec3 n = normalize(cross(dFdx(worldPosition), dFdy(worldPosition)));
            if (dot(n, viewPosition - worldPosition) < 0.0) n = -n;
            float sun = max(dot(n, sunDirection), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 lit = shapeColour.rgb * (ambient + sunColour * sun);
            float distance = length(worldPosition - viewPosition);
            float fog = clamp((distance - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            fog = fog * fog * (3.0 - 2.0 * fog);
            finalColor = vec4(mix(lit, fogColour, fog), shapeColour.a);
        }
        """;

    public static readonly Color SkyColour = Colours.Of(Palette.Sky);

    static readonly Action s_startOnGround = GraphicsQueue.Flush;

    /// <summary>Toward the sun: high, from the west (+X), a little from the south.</summary>
    static readonly Vector3 s_sunDirection = Vector3.Normalize(new Vector3(0.55f, 0.78f, -0.3f));
    static readonly Vector3 s_sunColour = new(0.72f, 0.6f, 0.45f);
    static readonly Vector3 s_skyAmbient = new(0.45f, 0.52f, 0.64f);
    static readonly Vector3 s_groundAmbient = new(0.42f, 0.38f, 0.36f);
    static readonly Vector2 s_fogRange = new(45f, 165f);

    // Meshes by index: the shapes by their kind's number, then the capsules by their stretch key.
    const int CapsuleBase = (int)ShapeKind.Bead + 1;   // after the last kind of shape
    const int MinCapsuleKey = 4, MaxCapsuleKey = 64;
    // After them, a cheaper twin of each round mesh for shapes seen small (FarShapes).
    const int FarBase = CapsuleBase + MaxCapsuleKey + 1;
    // Then a speck of a limb, a rod, a capsule (every capsule shares one) and a bead, for shapes seen smaller still.
    const int SpeckBase = FarBase * 2;
    const int MeshSlots = SpeckBase + CapsuleBase;

    readonly Shader m_shader;
    readonly Mesh[] m_meshes = new Mesh[MeshSlots];
    readonly bool[] m_meshLoaded = new bool[MeshSlots];
    readonly int m_viewLoc;
    readonly int m_viewProjectionLoc;
    readonly ShapeBatch m_batch = new(MeshSlots);
    readonly ShadowDiscs m_discs = new();

    // What is left to walk: each object with its parent's world matrix, its piece of the picture, and the
    // nearest shadow caster above it (an index into m_shadowCasters, or -1).
    readonly List<(SceneObject Obj, Matrix4x4 World, LeftOut.Piece Piece, int Caster)> m_stack = new();
    readonly List<(Vector3 Centre, float Radius)> m_shadows = new();
    // Each caster's centre, how far its shapes reach out sideways from it (gathered as the scene is walked),
    // and the caster above it, if any.
    readonly List<(Vector3 Centre, float Reach, int Parent)> m_shadowCasters = new();

    /// <summary>The soft discs on the ground; off at the lowest quality.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Beyond this distance small shapes (<see cref="QualityLevel.SmallSize"/>) are left out; everything is drawn at the highest quality.</summary>
    public float SmallDetailDistance { get; set; } = float.PositiveInfinity;

    readonly SceneTextPainter m_text;

    /// <summary>When the world's edges are to be smoothed: where in the picture its shapes may show an edge, marked as they are walked.</summary>
    public EdgeTiles? Edges { get; set; }

    /// <summary>The draw calls the last <see cref="Draw"/> made (a call for each mesh's shapes, the shadows' batch, signs).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The shapes the last <see cref="Draw"/> drew.</summary>
    public int ShapesDrawn { get; private set; }

    /// <summary>How long the last <see cref="Draw"/> took to walk the scene and hand the shapes over (culled, batched, sent), before the draw calls themselves.</summary>
    public double PreparedMilliseconds { get; private set; }

    public WorldRenderer(RaylibFontMetrics fonts)
    {
        m_text = new SceneTextPainter(fonts);
        m_shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (!Raylib.IsShaderValid(m_shader)) throw new InvalidOperationException("The world's lighting shader did not compile.");
        Set("sunDirection", s_sunDirection);
        Set("sunColour", s_sunColour);
        Set("skyAmbient", s_skyAmbient);
        Set("groundAmbient", s_groundAmbient);
        Set("fogColour", new Vector3(SkyColour.R, SkyColour.G, SkyColour.B) / 255f);
        int fogLoc = Raylib.GetShaderLocation(m_shader, "fogRange");
        Raylib.SetShaderValue(m_shader, fogLoc, s_fogRange, ShaderUniformDataType.Vec2);
        m_viewLoc = Raylib.GetShaderLocation(m_shader, "viewPosition");
        m_viewProjectionLoc = Raylib.GetShaderLocation(m_shader, "viewProjection");

        foreach (var kind in Enum.GetValues<ShapeKind>())
            if (kind is not ShapeKind.None and not ShapeKind.Capsule) Load((int)kind, ShapeMeshes.For(kind));

        // Keep the depth range tight so the street never flickers through the ground.
        Rlgl.SetClipPlanes(0.2, 600.0);
    }

    void Set(string name, Vector3 value) =>
        Raylib.SetShaderValue(m_shader, Raylib.GetShaderLocation(m_shader, name), value, ShaderUniformDataType.Vec3);

    void Load(int slot, MeshData data)
    {
        var (positions, indices) = ShapeMeshes.Indexed(data);
        var mesh = new Mesh(positions.Length, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocIndices();
        positions.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        m_meshes[slot] = mesh;
        m_meshLoaded[slot] = true;
    }

    /// <summary>The mesh slot for a shape: a capsule's caps come out round at this object's stretch (quantised to quarters).</summary>
    int MeshOf(ShapeKind shape, in Matrix4x4 world)
    {
        if (shape != ShapeKind.Capsule) return (int)shape;
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        float stretch = sy / Math.Max(1e-4f, (sx + sz) / 2);
        int key = Math.Clamp((int)MathF.Round(stretch * 4), MinCapsuleKey, MaxCapsuleKey);
        int slot = CapsuleBase + key;
        if (!m_meshLoaded[slot]) Load(slot, ShapeMeshes.Capsule(key / 4f));
        return slot;
    }

    /// <summary>The mesh slot's cheaper twin (a speck, or a far stand-in) when the shape is seen small and has one; otherwise the slot itself.</summary>
    int Farther(int slot, in SizeOnScreen size)
    {
        if (slot is (int)ShapeKind.Box or (int)ShapeKind.Cone or (int)ShapeKind.Plane || !size.Under(FarShapes.PixelRadius)) return slot;
        if (size.Under(FarShapes.SpeckPixelRadius))
        {
            var kind = slot >= CapsuleBase ? ShapeKind.Capsule : (ShapeKind)slot;
            int speck = SpeckBase + (int)kind;
            if (!m_meshLoaded[speck] && ShapeMeshes.Speck(kind) is { } data) Load(speck, data);
            if (m_meshLoaded[speck]) return speck;
        }
        int far = FarBase + slot;
        if (!m_meshLoaded[far])
        {
            var data = slot >= CapsuleBase ? FarShapes.Capsule((slot - CapsuleBase) / 4f) : FarShapes.For((ShapeKind)slot, 1f);
            if (data == null) return slot;
            Load(far, data);
        }
        return far;
    }

    public static Camera3D CameraOf(GameCamera camera) => new()
    {
        Position = camera.Position,
        Target = camera.Target,
        Up = camera.Up,
        FovY = camera.FieldOfView,
        Projection = CameraProjection.Perspective,
    };

    /// <summary>The sky behind everything, over a picture cleared to the sky colour: a little deeper overhead.</summary>
    public static void DrawSky(int width, int height)
    {
        var top = Colours.Of(Rgba.Hex("#6FA9D6"));
        // The lower half is the sky's own colour, which the picture was cleared to.
        Raylib.DrawRectangleGradientV(0, 0, width, height / 2, top, SkyColour);
    }

    public void Draw(Game game)
    {
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        var camera = CameraOf(game.Camera);
        Raylib.BeginMode3D(camera);
        DrawCalls = 0;

        // What 3D mode set up for this camera, in the shader's terms; shapes wholly outside its view are left out.
        var viewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        SetFrustum(viewProjection);
        var (pictureWidth, pictureHeight) = PictureSize();
        Edges?.Begin(pictureWidth, pictureHeight, viewProjection);
        m_batch.Clear();
        m_shadowCasters.Clear();
        m_stack.Clear();
        m_stack.Add((game.Scene.Root, Matrix4x4.Identity, LeftOut.Piece.Scenery, -1));
        var eye = camera.Position;
        float focal = FarShapes.FocalPixels(camera.FovY, pictureHeight);
        while (m_stack.Count > 0)
        {
            var (obj, parent, piece, caster) = m_stack[^1];
            m_stack.RemoveAt(m_stack.Count - 1);
            if (!obj.ActiveSelf || obj.IsDestroyed) continue;
            var world = obj.LocalMatrix * parent;
            if (obj.BlobShadow)
            {
                m_shadowCasters.Add((world.Translation, 0f, caster));
                caster = m_shadowCasters.Count - 1;
            }
            if (caster >= 0 && obj.Shape is not ShapeKind.None and not ShapeKind.Plane) Reach(caster, world);
            if (LeftOut.AnyInWorld) piece = LeftOut.Of(obj, piece);
            if (obj.Shape != ShapeKind.None && obj.Color.A > 0 && !(LeftOut.AnyInWorld && LeftOut.Drops(piece)))
            {
                if (!InView(world)) { }
                else if (obj.Color.A < 255)
                {
                    m_batch.AddTranslucent(MeshOf(obj.Shape, world), world, obj.Color, Vector3.DistanceSquared(world.Translation, eye));
                    Edges?.MarkShape(obj.Shape, world);
                }
                else if (!FarSmallDetail(world, eye) && new SizeOnScreen(world, eye, focal) is var size && !size.Under(FarShapes.VanishingPixelRadius))
                {
                    m_batch.AddOpaque(Farther(MeshOf(obj.Shape, world), size), world, obj.Color);
                    Edges?.MarkShape(obj.Shape, world);
                }
                if (obj.Text.Length > 0) m_text.Add(obj, world);
            }
            var children = obj.Children;
            for (int i = children.Count - 1; i >= 0; i--) m_stack.Add((children[i], world, piece, caster));
        }
        ShapesDrawn = m_batch.Count;

        Rlgl.DrawRenderBatchActive();
        m_batch.Upload();
        PreparedMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalMilliseconds;
        BeginShapes(eye, viewProjection);
        // Opaque shapes replace what is behind them: blending them would only read the picture back for nothing.
        // The ground goes first and is handed to the driver's threads at once: it covers most of the picture,
        // and they shade it while the many small shapes of the figures are still being sent.
        Rlgl.DisableColorBlend();
        DrawCalls += m_batch.DrawOpaque(m_meshes, first: (int)ShapeKind.Plane, afterFirst: s_startOnGround);
        Rlgl.EnableColorBlend();
        Rlgl.DisableShader();

        if (Shadows && !LeftOut.Shadows) DrawShadows(viewProjection);

        if (m_batch.HasTranslucent)
        {
            Rlgl.DisableDepthMask();
            BeginShapes(eye, viewProjection);
            DrawCalls += m_batch.DrawTranslucent(m_meshes);
            Rlgl.DisableShader();
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
        DrawCalls += m_text.Paint(camera);
    }

    /// <summary>
    /// The size of the picture being drawn: a render texture's while one is drawn into, else the window's. The
    /// graphics library's own framebuffer size is only right inside a texture: after one it keeps that texture's.
    /// </summary>
    static (int Width, int Height) PictureSize() => Rlgl.GetActiveFramebuffer() != 0
        ? (Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight())
        : (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    readonly Vector4[] m_frustum = new Vector4[6];

    /// <summary>The six planes of the camera's view (pointing inward, normalised), from its view-projection.</summary>
    void SetFrustum(in Matrix4x4 m)
    {
        var r0 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var r1 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var r2 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var r3 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        m_frustum[0] = r3 + r0; m_frustum[1] = r3 - r0;
        m_frustum[2] = r3 + r1; m_frustum[3] = r3 - r1;
        m_frustum[4] = r3 + r2; m_frustum[5] = r3 - r2;
        for (int i = 0; i < 6; i++)
        {
            var p = m_frustum[i];
            float length = new Vector3(p.X, p.Y, p.Z).Length();
            m_frustum[i] = length > 0 ? p / length : p;
        }
    }

    /// <summary>Whether any of a unit shape under this matrix may be seen: its bounding ball against the view's planes.</summary>
    bool InView(in Matrix4x4 world)
    {
        float side = MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
        // The unit box's half diagonal is √3/2; across three axes of different lengths, √3 times the longest bounds it.
        float radius = MathF.Sqrt(side) * 0.8661f * 1.7321f;
        var c = world.Translation;
        for (int i = 0; i < 6; i++)
        {
            var p = m_frustum[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -radius) return false;
        }
        return true;
    }

    void BeginShapes(Vector3 eye, in Matrix4x4 viewProjection)
    {
        Rlgl.EnableShader(m_shader.Id);
        Rlgl.SetUniformMatrix(m_viewProjectionLoc, viewProjection);
        Raylib.SetShaderValue(m_shader, m_viewLoc, eye, ShaderUniformDataType.Vec3);
    }

    /// <summary>A small shape far enough away to be left out at this quality.</summary>
    bool FarSmallDetail(in Matrix4x4 world, Vector3 eye)
    {
        if (float.IsPositiveInfinity(SmallDetailDistance)) return false;
        float side = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        return side < QualityLevel.SmallSize && Vector3.DistanceSquared(world.Translation, eye) > SmallDetailDistance * SmallDetailDistance;
    }

    /// <summary>A soft disc on the ground under each caster, as wide as what it stands on.</summary>
    void DrawShadows(in Matrix4x4 viewProjection)
    {
        if (m_shadowCasters.Count == 0) return;
        m_shadows.Clear();
        foreach (var (centre, reach, _) in m_shadowCasters)
        {
            float radius = Math.Clamp(reach * 0.9f, 0f, 6f);
            if (radius > 0) m_shadows.Add((new Vector3(centre.X, 0.04f, centre.Z), radius));
        }
        DrawCalls += m_discs.Draw(m_shadows, viewProjection);
    }

    /// <summary>Widens the reach of this caster and every caster above it to take in a shape of theirs.</summary>
    void Reach(int caster, in Matrix4x4 world)
    {
        var p = world.Translation;
        float ex = (MathF.Abs(world.M11) + MathF.Abs(world.M21) + MathF.Abs(world.M31)) * 0.5f;
        float ez = (MathF.Abs(world.M13) + MathF.Abs(world.M23) + MathF.Abs(world.M33)) * 0.5f;
        for (; caster >= 0; caster = m_shadowCasters[caster].Parent)
        {
            var (centre, reach, parent) = m_shadowCasters[caster];
            float dx = MathF.Abs(p.X - centre.X) + ex, dz = MathF.Abs(p.Z - centre.Z) + ez;
            reach = MathF.Max(reach, MathF.Max(dx, dz) * 0.85f + MathF.Min(dx, dz) * 0.15f);
            m_shadowCasters[caster] = (centre, reach, parent);
        }
    }

    public void Dispose()
    {
        m_text.Dispose();
        m_batch.Dispose();
        m_discs.Dispose();
        for (int i = 0; i < MeshSlots; i++)
            if (m_meshLoaded[i]) Raylib.UnloadMesh(m_meshes[i]);
        Array.Clear(m_meshLoaded);
        Raylib.UnloadShader(m_shader);
    }
}
