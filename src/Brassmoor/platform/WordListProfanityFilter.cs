namespace Brassmoor.Platform;

/// <summary>
/// The game's profanity filter, on three short word lists of the content folder:
/// <list type="bullet">
/// <item><c>words.txt</c>: bad words matched only as a whole word ("ass" refuses "Ass Gang", never "Brass Gang");</item>
/// <item><c>roots.txt</c>: the worst roots, matched inside longer words too ("shit" refuses "Bullshitters");</item>
/// <item><c>allow.txt</c>: innocent words and names that hold a root ("Scunthorpe", "Hancock"): a match that lies
/// wholly inside one of them, in the same word of the text, is no match.</item>
/// </list>
/// Every word of the text is folded first (see <see cref="ProfanityText"/>), and each entry is found with its
/// letters stretched ("fuuuck") but never with a doubled letter made single (see <see cref="LetterRuns"/>).
/// A list that is missing or damaged is said in the log and the filter works with what it could read.
/// </summary>
public sealed class WordListProfanityFilter : IProfanityFilter
{
    /// <summary>The lists' folder inside the content folder.</summary>
    public const string FolderName = "profanity";
    public const string WordsFile = "words.txt";
    public const string RootsFile = "roots.txt";
    public const string AllowFile = "allow.txt";

    /// <summary>Entries shorter than this are refused: a root of two letters would refuse half the names typed.</summary>
    const int ShortestWord = 2, ShortestRoot = 3, ShortestAllowed = 2;

    /// <summary>A list file larger than this is no list of words; it is left out rather than read.</summary>
    const long LargestFile = 256 * 1024;

    /// <summary>The whole words, by their letters with repeats collapsed, so a word of the text is looked up once.</summary>
    readonly Dictionary<string, List<LetterRuns>> m_words = new(StringComparer.Ordinal);
    /// <summary>The same whole words in one list, for a word of the text with stand-ins around it.</summary>
    readonly List<LetterRuns> m_allWords = new();
    readonly List<LetterRuns> m_roots = new();
    readonly List<LetterRuns> m_allowed = new();

    /// <summary>A filter on the given entries; entries that are not plain words are skipped (and said in <paramref name="log"/>).</summary>
    public WordListProfanityFilter(IEnumerable<string> words, IEnumerable<string> roots, IEnumerable<string> allowed, GameLog? log = null)
    {
        foreach (var entry in Entries(words, ShortestWord, "word list", log))
        {
            var runs = new LetterRuns(entry);
            if (!m_words.TryGetValue(runs.Letters, out var same)) m_words[runs.Letters] = same = new List<LetterRuns>();
            if (same.Any(w => w.Text == entry)) continue;
            same.Add(runs);
            m_allWords.Add(runs);
        }
        AddDistinct(m_roots, Entries(roots, ShortestRoot, "root list", log));
        AddDistinct(m_allowed, Entries(allowed, ShortestAllowed, "allow list", log));
    }

    /// <summary>A filter that finds nothing, for a game whose lists are gone.</summary>
    public static WordListProfanityFilter Empty() => new([], [], []);

    /// <summary>The filter on the lists of the content folder.</summary>
    public static WordListProfanityFilter FromContentFolder(string contentFolder, GameLog log) => Load(Path.Combine(contentFolder, FolderName), log);

    /// <summary>The filter on the three lists of <paramref name="folder"/>; whatever is missing or unreadable is said in the log and left out.</summary>
    public static WordListProfanityFilter Load(string folder, GameLog log)
    {
        if (!Directory.Exists(folder))
        {
            log.Error($"Profanity filter: no word lists at {folder}; every name passes.");
            return Empty();
        }
        var filter = new WordListProfanityFilter(
            ReadList(folder, WordsFile, ShortestWord, log),
            ReadList(folder, RootsFile, ShortestRoot, log),
            ReadList(folder, AllowFile, ShortestAllowed, log));
        log.Info($"Profanity filter: {filter.WordCount} words, {filter.RootCount} roots and {filter.AllowedCount} allowed words from {folder}.");
        return filter;
    }

    public int WordCount => m_allWords.Count;
    public int RootCount => m_roots.Count;
    public int AllowedCount => m_allowed.Count;

