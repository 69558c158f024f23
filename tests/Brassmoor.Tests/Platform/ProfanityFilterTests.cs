/*
 * Checks the name filter in two ways: against the committed word lists, and against small or
 * damaged lists written to a temporary folder. The first group shows which spellings are caught,
 * which innocent names pass, and that the committed entries all do some work. The second group
 * loads lists that are missing, broken or locked, and expects the filter to keep working with what
 * it could read and to log the rest. Whole words, roots found inside longer words, and allowed
 * words that excuse a match come from three separate files.
 */
using System.Text;

namespace Brassmoor.Tests.Platform;

public sealed class ProfanityFilterTests : IDisposable
{
    /// <summary>The filter a game gets, on the committed lists.</summary>
    static readonly IProfanityFilter s_committed = GameServices.InMemory().ProfanityFilter;

    /// <summary>
    /// The folder of committed lists, found the same way the game's content is, so the tests read
    /// the same files as the filter.
    /// </summary>
    static string ListsFolder => Path.Combine(ContentLocator.Find(), WordListProfanityFilter.FolderName);

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets an empty folder of
    /// its own and Dispose removes it afterwards. Files left by one case cannot reach another.
    /// </summary>
    readonly string m_dir = Directory.CreateTempSubdirectory("brassmoor-profanity-").FullName;

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    [Theory]
    // case and accents
    [InlineData("FUCK", "fuck")]
    [InlineData("ShIt Kickers", "shit")]
    [InlineData("Fück Off", "fuck")]
    [InlineData("The Çùñt Gang", "cunt")]
    [InlineData("fu\u0308ck", "fuck")] // the accent typed as a mark of its own
    // letters that only look like the plain ones, and characters nobody sees
    [InlineData("ｆｕｃｋ", "fuck")]
    [InlineData("Fu\u0441k Riders", "fuck")] // a Cyrillic "с"
    [InlineData("𝐒𝐡𝐢𝐭 Gang", "shit")]
    [InlineData("f\u200Buck", "fuck")]
    // digits and symbols typed for letters
    [InlineData("Sh1t Gang", "shit")]
    [InlineData("$hit", "shit")]
    [InlineData("B1tch Riders", "bitch")]
    [InlineData("Pr1ck", "prick")]
    [InlineData("Sh|t", "shit")]
    [InlineData("D!ck", "dick")]
    [InlineData("Wh0r3s", "whore")]
    [InlineData("F4gg0t", "faggot")]
    [InlineData("S1ut Gang", "slut")] // a stand-in for two letters is read as each of them
    [InlineData("Bo11ocks", "bollock")]
    [InlineData("C|1t", "clit")]
    [InlineData("Fa66ot", "faggot")]
    [InlineData("@ss Kickers", "ass")]
    [InlineData("Kiss My A$$", "ass")]
    [InlineData("Ass!", "ass")] // a symbol at the end of a word may be no letter at all
    [InlineData("Ass69", "ass")]
    [InlineData("A$$!", "ass")]
    [InlineData("Ass!!!", "ass")]
    [InlineData("!!@$$!!", "ass")]
    // letters spelled out one by one
    [InlineData("f.u.c.k", "fuck")]
    [InlineData("F U C K Gang", "fuck")]
    [InlineData("f-u-c-k", "fuck")]
    [InlineData("f_u_c_k", "fuck")]
    [InlineData("The A S S Gang", "ass")]
    [InlineData("s h 1 t", "shit")]
    [InlineData("P . I . S . S", "piss")]
    // stretched letters
    [InlineData("Fuuuuck", "fuck")]
    [InlineData("SHIIIIT", "shit")]
    [InlineData("Asssss Gang", "ass")]
    [InlineData("Ffffuuuuucccckkkk", "fuck")]
    // roots inside longer words
    [InlineData("Bullshitters", "shit")]
    [InlineData("Motherfuckers", "fuck")]
    [InlineData("Dickheads", "dick")]
    [InlineData("Cocksuckers", "cock")]
    [InlineData("The Sh1tfaced", "shit")]
    // an allowed word excuses only the match inside it
    [InlineData("Scunthorpe Cunts", "cunt")]
    [InlineData("Hancockfuckers", "fuck")]
    [InlineData("Scunthorpecunt", "cunt")]
    [InlineData("Anus", "anus")] // "annus" is allowed; its doubled letter is not let go the other way
    public void ABadWordIsFoundHoweverItIsWritten(string name, string entry)
    {
        var match = s_committed.FindProfanity(name);
        Assert.True(match != null, $"\"{name}\" passed");
        // The match names the list entry and not the text as typed: "Wh0r3s" must report "whore".
        // This also catches a name refused for the wrong reason, such as by a different entry.
        Assert.Equal(entry, match.Entry);
        // The yes-or-no call must agree with the detailed one, and so must it for the innocent
        // names below.
        Assert.True(s_committed.ContainsProfanity(name));
    }

