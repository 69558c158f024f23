namespace Brassmoor.Gang;

/// <summary>One horse spot of the camp: the pooled horse standing there and where the camera shows it from.</summary>
public sealed class CampHorseSetting
{
    public CampHorseSetting(SceneObject cameraLocation, Global_Horse horse, int locationIndex)
    {
        CameraLocation = cameraLocation;
        Horse = horse;
        LocationIndex = locationIndex;
    }

    public SceneObject CameraLocation { get; }
    public Global_Horse Horse { get; }

    /// <summary>The spot's place in the order the camp's next and previous buttons walk.</summary>
    public int LocationIndex { get; set; }
}
