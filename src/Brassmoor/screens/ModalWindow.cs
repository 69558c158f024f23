namespace Brassmoor.Screens;

/// <summary>
/// A window that stands over a dimmed screen: a flat dim panel stretched over the whole of its parent (it
/// takes the pointer, so nothing behind it can be clicked while it shows) and, after it on the same parent, the
/// window panel the screen fills in. A screen with several windows on one dim (options, settings, account)
/// adds the others with <see cref="AddWindow"/>; each is shown or hidden on its own.
/// </summary>
public sealed class ModalWindow
{
    /// <summary>The dim most windows stand on: the wood's dark brown, half seen through.</summary>
    public static readonly Rgba DefaultDimColor = new(20, 12, 6, 120);

    ModalWindow(Widget parent, Panel dim, Panel window)
    {
        Parent = parent;
        DimPanel = dim;
        Window = window;
    }

    /// <summary>What the dim covers: a screen's canvas, or a panel within one.</summary>
    public Widget Parent { get; }

    public Panel DimPanel { get; }

    /// <summary>The first window, made with the dim.</summary>
    public Panel Window { get; }

    /// <summary>The dim and its first window are shown.</summary>
    public bool IsShown => DimPanel.ActiveSelf && Window.ActiveSelf;

    /// <summary>Adds a dim panel over the whole of <paramref name="parent"/> and a window panel placed on it.</summary>
    public static ModalWindow Add(Widget parent, string dimName, string windowName, Anchor anchor, float x, float y, float width, float height,
        Rgba? dimColor = null, PanelStyle style = PanelStyle.Wood)
    {
        var dim = parent.Add(new Panel(dimName, PanelStyle.Flat) { Anchor = Anchor.Stretch, Color = dimColor ?? DefaultDimColor });
        var window = parent.Add(new Panel(windowName, style).Place<Panel>(anchor, x, y, width, height));
        return new ModalWindow(parent, dim, window);
    }

    /// <summary>Another window on the same dim, drawn over the ones added before it.</summary>
    public Panel AddWindow(string name, Anchor anchor, float x, float y, float width, float height, PanelStyle style = PanelStyle.Wood) =>
        Parent.Add(new Panel(name, style).Place<Panel>(anchor, x, y, width, height));

    /// <summary>Shows or hides the dim with the first window.</summary>
    public void SetShown(bool shown)
    {
        DimPanel.SetActive(shown);
        Window.SetActive(shown);
    }
}
