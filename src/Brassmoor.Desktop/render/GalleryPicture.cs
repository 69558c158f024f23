/*
 * Opens a window, builds the gallery scene in an in-memory game and saves one drawn frame as a
 * PNG. Run draws three frames and calls Save inside the last; Save answers null or a message,
 * which Run turns into 0 or 1. Fonts and renderer live inside the try, so they are disposed before
 * the window closes.
 */
using Raylib_cs;

namespace Brassmoor.Desktop;

/// <summary>
/// <c>--appearance-gallery FILE</c>: every body, eye set, hair, hat, weapon family and horse coat of the
/// content, drawn on one stage into one PNG (a developer's check of the looks).
/// </summary>
internal static class GalleryPicture
{
    public static int Run(string file, GameLog log, TextWriter stdout, TextWriter stderr)
    {
        if (!DisplayProbe.CanOpenWindow(out var reason))
        {
            stderr.WriteLine($"Brassmoor: could not open a window for the gallery: {reason}.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1920, 1080, "Brassmoor looks");
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine("Brassmoor: could not open a window for the gallery.");
            return 1;
        }
        try
        {
            var display = new DisplayInfo { Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight() };
            using var fonts = new RaylibFontMetrics(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), display);
            using var world = new WorldRenderer(fonts);
            var services = GameServices.InMemory(log: log);
            var game = new Game(services, 1);
            var content = ContentLoader.Load(services.ContentFolder);
            int figures = Brassmoor.Presentation.AppearanceGallery.Build(game, content);
            string? error = null;
            for (int frame = 0; frame < 3; frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(WorldRenderer.SkyColour);
                WorldRenderer.DrawSky(display.Width, display.Height);
                world.Draw(game);
                // Saved before EndDrawing swaps the buffers, while the third frame's pixels can
                // still be read. An error waits until the loop ends, so BeginDrawing still gets
                // its EndDrawing.
                if (frame == 2) error = Save(file);
                Raylib.EndDrawing();
            }
            if (error != null)
            {
                stderr.WriteLine("Brassmoor: " + error);
                return 1;
            }
            stdout.WriteLine($"Drew {figures} figures into {Path.GetFullPath(file)}");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    static string? Save(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            // For a bare root the directory name is null; CreateDirectory then throws an
            // ArgumentNullException, which the catch below also takes.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot save the gallery {path}: {e.Message}";
        }
        // Shapes still queued in the library's batch are not in the framebuffer yet; without this
        // the copy would lack them.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // Lies beside the target, so a failed export leaves an existing picture untouched and the
        // move stays within one folder. ExportImage picks its format by the ending: looks.png in
        // process 412 goes through .looks.png.412.png.
        var temp = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Environment.ProcessId}.png");
        try
        {
            if (!Raylib.ExportImage(image, temp)) return $"cannot save the gallery {path}";
            File.Move(temp, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot save the gallery {path}: {e.Message}";
        }
        finally
        {
            Raylib.UnloadImage(image);
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
