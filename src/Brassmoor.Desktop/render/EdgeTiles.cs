namespace Brassmoor.Desktop;

/// <summary>
/// Where in the world's picture there can be an edge to smooth. Most of a fight's picture is open ground
/// and sky, flat colour that the smoothing filter would pass through unchanged; running it there costs a
/// software renderer as much as drawing the whole world. So the picture is cut into square tiles, and while
/// the world is walked each shape marks the tiles its outline may touch: a small shape its whole screen box,
/// a large flat one (the ground, a mesa's wall) only the tiles along its projected sides. The filter then
/// runs over the marked tiles alone, and the rest of the picture is laid on as it is.
/// </summary>
internal sealed class EdgeTiles
{
    /// <summary>A tile's side in pixels.</summary>
    public const int Size = 16;

    /// <summary>
    /// How far from an edge the filter may change a pixel, and a little more: it compares a pixel with its
    /// neighbours one pixel away and blends along the edge up to about two pixels out.
    /// </summary>
    public const float Reach = 3f;

    /// <summary>A shape whose screen box is wider or taller than this many pixels is large: a box or a plane marks only its sides.</summary>
    public const float LargePixels = 6 * Size;

    // A corner this close to the eye (in the clip's w) or behind it cannot be put on screen: its sides are cut there.
    const float NearW = 1e-3f;

    bool[] m_marked = [];
    readonly Vector4[] m_rows = new Vector4[4];
    readonly Vector4[] m_corners = new Vector4[8];

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Columns { get; private set; }
    public int Rows { get; private set; }

    /// <summary>Whether the whole picture was marked (a shape too near the eye to be placed on screen).</summary>
    public bool Everything { get; private set; }

    /// <summary>Starts a frame's picture of this size, seen through this view-projection (rows give the clip's x, y, z and w), nothing marked.</summary>
    public void Begin(int width, int height, in Matrix4x4 viewProjection)
    {
        Width = width;
        Height = height;
        Columns = (width + Size - 1) / Size;
        Rows = (height + Size - 1) / Size;
        if (m_marked.Length < Columns * Rows) m_marked = new bool[Columns * Rows];
        else Array.Clear(m_marked, 0, Columns * Rows);
        Everything = false;
        var m = viewProjection;
        m_rows[0] = new Vector4(m.M11, m.M12, m.M13, m.M14);
        m_rows[1] = new Vector4(m.M21, m.M22, m.M23, m.M24);
        m_rows[2] = new Vector4(m.M31, m.M32, m.M33, m.M34);
        m_rows[3] = new Vector4(m.M41, m.M42, m.M43, m.M44);
    }

    public bool IsMarked(int column, int row) => Everything || m_marked[row * Columns + column];

    Vector4 Clip(Vector3 p) => new(
        m_rows[0].X * p.X + m_rows[0].Y * p.Y + m_rows[0].Z * p.Z + m_rows[0].W,
        m_rows[1].X * p.X + m_rows[1].Y * p.Y + m_rows[1].Z * p.Z + m_rows[1].W,
        m_rows[2].X * p.X + m_rows[2].Y * p.Y + m_rows[2].Z * p.Z + m_rows[2].W,
        m_rows[3].X * p.X + m_rows[3].Y * p.Y + m_rows[3].Z * p.Z + m_rows[3].W);

    /// <summary>A clip-space point on the picture, in pixels from its top left corner.</summary>
    Vector2 OnScreen(Vector4 clip) =>
        new((clip.X / clip.W * 0.5f + 0.5f) * Width, (0.5f - clip.Y / clip.W * 0.5f) * Height);

