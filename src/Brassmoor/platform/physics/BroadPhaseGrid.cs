namespace Brassmoor.Platform;

/// <summary>
/// Uniform grid over the ground (x, z) that finds the colliders near a ray or a region. Each collider is
/// entered, with its bounds widened by <see cref="Margin"/>, in every cell its bounds cover; the cells are
/// hashed into a fixed table of buckets and the grid is rebuilt from scratch (a counting sort into
/// reused arrays) whenever its colliders have moved. Colliders that cover very many cells (floors, long
/// walls) are kept apart and looked at by every query.
/// </summary>
internal sealed class BroadPhaseGrid
{
    /// <summary>How far a collider may move after a rebuild and still be found where it now is.</summary>
    public const float Margin = 0.5f;

    const int LargeCellLimit = 256;

    /// <summary>A grid of at most this many colliders keeps them all apart and has no cells.</summary>
    public const int FewLimit = 32;

    // The table is sized at each rebuild to about twice the entries (a power of two, at most the
    // count given), so that a grid of a few moving cowboys is not a walk over thousands of empty buckets.
    readonly int m_maxBuckets;
    int m_bucketCount;
    int m_bucketMask;
    int[] m_start;
    int[] m_cursor;
    const int MinBuckets = 16;
    Collider[] m_items = new Collider[512];
    Collider[] m_small = new Collider[128];
    int[] m_ranges = new int[512];
    int m_smallCount;
    int m_itemCount;
    Collider[] m_large = new Collider[8];
    // Beside each collider kept apart, the bit of its layer: among the solid ones only (a trigger's is 0),
    // and among all. A query passes over one outside its layers without reaching for the collider itself.
    uint[] m_largeSolidBits = new uint[8];
    uint[] m_largeAnyBits = new uint[8];
    float m_cellSize = 2f;
    float m_inverse = 0.5f;

