namespace Brassmoor.Platform;

/// <summary>
/// A wooden plank with a brass edge. Known by its name, and also by the name of its click method
/// (ButtonClick_Login) where the screen gives one.
/// </summary>
public sealed class Button : Widget
{
    readonly List<Action> m_onClick = new();

    public Button(string name, string text, Action? onClick = null, string? clickMethod = null) : base(name)
    {
        Text = text;
        ClickMethod = clickMethod;
        BlocksPointer = true;
        Size = new Vector2(220, 56);
        if (onClick != null) m_onClick.Add(onClick);
    }

    public string Text { get; set; }
    public string? ClickMethod { get; set; }
    public float FontSize { get; set; } = 24;
    public bool Interactable { get; set; } = true;

    /// <summary>The colour the plank is tinted with (white leaves the wood as it is); a tab row marks its chosen button with it.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>The sound its press makes.</summary>
    public string ClickSound { get; set; } = "click";

    public bool Hovered { get; internal set; }
    public bool Pressed { get; internal set; }

    /// <summary>The chosen one of a row of tabs: drawn pressed in, while it stays clickable.</summary>
    public bool Selected { get; set; }

    public void AddListener(Action action) => m_onClick.Add(action);

    public void RemoveAllListeners() => m_onClick.Clear();

    /// <summary>Runs the click handlers (from a snapshot, so a handler may change the list).</summary>
    public void Click()
    {
        if (!Interactable) return;
        foreach (var action in m_onClick.ToArray()) action();
    }
}
