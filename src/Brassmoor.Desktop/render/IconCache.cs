using Raylib_cs;

namespace Brassmoor.Desktop;

/// <summary>
/// The game's vector pictures, each drawn once into a texture and kept until the icon book changes.
/// Drawing into a texture switches the render target, so it happens before the frame's drawing starts.
/// </summary>
internal sealed class IconCache : IDisposable
{
    public const int TextureSize = 384;

    readonly Dictionary<string, RenderTexture2D> m_textures = new();
    int m_version = -1;

    public bool TryGet(string name, out Texture2D texture)
    {
        if (m_textures.TryGetValue(name, out var rt)) { texture = rt.Texture; return true; }
        texture = default;
        return false;
    }

    /// <summary>Makes sure every named icon is ready (call outside BeginDrawing).</summary>
    public void Prepare(IconBook book, IEnumerable<string> names)
    {
        if (book.Version != m_version)
        {
            Clear();
            m_version = book.Version;
        }
        // Pictures drawn last frame get their smaller sizes now: the graphics driver's first making of them
        // is slow, and the first frame (the splash) is better drawn at once; one frame it is filtered without.
        foreach (var name in m_unsized)
            if (m_textures.TryGetValue(name, out var drawn))
            {
                var texture = drawn.Texture;
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                drawn.Texture = texture;
                m_textures[name] = drawn;
            }
        m_unsized.Clear();
        foreach (var name in names)
        {
            if (m_textures.ContainsKey(name) || book.Get(name) is not { } icon) continue;
            m_textures[name] = Render(icon);
            m_unsized.Add(name);
        }
    }

    readonly List<string> m_unsized = new();

    static RenderTexture2D Render(VectorIcon icon)
    {
        var rt = Raylib.LoadRenderTexture(TextureSize, TextureSize);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // The texture holds premultiplied colour (drawn with BlendMode.AlphaPremultiply), so its soft
        // edges fade to nothing instead of to black: colour by its alpha, alpha added as it stands.
        const int one = 1, srcAlpha = 0x0302, oneMinusSrcAlpha = 0x0303, add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(srcAlpha, oneMinusSrcAlpha, one, oneMinusSrcAlpha, add, add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        float k = TextureSize / 100f;
        foreach (var p in icon.Primitives)
        {
            var c = Colours.Of(p.Color);
            switch (p.Kind)
            {
                case VectorIcon.PrimitiveKind.Rect:
                    Raylib.DrawRectanglePro(new Rectangle((p.X + p.Width / 2) * k, (p.Y + p.Height / 2) * k, p.Width * k, p.Height * k),
                        new Vector2(p.Width * k / 2, p.Height * k / 2), p.Rotation, c);
                    break;
                case VectorIcon.PrimitiveKind.Circle:
                    Raylib.DrawCircleSector(new Vector2(p.X, p.Y) * k, p.Width * k, 0, 360, 64, c);
                    break;
                case VectorIcon.PrimitiveKind.Ring:
                    Raylib.DrawRing(new Vector2(p.X, p.Y) * k, Math.Max(0, p.Width - p.Height) * k, p.Width * k, 0, 360, 64, c);
                    break;
                case VectorIcon.PrimitiveKind.Line:
                    var a = new Vector2(p.X, p.Y) * k;
                    var b = new Vector2(p.Width, p.Height) * k;
                    Raylib.DrawLineEx(a, b, p.Thickness * k, c);
                    Raylib.DrawCircleV(a, p.Thickness * k / 2, c);
                    Raylib.DrawCircleV(b, p.Thickness * k / 2, c);
                    break;
                case VectorIcon.PrimitiveKind.Triangle when p.Points is { Length: >= 3 } pts:
                    Vector2 t0 = pts[0] * k, t1 = pts[1] * k, t2 = pts[2] * k;
                    // Raylib draws triangles wound counter-clockwise on screen.
                    float cross = (t1.X - t0.X) * (t2.Y - t0.Y) - (t1.Y - t0.Y) * (t2.X - t0.X);
                    if (cross > 0) (t1, t2) = (t2, t1);
                    Raylib.DrawTriangle(t0, t1, t2, c);
                    break;
            }
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        return rt;
    }

    void Clear()
    {
        m_unsized.Clear();
        foreach (var rt in m_textures.Values) Raylib.UnloadRenderTexture(rt);
        m_textures.Clear();
    }

    public void Dispose() => Clear();
}
