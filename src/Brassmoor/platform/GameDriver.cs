using System.Diagnostics;
using System.Globalization;

namespace Brassmoor.Platform;

/// <summary>
/// Plays a script of player actions against the running game, through its widgets, as a player would:
/// a click moves the pointer to the widget's centre and presses and releases there, so a covered or
/// hidden widget cannot be clicked. The host calls <see cref="Tick"/> before every frame.
///
/// Steps (one a line; '#' starts a comment): click NAME, click-world OBJECT, type NAME TEXT,
/// hover NAME (the pointer rests on it, for its tooltip), toggle NAME on|off, slide NAME FRACTION (a click on a slider that far along it, 0 to 1), key KEY, wait SECONDS, wait-state STATE, wait-shown NAME, expect-text NAME TEXT,
/// expect-state STATE, request-state STATE, screenshot FILE, say TEXT, quit. A NAME may end in a row
/// index, InventoryButtons[1]: the second shown widget of that name. A step that waits gives up after
/// 30 s of real time.
/// </summary>
public sealed class GameDriver
{
    public static readonly TimeSpan DefaultStepTimeout = TimeSpan.FromSeconds(30);

    readonly Game m_game;
    readonly ScriptedInput m_input;
    readonly IReadOnlyList<string> m_lines;
    readonly Func<string, string?>? m_screenshot;
    readonly Action<GameState>? m_requestState;
    readonly IEnumerator<bool> m_run;
    readonly TimeSpan m_timeout;
    int m_line;

    /// <param name="screenshot">Saves the window to a file; returns an error text or null. Null when there is no window.</param>
    /// <param name="requestState">Raises a state request as a building button would.</param>
    public GameDriver(Game game, ScriptedInput input, IReadOnlyList<string> lines,
        Func<string, string?>? screenshot = null, Action<GameState>? requestState = null, TimeSpan? stepTimeout = null)
    {
        m_timeout = stepTimeout ?? DefaultStepTimeout;
        m_game = game;
        m_input = input;
        m_lines = lines;
        m_screenshot = screenshot;
        m_requestState = requestState;
        m_run = Run().GetEnumerator();
    }

    public static GameDriver FromFile(Game game, ScriptedInput input, string path, Func<string, string?>? screenshot = null, Action<GameState>? requestState = null) =>
        new(game, input, File.ReadAllLines(path), screenshot, requestState);

    public bool Done { get; private set; }

    /// <summary>0 when the script ran to its end or quit; 1 when a step failed.</summary>
    public int ExitCode { get; private set; }

    /// <summary>The failing line and the reason, once a step has failed.</summary>
    public string? Failure { get; private set; }

    /// <summary>Lines written as the script runs (notes, skipped screenshots).</summary>
    public List<string> Notes { get; } = new();

    /// <summary>Runs the script up to its next frame. False once it has finished.</summary>
    public bool Tick()
    {
        if (Done) return false;
        if (m_game.QuitRequested) { Finish(0, null); return false; }
        if (!m_run.MoveNext() || !m_run.Current) { if (!Done) Finish(0, null); return false; }
        return true;
    }

    void Finish(int code, string? failure)
    {
        Done = true;
        ExitCode = code;
        Failure = failure;
    }

