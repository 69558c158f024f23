/*
 * Measures the sound bank's clips and checks that the names used for them lead somewhere. Names
 * feeds one test case per recipe, which ClipMeasure turns into figures to hold against the Bounds
 * of its kind. The other tests compare kinds with each other, resolve aliases, search the game's
 * source for sound names and export the clips as WAV files.
 */
namespace Brassmoor.Tests.Audio;

/// <summary>Every clip the game makes, measured: a row per clip.</summary>
public sealed class ClipTests
{
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var r in SoundBank.Recipes) data.Add(r.Name);
        return data;
    }

    /// <summary>Length (seconds) and loudness (RMS, dBFS) each kind of clip keeps within.</summary>
    static (float Shortest, float Longest, float Quietest, float Loudest) Bounds(SoundKind kind) => kind switch
    {
        SoundKind.Interface => (0.03f, 1.5f, -42f, -24f),
        SoundKind.Impact => (0.2f, 3f, -24f, -8f),
        SoundKind.Foley => (0.2f, 3.5f, -34f, -14f),
        SoundKind.Voice => (0.3f, 2f, -28f, -12f),
        SoundKind.Stinger => (1f, 3.5f, -34f, -14f),
        SoundKind.Loop => (15f, 40f, -24f, -18f),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void AClipKeepsToItsKindAndIsTheSameEveryTime(string name)
    {
        // Single throws if two recipes share a name, so a duplicate fails here as well.
        var recipe = SoundBank.Recipes.Single(r => r.Name == name);
        var clip = recipe.Clip;
        var m = ClipMeasure.Of(clip);
        var (shortest, longest, quietest, loudest) = Bounds(recipe.Kind);

        Assert.InRange(clip.Length, shortest, longest);
        Assert.Equal(clip.Frames * clip.Channels, clip.Samples!.Length);
        // -1 dBFS is about 0.89 of full scale, which leaves a little room below clipping.
        Assert.True(m.PeakDb < -1f, $"{name} peaks at {m.PeakDb:0.00} dBFS.");
        Assert.InRange(m.RmsDb, quietest, loudest);
        Assert.True(m.Dc < 0.002f, $"{name} sits {m.Dc:0.0000} off zero.");
        if (recipe.IsLoop)
        {
            // Round the seam the wave goes on as it does anywhere inside.
            Assert.True(m.SeamJump < 0.02f, $"{name} jumps {m.SeamJump:0.0000} at its seam.");
        }
        else
        {
            // A clip that does not loop must start and end at exactly zero in each channel. In
            // stereo, s[^2] and s[^1] are the left and right samples of the last frame.
            var s = clip.Samples;
            for (int c = 0; c < clip.Channels; c++)
                Assert.True(s[c] == 0f && s[^(clip.Channels - c)] == 0f, $"{name} would pop at its ends.");
        }

        // Made again from its seed by a fresh recipe: the very same bytes.
        var again = SoundRecipes.All().Single(r => r.Name == name).Clip;
        Assert.Equal(WavFile.Bytes(clip.Samples, clip.Channels), WavFile.Bytes(again.Samples, again.Channels));
    }

    [Fact]
    public void KindsSitInOrderAndTheLoopsTogether()
    {
        SoundBank.MakeAll();
        var rms = SoundBank.Recipes.ToLookup(r => r.Kind, r => ClipMeasure.Of(r.Clip).RmsDb);
        // The two ranges in Bounds meet at -24 dB, so they alone would allow a tie; here the
        // loudest interface sound must be below the quietest impact.
        Assert.True(rms[SoundKind.Interface].Max() < rms[SoundKind.Impact].Min(), "a click is as loud as a shot");
        var loops = rms[SoundKind.Loop].ToList();
        Assert.True(loops.Count >= 5);
        // Bounds lets loops lie up to 6 dB apart, this only 3.
        Assert.True(loops.Max() - loops.Min() <= 3f, $"loops spread over {loops.Max() - loops.Min():0.0} dB");
        Assert.All(SoundBank.Recipes.Where(r => r.IsLoop), r => Assert.Equal(2, r.Clip.Channels));
    }

    [Fact]
    public void EveryNameTheGameAsksForHasAClip()
    {
        foreach (var (alias, real) in SoundRecipes.Aliases)
        {
            // Checked first because two missing clips would both be null, and Assert.Same would
            // accept them. An alias must give the very same clip object, not an equal one.
            Assert.NotNull(SoundBank.Find(real));
            Assert.Same(SoundBank.Find(real), SoundBank.Find(alias));
        }
        Assert.Null(SoundBank.Find("SoundOfSilence"));
        Assert.Equal(SoundBank.Recipes.Count, SoundBank.Recipes.Select(r => r.Name).Distinct().Count());
    }

    /// <summary>Every sound name the game's code asks for (a literal, or a sound field's default) has a clip.</summary>
    [Fact]
    public void EverySoundTheCodeNamesHasAClip()
    {
        // Climbs from the test's output folder to the one holding the solution file. Outside a
        // checkout the climb ends at the drive's root and the test fails at the null check.
        string? root = null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null && root == null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brassmoor.sln"))) root = dir.FullName;
        Assert.NotNull(root);
        // Three ways of naming a sound, each with its own group: a literal passed to PlayEffect or
        // PlayEffectAt, a literal assigned to a member whose name contains Sound, Music or Audio,
        // and an arrow giving a shot, slap or explosion name, such as => "revolverShot". A name
        // written in another form is not found.
        var asked = new System.Text.RegularExpressions.Regex(
            "PlayEffect(?:At)?\\(\"([^\"]+)\"|(?:Sound|Music|Audio)\\w*\\s*(?:\\{ get; (?:set|init); \\})?\\s*=\\s*\"([^\"]+)\"|=> \"([a-z]\\w*Shot|meleeSlap|explosion)\"");
        var names = new SortedSet<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root!, "src", "Brassmoor"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)) continue;
            foreach (System.Text.RegularExpressions.Match m in asked.Matches(File.ReadAllText(file)))
            {
                var name = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Success ? m.Groups[2].Value : m.Groups[3].Value;
                if (name.Length > 0 && !name.Contains('/')) names.Add(name);   // a group's path is no sound
            }
        }
        // These two known names guard the search itself: with an empty set, the check on all names
        // would pass without testing anything.
        Assert.Contains("confirm", names);
        Assert.Contains("revolverShot", names);
        Assert.All(names, n => Assert.True(SoundBank.Find(n) != null, $"the code asks for '{n}', which has no clip"));
    }

    [Fact]
    public void ExportWritesEachClipAsAWavFile()
    {
        var dir = Directory.CreateTempSubdirectory("brassmoor-sounds-").FullName;
        try
        {
            int written = SoundBank.ExportAll(dir);
            Assert.Equal(SoundBank.Recipes.Count, written);
            var bytes = File.ReadAllBytes(Path.Combine(dir, "SoundConfirm.wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // In a WAV header the sample rate is the 32-bit number at byte 24.
            Assert.Equal(48000, BitConverter.ToInt32(bytes, 24));
            // A 44-byte header, then two bytes per frame: 4,800 frames would make 9,644 bytes.
            Assert.Equal(44 + SoundBank.Get("SoundConfirm").Frames * 2, bytes.Length);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