    public bool ContainsProfanity(string text) => FindProfanity(text) != null;

    public ProfanityMatch? FindProfanity(string text)
    {
        if (string.IsNullOrWhiteSpace(text) || (m_allWords.Count == 0 && m_roots.Count == 0)) return null;
        var readings = new List<LetterRuns>();
        foreach (var word in ProfanityText.Words(text))
        {
            readings.Clear();
            ProfanityText.AddReadings(word, readings);
            foreach (var reading in readings)
                if (Find(reading) is { } match) return match;
        }
        return null;
    }

    ProfanityMatch? Find(LetterRuns word)
    {
        if (word.LeadingStandIns == 0 && word.TrailingStandIns == 0)
        {
            if (m_words.TryGetValue(word.Letters, out var same))
                foreach (var entry in same)
                    if (word.Holds(entry, 0) && !IsAllowed(word, 0, entry.Length)) return new ProfanityMatch(entry.Text, word.Text, false);
        }
        else
        {
            // Digits and symbols around a word may be no letters at all: "A$$!" and "Ass69" hold the whole word "ass".
            foreach (var entry in m_allWords)
                foreach (var at in word.Find(entry))
                    if (at <= word.LeadingStandIns && at + entry.Length >= word.Length - word.TrailingStandIns && !IsAllowed(word, at, entry.Length))
                        return new ProfanityMatch(entry.Text, word.Text, false);
        }
        foreach (var root in m_roots)
            foreach (var at in word.Find(root))
                if (!IsAllowed(word, at, root.Length)) return new ProfanityMatch(root.Text, word.Text, true);
        return null;
    }

    /// <summary>Whether the runs <paramref name="start"/> to <paramref name="start"/> + <paramref name="length"/> of <paramref name="word"/> lie inside an allowed word.</summary>
    bool IsAllowed(LetterRuns word, int start, int length)
    {
        foreach (var allowed in m_allowed)
            for (int at = Math.Max(0, start + length - allowed.Length); at <= start; at++)
                if (word.Holds(allowed, at)) return true;
        return false;
    }

    static void AddDistinct(List<LetterRuns> into, IEnumerable<string> entries)
    {
        foreach (var entry in entries)
            if (!into.Any(r => r.Text == entry)) into.Add(new LetterRuns(entry));
    }

    static IEnumerable<string> Entries(IEnumerable<string> raw, int shortest, string list, GameLog? log)
    {
        foreach (var text in raw)
        {
            var plain = ProfanityText.PlainWord(text);
            if (plain != null && plain.Length >= shortest) yield return plain;
            else log?.Warning($"Profanity filter: \"{Shown(text)}\" of the {list} is not one word of {shortest} or more plain letters; skipped.");
        }
    }

    /// <summary>The entries of one list file: one a line, blank lines and lines starting with # left out, bad lines skipped with a log line.</summary>
    static List<string> ReadList(string folder, string file, int shortest, GameLog log)
    {
        var path = Path.Combine(folder, file);
        var entries = new List<string>();
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                log.Error($"Profanity filter: {file} is missing from {folder}; going on without it.");
                return entries;
            }
            if (info.Length > LargestFile)
            {
                log.Error($"Profanity filter: {file} is {info.Length} bytes, far too large for a word list; going on without it.");
                return entries;
            }
            int number = 0;
            foreach (var line in File.ReadLines(path))
            {
                number++;
                var text = line.Trim().TrimStart('\uFEFF');
                if (text.Length == 0 || text[0] == '#') continue;
                var plain = ProfanityText.PlainWord(text);
                if (plain != null && plain.Length >= shortest) entries.Add(plain);
                else log.Warning($"Profanity filter: {file} line {number} (\"{Shown(text)}\") is not one word of {shortest} or more plain letters; skipped.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Profanity filter: {file} could not be read ({e.Message}); going on with the {entries.Count} entries read before.");
        }
        return entries;
    }

    /// <summary>A list line as it may be written to the log: short, with control characters shown as '?'.</summary>
    static string Shown(string text)
    {
        var shown = new string(text.Take(40).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return text.Length > 40 ? shown + "…" : shown;
    }
}
