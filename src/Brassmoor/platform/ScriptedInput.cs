/*
 * Keeps pointer, wheel, text and key state that code sets and readers poll, until EndFrame clears
 * the one-frame part; call it after the frame's readers, or they miss the input.
 */
namespace Brassmoor.Platform;

/// <summary>
/// Input fed by code (the driver, tests): a press, release or key lasts exactly one frame,
/// as a real one would.
/// </summary>
public sealed class ScriptedInput : IInput
{
    readonly HashSet<Key> m_pressed = new();
    readonly HashSet<Key> m_down = new();

    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float Wheel { get; set; }
    public string TypedText { get; set; } = "";

    public bool KeyPressed(Key key) => m_pressed.Contains(key);
    /// <summary>
    /// A key pressed this frame also counts as down, so KeyDown holds whenever KeyPressed does.
    /// </summary>
    public bool KeyDown(Key key) => m_down.Contains(key) || m_pressed.Contains(key);

    public void MovePointer(Vector2 position) => PointerPosition = position;

    public void Press(Vector2 position)
    {
        PointerPosition = position;
        PointerDown = true;
        PointerPressed = true;
    }

    /// <summary>
    /// PointerPressed stays set, so Press then Release within one frame reads as pressed and
    /// released, but not down.
    /// </summary>
    public void Release(Vector2 position)
    {
        PointerPosition = position;
        PointerDown = false;
        PointerReleased = true;
    }

    public void PressKey(Key key) => m_pressed.Add(key);

    /// <summary>
    /// Appends, so "a" then "b" in one frame reads "ab".
    /// </summary>
    public void Type(string text) => TypedText += text;

    /// <summary>
    /// PointerDown and PointerPosition are kept, so a drag lasts across frames until Release.
    /// </summary>
    public void EndFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        Wheel = 0;
        TypedText = "";
        m_pressed.Clear();
    }
}
