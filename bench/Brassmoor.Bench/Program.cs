using System.Diagnostics;
using BenchmarkDotNet.Running;
using Brassmoor.Fight;

namespace Brassmoor.Bench;

/// <summary>
/// Benchmarks. `dotnet run -c Release --project bench/Brassmoor.Bench` runs them with BenchmarkDotNet;
/// `-- quick` runs a plain timing loop that prints figures in a few seconds; `-- quick-fight [sides…]`
/// times fight frames the same way.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "quick") return Quick();
        if (args.Length > 0 && args[0] == "quick-fight") return QuickFight(args.Length > 1 ? args[1..] : null);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    /// <summary>
    /// Plain timings of fight frames: the cost of one frame with 1 to 40 cowboys a side (with its
    /// allocations and ray tests), and the frames of a whole 5 against 5 campaign fight, boot excluded.
    /// </summary>
    static int QuickFight(string[]? sides)
    {
        int[] perSides = sides is { Length: > 0 } ? Array.ConvertAll(sides, int.Parse) : new[] { 1, 5, 10, 20, 40 };
        // A first round, unmeasured, so that every measured frame runs fully compiled code.
        foreach (int perSide in perSides)
        {
            var warm = FightBenchmark.StartFight(perSide);
            for (int i = 0; i < 1500 && warm.Fight.FightIsActive; i++) warm.Host.Frame();
        }
        foreach (int perSide in perSides)
        {
            var f = FightBenchmark.StartFight(perSide);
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
            Console.WriteLine($"{perSide,2} a side: {watch.Elapsed.TotalMicroseconds / frames,7:0.0} µs a frame, {allocated / (double)frames,8:0.0} bytes allocated a frame, {rays / (double)frames,7:0.0} ray tests a frame ({frames} frames)");
        }
        foreach (bool shown in new[] { false, true })
        {
            for (int run = 0; run < 3; run++)
            {
                // The frames alone: the fight is set up, then stepped by hand. Unwatched, as the headless
                // simulator runs it (limbs not posed), and watched, as in the window (without the drawing).
                var services = GameServices.InMemory();
                services.ShowsScene = shown;
                var h = FightSimulator.NewHost(7, services);
                var sim = FightSimulation.Begin(h, FightSimulator.KindSetting.Campaign, 3, 0, null, 5);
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
                Console.WriteLine($"campaign 5v5 fight, {(shown ? "watched" : "unwatched")}: {o.FightSeconds:0.00} fight s, {frames} frames in {frameTime:0.0} ms ({frameTime * 1000 / Math.Max(1, frames):0.0} µs a frame; {frameTime * 60 / Math.Max(0.001, o.FightSeconds):0.0} ms per 60 fight s), {allocated / (double)Math.Max(1, frames):0.0} bytes a frame ({fightAllocated} bytes in {fightFrames} frames of fighting), {rays / (double)Math.Max(1, frames):0.0} ray tests a frame, winner {o.Winner}");
            }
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
