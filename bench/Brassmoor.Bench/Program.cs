using System.Diagnostics;
using BenchmarkDotNet.Running;
using Brassmoor.Fight;

namespace Brassmoor.Bench;

/// <summary>
/// Benchmarks. `dotnet run -c Release --project bench/Brassmoor.Bench` runs them with BenchmarkDotNet;
/// `-- fight-cost N --setup-only` sets the N fights up without running them (the difference is the frames alone);
/// `-- quick` runs a plain timing loop that prints figures in a few seconds; `-- quick-audio` times the mixer and the making of the clips; `-- quick-looks` the dressing of a big fight's figures; `-- figures` poses and draws them in the window; `-- quick-fight [sides…] [--runs N] [--unwatched]`
/// times fight frames the same way; `-- fight-cost N` runs fights for an instruction counter (`--frames-only`
/// puts each fight's frames inside a qsort call, for callgrind's `--toggle-collect=qsort`).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "quick") return Quick();
        if (args.Length > 0 && args[0] == "quick-audio") return AudioBenchmark.Quick();
        if (args.Length > 0 && args[0] == "quick-looks") return LooksBenchmark.Quick();
        if (args.Length > 0 && args[0] == "figures") return FigureBenchmark.Run(args[1..]);
        if (args.Length > 1 && args[0] == "fight-cost" && int.TryParse(args[1], out int fights))
        {
            // fight-cost N [--side S]: S a side (the tough fight of quick-fight's frames, run to its end) in place of the 5 against 5.
            int side = 0;
            int at = Array.IndexOf(args, "--side");
            if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int s) && s > 0) side = s;
            // --frames F: each of those fights runs at most F frames (20,000 unless told), for a count that takes minutes, not hours.
            int most = 20000;
            at = Array.IndexOf(args, "--frames");
            if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int f) && f > 0) most = f;
            // --setup-only: the fights are set up but never stepped; the difference from a full count is the frames' cost alone.
            bool setupOnly = args.Contains("--setup-only");
            // --frames-only: the frames of each fight run inside a call of the C library's qsort, so that
            // `valgrind --tool=callgrind --toggle-collect=qsort` counts them alone, set-up left out.
            bool framesOnly = args.Contains("--frames-only");
            // --unwatched: those fights run as the headless simulator runs them.
            return side > 0 ? FightCostSides(fights, side, most, !args.Contains("--unwatched")) : FightCost(fights, setupOnly, framesOnly);
        }
        if (args.Length > 0 && args[0] == "quick-fight")
        {
            // quick-fight [sides…] [--runs N]: N runs of each whole fight (3 unless told), since a shared
            // machine's speed wanders and the quickest run is the truest.
            var rest = args[1..].ToList();
            int runs = 3;
            int at = rest.IndexOf("--runs");
            if (at >= 0 && at + 1 < rest.Count && int.TryParse(rest[at + 1], out int n) && n > 0) { runs = n; rest.RemoveRange(at, 2); }
            // --unwatched: the fights of so many a side and the whole fight only as the headless simulator runs them.
            bool unwatchedOnly = rest.Remove("--unwatched");
            return QuickFight(rest.Count > 0 ? rest.ToArray() : null, runs, unwatchedOnly);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    /// <summary>
    /// Plain timings of fight frames: the cost of one frame with 1 to 40 cowboys a side (with its
    /// allocations and ray tests), and the frames of a whole 5 against 5 campaign fight, boot excluded.
    /// </summary>
    static int QuickFight(string[]? sides, int runs, bool unwatchedOnly = false)
    {
        int[] perSides = sides is { Length: > 0 } ? Array.ConvertAll(sides, int.Parse) : new[] { 1, 5, 10, 20, 40 };
        // A first round, unmeasured, so that every measured frame runs fully compiled code. With --unwatched
        // the fights of so many a side run unwatched as well, as the headless simulator runs them.
        bool sidesShown = !unwatchedOnly;
        foreach (int perSide in perSides)
        {
            var warm = FightBenchmark.StartFight(perSide, sidesShown);
            for (int i = 0; i < 1500 && warm.Fight.FightIsActive; i++) warm.Host.Frame();
        }
        foreach (int perSide in perSides)
        {
            var f = FightBenchmark.StartFight(perSide, sidesShown);
            for (int i = 0; i < 200 && f.Fight.FightIsActive; i++) f.Host.Frame();
            int frames = 0;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long rays = PhysicsWorld.Instance.RayTests;
            var watch = Stopwatch.StartNew();
            while (frames < 3000 && f.Fight.FightIsActive) { f.Host.Frame(); frames++; }
            watch.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            rays = PhysicsWorld.Instance.RayTests - rays;
            frames = Math.Max(1, frames);
            Console.WriteLine($"{perSide,2} a side{(sidesShown ? "" : " (unwatched)")}: {watch.Elapsed.TotalMicroseconds / frames,7:0.0} µs a frame, {allocated / (double)frames,8:0.0} bytes allocated a frame, {rays / (double)frames,7:0.0} ray tests a frame ({frames} frames)");
        }
        foreach (bool shown in unwatchedOnly ? new[] { false } : new[] { false, true })
        {
            // The whole fight walks, looks round cover and takes aim in ways the fights above hardly do: a few
            // unmeasured fights first, and a pause for the runtime to finish compiling what they ran often,
            // so that the measured frames run on fully compiled code too.
            for (int warm = 0; warm < 5; warm++)
            {
                var services = GameServices.InMemory();
                services.ShowsScene = shown;
                var sim = FightSimulation.Begin(FightSimulator.NewHost(7, services), FightSimulator.KindSetting.Campaign, 3, 0, null, 5);
                while (sim.Running) sim.Step(GameHost.FixedFrameTime);
                System.Threading.Thread.Sleep(100);
            }
            System.Threading.Thread.Sleep(500);
            double best = double.MaxValue;
            for (int run = 0; run < runs; run++)
            {
                // The frames alone: the fight is set up, then stepped by hand. Unwatched, as the headless
                // simulator runs it (limbs not posed), and watched, as in the window (without the drawing).
                var services = GameServices.InMemory();
                services.ShowsScene = shown;
                var h = FightSimulator.NewHost(7, services);
                var sim = FightSimulation.Begin(h, FightSimulator.KindSetting.Campaign, 3, 0, null, 5);
                // The set-up's garbage is collected first, so that its collection is not timed as the frames'.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                int frames = 0, fightFrames = 0;
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                long rays = PhysicsWorld.Instance.RayTests;
                long fightAllocated = 0;
                var fight = Manager_Fight.Instance;
                var watch = Stopwatch.StartNew();
                while (sim.Running)
                {
                    // What a frame of the fight itself allocates, once the bandits are out and the fight is on.
                    bool on = fight.FightIsActive;
                    long before = on ? GC.GetAllocatedBytesForCurrentThread() : 0;
                    sim.Step(GameHost.FixedFrameTime);
                    frames++;
                    if (on) { fightAllocated += GC.GetAllocatedBytesForCurrentThread() - before; fightFrames++; }
                }
                watch.Stop();
                allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
                rays = PhysicsWorld.Instance.RayTests - rays;
                double frameTime = watch.Elapsed.TotalMilliseconds;
                var o = sim.Finish();
                best = Math.Min(best, frameTime * 60 / Math.Max(0.001, o.FightSeconds));
                if (run == runs - 1 && runs > 3) Console.WriteLine($"campaign 5v5 fight, {(shown ? "watched" : "unwatched")}: quickest of {runs} runs {best:0.0} ms per 60 fight s");
                if (runs > 3 && run < runs - 1) continue;
                Console.WriteLine($"campaign 5v5 fight, {(shown ? "watched" : "unwatched")}: {o.FightSeconds:0.00} fight s, {frames} frames in {frameTime:0.0} ms ({frameTime * 1000 / Math.Max(1, frames):0.0} µs a frame; {frameTime * 60 / Math.Max(0.001, o.FightSeconds):0.0} ms per 60 fight s), {allocated / (double)Math.Max(1, frames):0.0} bytes a frame ({fightAllocated} bytes in {fightFrames} frames of fighting), {rays / (double)Math.Max(1, frames):0.0} ray tests a frame, winner {o.Winner}");
            }
        }
        return 0;
    }

    /// <summary>
    /// One unwatched 5 against 5 campaign fight to warm up, then <paramref name="fights"/> more, and nothing
    /// else: run under an instruction counter (valgrind --tool=callgrind) with two counts, the difference is
    /// the fights' cost in instructions, a figure that does not wander with a shared machine's speed.
    /// </summary>
    static int FightCost(int fights, bool setupOnly = false, bool framesOnly = false)
    {
        for (int i = 0; i <= fights; i++)
        {
            var sim = FightSimulation.Begin(FightSimulator.NewHost(7), FightSimulator.KindSetting.Campaign, 3, 0, null, 5);
            if (setupOnly && i > 0) continue;
            if (framesOnly && i > 0) FramesInsideQsort.Run(sim);
            else while (sim.Running) sim.Step(GameHost.FixedFrameTime);
            if (i == fights) Console.WriteLine($"{fights} fights of {sim.Finish().Frames} frames");
        }
        return 0;
    }

    /// <summary>
    /// A warm-up fight of <paramref name="perSide"/> a side, then <paramref name="fights"/> more, each run to its end
    /// (or <paramref name="most"/> frames), for an instruction counter as <see cref="FightCost"/>.
    /// </summary>
    static int FightCostSides(int fights, int perSide, int most = 20000, bool shown = true)
    {
        for (int i = 0; i <= fights; i++)
        {
            var f = FightBenchmark.StartFight(perSide, shown);
            int frames = 0;
            while (f.Fight.FightIsActive && frames < most) { f.Host.Frame(); frames++; }
            f.Host.Frames(120);
            if (i == fights) Console.WriteLine($"{fights} fights of {perSide} a side, the last {frames} frames");
        }
        return 0;
    }

    static int Quick()
    {
        var bench = new HubFrameBenchmark();
        bench.Setup();
        for (int i = 0; i < 2000; i++) bench.TownFrame();
        const int frames = 20000;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) bench.TownFrame();
        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Console.WriteLine($"hub frame (town, every manager present): {watch.Elapsed.TotalMicroseconds / frames:0.0} µs, {allocated / frames} bytes allocated per frame");
        return 0;
    }
}
