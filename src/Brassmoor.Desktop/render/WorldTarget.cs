using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brassmoor.Desktop;

/// <summary>
/// The picture the 3D world is drawn into when it is not drawn straight onto the window, at the options'
/// render scale (a fraction of the window's size); or, at full size, where the parts of the window that hold
/// an edge are copied to be laid back with their edges smoothed. The screens are drawn over it afterwards at
/// the window's full size, so text and widgets stay sharp.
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
        Ensure(width, height);
        Raylib.BeginTextureMode(m_texture);
    }

    void Ensure(int width, int height)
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
    }

    const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, AnyFramebuffer = 0x8D40, ColourBuffer = 0x4000;

    /// <summary>The filter reads up to this many pixels around the one it smooths: a marked run is copied with as many more on each side.</summary>
    const int FilterMargin = 4;

    // The graphics library copies between pictures without drawing; its binding leaves out the sizes, so it is called as it is.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    static extern void CopyPicture(int fromX0, int fromY0, int fromX1, int fromY1, int toX0, int toY0, int toX1, int toY1, int buffers);

    /// <summary>
    /// The world has been drawn straight onto the window, which is this size: the tiles marked as holding an
    /// edge are copied into the picture (with the few pixels around them the filter reads) and laid back on
    /// through the smoothing filter. Everywhere else the window keeps what was drawn, untouched.
    /// </summary>
    public void SmoothOnWindow(int width, int height, EdgeSmoothing edges, EdgeTiles tiles)
    {
        if (!edges.Valid) return;
        Ensure(width, height);
        if (tiles.Everything || tiles.Width != width || tiles.Height != height)
        {
            m_runs.Clear();
            m_runs.Add((0, 0, width, height, true));
        }
        else tiles.Runs(m_runs);
        // One copy of the box round every marked run: each copy makes the software renderer finish all it has
        // queued and hand the rest to its threads afresh, which costs more than the pixels a copy each would spare.
        int left = width, top = height, right = 0, bottom = 0;
        foreach (var (x, y, w, h, marked) in m_runs)
        {
            if (!marked) continue;
            left = Math.Min(left, x); right = Math.Max(right, x + w);
            top = Math.Min(top, y); bottom = Math.Max(bottom, y + h);
        }
        if (right <= left) return;
        // Copies count rows from the bottom, as both pictures store them.
        int x0 = Math.Max(0, left - FilterMargin), x1 = Math.Min(width, right + FilterMargin);
        int y0 = Math.Max(0, height - bottom - FilterMargin), y1 = Math.Min(height, height - top + FilterMargin);
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, m_texture.Id);
        CopyPicture(x0, y0, x1, y1, x0, y0, x1, y1, ColourBuffer);
        Rlgl.BindFramebuffer(AnyFramebuffer, 0);
        edges.Begin(width, height);
        LayRuns(marked: true, 1, 1);
        EdgeSmoothing.End();
    }

    readonly List<(int X, int Y, int Width, int Height, bool Marked)> m_runs = new();

    /// <summary>
    /// Ends the drawing and lays the picture over the whole window, its edges smoothed on the way when asked:
    /// only within the tiles marked as holding an edge, when those are given for this picture.
    /// </summary>
    public void EndOnto(int windowWidth, int windowHeight, EdgeSmoothing? edges = null, EdgeTiles? tiles = null)
    {
        Raylib.EndTextureMode();
        bool smooth = edges is { Valid: true };
        if (smooth && tiles is { Everything: false } && tiles.Width == Width && tiles.Height == Height)
        {
            tiles.Runs(m_runs);
            float sx = (float)windowWidth / Width, sy = (float)windowHeight / Height;
            // Where nothing has an edge the picture is laid on as it is; it covers what is beneath.
            Rlgl.DisableColorBlend();
            LayRuns(marked: false, sx, sy);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            edges!.Begin(Width, Height);
            LayRuns(marked: true, sx, sy);
            EdgeSmoothing.End();
            return;
        }
        // A render picture is stored upside down: its source is read with a negative height.
        var source = new Rectangle(0, 0, Width, -Height);
        var dest = new Rectangle(0, 0, windowWidth, windowHeight);
        if (smooth) edges!.Begin(Width, Height);
        Raylib.DrawTexturePro(m_texture.Texture, source, dest, Vector2.Zero, 0, Color.White);
        if (smooth) EdgeSmoothing.End();
    }

    /// <summary>Lays the marked (or the unmarked) runs of the picture onto their places in the window.</summary>
    void LayRuns(bool marked, float sx, float sy)
    {
        foreach (var (x, y, w, h, isMarked) in m_runs)
        {
            if (isMarked != marked) continue;
            // The picture's rows run upside down: a run y pixels from its top is read from Height - y - h up.
            var source = new Rectangle(x, Height - y - h, w, -h);
            var dest = new Rectangle(x * sx, y * sy, w * sx, h * sy);
            Raylib.DrawTexturePro(m_texture.Texture, source, dest, Vector2.Zero, 0, Color.White);
        }
    }

    public void Dispose()
    {
        if (m_made) Raylib.UnloadRenderTexture(m_texture);
        m_made = false;
    }
}