    IEnumerable<bool> Run()
    {
        for (m_line = 0; m_line < m_lines.Count; m_line++)
        {
            var text = m_lines[m_line].Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            var parts = text.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            var verb = parts[0];
            string Arg(int i) => i < parts.Length ? parts[i] : "";
            string Rest() => text.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries) is { Length: 2 } r ? r[1] : "";

            IEnumerable<bool> step = verb switch
            {
                "click" => Click(Arg(1)),
                "click-world" => ClickWorld(Rest()),
                "type" => TypeInto(Arg(1), parts.Length > 2 ? parts[2] : ""),
                "toggle" => SetToggle(Arg(1), Arg(2)),
                "slide" => Slide(Arg(1), Arg(2)),
                "hover" => Hover(Arg(1)),
                "key" => PressKey(Arg(1)),
                "wait" => WaitSeconds(Arg(1)),
                "wait-state" => WaitState(Arg(1)),
                "wait-shown" => WaitShown(Arg(1)),
                "expect-text" => ExpectText(Arg(1), parts.Length > 2 ? parts[2] : ""),
                "expect-state" => ExpectState(Arg(1)),
                "request-state" => RequestState(Arg(1)),
                "screenshot" => Screenshot(Rest()),
                "say" => Say(Rest()),
                "quit" => Quit(),
                _ => Fail($"unknown step '{verb}' (steps: click, click-world, hover, type, toggle, slide, key, wait, wait-state, wait-shown, expect-text, expect-state, request-state, screenshot, say, quit)"),
            };
            foreach (var frame in step)
            {
                if (Done) yield break;
                yield return frame;
            }
            if (Done) yield break;
        }
    }

    IEnumerable<bool> Fail(string reason)
    {
        Finish(1, $"line {m_line + 1}: '{m_lines[m_line].Trim()}': {reason}");
        yield break;
    }

    // ---- Widgets ----

    static bool Interactable(Widget w) => w switch
    {
        Button b => b.Interactable,
        Toggle t => t.Interactable,
        TextInput i => i.Interactable,
        Slider s => s.Interactable,
        _ => true,
    };

    /// <summary>
    /// A widget's address: its name, or its name and a row index (InventoryButtons[0], 0-based), which
    /// picks among the shown widgets of that name in the order the screens list them.
    /// </summary>
    static (string Name, int? Index) Address(string address)
    {
        int open = address.LastIndexOf('[');
        if (open > 0 && address.Length > open + 2 && address[^1] == ']'
            && int.TryParse(address.AsSpan(open + 1, address.Length - open - 2), NumberStyles.None, CultureInfo.InvariantCulture, out int index))
            return (address[..open], index);
        return (address, null);
    }

    /// <summary>Why no one shown widget answers to <paramref name="address"/>, or null and the widget.</summary>
    string? FindShown(string address, out Widget? widget)
    {
        widget = null;
        var (name, index) = Address(address);
        var all = m_game.Ui.FindAll(name);
        if (all.Count == 0) return $"there is no widget called {name}";
        var shown = all.Where(w => w.ActiveInHierarchy).ToList();
        if (index is int i)
        {
            if (i < shown.Count) { widget = shown[i]; return null; }
            return shown.Count == 0
                ? $"{address} is past the end: no widget called {name} is shown ({all.Count} hidden)"
                : $"{address} is past the end: {shown.Count} widget{(shown.Count == 1 ? "" : "s")} called {name} {(shown.Count == 1 ? "is" : "are")} shown ({name}[0] to {name}[{shown.Count - 1}])";
        }
        if (shown.Count == 0) return $"{name} is hidden";
        if (shown.Count > 1) return $"{shown.Count} widgets called {name} are shown (pick one: {name}[0] to {name}[{shown.Count - 1}])";
        widget = shown[0];
        return null;
    }

    /// <summary>Why <paramref name="name"/> cannot be used now, or null when it can (and then the widget).</summary>
    string? Blocker(string name, bool mustBeClickable, out Widget? widget)
    {
        if (FindShown(name, out widget) is { } missing) return missing;
        if (widget!.EffectiveAlpha < 0.5f || widget.AppearProgress < 1f) return $"{name} is still appearing";
        if (!mustBeClickable) return null;
        if (!Interactable(widget)) return $"{name} is locked";
        var hit = m_game.Ui.HitTestPixels(m_game.Ui.ToWindow(widget, widget.Rect.Center));
        for (var w = hit; w != null; w = w.Parent)
            if (w == widget) return null;
        return hit == null ? $"{name} does not take the pointer" : $"{name} is covered by {hit.Name}";
    }

    IEnumerable<bool> WaitFor(Func<string?> blocker, string what, Stopwatch? started = null)
    {
        var clock = started ?? Stopwatch.StartNew();
        while (blocker() is { } reason)
        {
            if (clock.Elapsed > m_timeout)
            {
                foreach (var f in Fail($"waited {m_timeout.TotalSeconds:0.#} s for {what}; {reason}")) yield return f;
                yield break;
            }
            yield return true;
        }
    }

    /// <summary>
    /// Presses and releases on the widget's centre. When something else takes the press (an overlay that
    /// came up meanwhile), the pointer is let go there and false is the last value, so the caller waits again.
    /// </summary>
    IEnumerable<bool> PressOn(Widget widget, Action<bool> landed, float along = 0.5f)
    {
        var r = widget.Rect;
        var at = m_game.Ui.ToWindow(widget, new Vector2(r.X + r.Width * along, r.Y + r.Height / 2));
        m_input.MovePointer(at);
        yield return true;
        m_input.Press(at);
        yield return true;
        bool onWidget = false;
        for (var w = m_game.Ui.PressedWidget; w != null; w = w.Parent)
            if (w == widget) onWidget = true;
        if (!onWidget)
        {
            // Let go somewhere harmless: off every widget it could activate.
            m_input.Release(new Vector2(-1000, -1000));
            yield return true;
            landed(false);
            yield break;
        }
        m_input.Release(at);
        yield return true;
        landed(true);
    }

    /// <param name="clicked">Told the widget once the click has landed on it.</param>
    IEnumerable<bool> ClickWhenFree(string name, Func<Widget, string?>? check = null, Action<Widget>? clicked = null, float along = 0.5f)
    {
        bool done = false;
        var clock = Stopwatch.StartNew();
        while (!done)
        {
            Widget? widget = null;
            foreach (var f in WaitFor(() => Blocker(name, true, out widget) ?? (widget != null ? check?.Invoke(widget) : null), $"{name} to be clickable", clock))
                yield return f;
            if (Done || widget == null) yield break;
            foreach (var f in PressOn(widget, ok => done = ok, along)) yield return f;
            if (done) clicked?.Invoke(widget);
        }
    }

    IEnumerable<bool> Click(string name) => ClickWhenFree(name);

    IEnumerable<bool> Hover(string name)
    {
        Widget? widget = null;
        foreach (var f in WaitFor(() => Blocker(name, false, out widget), $"{name} to be shown")) yield return f;
        if (Done || widget == null) yield break;
        m_input.MovePointer(m_game.Ui.ToWindow(widget, widget.Rect.Center));
        yield return true;
    }

    IEnumerable<bool> Slide(string name, string fraction)
    {
        if (!float.TryParse(fraction, NumberStyles.Float, CultureInfo.InvariantCulture, out float along) || !(along >= 0 && along <= 1))
            return Fail($"slide needs a fraction from 0 to 1, not '{fraction}'");
        // Just inside the ends, so that 0 and 1 land on the slider itself.
        along = Math.Clamp(along, 0.001f, 0.999f);
        return ClickWhenFree(name, w => w is Slider ? null : $"{name} is not a slider", along: along);
    }

    IEnumerable<bool> TypeInto(string name, string text)
    {
        TextInput? field = null;
        foreach (var f in ClickWhenFree(name, w => w is TextInput ? null : $"{name} is not a text field", w => field = (TextInput)w)) yield return f;
        if (Done || field == null) yield break;
        // Select everything and type over it, as a player replacing a remembered entry would.
        field.Text = "";
        m_input.Type(text);
        yield return true;
        if (field.Text != text[..Math.Min(text.Length, field.MaxLength)])
            foreach (var f in Fail($"{name} holds '{field.Text}' after typing")) yield return f;
    }

    IEnumerable<bool> SetToggle(string name, string onOff)
    {
        if (onOff is not ("on" or "off")) { foreach (var f in Fail("toggle needs on or off")) yield return f; yield break; }
        bool want = onOff == "on";
        Toggle? toggle = null;
        foreach (var f in WaitFor(() => Blocker(name, true, out var w) ?? ((toggle = w as Toggle) != null ? null : $"{name} is not a toggle"), $"{name} to be clickable"))
            yield return f;
        if (Done || toggle == null) yield break;
        if (toggle.IsOn != want)
            foreach (var f in ClickWhenFree(name)) yield return f;
    }

    // ---- The world ----

    /// <summary>
    /// Clicks a scene object as a player would tap it: the pointer goes down and up where the game's camera
    /// shows the object, and the game picks what is under it. A screen's widget over that point takes the
    /// click first, as it would a player's; the step then fails naming it.
    /// </summary>
    IEnumerable<bool> ClickWorld(string name)
    {
        if (name.Length == 0) { foreach (var f in Fail("click-world needs the name of a scene object")) yield return f; yield break; }
        Vector2 at = default;
        foreach (var f in WaitFor(() => WorldBlocker(name, out at), $"{name} to be clickable")) yield return f;
        if (Done) yield break;
        m_input.MovePointer(at);
        yield return true;
        m_input.Press(at);
        yield return true;
        var taker = m_game.Ui.PressedWidget;
        m_input.Release(at);
        yield return true;
        if (taker != null)
            foreach (var f in Fail($"{name} is covered by {taker.Name}, which took the click")) yield return f;
    }

    /// <summary>Why the scene object called <paramref name="name"/> cannot be clicked now, or null and the window pixel to press.</summary>
    string? WorldBlocker(string name, out Vector2 pixel)
    {
        pixel = default;
        SceneObject? any = null, shown = null;
        foreach (var obj in m_game.Scene.All())
        {
            if (obj.Name != name) continue;
            any ??= obj;
            if (obj.ActiveInHierarchy) { shown = obj; break; }
        }
        if (any == null) return $"there is no scene object called {name}";
        if (shown == null) return $"{name} is hidden";
        if (m_game.Camera.Moving) return "the camera is moving";
        var display = m_game.Services.Display;
        if (m_game.Camera.WorldToScreen(AimPoint(shown), display) is not { } at) return $"{name} is off screen (behind the camera)";
        if (at.X < 0 || at.Y < 0 || at.X >= display.Width || at.Y >= display.Height)
            return $"{name} is off screen (at {at.X:0}, {at.Y:0} of a {display.Width} x {display.Height} window)";
        pixel = at;
        return null;
    }

    /// <summary>
    /// Where a player would tap an object: the middle of the box around its shown shapes and those of its
    /// children (a cowboy's body, not his boots), or its position when it has no shape.
    /// </summary>
    static Vector3 AimPoint(SceneObject obj)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var stack = new Stack<SceneObject>();
        stack.Push(obj);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (!o.ActiveSelf) continue;
            if (o.Shape != ShapeKind.None && o.Color.A > 0)
            {
                // Every shape fits the unit box round its own origin.
                var world = o.WorldMatrix;
                for (int corner = 0; corner < 8; corner++)
                {
                    var p = Vector3.Transform(new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f), world);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            }
            foreach (var child in o.Children) stack.Push(child);
        }
        return min.X <= max.X ? (min + max) / 2f : obj.Position;
    }

    IEnumerable<bool> PressKey(string name)
    {
        if (!Enum.TryParse<Key>(name, ignoreCase: true, out var key) || key == Key.None || int.TryParse(name, out _))
        {
            foreach (var f in Fail($"unknown key '{name}' (keys: {string.Join(", ", Enum.GetNames<Key>().Skip(1))})")) yield return f;
            yield break;
        }
        m_input.PressKey(key);
        yield return true;
    }

    IEnumerable<bool> WaitSeconds(string value)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds < 0)
        {
            foreach (var f in Fail("wait needs a number of seconds")) yield return f;
            yield break;
        }
        double until = m_game.Clock.Time + seconds;
        while (m_game.Clock.Time < until - 1e-6) yield return true;
    }

    bool ParseState(string value, out GameState state) =>
        Enum.TryParse(value, ignoreCase: true, out state) && Enum.IsDefined(state) && !int.TryParse(value, out _);

    IEnumerable<bool> WaitState(string value)
    {
        if (!ParseState(value, out var state)) { foreach (var f in Fail($"unknown state '{value}'")) yield return f; yield break; }
        foreach (var f in WaitFor(() => CurrentState() == state ? null : $"the state is {CurrentState()?.ToString() ?? "not set"}", $"the state {state}"))
            yield return f;
    }

    GameState? CurrentState() => Manager_GameState.InstanceOrNull?.CurrentGameState;

    IEnumerable<bool> WaitShown(string name)
    {
        foreach (var f in WaitFor(() => Blocker(name, false, out _), $"{name} to be shown")) yield return f;
    }

    static string TextOf(Widget w) => w switch
    {
        Label l => l.PlainText,
        Button b => RichText.Strip(b.Text),
        TextInput i => i.Text,
        Toggle t => RichText.Strip(t.Text),
        _ => "",
    };

    IEnumerable<bool> ExpectText(string name, string expected)
    {
        foreach (var f in WaitFor(() =>
        {
            if (Blocker(name, false, out var w) is { } reason) return reason;
            var actual = TextOf(w!);
            return actual.Contains(expected, StringComparison.Ordinal) ? null : $"it reads '{actual}'";
        }, $"{name} to read '{expected}'")) yield return f;
    }

    IEnumerable<bool> ExpectState(string value)
    {
        if (!ParseState(value, out var state)) { foreach (var f in Fail($"unknown state '{value}'")) yield return f; yield break; }
        if (CurrentState() != state)
            foreach (var f in Fail($"the state is {CurrentState()?.ToString() ?? "not set"}, not {state}")) yield return f;
    }

    IEnumerable<bool> RequestState(string value)
    {
        if (!ParseState(value, out var state)) { foreach (var f in Fail($"unknown state '{value}'")) yield return f; yield break; }
        if (m_requestState != null) m_requestState(state);
        else Manager_GameEvents.Instance.GameStateEvents.NewGameState(state);
        yield return true;
    }

    IEnumerable<bool> Screenshot(string file)
    {
        if (file.Length == 0) { foreach (var f in Fail("screenshot needs a file name")) yield return f; yield break; }
        if (m_screenshot == null)
        {
            Notes.Add($"line {m_line + 1}: no window, screenshot {file} skipped");
            yield break;
        }
        // Let one frame draw before the picture is taken.
        yield return true;
        if (m_screenshot(file) is { } error)
            foreach (var f in Fail(error)) yield return f;
    }

    /// <summary>Writes a line to the game's log at once (shown with --verbose), so a watching program knows where the script is.</summary>
    IEnumerable<bool> Say(string text)
    {
        m_game.Log.Info("drive: " + text);
        yield break;
    }

    IEnumerable<bool> Quit()
    {
        m_game.Quit();
        Finish(0, null);
        yield break;
    }
}
