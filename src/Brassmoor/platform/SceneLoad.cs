namespace Brassmoor.Platform;

/// <summary>
/// A scene loaded in the background, one step a frame, with its activation held back: its progress
/// stops at 0.9 until <see cref="Activate"/> is called, which runs the activation at once.
/// </summary>
public sealed class SceneLoad
{
    public const float HeldProgress = 0.9f;

    readonly List<(string Name, Action Run)> m_steps;
    readonly Action m_activate;
    int m_done;

    public SceneLoad(IEnumerable<(string Name, Action Run)> steps, Action activate)
    {
        m_steps = steps.ToList();
        m_activate = activate;
    }

    // Loaded is exactly the held value: 0.9f × n ÷ n can round just below it, and a loading screen waiting
    // for the held value would then wait for ever.
    public float Progress => IsActivated ? 1f : IsLoaded ? HeldProgress : HeldProgress * m_done / m_steps.Count;

    public bool IsLoaded => m_done >= m_steps.Count;
    public bool IsActivated { get; private set; }

    /// <summary>The step that runs next, for the splash screen's caption.</summary>
    public string CurrentStep => IsLoaded ? "" : m_steps[m_done].Name;

    /// <summary>Runs the next load step; false once all have run.</summary>
    public bool Step()
    {
        if (IsLoaded) return false;
        m_steps[m_done].Run();
        m_done++;
        return true;
    }

    public void Activate()
    {
        if (IsActivated) return;
        while (Step()) { }
        IsActivated = true;
        m_activate();
    }
}
