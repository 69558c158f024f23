namespace Brassmoor.Platform;

/// <summary>
/// A set of physics layers, one bit per layer. Layers are named game-wide: the game's own layers exist
/// from the start, and <see cref="Define"/> adds more. Masks are built from names:
/// <c>LayerMask.GetMask("Cowboy", "Obstacle")</c>.
/// </summary>
public readonly record struct LayerMask(uint Value)
{
    public const int MaxLayers = 32;

    /// <summary>Objects that live in the world but take part in nothing special.</summary>
    public const int Default = 0;

    /// <summary>Never found by a ray test or an overlap query, whatever the mask (dead cowboys go here).</summary>
    public const int IgnoreRaycast = 1;

    static readonly object s_lock = new();
    static readonly string?[] s_names = new string?[MaxLayers];
    static readonly Dictionary<string, int> s_byName = new(StringComparer.Ordinal);

    static LayerMask()
    {
        string[] builtIn =
        {
            "Default", "Ignore Raycast", "Ground", "Obstacle", "Cowboy", "Horse",
            "Breakable", "Pickup", "EnemyThrown", "FriendlyThrown", "Debris",
        };
        for (int i = 0; i < builtIn.Length; i++)
        {
            s_names[i] = builtIn[i];
            s_byName[builtIn[i]] = i;
        }
    }

    public static LayerMask Everything => new(uint.MaxValue);
    public static LayerMask Nothing => new(0);

    public bool Contains(int layer) => (uint)layer < MaxLayers && (Value & (1u << layer)) != 0;

    public bool IsEmpty => Value == 0;

    public LayerMask With(int layer) => new(Value | Bit(layer));
    public LayerMask Without(int layer) => new(Value & ~Bit(layer));

    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Value | b.Value);
    public static LayerMask operator &(LayerMask a, LayerMask b) => new(a.Value & b.Value);
    public static LayerMask operator ~(LayerMask a) => new(~a.Value);

    /// <summary>The mask of the named layers. An unknown name is a mistake in the caller and throws.</summary>
    public static LayerMask GetMask(params ReadOnlySpan<string> names)
    {
        uint value = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer < 0) throw new ArgumentException($"There is no physics layer called '{name}'.", nameof(names));
            value |= 1u << layer;
        }
        return new LayerMask(value);
    }

    /// <summary>The mask of one layer.</summary>
    public static LayerMask Of(int layer) => new(Bit(layer));

    /// <summary>The layer's index, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        lock (s_lock) return s_byName.TryGetValue(name, out int layer) ? layer : -1;
    }

    /// <summary>The layer's name, or the empty text for an unnamed layer.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer >= MaxLayers) return "";
        lock (s_lock) return s_names[layer] ?? "";
    }

    /// <summary>Names a new layer (or returns the layer that already has the name).</summary>
    public static int Define(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (s_lock)
        {
            if (s_byName.TryGetValue(name, out int existing)) return existing;
            for (int i = 0; i < MaxLayers; i++)
            {
                if (s_names[i] != null) continue;
                s_names[i] = name;
                s_byName[name] = i;
                return i;
            }
        }
        throw new InvalidOperationException($"All {MaxLayers} physics layers are named; '{name}' has no room.");
    }

    static uint Bit(int layer) =>
        (uint)layer < MaxLayers ? 1u << layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");

    public override string ToString()
    {
        if (Value == uint.MaxValue) return "Everything";
        if (Value == 0) return "Nothing";
        var parts = new List<string>();
        for (int i = 0; i < MaxLayers; i++)
            if (Contains(i)) parts.Add(LayerToName(i) is { Length: > 0 } n ? n : i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return string.Join(" | ", parts);
    }
}
