using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brassmoor.Platform;

/// <summary>
/// Preferences kept as a small JSON file in the data folder, rewritten atomically on every change.
/// A file that cannot be read is put aside (renamed) and reported, and the game starts from defaults.
/// </summary>
public sealed partial class FilePreferences : MemoryPreferences
{
    // The file's form is read and written by code made when the game is built, not found by reflection as it runs.
    [JsonSerializable(typeof(FileForm))]
    sealed partial class PreferencesJson : JsonSerializerContext { }

    sealed class FileForm
    {
        [JsonPropertyName("ints")] public Dictionary<string, int>? Ints { get; set; }
        [JsonPropertyName("floats")] public Dictionary<string, float>? Floats { get; set; }
        [JsonPropertyName("strings")] public Dictionary<string, string>? Strings { get; set; }
    }

    readonly string m_path;

    public FilePreferences(string path, GameLog? log = null)
    {
        m_path = path;
        if (!File.Exists(path)) return;
        try
        {
            var form = JsonSerializer.Deserialize(File.ReadAllText(path), PreferencesJson.Default.FileForm) ?? new FileForm();
            foreach (var (k, v) in form.Ints ?? new()) Ints[k] = v;
            foreach (var (k, v) in form.Floats ?? new()) Floats[k] = v;
            foreach (var (k, v) in form.Strings ?? new()) Strings[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(path, aside, overwrite: true); } catch (IOException) { }
            log?.Error($"The preferences file {path} could not be read ({e.Message}); it was kept as {aside} and defaults are used.");
        }
    }

    protected override void Changed()
    {
        var form = new FileForm { Ints = Ints, Floats = Floats, Strings = Strings };
        AtomicFile.WriteAllText(m_path, JsonSerializer.Serialize(form, PreferencesJson.Default.FileForm));
    }
}
