namespace Brassmoor.Platform;

/// <summary>The rendering camera the drawing layer looks through.</summary>
public sealed class GameCamera
{
    public Vector3 Position { get; set; } = new(0, 10, -20);
    public Vector3 Target { get; set; } = Vector3.Zero;
    public Vector3 Up { get; set; } = Vector3.UnitY;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50f;

    /// <summary>A move, walk or flight of the camera is under way (screens wait for it to end).</summary>
    public bool Moving { get; set; }

    /// <summary>Places the camera from a pose: looking along the rotation's forward axis.</summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Target = position + Vector3.Transform(Vector3.UnitZ, rotation);
        Up = Vector3.Transform(Vector3.UnitY, rotation);
    }
}
