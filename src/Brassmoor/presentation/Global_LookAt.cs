namespace Brassmoor.Presentation;

/// <summary>
/// Turns an object to face the game camera or a target every frame (signs, pictures that always face
/// the player). A flat picture can be mirrored once, when the helper is made.
/// </summary>
public sealed class Global_LookAt : GameBehaviour
{
    public bool LookAtMainCam { get; set; }
    public SceneObject? ObjectThatLooks { get; set; }
    public SceneObject? LookAtTarget { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>The flat picture mirrored by <see cref="FlipX"/> and <see cref="FlipY"/>.</summary>
    public SceneObject? LookAtSpriteRenderer { get; set; }

    protected override void Start()
    {
        if (ObjectThatLooks == null || LookAtSpriteRenderer is not { } picture) return;
        var scale = picture.LocalScale;
        picture.LocalScale = new Vector3(FlipX ? -MathF.Abs(scale.X) : scale.X, FlipY ? -MathF.Abs(scale.Y) : scale.Y, scale.Z);
    }

    protected override void LateUpdate()
    {
        if (ObjectThatLooks is not { } looker) return;
        Vector3? toward = LookAtMainCam ? Game.Camera.Position : LookAtTarget?.Position;
        if (toward is not { } point) return;
        var direction = point - looker.Position;
        if (direction.LengthSquared() > 1e-10f) looker.Rotation = Look.Rotation(direction);
    }
}
