using System.Globalization;

namespace Brassmoor.Desktop;

/// <summary>Counts the frames of a run and their times, for the --fps report.</summary>
internal sealed class FrameRateMeter
{
    double m_total;
    float m_longest;

    public int Frames { get; private set; }

    public void Add(float seconds)
    {
        if (seconds <= 0 || float.IsNaN(seconds)) return;
        Frames++;
        m_total += seconds;
        m_longest = Math.Max(m_longest, seconds);
    }

    public double Average => m_total > 0 ? Frames / m_total : 0;

    /// <summary>The rate of the slowest frame.</summary>
    public double Min => m_longest > 0 ? 1.0 / m_longest : 0;

    public string Report(int width, int height) =>
        string.Create(CultureInfo.InvariantCulture, $"fps: average {Average:0.0}, min {Min:0.0} over {Frames} frames at {width}x{height}");
}
