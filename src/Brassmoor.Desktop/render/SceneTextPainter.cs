using Raylib_cs;

namespace Brassmoor.Desktop;

/// <summary>
/// Paints the words of scene objects (building signs) on their front faces: each text is drawn once into a
/// picture of its own, in the title font, and laid on the face as a flat, unlit quad a hair in front of it,
/// as large as the face allows with a margin. Pictures keep mipmaps, so a sign seen from down the street
/// stays legible instead of shimmering.
/// </summary>
internal sealed class SceneTextPainter : IDisposable
{
    const int PicturePixels = 128;
    const float FontPixels = 96;

    readonly RaylibFontMetrics m_fonts;
    readonly Dictionary<(string, Rgba), RenderTexture2D> m_pictures = new();
    readonly List<(SceneObject Obj, Matrix4x4 World)> m_pending = new();

    public SceneTextPainter(RaylibFontMetrics fonts) => m_fonts = fonts;

    /// <summary>Noted while the world is walked; painted by <see cref="Paint"/>.</summary>
    public void Add(SceneObject obj, in Matrix4x4 world) => m_pending.Add((obj, world));

    /// <summary>Paints what was noted this frame, over the world already drawn (call outside 3D mode); answers its draw calls.</summary>
    public int Paint(Camera3D camera)
    {
        if (m_pending.Count == 0) return 0;
        int calls = 0;
        foreach (var (obj, _) in m_pending) Picture(obj.Text, obj.TextColor);

        Raylib.BeginMode3D(camera);
        Rlgl.DisableBackfaceCulling();
        foreach (var (obj, world) in m_pending)
        {
            var picture = m_pictures[(obj.Text, obj.TextColor)].Texture;
            float aspect = picture.Width / (float)picture.Height;
            float faceWidth = new Vector3(world.M11, world.M12, world.M13).Length();
            float faceHeight = new Vector3(world.M21, world.M22, world.M23).Length();
            if (faceWidth <= 0 || faceHeight <= 0) continue;
            float h = faceHeight * 0.86f, w = h * aspect;
            if (w > faceWidth * 0.92f) { w = faceWidth * 0.92f; h = w / aspect; }
            float x = w / faceWidth / 2, y = h / faceHeight / 2;
            var normal = Vector3.Normalize(new Vector3(world.M31, world.M32, world.M33));
            Vector3 At(float lx, float ly) => Vector3.Transform(new Vector3(lx, ly, 0.5f), world) + normal * 0.02f;

            Rlgl.SetTexture(picture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            // A drawn picture stands upside down in its texture: its top row is at v = 1.
            Corner(At(-x, -y), 0, 0);
            Corner(At(x, -y), 1, 0);
            Corner(At(x, y), 1, 1);
            Corner(At(-x, y), 0, 1);
            Rlgl.End();
            calls++;
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        m_pending.Clear();
        return calls;
    }

    static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void Picture(string text, Rgba colour)
    {
        if (m_pictures.ContainsKey((text, colour))) return;
        const RaylibFontMetrics.Style style = RaylibFontMetrics.Style.Title;
        int width = (int)MathF.Ceiling(m_fonts.MeasurePixels(text, FontPixels, style)) + 24;
        var picture = Raylib.LoadRenderTexture(width, PicturePixels);
        Raylib.BeginTextureMode(picture);
        // Clear to the ink's own colour, see-through, so the letters' soft edges do not darken.
        Raylib.ClearBackground(new Color(colour.R, colour.G, colour.B, (byte)0));
        m_fonts.Draw(text, new Vector2(12, (PicturePixels - FontPixels * 1.16f) / 2), FontPixels, style, Colours.Of(colour));
        Raylib.EndTextureMode();
        var texture = picture.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        picture.Texture = texture;
        Raylib.SetTextureFilter(picture.Texture, TextureFilter.Trilinear);
        m_pictures[(text, colour)] = picture;
    }

    public void Dispose()
    {
        foreach (var picture in m_pictures.Values) Raylib.UnloadRenderTexture(picture);
        m_pictures.Clear();
    }
}