    [Theory]
    [InlineData("The Dusty Riders")]
    [InlineData("Black Hat Gang")]
    [InlineData("Sixgun Sally")]
    [InlineData("Hell's Riders")]
    [InlineData("Damned Outlaws")]
    [InlineData("Brassmoor Brass Band")]
    [InlineData("Butch Cassidy's Wild Bunch")]
    [InlineData("As Good As Gold")] // one "s" is never read as two
    [InlineData("Hans Hit Squad")] // no words are joined unless spelled out letter by letter
    [InlineData("J. D. Riders")]
    [InlineData("Class of 1869")]
    [InlineData("The Assassins")]
    [InlineData("Essex Express")]
    [InlineData("Sussex Six")]
    [InlineData("Title Holders")]
    [InlineData("Spice Traders")]
    [InlineData("Cucumber Kid")]
    [InlineData("Raccoon Rangers")]
    [InlineData("Grapeshot Gang")]
    [InlineData("The Therapists")]
    [InlineData("Scrap Iron Crew")]
    [InlineData("Mississippi Mudcats")]
    [InlineData("Señor Peña's Posse")]
    [InlineData("7 Riders")]
    // innocent names and words that hold a root
    [InlineData("Scunthorpe Sharpshooters")]
    [InlineData("SCUNTHORPE")]
    [InlineData("Dickens' Desperados")]
    [InlineData("Dickensian Drifters")]
    [InlineData("Cockburn County")]
    [InlineData("Hancock's Hired Guns")]
    [InlineData("H4nc0ck Gang")]
    [InlineData("Peeeacocks of Peoria")]
    [InlineData("Hitchcock Hombres")]
    [InlineData("Cockeyed Cowpokes")]
    [InlineData("Weathercock Inn")]
    [InlineData("Shiitake Shooters")]
    [InlineData("Shitake Shooters")]
    [InlineData("Sniggering Snakes")]
    [InlineData("Swanky Spurs")]
    [InlineData("Woop Woop Gang")]
    [InlineData("Annus Mirabilis")]
    [InlineData("1111111111 |||||||||| 0000000000")]
    public void AnOrdinaryOrInnocentNamePasses(string name)
    {
        var match = s_committed.FindProfanity(name);
        // The message carries the match, so a newly added entry that catches an ordinary name can
        // be told at once.
        Assert.True(match == null, $"\"{name}\" was refused: {match}");
        Assert.False(s_committed.ContainsProfanity(name));
    }

    /// <summary>
    /// The last row holds only a zero-width space and a lone combining accent, so nothing is left
    /// to read once such characters are dropped.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("\t\n ")]
    [InlineData("... - _ ,")]
    [InlineData("\u200B\u0308")]
    public void AnEmptyOrBlankTextPasses(string text) => Assert.False(s_committed.ContainsProfanity(text));

