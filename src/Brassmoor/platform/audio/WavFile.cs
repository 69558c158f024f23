namespace Brassmoor.Platform;

/// <summary>Writes and reads 16-bit PCM WAV files of 48 kHz sound.</summary>
public static class WavFile
{
    /// <summary>Writes interleaved samples (−1 to 1, clamped) as a 16-bit WAV of the given channels.</summary>
    public static void Write(Stream stream, ReadOnlySpan<float> samples, int channels, int sampleRate = AudioClip.SampleRate)
    {
        int dataBytes = samples.Length * 2;
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var v in samples) w.Write(ToPcm(v));
    }

    public static void Write(string path, ReadOnlySpan<float> samples, int channels)
    {
        using var file = File.Create(path);
        Write(file, samples, channels);
    }

    public static short ToPcm(float v) =>
        float.IsNaN(v) ? (short)0 : (short)Math.Clamp(MathF.Round(v * short.MaxValue), -short.MaxValue, short.MaxValue);

    /// <summary>The WAV's bytes in memory.</summary>
    public static byte[] Bytes(ReadOnlySpan<float> samples, int channels)
    {
        using var memory = new MemoryStream();
        Write(memory, samples, channels);
        return memory.ToArray();
    }

    /// <summary>Renders <paramref name="seconds"/> of the mixer to interleaved stereo.</summary>
    public static float[] Render(Mixer mixer, float seconds)
    {
        var stereo = new float[2 * (int)MathF.Round(seconds * Mixer.SampleRate)];
        mixer.Render(stereo);
        return stereo;
    }
}
