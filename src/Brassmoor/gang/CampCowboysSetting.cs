namespace Brassmoor.Gang;

/// <summary>One cowboy spot of the camp: the pooled cowboy standing there and where the camera shows it from.</summary>
public sealed class CampCowboysSetting
{
    public CampCowboysSetting(SceneObject cameraLocation, AI_Character cowboy, int locationIndex)
    {
        CameraLocation = cameraLocation;
        Cowboy = cowboy;
        LocationIndex = locationIndex;
    }

    public SceneObject CameraLocation { get; }
    public AI_Character Cowboy { get; }

    /// <summary>The spot's place in the order the camp's next and previous buttons walk.</summary>
    public int LocationIndex { get; set; }
}