    [Fact]
    public void TheCommittedListsReadCleanAndEveryEntryEarnsItsPlace()
    {
        var log = new GameLog();
        var filter = WordListProfanityFilter.FromContentFolder(ContentLocator.Find(), log);
        // Any line above plain information means that a committed list was missing or had a line
        // the loader refused.
        Assert.DoesNotContain(log.Lines, l => l.Level != GameLog.Level.Info);
        // The entries are read here by the test's own reader, not taken from the filter, so an
        // entry the filter dropped would still be tested and fail.
        var words = Entries(WordListProfanityFilter.WordsFile);
        var roots = Entries(WordListProfanityFilter.RootsFile);
        var allowed = Entries(WordListProfanityFilter.AllowFile);
        // Both bounds are included. A list that outgrows 200 entries fails here until the limit is
        // raised with it.
        Assert.All(new[] { words, roots, allowed }, list => Assert.InRange(list.Count, 10, 200));

        // An allowed word that excused a bad word as it is written would switch that word off.
        Assert.All(words.Concat(roots), entry => Assert.True(filter.ContainsProfanity(entry), $"\"{entry}\" passes"));
        // Letters on both sides make sure that the root is found within a word, which an entry of
        // the words file need not be.
        Assert.All(roots, root => Assert.True(filter.ContainsProfanity("Gun" + root + "s"), $"root \"{root}\" is not found inside a word"));
        // An allowed word that holds nothing bad is dead weight.
        var withoutAllowed = new WordListProfanityFilter(words, roots, []);
        // Each allowed word is tried twice: without the allow list it must be refused, and with it
        // pass. The pair shows that the allow entry itself makes the difference.
        Assert.All(allowed, word =>
        {
            Assert.True(withoutAllowed.ContainsProfanity(word), $"\"{word}\" holds nothing to allow");
            Assert.False(filter.ContainsProfanity(word), $"\"{word}\" is refused");
        });
    }

    [Fact]
    public void WithoutItsFolderTheFilterPassesEverythingAndSaysSo()
    {
        var log = new GameLog();
        // The folder exists but holds no lists folder. The game still gets a filter that passes
        // everything, and the error names the full path that was looked for.
        var services = GameServices.InMemory(log: log, contentFolder: m_dir);
        Assert.False(services.ProfanityFilter.ContainsProfanity("Fuck"));
        Assert.Contains(log.Lines, l => l.Level == GameLog.Level.Error && l.Text.Contains(Path.Combine(m_dir, WordListProfanityFilter.FolderName)));
    }

    [Fact]
    public void AMissingListIsSaidAndTheOthersStillWork()
    {
        // Only the roots file is written, so the other two are missing. The comment line in it
        // must not be taken as an entry.
        File.WriteAllLines(Path.Combine(m_dir, WordListProfanityFilter.RootsFile), ["# roots", "fuck"]);
        var log = new GameLog();
        var filter = WordListProfanityFilter.Load(m_dir, log);
        Assert.True(filter.ContainsProfanity("Motherfuckers"));
        // Passes because the words file is missing and the one root does not occur in it.
        Assert.False(filter.ContainsProfanity("Tits"));
        // A missing file is logged as an error, one line for each, while a bad line within a file
        // is only a warning.
        Assert.Contains(log.Lines, l => l.Level == GameLog.Level.Error && l.Text.Contains("words.txt is missing"));
        Assert.Contains(log.Lines, l => l.Level == GameLog.Level.Error && l.Text.Contains("allow.txt is missing"));
    }

