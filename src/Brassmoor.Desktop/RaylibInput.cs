/*
 * Copies the mouse state and typed text out of Raylib in BeginFrame, so those properties hold
 * still until the next call. Key queries are not copied: KeyPressed and KeyDown ask Raylib when
 * called, going through KeysOf to turn a game key into keyboard keys. BeginFrame must run once a
 * frame, since a second call would find the character queue drained and leave TypedText empty.
 */
using Raylib_cs;
using Key = Brassmoor.Platform.Key;

namespace Brassmoor.Desktop;

/// <summary>The window's mouse and keyboard, read once at the start of each frame.</summary>
internal sealed class RaylibInput : IInput
{
    readonly System.Text.StringBuilder m_typed = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float Wheel { get; private set; }
    public string TypedText { get; private set; } = "";

    /// <summary>Takes this frame's state from the window (Raylib polls events when the last frame ended).</summary>
    public void BeginFrame()
    {
        PointerPosition = Raylib.GetMousePosition();
        PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        Wheel = Raylib.GetMouseWheelMove();
        m_typed.Clear();
        // GetCharPressed takes one code point off the queue and gives 0 once it is empty. Control
        // characters are dropped, and so are surrogates and values past 0x10FFFF, on which
        // ConvertFromUtf32 throws. A code point such as 0x1F600 adds two chars.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && !(c >= 0xD800 && c <= 0xDFFF)) m_typed.Append(char.ConvertFromUtf32(c));
        TypedText = m_typed.ToString();
    }

    /// <summary>
    /// A key without an entry gives an empty array, so both queries answer false for it.
    /// </summary>
    static KeyboardKey[] KeysOf(Key key) => key switch
    {
        Key.Escape => [KeyboardKey.Escape],
        Key.Enter => [KeyboardKey.Enter, KeyboardKey.KpEnter],
        Key.Tab => [KeyboardKey.Tab],
        Key.Backspace => [KeyboardKey.Backspace],
        Key.Delete => [KeyboardKey.Delete],
        Key.Left => [KeyboardKey.Left],
        Key.Right => [KeyboardKey.Right],
        Key.Up => [KeyboardKey.Up],
        Key.Down => [KeyboardKey.Down],
        Key.Home => [KeyboardKey.Home],
        Key.End => [KeyboardKey.End],
        Key.Space => [KeyboardKey.Space],
        Key.F11 => [KeyboardKey.F11],
        Key.F12 => [KeyboardKey.F12],
        _ => [],
    };

    /// <summary>Keys that repeat while held, as they do in a text field.</summary>
    static bool Repeats(Key key) => key is Key.Backspace or Key.Delete or Key.Left or Key.Right or Key.Up or Key.Down;

    /// <summary>
    /// Held Backspace answers true again at each repeat, held Enter only on the first press.
    /// </summary>
    public bool KeyPressed(Key key)
    {
        foreach (var k in KeysOf(key))
            if (Raylib.IsKeyPressed(k) || (Repeats(key) && Raylib.IsKeyPressedRepeat(k))) return true;
        return false;
    }

    public bool KeyDown(Key key)
    {
        foreach (var k in KeysOf(key))
            if (Raylib.IsKeyDown(k)) return true;
        return false;
    }

    public void EndFrame() { }
}
