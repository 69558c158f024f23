/*
 * Holds each preference in one of three dictionaries, chosen by value type. A setter first removes
 * the key from all three, so setting it again as another type leaves no stale value, then calls
 * Changed, where a subclass can react.
 */
namespace Brassmoor.Platform;

/// <summary>Preferences held in memory: a headless run without a data folder, and the base of the file store.</summary>
public class MemoryPreferences : IPreferences
{
    protected readonly Dictionary<string, int> Ints = new();
    protected readonly Dictionary<string, float> Floats = new();
    protected readonly Dictionary<string, string> Strings = new();

    public bool HasKey(string key) => Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key);

    /// <summary>
    /// A key stored as another type gives the fallback: after SetFloat("a", 2f), GetInt("a") is 0.
    /// </summary>
    public int GetInt(string key, int fallback = 0) => Ints.TryGetValue(key, out var v) ? v : fallback;

    public float GetFloat(string key, float fallback = 0f) => Floats.TryGetValue(key, out var v) ? v : fallback;

    public string GetString(string key, string fallback = "") => Strings.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value) { Remove(key); Ints[key] = value; Changed(); }

    public void SetFloat(string key, float value) { Remove(key); Floats[key] = value; Changed(); }

    public void SetString(string key, string value) { Remove(key); Strings[key] = value; Changed(); }

    public void DeleteKey(string key)
    {
        if (Remove(key)) Changed();
    }

    /// <summary>
    /// The single | runs all three removals, where || would stop at the first hit.
    /// </summary>
    bool Remove(string key) => Ints.Remove(key) | Floats.Remove(key) | Strings.Remove(key);

    protected virtual void Changed() { }
}