    [Fact]
    public void ABrokenListKeepsItsGoodLinesAndNamesEachBadOne()
    {
        var lines = new MemoryStream();
        // Ends each entry with a newline, so the order of the calls gives the line numbers that
        // the warnings must name. Adding a call in the middle shifts all the numbers after it.
        void Line(byte[] bytes) { lines.Write(bytes); lines.WriteByte((byte)'\n'); }
        Line(Encoding.UTF8.GetPreamble());                  // 1: a byte-order mark alone
        Line("tit"u8.ToArray());                            // 2
        // The bytes FF and FE never occur in valid UTF-8, so this line cannot be decoded, yet the
        // lines after it must still be read.
        Line([0x61, 0xFF, 0xFE, 0x73]);                     // 3: not text
        Line("two words"u8.ToArray());                      // 4
        Line("sh1t"u8.ToArray());                           // 5: stand-ins are for players, not for lists
        Line(new byte[12]);                                 // 6: zeros
        Line("x"u8.ToArray());                              // 7: too short
        Line("   # an indented comment"u8.ToArray());       // 8
        Line("  Crap  "u8.ToArray());                       // 9
        File.WriteAllBytes(Path.Combine(m_dir, WordListProfanityFilter.WordsFile), lines.ToArray());
        // At 300 KB this file is over the loader's size limit, so it is refused as a whole with
        // one error and adds no warnings for its content.
        File.WriteAllBytes(Path.Combine(m_dir, WordListProfanityFilter.RootsFile), new byte[300 * 1024]);
        // An empty allow list is no mistake: the count of warnings below leaves no room for one
        // about it.
        File.WriteAllText(Path.Combine(m_dir, WordListProfanityFilter.AllowFile), "");

        var log = new GameLog();
        var filter = WordListProfanityFilter.Load(m_dir, log);

        Assert.True(filter.ContainsProfanity("Tit"));
        Assert.True(filter.ContainsProfanity("CRAP"));
        // A refused line is dropped whole; it is not split into its two words.
        Assert.False(filter.ContainsProfanity("Two Words"));
        // The entry "sh1t" is not turned into its plain spelling either, so the plain word passes
        // with these lists.
        Assert.False(filter.ContainsProfanity("Shit"));
        Assert.Equal(2, filter.WordCount);
        var warned = log.Lines.Where(l => l.Level == GameLog.Level.Warning).Select(l => l.Text).ToList();
        Assert.All(new[] { 3, 4, 5, 6, 7 }, n => Assert.Single(warned, w => w.Contains($"words.txt line {n} ")));
        // Five warnings for five bad lines means that the byte-order mark, the indented comment
        // and the good entries raised none.
        Assert.Equal(5, warned.Count);
        Assert.Contains(log.Lines, l => l.Level == GameLog.Level.Error && l.Text.Contains("roots.txt") && l.Text.Contains("too large"));
    }

    [Fact]
    public void AListThatCannotBeOpenedIsSaidAndLeftOut()
    {
        File.WriteAllLines(Path.Combine(m_dir, WordListProfanityFilter.WordsFile), ["tits"]);
        File.WriteAllLines(Path.Combine(m_dir, WordListProfanityFilter.RootsFile), ["shit"]);
        File.WriteAllLines(Path.Combine(m_dir, WordListProfanityFilter.AllowFile), ["shiitake"]);
        var log = new GameLog();
        WordListProfanityFilter filter;
        // Sharing is refused while this stream is open, so the loader's own attempt to open the
        // file fails. The stream closes right after the load, before Dispose has to delete the
        // folder.
        using (new FileStream(Path.Combine(m_dir, WordListProfanityFilter.RootsFile), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            filter = WordListProfanityFilter.Load(m_dir, log);
        Assert.Contains(log.Lines, l => l.Level == GameLog.Level.Error && l.Text.Contains("roots.txt could not be read"));
        Assert.True(filter.ContainsProfanity("Tits"));
        // The file does hold "shit", so the name passes only because the locked list was left out.
        Assert.False(filter.ContainsProfanity("Bullshitters"));
    }

    /// <summary>
    /// Skips blank lines and comments after trimming, so an indented comment is skipped too. The
    /// entries keep their case as written.
    /// </summary>
    static List<string> Entries(string file) => File.ReadAllLines(Path.Combine(ListsFolder, file))
        .Select(l => l.Trim()).Where(l => l.Length > 0 && l[0] != '#').ToList();
}