    /// <param name="bucketCount">Largest size of the hash table, a power of two.</param>
    public BroadPhaseGrid(int bucketCount = 4096)
    {
        if (bucketCount < MinBuckets || (bucketCount & (bucketCount - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(bucketCount));
        m_maxBuckets = bucketCount;
        m_bucketCount = MinBuckets;
        m_bucketMask = MinBuckets - 1;
        m_start = new int[MinBuckets + 1];
        m_cursor = new int[MinBuckets];
    }

    void SizeTable(int entries)
    {
        int wanted = MinBuckets;
        while (wanted < entries * 2 && wanted < m_maxBuckets) wanted *= 2;
        m_bucketCount = wanted;
        m_bucketMask = wanted - 1;
        if (m_cursor.Length < wanted)
        {
            m_cursor = new int[wanted];
            m_start = new int[wanted + 1];
        }
    }

    public float CellSize
    {
        get => m_cellSize;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A grid cell must have a size.");
            m_cellSize = value;
            m_inverse = 1f / value;
        }
    }

    public int LargeCount { get; private set; }

    /// <summary>
    /// The layers of the solid colliders entered (a bit for each), and of every collider, triggers too: a
    /// query for none of them need not look here. A collider moved to another layer adds its new one at once.
    /// </summary>
    public uint SolidLayers { get; private set; }
    public uint AnyLayers { get; private set; }

    public void AddLayer(int layer, bool trigger)
    {
        uint bit = 1u << layer;
        AnyLayers |= bit;
        if (!trigger) SolidLayers |= bit;
    }
    public Collider Large(int index) => m_large[index];

    /// <summary>The colliders kept apart, in the order they were entered.</summary>
    public ReadOnlySpan<Collider> LargeColliders => new(m_large, 0, LargeCount);

    /// <summary>The layer bit of each of <see cref="LargeColliders"/>, among the solid ones (0 for a trigger) or among all.</summary>
    public ReadOnlySpan<uint> LargeLayerBits(bool triggers) => new(triggers ? m_largeAnyBits : m_largeSolidBits, 0, LargeCount);

    /// <summary>A collider kept apart took another layer: its bits follow at once.</summary>
    public void LayerChanged(Collider collider)
    {
        for (int i = 0; i < LargeCount; i++)
        {
            if (m_large[i] != collider) continue;
            uint bit = 1u << collider.Layer;
            m_largeAnyBits[i] = bit;
            m_largeSolidBits[i] = collider.IsTrigger ? 0 : bit;
        }
    }

    /// <summary>Whether any collider sits in the cells; the cell range and bounds below are then valid.</summary>
    public bool HasCells { get; private set; }
    public int MinX { get; private set; }
    public int MinZ { get; private set; }
    public int MaxX { get; private set; }
    public int MaxZ { get; private set; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public int Cell(float coordinate) => (int)MathF.Floor(coordinate * m_inverse);

    public ReadOnlySpan<Collider> Bucket(int x, int z)
    {
        int b = Hash(x, z);
        return new ReadOnlySpan<Collider>(m_items, m_start[b], m_start[b + 1] - m_start[b]);
    }

    int Hash(int x, int z) => (int)(((uint)x * 0x8DA6B343u ^ (uint)z * 0xD8163841u) >> 7) & m_bucketMask;

    /// <summary>
    /// Enters <paramref name="colliders"/> afresh, each by the widened bounds it holds
    /// (<see cref="Collider.FatMin"/>, <see cref="Collider.FatMax"/>); every one of them is active and has finite bounds.
    /// </summary>
    public void Rebuild(List<Collider> colliders)
    {
        Array.Clear(m_large, 0, LargeCount);
        LargeCount = 0;
        m_smallCount = 0;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        int total = 0;
        uint solid = 0, any = 0;

        // So few that looking at each one beats walking cells (a handful of cowboys): all are kept apart, as large ones are.
        bool few = colliders.Count <= FewLimit;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            uint bit = 1u << c.Layer;
            any |= bit;
            if (!c.IsTrigger) solid |= bit;
            var lo = c.FatMin;
            var hi = c.FatMax;
            int x0 = 0, z0 = 0, x1 = 0, z1 = 0;
            long cells = 0;
            if (!few)
            {
                x0 = Cell(lo.X); z0 = Cell(lo.Z); x1 = Cell(hi.X); z1 = Cell(hi.Z);
                cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
            }
            if (few || cells > LargeCellLimit)
            {
                if (LargeCount == m_large.Length)
                {
                    Array.Resize(ref m_large, m_large.Length * 2);
                    Array.Resize(ref m_largeSolidBits, m_large.Length);
                    Array.Resize(ref m_largeAnyBits, m_large.Length);
                }
                m_largeAnyBits[LargeCount] = bit;
                m_largeSolidBits[LargeCount] = c.IsTrigger ? 0 : bit;
                m_large[LargeCount++] = c;
                continue;
            }
            if (m_smallCount == m_small.Length)
            {
                Array.Resize(ref m_small, m_small.Length * 2);
                Array.Resize(ref m_ranges, m_small.Length * 4);
            }
            int r = m_smallCount * 4;
            m_ranges[r] = x0; m_ranges[r + 1] = z0; m_ranges[r + 2] = x1; m_ranges[r + 3] = z1;
            m_small[m_smallCount++] = c;
            total += (int)cells;
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
        }

        SolidLayers = solid;
        AnyLayers = any;
        SizeTable(total);
        Array.Clear(m_cursor, 0, m_bucketCount);
        for (int i = 0; i < m_smallCount; i++)
        {
            int r = i * 4;
            for (int x = m_ranges[r]; x <= m_ranges[r + 2]; x++)
                for (int z = m_ranges[r + 1]; z <= m_ranges[r + 3]; z++)
                    m_cursor[Hash(x, z)]++;
        }

        m_start[0] = 0;
        for (int b = 0; b < m_bucketCount; b++)
        {
            m_start[b + 1] = m_start[b] + m_cursor[b];
            m_cursor[b] = m_start[b];
        }
        if (m_items.Length < total) m_items = new Collider[Math.Max(total, m_items.Length * 2)];
        else if (m_itemCount > total) Array.Clear(m_items, total, m_itemCount - total);
        m_itemCount = total;

        for (int i = 0; i < m_smallCount; i++)
        {
            var c = m_small[i];
            int r = i * 4;
            for (int x = m_ranges[r]; x <= m_ranges[r + 2]; x++)
                for (int z = m_ranges[r + 1]; z <= m_ranges[r + 3]; z++)
                    m_items[m_cursor[Hash(x, z)]++] = c;
        }
        Array.Clear(m_small, 0, m_smallCount);

        HasCells = m_smallCount > 0;
        if (HasCells)
        {
            BoundsMin = min;
            BoundsMax = max;
            MinX = Cell(min.X); MinZ = Cell(min.Z); MaxX = Cell(max.X); MaxZ = Cell(max.Z);
        }
    }
}
