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

    /// <summary>
    /// The camera's pose <paramref name="time"/> seconds into the flight. The flight eases in and out as a
    /// whole; in between, the camera runs through the keys on a smooth curve without stopping at them, and
    /// turns from each key's rotation to the next.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) PoseAt(float time, (Vector3 Position, Quaternion Rotation) from, (Vector3 Position, Quaternion Rotation) to)
    {
        if (time <= 0 || !(Duration > 0)) return time <= 0 ? from : to;
        if (time >= Duration) return to;
        var track = Track(from, to);
        float x = time / Duration;
        float u = x * x * (3f - 2f * x) * Duration;
        for (int i = 1; i < track.Count; i++)
        {
            if (u > track[i].Time) continue;
            var a = track[i - 1];
            var b = track[i];
            float span = b.Time - a.Time;
            if (!(span > 0)) return (b.Position, b.Rotation);
            float t = (u - a.Time) / span;
            var m0 = Tangent(track, i - 1) * span;
            var m1 = Tangent(track, i) * span;
            float t2 = t * t, t3 = t2 * t;
            var position = (2 * t3 - 3 * t2 + 1) * a.Position + (t3 - 2 * t2 + t) * m0 + (-2 * t3 + 3 * t2) * b.Position + (t3 - t2) * m1;
            return (position, Quaternion.Slerp(a.Rotation, b.Rotation, t * t * (3f - 2f * t)));
        }
        return to;
    }

    /// <summary>The start, the keys and the end as one timed list.</summary>
    List<Key> Track((Vector3 Position, Quaternion Rotation) from, (Vector3 Position, Quaternion Rotation) to)
    {
        var track = new List<Key>(Keys.Count + 2) { new(0, from.Position, from.Rotation) };
        track.AddRange(Keys);
        track.Add(new Key(Duration, to.Position, to.Rotation));
        return track;
    }

    /// <summary>The camera's velocity through a key of the track: toward the next key at the ends, from the one before to the one after between.</summary>
    static Vector3 Tangent(List<Key> track, int i)
    {
        int before = Math.Max(0, i - 1), after = Math.Min(track.Count - 1, i + 1);
        float dt = track[after].Time - track[before].Time;
        return dt > 0 ? (track[after].Position - track[before].Position) / dt : Vector3.Zero;
    }
}
