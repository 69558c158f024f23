using System.Diagnostics;
using Brassmoor.Desktop;
using Raylib_cs;

namespace Brassmoor.Bench;

/// <summary>
/// `-- figures [--seconds N] [--headless] [--screenshot FILE] [--close]`: 40 dressed cowboys and 10 horses (<see cref="FigureCrowd"/>) posed
/// each frame and handed to the world's drawing at 1280×720: the time a frame takes to pose them (the game's
/// frame: the limb solvers, the heads' look-at, the horses' gaits) and to submit them (the world's drawing: the
/// scene walked, culled, batched and its instance buffer sent, up to the instanced calls), the bytes allocated meanwhile, the draw calls and the frame rate. Headless, only
/// the posing is timed; `--close` puts the camera close on a few cowboys of each side.
/// </summary>
public static class FigureBenchmark
{
    public static int Run(string[] args)
    {
        float seconds = 10f;
        int at = Array.IndexOf(args, "--seconds");
        if (at >= 0 && at + 1 < args.Length && float.TryParse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0) seconds = s;
        int shot = Array.IndexOf(args, "--screenshot");
        string? screenshot = shot >= 0 && shot + 1 < args.Length ? Path.GetFullPath(args[shot + 1]) : null;
        return args.Contains("--headless") ? Headless(seconds) : Window(seconds, screenshot, args.Contains("--close"));
    }

    const float Dt = 1f / 60f;

    static int Headless(float seconds)
    {
        var crowd = new FigureCrowd(shown: true);
        for (int i = 0; i < 120; i++) crowd.Step(Dt);
        int frames = (int)(seconds * 60);
        var times = new double[frames];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            crowd.Step(Dt);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(times);
        Console.WriteLine($"figures (headless): {FigureCrowd.Cowboys} cowboys and {FigureCrowd.Horses} horses posed: p50 {times[frames / 2]:0.000} ms, p99 {times[frames * 99 / 100]:0.000} ms a frame; {allocated / (double)frames:0.0} bytes allocated a frame over {frames} frames");
        return 0;
    }

    static int Window(float seconds, string? screenshot, bool close)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(1280, 720, "Brassmoor figures");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("figures: no window could be opened (run it under xvfb-run, or pass --headless)");
            return 1;
        }
        try
        {
            var display = new DisplayInfo { Width = 1280, Height = 720 };
            using var fonts = new RaylibFontMetrics(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), display);
            using var world = new WorldRenderer(fonts);
            var crowd = new FigureCrowd(shown: true);
            crowd.AimCamera(close);
            void Frame(out double pose, out double submit, out double draw)
            {
                long a = Stopwatch.GetTimestamp();
                crowd.Step(Dt);
                long b = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(WorldRenderer.SkyColour);
                WorldRenderer.DrawSky(1280, 720);
                world.Draw(crowd.Game);
                long c = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                pose = Stopwatch.GetElapsedTime(a, b).TotalMilliseconds;
                submit = world.PreparedMilliseconds;
                draw = Stopwatch.GetElapsedTime(b, c).TotalMilliseconds;
            }
            for (int i = 0; i < 60; i++) Frame(out _, out _, out _);
            // The timings go into arrays made beforehand, so the measured frames allocate only what posing and drawing do.
            const int most = 100_000;
            var poses = new double[most];
            var both = new double[most];
            var frameTimes = new double[most];
            var draws = new double[most];
            int n = 0;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long began = Stopwatch.GetTimestamp(), last = began;
            while (n < most && Stopwatch.GetElapsedTime(began).TotalSeconds < seconds && !Raylib.WindowShouldClose())
            {
                Frame(out var pose, out var submit, out var draw);
                draws[n] = draw;
                long now = Stopwatch.GetTimestamp();
                poses[n] = pose;
                both[n] = pose + submit;
                frameTimes[n] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                last = now;
                n++;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            double elapsed = Stopwatch.GetElapsedTime(began).TotalSeconds;
            Array.Sort(poses, 0, n);
            Array.Sort(both, 0, n);
            Array.Sort(frameTimes, 0, n);
            Array.Sort(draws, 0, n);
            Console.WriteLine($"figures: {FigureCrowd.Cowboys} cowboys and {FigureCrowd.Horses} horses at 1280x720, {n} frames: posed p50 {poses[n / 2]:0.000} ms; " +
                $"posed and submitted p50 {both[n / 2]:0.000} ms, p99 {both[n * 99 / 100]:0.000} ms (the world's whole drawing with the driver's calls p50 {draws[n / 2]:0.0} ms); {allocated / (double)n:0.0} bytes allocated a frame; " +
                $"{world.ShapesDrawn} shapes in {world.DrawCalls} draw calls; {n / elapsed:0.0} fps (frame p50 {frameTimes[n / 2]:0.0} ms, p99 {frameTimes[n * 99 / 100]:0.0} ms)");
            if (screenshot != null)
            {
                Frame(out _, out _, out _);
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, screenshot);
                Raylib.UnloadImage(image);
            }
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

}
