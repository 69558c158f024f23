namespace Brassmoor.Screens;

/// <summary>
/// A row of tab-like buttons of which the last pressed one is marked: its plank takes
/// <see cref="SelectionColor"/>, the others <see cref="DefaultColor"/>. The group sits on a widget
/// (the row's panel, or the screen that holds it) and is active while that widget is shown; each time
/// it is shown again, <see cref="SetupButtonGroup"/> marks the preselected button, or with
/// <see cref="KeepLastClickedButtonSelected"/> the last pressed one.
/// </summary>
public sealed class Global_ButtonGroup : GameBehaviour
{
    bool m_wasShown;

    public Global_ButtonGroup(Widget owner, IEnumerable<Button>? buttons = null)
    {
        Owner = owner;
        if (buttons != null) Buttons.AddRange(buttons);
    }

    /// <summary>The widget the group sits on: the group is active while it is shown.</summary>
    public Widget Owner { get; }

    /// <summary>The group in order; a button's index is its place here. Set before the group starts.</summary>
    public List<Button> Buttons { get; } = new();

    /// <summary>Marked when the group becomes active; without one nothing is marked then.</summary>
    public Button? PreSelectedButton { get; set; }

    /// <summary>When the group becomes active again, mark the last pressed button rather than the preselected one.</summary>
    public bool KeepLastClickedButtonSelected { get; set; }

    /// <summary>The last button pressed (or picked through <see cref="DoSelection"/>).</summary>
    public Button? LastSelectedButton { get; private set; }

    public Rgba SelectionColor { get; set; } = Rgba.Hex("#E8C877");
    public Rgba DefaultColor { get; set; } = Rgba.White;

    protected override void Start()
    {
        for (int i = 0; i < Buttons.Count; i++)
        {
            int index = i;
            Buttons[i].AddListener(() => DoSelection(index));
        }
    }

    // Everything that can show the row (a click, a back-end answer, a manager's update, a routine) has run
    // by the late update, so a row shown in this frame is set up before it is first drawn.
    protected override void LateUpdate()
    {
        bool shown = Owner.ActiveInHierarchy;
        if (shown && !m_wasShown) SetupButtonGroup();
        m_wasShown = shown;
    }

    /// <summary>
    /// Every button back to <see cref="DefaultColor"/>; then, when there is a preselected button, the last
    /// pressed one marked if it is to be kept, or else the preselected one.
    /// </summary>
    public void SetupButtonGroup()
    {
        foreach (var button in Buttons) button.Color = DefaultColor;
        if (PreSelectedButton == null) return;
        var marked = KeepLastClickedButtonSelected && LastSelectedButton != null ? LastSelectedButton : PreSelectedButton;
        marked.Color = SelectionColor;
    }

    /// <summary>Marks the button at <paramref name="buttonIndex"/> and remembers it; an index outside the row marks none.</summary>
    public void DoSelection(int buttonIndex)
    {
        Log.Info($"buttonIndex: {buttonIndex}");
        for (int i = 0; i < Buttons.Count; i++)
        {
            if (i == buttonIndex)
            {
                Buttons[i].Color = SelectionColor;
                LastSelectedButton = Buttons[i];
            }
            else Buttons[i].Color = DefaultColor;
        }
    }
}
