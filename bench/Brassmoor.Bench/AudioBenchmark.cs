using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Brassmoor.Presentation;

namespace Brassmoor.Bench;

/// <summary>
/// The sound: one second of a gunfight mixed (32 voices, each with a room, most of them placed and
/// moving, through the limiter), in 1024-frame blocks as the sound device asks; and the making of every
/// clip of the game from its recipe.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmark
{
    public const int Voices = 32;
    const int Block = 1024;

    Mixer m_mixer = null!;
    readonly float[] m_block = new float[Block * 2];
    readonly VoiceHandle[] m_voices = new VoiceHandle[Voices];
    readonly Vector3[] m_places = new Vector3[Voices];

    [GlobalSetup]
    public void Setup()
    {
        SoundBank.MakeAll();
        m_mixer = new Mixer();
        m_mixer.SetListener(new Vector3(0, 2, -8), Vector3.UnitX);
        var random = new GameRandom(32);
        string[] shots = new[] { "SoundRevolverShot", "SoundRifleShot", "SoundShotgunShot", "SoundExplosion", "MusicFight" };
        for (int i = 0; i < Voices; i++)
        {
            var request = VoiceRequest.Flat(SoundBank.Get(shots[i % shots.Length]), Mixer.EffectsGroup, 0.8f, random.Range(0.9f, 1.1f));
            request.Loop = true;   // every voice sounds for the whole second
            request.Reverb = (ReverbPreset)(1 + i % 3);
            request.SpatialBlend = i % 8 == 0 ? 0f : 1f;
            request.Position = m_places[i] = new Vector3(random.Range(-10f, 10f), 0, random.Range(-5f, 10f));
            request.MinDistance = 1f;
            request.MaxDistance = 15f;
            m_voices[i] = m_mixer.Play(request);
        }
        MixOneSecond();
    }

    /// <summary>A second of sound: 47 device blocks, the voices moved between blocks as the game would move them.</summary>
    [Benchmark]
    public float MixOneSecond()
    {
        float peak = 0;
        for (int b = 0; b < Mixer.SampleRate / Block; b++)
        {
            for (int i = 0; i < Voices; i += 4) m_mixer.SetPosition(m_voices[i], m_places[i] + new Vector3(0.01f * b, 0, 0));
            m_mixer.Render(m_block);
            peak = MathF.Max(peak, MathF.Abs(m_block[0]));
        }
        return peak;
    }

    /// <summary>Every clip of the game made afresh (the splash load's work).</summary>
    [Benchmark]
    public int MakeEveryClip()
    {
        var recipes = SoundRecipes.All();
        Parallel.ForEach(recipes, r => _ = r.Clip.Samples);
        return recipes.Count;
    }

    /// <summary>Plain timings: the quickest of a few runs, with what the mixing loop allocates.</summary>
    public static int Quick()
    {
        var bench = new AudioBenchmark();
        var make = Stopwatch.StartNew();
        SoundBank.MakeAll();
        make.Stop();
        Console.WriteLine($"clips made at first call (with compiling): {make.Elapsed.TotalMilliseconds:0} ms");
        double bestMake = double.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            var w = Stopwatch.StartNew();
            int n = bench.MakeEveryClip();
            bestMake = Math.Min(bestMake, w.Elapsed.TotalMilliseconds);
            if (run == 2) Console.WriteLine($"all {n} clips made: quickest of 3 runs {bestMake:0} ms on {Environment.ProcessorCount} threads");
        }
        var one = Stopwatch.StartNew();
        foreach (var r in SoundRecipes.All()) _ = r.Clip.Samples;
        Console.WriteLine($"all clips made on one thread: {one.Elapsed.TotalMilliseconds:0} ms");

        bench.Setup();
        double best = double.MaxValue;
        long allocated = 0;
        for (int run = 0; run < 40; run++)
        {
            long start = Stopwatch.GetTimestamp();
            long before = GC.GetAllocatedBytesForCurrentThread();
            bench.MixOneSecond();
            allocated = Math.Max(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        Console.WriteLine($"one second of {Voices} voices with rooms and places mixed: quickest of 40 runs {best:0.00} ms on one thread, {allocated} bytes allocated");
        return 0;
    }
}
