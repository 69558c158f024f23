using System.Diagnostics;
using BenchmarkDotNet.Running;

namespace Brassmoor.Bench;

/// <summary>
/// Benchmarks. `dotnet run -c Release --project bench/Brassmoor.Bench` runs them with BenchmarkDotNet;
/// `-- quick` runs a plain timing loop that prints figures in a few seconds.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "quick") return Quick();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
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
