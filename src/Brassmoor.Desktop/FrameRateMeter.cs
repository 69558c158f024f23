using System.Globalization;

namespace Brassmoor.Desktop;

/// <summary>
/// Counts the frames of a run, their times and their draw calls, for the --fps report: the average and
/// slowest rate, the median and 99th-percentile frame time, and the draw calls of a frame.
/// </summary>
internal sealed class FrameRateMeter
{
    double m_total;
    float m_longest;
    float[] m_times = new float[4096];
    long m_drawCalls;
    int m_drawFrames;
    int m_mostDrawCalls;

    public int Frames { get; private set; }

    // The processor time the process and its drawing thread had used when the measured frames began and ended.
    (TimeSpan All, TimeSpan Main)? m_processorAtStart, m_processorAtEnd;
    int m_framesAtStart;

    /// <summary>Marks where the measured frames' processor time begins: as many frames follow it as are added after it.</summary>
    public void StartProcessorClock((TimeSpan All, TimeSpan Main) now)
    {
        m_processorAtStart = now;
        m_framesAtStart = Frames;
    }

    /// <summary>Marks where it ends (read after the last of them).</summary>
    public void StopProcessorClock((TimeSpan All, TimeSpan Main) now) => m_processorAtEnd = now;

    public void Add(float seconds)
    {
        if (seconds <= 0 || float.IsNaN(seconds)) return;
        if (Frames == m_times.Length) Array.Resize(ref m_times, m_times.Length * 2);
        m_times[Frames++] = seconds;
        m_total += seconds;
        m_longest = Math.Max(m_longest, seconds);
    }

    /// <summary>The draw calls one frame made.</summary>
    public void AddDrawCalls(int calls)
    {
        m_drawCalls += calls;
        m_drawFrames++;
        m_mostDrawCalls = Math.Max(m_mostDrawCalls, calls);
    }

    public double Average => m_total > 0 ? Frames / m_total : 0;

    /// <summary>The rate of the slowest frame.</summary>
    public double Min => m_longest > 0 ? 1.0 / m_longest : 0;

    /// <summary>The frame time (seconds) that this fraction of frames take at most: the nearest-rank percentile.</summary>
    public double Percentile(double fraction)
    {
        if (Frames == 0) return 0;
        var sorted = m_times.AsSpan(0, Frames).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(fraction * Frames);
        return sorted[Math.Clamp(rank - 1, 0, Frames - 1)];
    }

    public string Report(int width, int height)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"fps: average {Average:0.0}, min {Min:0.0} over {Frames} frames at {width}x{height}; frame time p50 {Percentile(0.5) * 1000:0.00} ms, p99 {Percentile(0.99) * 1000:0.00} ms, slowest {m_longest * 1000:0.00} ms");
        if (m_drawFrames > 0)
            line += string.Create(CultureInfo.InvariantCulture,
                $"; draw calls a frame: average {(double)m_drawCalls / m_drawFrames:0.0}, most {m_mostDrawCalls}");
        if (m_processorAtStart is { } start && m_processorAtEnd is { } end && Frames > m_framesAtStart)
        {
            int frames = Frames - m_framesAtStart;
            line += string.Create(CultureInfo.InvariantCulture,
                $"; processor a frame: {(end.All - start.All).TotalMilliseconds / frames:0.0} ms on all threads, {(end.Main - start.Main).TotalMilliseconds / frames:0.0} ms on the drawing thread");
        }
        return line;
    }
}
