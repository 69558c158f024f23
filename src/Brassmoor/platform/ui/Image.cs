namespace Brassmoor.Platform;

/// <summary>A coloured picture: a flat fill, or a named icon that the drawing layer knows.</summary>
public sealed class Image : Widget
{
    public Image(string name, Rgba color, string? icon = null) : base(name)
    {
        Color = color;
        Icon = icon;
    }

    public Rgba Color { get; set; }
    public string? Icon { get; set; }

    /// <summary>Turn in degrees (a spinning wheel).</summary>
    public float Rotation { get; set; }
}
