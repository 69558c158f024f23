namespace Brassmoor.Platform;

/// <summary>The game's pictures by name. An <see cref="Image"/> whose Icon names one is drawn with it.</summary>
public sealed class IconBook
{
    readonly Dictionary<string, VectorIcon> m_icons = new();

    public IconBook()
    {
        Add(WagonWheel());
        Add(new VectorIcon("sun").Circle(Palette.SunsetOrange, 50, 50, 48).Circle(Rgba.Hex("#F0A030"), 50, 50, 38));
    }

    public int Version { get; private set; }

    /// <summary>Adds a picture, or puts a new one in place of the one of that name. Only a replacement counts as a change of the book: a new name is drawn when first shown, and leaves what is drawn already as it is.</summary>
    public void Add(VectorIcon icon)
    {
        bool replaces = m_icons.TryGetValue(icon.Name, out var old) && !ReferenceEquals(old, icon);
        m_icons[icon.Name] = icon;
        if (replaces) Version++;
    }

    public VectorIcon? Get(string name) => m_icons.GetValueOrDefault(name);

    public IEnumerable<VectorIcon> All => m_icons.Values;

    static VectorIcon WagonWheel()
    {
        var icon = new VectorIcon("wagon-wheel");
        var wood = Palette.WeatheredWood;
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 6;
            icon.Line(wood, 50 - MathF.Cos(a) * 42, 50 - MathF.Sin(a) * 42, 50 + MathF.Cos(a) * 42, 50 + MathF.Sin(a) * 42, 6);
        }
        icon.Ring(Palette.DarkWood, 50, 50, 48, 9).Ring(Palette.Brass, 50, 50, 48, 2).Circle(Palette.DarkWood, 50, 50, 10).Circle(Palette.Brass, 50, 50, 4);
        return icon;
    }
}