    /// <summary>Marks where a shape of this kind under this world matrix (filling the unit box) may show an edge.</summary>
    public void MarkShape(ShapeKind kind, in Matrix4x4 world)
    {
        if (Everything) return;
        bool near = false, seen = false;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) - 0.5f, (i >> 1 & 1) - 0.5f, (i >> 2 & 1) - 0.5f);
            var clip = m_corners[i] = Clip(Vector3.Transform(corner, world));
            if (clip.W <= NearW) { near = true; continue; }
            seen = true;
            var p = OnScreen(clip);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        // Wholly behind the eye: nothing of it shows.
        if (!seen) return;
        bool large = near || maxX - minX > LargePixels || maxY - minY > LargePixels;
        if (!large) { MarkRect(minX, minY, maxX, maxY); return; }
        switch (kind)
        {
            case ShapeKind.Box:
                // Its outline and the seams between its faces all lie on its twelve sides.
                for (int i = 0; i < 8; i++)
                    for (int axis = 1; axis < 8; axis <<= 1)
                        if ((i & axis) == 0) MarkSide(m_corners[i], m_corners[i | axis]);
                break;
            case ShapeKind.Plane:
                // The plane lies at the box's middle height: the middles of its upright sides are its corners.
                var a = Mid(0, 2); var b = Mid(1, 3); var c = Mid(5, 7); var d = Mid(4, 6);
                MarkSide(a, b); MarkSide(b, c); MarkSide(c, d); MarkSide(d, a);
                break;
            default:
                // A large round shape's outline may lie anywhere inside its box.
                if (near) Everything = true;
                else MarkRect(minX, minY, maxX, maxY);
                break;
        }
    }

    Vector4 Mid(int i, int j) => (m_corners[i] + m_corners[j]) * 0.5f;

    /// <summary>Marks the tiles within <see cref="Reach"/> of a box of pixels (clipped to the picture).</summary>
    public void MarkRect(float minX, float minY, float maxX, float maxY)
    {
        int c0 = Math.Max(0, (int)MathF.Floor((minX - Reach) / Size)), c1 = Math.Min(Columns - 1, (int)MathF.Floor((maxX + Reach) / Size));
        int r0 = Math.Max(0, (int)MathF.Floor((minY - Reach) / Size)), r1 = Math.Min(Rows - 1, (int)MathF.Floor((maxY + Reach) / Size));
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
                m_marked[r * Columns + c] = true;
    }

    /// <summary>Marks the tiles along a side between two clip-space corners, the part behind the eye cut away.</summary>
    void MarkSide(Vector4 a, Vector4 b)
    {
        if (a.W <= NearW && b.W <= NearW) return;
        if (a.W <= NearW) a = Vector4.Lerp(b, a, (b.W - NearW) / (b.W - a.W));
        else if (b.W <= NearW) b = Vector4.Lerp(a, b, (a.W - NearW) / (a.W - b.W));
        MarkLine(OnScreen(a), OnScreen(b));
    }

    /// <summary>Marks the tiles within <see cref="Reach"/> of a line between two points of the picture (the part on it).</summary>
    public void MarkLine(Vector2 from, Vector2 to)
    {
        // Cut to the picture widened by the reach (Liang and Barsky), so a side running far off screen costs nothing there.
        float t0 = 0, t1 = 1;
        var d = to - from;
        bool Keep(float p, float q)
        {
            if (p == 0) return q >= 0;
            float t = q / p;
            if (p < 0) { if (t > t1) return false; t0 = MathF.Max(t0, t); }
            else { if (t < t0) return false; t1 = MathF.Min(t1, t); }
            return true;
        }
        float lo = -Reach, hiX = Width + Reach, hiY = Height + Reach;
        if (!Keep(-d.X, from.X - lo) || !Keep(d.X, hiX - from.X) || !Keep(-d.Y, from.Y - lo) || !Keep(d.Y, hiY - from.Y)) return;
        var a = from + d * t0;
        var b = from + d * t1;
        float length = Vector2.Distance(a, b);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (Size / 2f)));
        for (int i = 0; i <= steps; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)steps);
            MarkRect(p.X, p.Y, p.X, p.Y);
        }
    }

    /// <summary>
    /// The picture cut into runs of whole tiles along each row of tiles, each run marked or not, in pixels
    /// (the last row and column cut to the picture): together they cover it exactly once.
    /// </summary>
    public void Runs(List<(int X, int Y, int Width, int Height, bool Marked)> runs)
    {
        runs.Clear();
        for (int r = 0; r < Rows; r++)
        {
            int y = r * Size, h = Math.Min(Size, Height - y);
            int start = 0;
            for (int c = 1; c <= Columns; c++)
            {
                if (c < Columns && IsMarked(c, r) == IsMarked(start, r)) continue;
                int x = start * Size, right = Math.Min(Width, c * Size);
                runs.Add((x, y, right - x, h, IsMarked(start, r)));
                start = c;
            }
        }
    }
}
