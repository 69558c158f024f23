using System.Diagnostics;
using System.Globalization;

namespace Brassmoor.Platform;

/// <summary>
/// Plays a script of player actions against the running game, through its widgets, as a player would:
/// a click moves the pointer to the widget's centre and presses and releases there, so a covered or
/// hidden widget cannot be clicked. The host calls <see cref="Tick"/> before every frame.
///
/// Steps (one a line; '#' starts a comment): click NAME, type NAME TEXT, toggle NAME on|off, key KEY,
/// wait SECONDS, wait-state STATE, wait-shown NAME, expect-text NAME TEXT, expect-state STATE,
/// request-state STATE, screenshot FILE, quit. A step that waits gives up after 30 s of real time.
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
                "type" => TypeInto(Arg(1), parts.Length > 2 ? parts[2] : ""),
                "toggle" => SetToggle(Arg(1), Arg(2)),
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
                _ => Fail($"unknown step '{verb}' (steps: click, type, toggle, key, wait, wait-state, wait-shown, expect-text, expect-state, request-state, screenshot, say, quit)"),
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

    /// <summary>Why <paramref name="name"/> cannot be used now, or null when it can (and then the widget).</summary>
    string? Blocker(string name, bool mustBeClickable, out Widget? widget)
    {
        widget = null;
        var all = m_game.Ui.FindAll(name);
        if (all.Count == 0) return $"there is no widget called {name}";
        var shown = all.Where(w => w.ActiveInHierarchy).ToList();
        if (shown.Count == 0) return $"{name} is hidden";
        if (shown.Count > 1) return $"{shown.Count} widgets called {name} are shown";
        widget = shown[0];
        if (widget.EffectiveAlpha < 0.5f || widget.AppearProgress < 1f) return $"{name} is still appearing";
        if (!mustBeClickable) return null;
        if (!Interactable(widget)) return $"{name} is locked";
        var hit = m_game.Ui.HitTest(widget.Rect.Center);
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
    IEnumerable<bool> PressOn(Widget widget, Action<bool> landed)
    {
        var at = m_game.Ui.ToWindow(widget.Rect.Center);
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

    IEnumerable<bool> ClickWhenFree(string name, Func<Widget, string?>? check = null)
    {
        bool done = false;
        var clock = Stopwatch.StartNew();
        while (!done)
        {
            Widget? widget = null;
            foreach (var f in WaitFor(() => Blocker(name, true, out widget) ?? (widget != null ? check?.Invoke(widget) : null), $"{name} to be clickable", clock))
                yield return f;
            if (Done || widget == null) yield break;
            foreach (var f in PressOn(widget, ok => done = ok)) yield return f;
        }
    }

    IEnumerable<bool> Click(string name) => ClickWhenFree(name);

    IEnumerable<bool> TypeInto(string name, string text)
    {
        foreach (var f in ClickWhenFree(name, w => w is TextInput ? null : $"{name} is not a text field")) yield return f;
        if (Done) yield break;
        var field = (TextInput)m_game.Ui.FindAll(name).First(w => w.ActiveInHierarchy);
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
        foreach (var f in WaitFor(() => Blocker(name, true, out var w) ?? (w is Toggle ? null : $"{name} is not a toggle"), $"{name} to be clickable"))
            yield return f;
        if (Done) yield break;
        var toggle = (Toggle)m_game.Ui.FindAll(name).First(w => w.ActiveInHierarchy);
        if (toggle.IsOn != want)
            foreach (var f in ClickWhenFree(name)) yield return f;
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
