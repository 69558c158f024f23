namespace Brassmoor.Presentation;

/// <summary>
/// A developer's tool for item pictures: its camera's view rendered into a transparent square picture
/// of <see cref="ScreenshotSize"/> pixels, written as "T_picture_" and the first four characters of a
/// new identifier, ".png". The game itself never calls it; <c>--make-icon DIR</c> does.
/// </summary>
public sealed class Global_IconCreator
{
    public const int DefaultSize = 512;

    public int ScreenshotSize { get; set; } = DefaultSize;
    /// <summary>Where the icon camera stands and looks.</summary>
    public Vector3 CameraPosition { get; set; } = new(0, 1.3f, 3.2f);
    public Vector3 CameraTarget { get; set; } = new(0, 1.0f, 0);
    public float FieldOfView { get; set; } = 35f;

    /// <summary>The picture's file name for a new identifier.</summary>
    public static string FileName(Guid id) => "T_picture_" + id.ToString()[..4] + ".png";

    /// <summary>Points the game camera as the icon camera.</summary>
    public void Aim(GameCamera camera)
    {
        camera.Position = CameraPosition;
        camera.Target = CameraTarget;
        camera.Up = Vector3.UnitY;
        camera.FieldOfView = FieldOfView;
    }
}
