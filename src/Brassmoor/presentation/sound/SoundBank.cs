namespace Brassmoor.Presentation;

/// <summary>
/// Every clip of the game, by name. The game ships no sound files: each clip is made by its recipe
/// (<see cref="SoundRecipes"/>) from a fixed seed, so it is the same on every machine and every run.
/// Lengths are known at once; samples are made on first need, and the splash load makes them all.
/// </summary>
public static class SoundBank
{
    static readonly Lazy<IReadOnlyList<SoundRecipe>> s_recipes = new(() => SoundRecipes.All());
    static readonly Lazy<Dictionary<string, AudioClip>> s_clips = new(() =>
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var r in s_recipes.Value) clips[r.Name] = r.Clip;
        return clips;
    });

    public static IReadOnlyList<SoundRecipe> Recipes => s_recipes.Value;

    /// <summary>The clip of that name (or of that short name, <see cref="SoundRecipes.Aliases"/>), or null.</summary>
    public static AudioClip? Find(string name) =>
        s_clips.Value.GetValueOrDefault(name)
        ?? (SoundRecipes.Aliases.TryGetValue(name, out var real) ? s_clips.Value.GetValueOrDefault(real) : null);

    /// <summary>The clip of that name; a name the game does not know is a fault of the code that asks.</summary>
    public static AudioClip Get(string name) =>
        Find(name) ?? throw new KeyNotFoundException($"The game has no sound called '{name}'.");

    static Task? s_making;
    static readonly object s_makingLock = new();

    /// <summary>
    /// Starts making every clip on worker threads and returns at once (the splash load): the loading
    /// screen never stalls on the band. A clip asked for before its turn is made there and then.
    /// </summary>
    public static Task StartMaking()
    {
        lock (s_makingLock) return s_making ??= Task.Run(MakeAll);
    }

    /// <summary>Makes every clip not made yet, on as many threads as the machine has.</summary>
    public static void MakeAll() => Parallel.ForEach(s_recipes.Value,
        // One core is left to the game's own thread.
        new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, r => _ = r.Clip.Samples);

    /// <summary>Whether every clip is made.</summary>
    public static bool AllMade => s_recipes.Value.All(r => r.Clip.IsReady);

    /// <summary>Writes each clip as "name.wav" into the folder; returns how many.</summary>
    public static int ExportAll(string folder)
    {
        Directory.CreateDirectory(folder);
        MakeAll();
        foreach (var r in s_recipes.Value) WavFile.Write(Path.Combine(folder, r.Name + ".wav"), r.Clip.Samples, r.Clip.Channels);
        return s_recipes.Value.Count;
    }
}
