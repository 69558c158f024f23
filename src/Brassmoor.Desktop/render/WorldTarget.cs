using Raylib_cs;

namespace Brassmoor.Desktop;

/// <summary>
/// The picture the 3D world is drawn into when it is not drawn straight onto the window: at the options'
/// render scale (a fraction of the window's size), or at full size to be laid on with its edges smoothed.
/// The screens are drawn over it afterwards at the window's full size, so text and widgets stay sharp.
/// </summary>
internal sealed class WorldTarget : IDisposable
{
    RenderTexture2D m_texture;
    bool m_made;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The world's size in pixels for a window of this size at this scale (never under 1).</summary>
    public static (int Width, int Height) SizeFor(int windowWidth, int windowHeight, float scale) =>
        (Math.Max(1, (int)MathF.Round(windowWidth * scale)), Math.Max(1, (int)MathF.Round(windowHeight * scale)));

    /// <summary>Starts drawing into the picture, made (again) at this size when it has another.</summary>
    public void Begin(int width, int height)
    {
        if (!m_made || width != Width || height != Height)
        {
            if (m_made) Raylib.UnloadRenderTexture(m_texture);
            m_texture = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(m_texture.Texture, TextureFilter.Bilinear);
            m_made = true;
            Width = width;
            Height = height;
        }
        Raylib.BeginTextureMode(m_texture);
    }

    /// <summary>Ends the drawing and lays the picture over the whole window, its edges smoothed on the way when asked.</summary>
    public void EndOnto(int windowWidth, int windowHeight, EdgeSmoothing? edges = null)
    {
        Raylib.EndTextureMode();
        // A render picture is stored upside down: its source is read with a negative height.
        var source = new Rectangle(0, 0, Width, -Height);
        var dest = new Rectangle(0, 0, windowWidth, windowHeight);
        bool smooth = edges is { Valid: true };
        if (smooth) edges!.Begin(Width, Height);
        Raylib.DrawTexturePro(m_texture.Texture, source, dest, Vector2.Zero, 0, Color.White);
        if (smooth) EdgeSmoothing.End();
    }

    public void Dispose()
    {
        if (m_made) Raylib.UnloadRenderTexture(m_texture);
        m_made = false;
    }
}
