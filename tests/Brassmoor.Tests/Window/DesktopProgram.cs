using System.Diagnostics;
using Raylib_cs;

namespace Brassmoor.Tests.Window;

/// <summary>Runs the built desktop program as a child process, under a virtual display when there is no real one.</summary>
internal static class DesktopProgram
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public override string ToString() => $"exit {ExitCode}\nstdout:\n{Stdout}\nstderr:\n{Stderr}";
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun { get; } = (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(dir => Path.Combine(dir, "xvfb-run"))
        .FirstOrDefault(File.Exists);

    /// <summary>The program, built beside the tests.</summary>
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Brassmoor.Desktop.dll");

    /// <summary>Runs the program with a window (on the display, or under xvfb-run).</summary>
    public static Result RunWindowed(params string[] args) => RunWindowedWith(null, args);

    /// <summary>Runs the program with a window and these environment variables set for it.</summary>
    public static Result RunWindowedWith(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        if (HasDisplay) return Run("dotnet", [Dll, .. args], keepDisplay: true, environment);
        var run = RunUnderXvfb(args, environment);
        // Virtual displays started together can still break each other at start-up: the program then dies
        // at once with a segmentation fault (139) before it has drawn anything. That run is tried once more.
        if (run.ExitCode == 139 && run.Stdout.Length == 0) run = RunUnderXvfb(args, environment);
        return run;
    }

    static Result RunUnderXvfb(string[] args, IReadOnlyDictionary<string, string>? environment)
    {
        // Each run starts its own virtual display. The search for a free display number starts at a
        // random place: two xvfb-runs that pick the same number at once can break each other's display.
        var start = Random.Shared.Next(200, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Run(XvfbRun!, ["-n", start, "-a", "-s", "-screen 0 1280x720x24", "dotnet", Dll, .. args], keepDisplay: true, environment);
    }

    /// <summary>Runs the program with no display at all.</summary>
    public static Result RunWithoutDisplay(params string[] args) => Run("dotnet", [Dll, .. args], keepDisplay: false);

    static Result Run(string file, string[] args, bool keepDisplay, IReadOnlyDictionary<string, string>? environment = null)
    {
        Assert.True(File.Exists(Dll), $"The desktop program is not built at {Dll}.");
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        if (!keepDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The program did not end within two minutes: {file} {string.Join(' ', args)}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A fresh folder for one run's data and pictures; deleted with the returned handle.</summary>
    public static TempFolder NewFolder() => new();

    public sealed class TempFolder : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brassmoor-window-" + Guid.NewGuid().ToString("N"));

        public TempFolder() => Directory.CreateDirectory(Path);

        public string this[string name] => System.IO.Path.Combine(Path, name);

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
        }
    }
}

/// <summary>A screenshot read back for checking: its size and its pixels.</summary>
internal sealed class Picture
{
    Picture(int width, int height, int[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Every pixel as 0xRRGGBB, row by row from the top.</summary>
    public int[] Pixels { get; }

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"No picture was saved at {path}.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a picture that can be read.");
            var pixels = new int[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    pixels[y * image.Width + x] = c.R << 16 | c.G << 8 | c.B;
                }
            return new Picture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public int DistinctColours => Pixels.Distinct().Count();

    /// <summary>The share of the picture taken by its most common colour.</summary>
    public double CommonestShare => Pixels.GroupBy(p => p).Max(g => g.Count()) / (double)Pixels.Length;

    /// <summary>The share of pixels for which <paramref name="test"/> holds (red, green, blue).</summary>
    public double Share(Func<int, int, int, bool> test) =>
        Pixels.Count(p => test(p >> 16 & 0xFF, p >> 8 & 0xFF, p & 0xFF)) / (double)Pixels.Length;

    /// <summary>The share of pixels within <paramref name="tolerance"/> of a colour on every channel.</summary>
    public double ShareNear(Rgba colour, int tolerance) =>
        Share((r, g, b) => Math.Abs(r - colour.R) <= tolerance && Math.Abs(g - colour.G) <= tolerance && Math.Abs(b - colour.B) <= tolerance);
}
