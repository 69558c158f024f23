/*
 * Renders one dressed cowboy off screen and exports the picture as a PNG under a new name. Run
 * opens a window for its graphics context, builds the figure in an in-memory game, aims the
 * camera, draws into a render texture, then copies that to an image in main memory and writes it
 * out. It answers 0 once the file is written, or 1 with a reason on stderr.
 */
using Raylib_cs;
using static Brassmoor.Content.Scriptable_Cosmetic;

namespace Brassmoor.Desktop;

/// <summary>
/// <c>--make-icon DIR</c>: the icon creator's camera on a dressed cowboy, rendered into a transparent
/// square picture and written into DIR as "T_picture_XXXX.png".
/// </summary>
internal static class IconPicture
{
    public static int Run(string folder, GameLog log, TextWriter stdout, TextWriter stderr)
    {
        if (!DisplayProbe.CanOpenWindow(out var reason))
        {
            stderr.WriteLine($"Brassmoor: could not open a window for the icon: {reason}.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // This size does not reach the picture: the render texture and the display given to the
        // fonts both take ScreenshotSize.
        Raylib.InitWindow(640, 640, "Brassmoor icon");
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine("Brassmoor: could not open a window for the icon.");
            return 1;
        }
        try
        {
            var creator = new Brassmoor.Presentation.Global_IconCreator();
            var display = new DisplayInfo { Width = creator.ScreenshotSize, Height = creator.ScreenshotSize };
            using var fonts = new RaylibFontMetrics(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), display);
            using var world = new WorldRenderer(fonts) { Shadows = false };
            var services = GameServices.InMemory(log: log);
            var game = new Game(services, 1);
            var content = ContentLoader.Load(services.ContentFolder);
            var catalogue = content.Appearance;
            var body = catalogue.GetBody(BodyShapeSetting.NormalMan, BodyVariantSetting.Plain);
            var figure = game.Scene.Create("IconSubject");
            // An empty catalogue list gives null for its part, and eyes are looked up only when
            // there is a body whose shape can be asked for.
            Brassmoor.Presentation.FigureBuilder.BuildCowboy(figure, body, catalogue.SkinMaterials.FirstOrDefault(), catalogue.Hairs.FirstOrDefault(),
                catalogue.ClothingMaterialCowboy, content.AllHats.FirstOrDefault(), null, eyes: body != null ? catalogue.GetEyes(body.Shape) : null);
            creator.Aim(game.Camera);

            var target = Raylib.LoadRenderTexture(creator.ScreenshotSize, creator.ScreenshotSize);
            try
            {
                Raylib.BeginTextureMode(target);
                // Alpha 0 keeps whatever the figure does not cover transparent in the PNG.
                Raylib.ClearBackground(new Color(0, 0, 0, 0));
                world.Draw(game);
                // Ending texture mode also draws what is still batched, so it has to come before
                // the texture is read back.
                Raylib.EndTextureMode();
                var image = Raylib.LoadImageFromTexture(target.Texture);
                // OpenGL keeps a render texture's bottom row first, while an image file starts at
                // the top; unflipped, the cowboy would stand on his head.
                Raylib.ImageFlipVertical(ref image);
                try
                {
                    Directory.CreateDirectory(folder);
                    var path = Path.Combine(folder, Brassmoor.Presentation.Global_IconCreator.FileName(Guid.NewGuid()));
                    if (!Raylib.ExportImage(image, path))
                    {
                        stderr.WriteLine($"Brassmoor: cannot write the icon into {folder}.");
                        return 1;
                    }
                    stdout.WriteLine("Wrote " + Path.GetFullPath(path));
                    return 0;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    stderr.WriteLine($"Brassmoor: cannot write the icon into {folder}: {e.Message}");
                    return 1;
                }
                finally
                {
                    Raylib.UnloadImage(image);
                }
            }
            finally
            {
                // Cleanup runs inside out on every return: the image, this texture, the renderer,
                // the fonts, and the window last, because unloading textures needs its graphics
                // context.
                Raylib.UnloadRenderTexture(target);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
