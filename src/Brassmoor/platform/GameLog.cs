namespace Brassmoor.Platform;

/// <summary>
/// The developer log. The hub switches its output off at start-up (it is not part of the game);
/// the last lines are always kept in memory so tests and the driver can read them.
/// </summary>
public sealed class GameLog
{
    public enum Level { Info, Warning, Error }

    public readonly record struct Line(Level Level, string Text);

    const int KeptLines = 2000;
    readonly Queue<Line> m_lines = new();
    readonly TextWriter? m_output;

    public GameLog(TextWriter? output = null) => m_output = output;

    /// <summary>Whether lines are written to the output; kept lines are recorded either way.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Set by a verbose run: output stays on even after the hub switches the log off.</summary>
    public bool ForceOutput { get; set; }

    public IEnumerable<Line> Lines => m_lines;

    public void Info(string text) => Write(Level.Info, text);
    public void Warning(string text) => Write(Level.Warning, text);
    public void Error(string text) => Write(Level.Error, text);

    public bool Contains(string fragment) => m_lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    void Write(Level level, string text)
    {
        lock (m_lines)
        {
            if (m_lines.Count == KeptLines) m_lines.Dequeue();
            m_lines.Enqueue(new Line(level, text));
        }
        if (m_output != null && (Enabled || ForceOutput))
            m_output.WriteLine(level == Level.Info ? text : $"{level}: {text}");
    }
}
