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

    /// <summary>
    /// The window pixel at which this camera sees a point of the world, or null for a point level with or
    /// behind the camera. It is the inverse of the camp's pointer ray: a press at the pixel sends the ray
    /// back through the point. The pixel may lie outside the window.
    /// </summary>
    public Vector2? WorldToScreen(Vector3 point, DisplayInfo display)
    {
        float width = Math.Max(1, display.Width), height = Math.Max(1, display.Height);
        var forward = Vector3.Normalize(Target - Position);
        var right = Vector3.Cross(forward, Up);
        right = right.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(right);
        var up = Vector3.Cross(right, forward);
        var toPoint = point - Position;
        float depth = Vector3.Dot(toPoint, forward);
        if (depth <= 1e-3f) return null;
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float x = Vector3.Dot(toPoint, right) / (depth * tan * width / height);
        float y = Vector3.Dot(toPoint, up) / (depth * tan);
        return new Vector2((x + 1f) / 2f * width, (1f - y) / 2f * height);
    }
}
