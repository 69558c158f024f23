namespace Brassmoor.Platform;

/// <summary>How the drawing layer dresses a panel.</summary>
public enum PanelStyle
{
    /// <summary>Nothing drawn: a layout group.</summary>
    None,
    /// <summary>A dark wood frame with a lighter bevel and brass corner studs.</summary>
    Wood,
    /// <summary>Parchment for text to read, inside a thin wood frame.</summary>
    Parchment,
    /// <summary>A flat fill of the panel's colour (overlays, fades).</summary>
    Flat,
}
