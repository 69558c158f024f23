namespace Brassmoor.Fight;

/// <summary>
/// One authored camera flight: from a camera place to another over <see cref="Duration"/> seconds, through
/// timed keys (a position and a rotation each) in between. The start and the end are the places' own poses.
/// </summary>
public sealed class CameraFlight
{
    /// <summary>A key of the track: where the camera is at <see cref="Time"/> seconds and which way it looks.</summary>
    public sealed record Key(float Time, Vector3 Position, Quaternion Rotation);

    public string Trigger { get; init; } = "";
    public string From { get; init; } = "";
    public string To { get; init; } = "";
    public float Duration { get; init; }
    public List<Key> Keys { get; init; } = new();

    /// <summary>The camera's pose <paramref name="time"/> seconds into the flight, between the keys around it (eased within each leg).</summary>
    public (Vector3 Position, Quaternion Rotation) PoseAt(float time, (Vector3 Position, Quaternion Rotation) from, (Vector3 Position, Quaternion Rotation) to)
    {
        var track = new List<Key>(Keys.Count + 2) { new(0, from.Position, from.Rotation) };
        track.AddRange(Keys);
        track.Add(new Key(Duration, to.Position, to.Rotation));
        if (time <= 0) return from;
        if (time >= Duration) return to;
        for (int i = 1; i < track.Count; i++)
        {
            if (time > track[i].Time) continue;
            var a = track[i - 1];
            var b = track[i];
            float span = b.Time - a.Time;
            float t = span > 0 ? (time - a.Time) / span : 1f;
            t = t * t * (3f - 2f * t);
            return (Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
        }
        return to;
    }
}
