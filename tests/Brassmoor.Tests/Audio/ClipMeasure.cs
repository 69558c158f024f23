/*
 * Reduces a clip to a few figures in one pass over each channel. Samples are interleaved, so
 * channel c of frame i is at i * channels + c. Peak, offset, seam and step keep the worst
 * channel's value, while loudness is taken over all channels together.
 */
namespace Brassmoor.Tests.Audio;

/// <summary>What a clip measures: peak and loudness in dBFS, offset, the jump at its seam and its largest step inside.</summary>
public readonly record struct ClipMeasure(float PeakDb, float RmsDb, float Dc, float SeamJump, float LargestStep)
{
    /// <summary>
    /// The floor turns silence into -180 dB instead of minus infinity; 0.5 gives about -6 dB.
    /// </summary>
    public static float Db(float v) => 20f * MathF.Log10(MathF.Max(v, 1e-9f));

    public static ClipMeasure Of(AudioClip clip)
    {
        var s = clip.Samples!;
        int ch = clip.Channels, frames = clip.Frames;
        float peak = 0, dc = 0, seam = 0, step = 0;
        double sum = 0;
        for (int c = 0; c < ch; c++)
        {
            double mean = 0;
            for (int i = 0; i < frames; i++)
            {
                float v = s[i * ch + c];
                peak = MathF.Max(peak, MathF.Abs(v));
                sum += v * (double)v;
                mean += v;
                if (i > 0) step = MathF.Max(step, MathF.Abs(v - s[(i - 1) * ch + c]));
            }
            // Taken per channel, so opposite offsets in two channels cannot cancel out.
            dc = MathF.Max(dc, MathF.Abs((float)(mean / frames)));
            seam = MathF.Max(seam, MathF.Abs(s[c] - s[(frames - 1) * ch + c]));
        }
        return new(Db(peak), Db((float)Math.Sqrt(sum / (frames * ch))), dc, seam, step);
    }
}
