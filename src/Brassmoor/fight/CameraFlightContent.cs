using System.Text.Json;

namespace Brassmoor.Fight;

/// <summary>
/// The camera's flights between the town and its buildings, read from <c>content/camera-flights.json</c>, and
/// their check: every trigger has its flight, a flight out leaves the town's place and reaches its building's,
/// a flight back leaves the building's and comes back to the town's, keys come in time order within the flight,
/// and every walk has two places or more.
/// </summary>
public static class CameraFlightContent
{
    public const string File = "camera-flights.json";
    public const string TownPlace = "Town";

    /// <summary>The flights the camera asks for, each with the building's place it reaches (outbound) or leaves (back).</summary>
    public static readonly IReadOnlyDictionary<string, string> Buildings = new Dictionary<string, string>
    {
        ["Saloon"] = "Saloon0",
        ["Sheriff"] = "Sheriff",
        ["ArmsDealer"] = "ArmsDealer",
        ["Gunsmith"] = "Gunsmith",
        ["Hotel"] = "HallOfFame",
        ["Stable"] = "Stable0",
        ["SheriffGoBack"] = "Sheriff",
        ["ArmsDealerGoBack"] = "ArmsDealer",
        ["GunsmithGoBack"] = "Gunsmith",
        ["HotelGoBack"] = "HallOfFame",
    };

    public static bool IsReturn(string trigger) => trigger.EndsWith("GoBack", StringComparison.Ordinal);

    /// <summary>The flights of <paramref name="folder"/>; none when it has no flights file (the camera then moves instead).</summary>
    public static List<CameraFlight> Read(string folder)
    {
        var path = Path.Combine(folder, File);
        if (!System.IO.File.Exists(path)) return new();
        try
        {
            using var doc = JsonDocument.Parse(System.IO.File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            var list = new List<CameraFlight>();
            if (!doc.RootElement.TryGetProperty("Flights", out var flights) || flights.ValueKind != JsonValueKind.Array)
                throw new ContentException(File, "", "should hold its flights in a list under Flights");
            foreach (var f in flights.EnumerateArray())
            {
                string trigger = Text(f, "Trigger");
                var keys = new List<CameraFlight.Key>();
                if (f.TryGetProperty("Keys", out var ks) && ks.ValueKind == JsonValueKind.Array)
                    foreach (var k in ks.EnumerateArray())
                    {
                        var at = Vector(k, "Position", trigger);
                        var look = Vector(k, "LookAt", trigger);
                        if ((look - at).LengthSquared() < 1e-6f) throw new ContentException(File, trigger, "a key looks at its own position");
                        keys.Add(new CameraFlight.Key(Number(k, "Time", trigger), at, Look.At(at, look)));
                    }
                list.Add(new CameraFlight { Trigger = trigger, From = Text(f, "From"), To = Text(f, "To"), Duration = Number(f, "Duration", trigger), Keys = keys });
            }
            return list;
        }
        catch (JsonException e)
        {
            throw new ContentException(File, "", "is not readable JSON: " + e.Message);
        }
    }

    static string Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    static float Number(JsonElement e, string name, string asset) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle())
            ? v.GetSingle() : throw new ContentException(File, asset, $"needs a number {name}");

