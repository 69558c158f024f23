namespace Brassmoor.Platform;

/// <summary>
/// A word as runs of one repeated letter: "fuuuck" is f, u×3, c, k. A list entry is found in a word when the
/// word has the entry's letters run for run, each run at least as long as the entry's, so stretched letters
/// ("fuuuck") still match while a doubled letter is never made up ("as" holds no "ass").
/// </summary>
internal sealed class LetterRuns
{
    /// <summary>A list entry, or a word with no stand-ins.</summary>
    public LetterRuns(string text) : this(text.ToCharArray(), null) { }

    /// <summary>A reading of a typed word; <paramref name="standIns"/> marks the letters that were typed as digits or symbols.</summary>
    public LetterRuns(char[] letters, bool[]? standIns)
    {
        Text = new string(letters);
        var runLetters = new char[letters.Length];
        m_counts = new int[letters.Length];
        var standInRuns = new bool[letters.Length];
        int runs = 0;
        for (int i = 0; i < letters.Length; i++)
        {
            bool standIn = standIns != null && standIns[i];
            if (runs > 0 && runLetters[runs - 1] == letters[i])
            {
                m_counts[runs - 1]++;
                standInRuns[runs - 1] &= standIn;
            }
            else
            {
                runLetters[runs] = letters[i];
                m_counts[runs] = 1;
                standInRuns[runs] = standIn;
                runs++;
            }
        }
        Letters = new string(runLetters, 0, runs);
        while (LeadingStandIns < runs && standInRuns[LeadingStandIns]) LeadingStandIns++;
        while (TrailingStandIns < runs && standInRuns[runs - 1 - TrailingStandIns]) TrailingStandIns++;
    }

    readonly int[] m_counts;

    /// <summary>The word as it was given.</summary>
    public string Text { get; }

    /// <summary>One letter per run: the word with its repeats collapsed.</summary>
    public string Letters { get; }

    /// <summary>The number of runs.</summary>
    public int Length => Letters.Length;

    /// <summary>How many runs at the start, and at the end, were typed only as digits or symbols ("a$$!" ends with one, "i").</summary>
    public int LeadingStandIns { get; }
    public int TrailingStandIns { get; }

    /// <summary>Whether <paramref name="entry"/> lies in this word starting at run <paramref name="run"/>.</summary>
    public bool Holds(LetterRuns entry, int run)
    {
        if (run < 0 || run + entry.Length > Length) return false;
        for (int i = 0; i < entry.Length; i++)
            if (Letters[run + i] != entry.Letters[i] || m_counts[run + i] < entry.m_counts[i]) return false;
        return true;
    }

    /// <summary>Every run at which <paramref name="entry"/> lies in this word, first to last.</summary>
    public IEnumerable<int> Find(LetterRuns entry)
    {
        if (entry.Length == 0 || entry.Length > Length) yield break;
        for (int at = Letters.IndexOf(entry.Letters, StringComparison.Ordinal); at >= 0;
             at = at + 1 < Length ? Letters.IndexOf(entry.Letters, at + 1, StringComparison.Ordinal) : -1)
            if (Holds(entry, at)) yield return at;
    }
}