    static Vector3 Vector(JsonElement e, string name, string asset)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
            throw new ContentException(File, asset, $"needs {name} as three numbers");
        var n = v.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Number ? x.GetSingle() : float.NaN).ToArray();
        if (n.Any(x => !float.IsFinite(x))) throw new ContentException(File, asset, $"needs {name} as three numbers");
        return new Vector3(n[0], n[1], n[2]);
    }

    /// <summary>A building's box in the town, as the flights must fly round it.</summary>
    public readonly record struct BuildingBox(string Name, Vector3 Min, Vector3 Max)
    {
        public bool Holds(Vector3 p, float margin = 0) =>
            p.X > Min.X - margin && p.X < Max.X + margin && p.Y > Min.Y - margin && p.Y < Max.Y + margin && p.Z > Min.Z - margin && p.Z < Max.Z + margin;
    }

    /// <summary>How low a flight may go: the camera's eye stays this far above the ground.</summary>
    public const float LowestEye = 0.5f;

    /// <summary>How far a flight stays off a building's walls (the camera's near plane must not cut into them).</summary>
    public const float WallClearance = 0.3f;

    /// <summary>
    /// What is wrong with the flights and walks, one line each; empty when they are sound. With
    /// <paramref name="buildings"/>, each flight is also followed along its whole track: it must stay above the
    /// ground and out of every building, but for the one whose inside is its own end or start (the saloon's
    /// flight goes in through the doors).
    /// </summary>
    public static List<string> Check(IReadOnlyList<CameraFlight> flights, Func<string, SceneObject?> place, IEnumerable<(string Name, int Places)> walks,
        IReadOnlyList<BuildingBox>? buildings = null)
    {
        var faults = new List<string>();
        foreach (var (trigger, building) in Buildings)
        {
            var found = flights.Where(f => f.Trigger == trigger).ToList();
            if (found.Count == 0) { faults.Add($"{trigger}: no flight"); continue; }
            if (found.Count > 1) faults.Add($"{trigger}: {found.Count} flights");
            var f = found[0];
            var (from, to) = IsReturn(trigger) ? (building, TownPlace) : (TownPlace, building);
            if (f.From != from) faults.Add($"{trigger}: starts at {f.From}, not at {from}");
            if (f.To != to) faults.Add($"{trigger}: ends at {f.To}, not at {to}");
            if (place(f.From) == null) faults.Add($"{trigger}: no camera place {f.From}");
            if (place(f.To) == null) faults.Add($"{trigger}: no camera place {f.To}");
            if (!(f.Duration > 0)) faults.Add($"{trigger}: a duration of {f.Duration}");
            float last = 0;
            foreach (var k in f.Keys)
            {
                if (!(k.Time > last) || !(k.Time < f.Duration)) faults.Add($"{trigger}: a key at {k.Time} s, out of order or outside 0 to {f.Duration}");
                last = Math.Max(last, k.Time);
            }
            if (buildings != null && place(f.From) is { } start && place(f.To) is { } end && f.Duration > 0)
                faults.AddRange(TrackFaults(f, (start.Position, start.Rotation), (end.Position, end.Rotation), buildings));
        }
        foreach (var f in flights)
            if (!Buildings.ContainsKey(f.Trigger)) faults.Add($"{f.Trigger}: no camera move asks for this flight");
        foreach (var (name, places) in walks)
            if (places < 2) faults.Add($"{name}: a walk of {places} place{(places == 1 ? "" : "s")}");
        return faults;
    }

    /// <summary>The first place where the flight dips under the ground and the first where it enters each building, followed in small steps.</summary>
    static IEnumerable<string> TrackFaults(CameraFlight f, (Vector3 Position, Quaternion Rotation) from, (Vector3 Position, Quaternion Rotation) to, IReadOnlyList<BuildingBox> buildings)
    {
        const int Steps = 120;
        bool low = false;
        var entered = new HashSet<string>();
        var exempt = buildings.Where(b => b.Holds(from.Position) || b.Holds(to.Position)).Select(b => b.Name).ToHashSet();
        for (int i = 1; i < Steps; i++)
        {
            float time = f.Duration * i / Steps;
            var eye = f.PoseAt(time, from, to).Position;
            string at = time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
            if (!low && eye.Y < LowestEye) { low = true; yield return $"{f.Trigger}: under the ground at {at} s"; }
            foreach (var b in buildings)
                if (!exempt.Contains(b.Name) && b.Holds(eye, WallClearance) && entered.Add(b.Name))
                    yield return $"{f.Trigger}: inside the {b.Name} at {at} s";
        }
    }
}
