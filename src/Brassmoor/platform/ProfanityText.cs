using System.Globalization;
using System.Text;

namespace Brassmoor.Platform;

/// <summary>
/// How the profanity filter reads a typed text: every character folded to a plain lower-case letter
/// (accents dropped, look-alike and full-width letters taken for the letter they look like), digits and
/// symbols typed for letters kept with every letter they may stand for, the text cut into words at
/// spaces and punctuation, and letters typed one by one with separators between them ("f.u.c.k",
/// "f u c k") joined back into one word. The game runs without the platform's Unicode tables, so the
/// folding is done here from its own small tables.
/// </summary>
internal static class ProfanityText
{
    /// <summary>One character of a word: the letters it may be read as, and whether it is a digit or symbol standing in for one.</summary>
    internal readonly record struct Slot(string Letters, bool StandIn);

    /// <summary>How many readings of one word are tried at most (each ambiguous stand-in doubles them).</summary>
    const int MostReadings = 64;

    /// <summary>Digits and symbols typed for letters, with each letter they may stand for.</summary>
    static readonly Dictionary<char, string> s_standIns = new()
    {
        ['0'] = "o", ['1'] = "il", ['2'] = "z", ['3'] = "e", ['4'] = "a", ['5'] = "s", ['6'] = "bg", ['7'] = "t", ['8'] = "b", ['9'] = "g",
        ['@'] = "a", ['$'] = "s", ['!'] = "i", ['|'] = "il", ['+'] = "t", ['€'] = "e", ['£'] = "l", ['¢'] = "c", ['¡'] = "i",
    };

    /// <summary>Cyrillic and Greek letters that look like Latin ones, typed to slip a word past the filter.</summary>
    static readonly Dictionary<char, char> s_lookAlikes = new()
    {
        ['а'] = 'a', ['А'] = 'a', ['в'] = 'b', ['В'] = 'b', ['е'] = 'e', ['Е'] = 'e', ['ё'] = 'e', ['Ё'] = 'e', ['к'] = 'k', ['К'] = 'k',
        ['м'] = 'm', ['М'] = 'm', ['Н'] = 'h', ['о'] = 'o', ['О'] = 'o', ['р'] = 'p', ['Р'] = 'p', ['с'] = 'c', ['С'] = 'c',
        ['Т'] = 't', ['у'] = 'y', ['У'] = 'y', ['х'] = 'x', ['Х'] = 'x', ['і'] = 'i', ['І'] = 'i', ['ј'] = 'j', ['Ј'] = 'j',
        ['ѕ'] = 's', ['Ѕ'] = 's',
        ['α'] = 'a', ['Α'] = 'a', ['Β'] = 'b', ['ε'] = 'e', ['Ε'] = 'e', ['Ζ'] = 'z', ['Η'] = 'h', ['ι'] = 'i', ['Ι'] = 'i',
        ['κ'] = 'k', ['Κ'] = 'k', ['Μ'] = 'm', ['ν'] = 'v', ['Ν'] = 'n', ['ο'] = 'o', ['Ο'] = 'o', ['ρ'] = 'p', ['Ρ'] = 'p',
        ['τ'] = 't', ['Τ'] = 't', ['υ'] = 'u', ['Υ'] = 'y', ['χ'] = 'x', ['Χ'] = 'x',
    };

    /// <summary>Accented Latin letters from U+00C0 to U+017F, one plain letter each ('.' where the letter folds to two, or is no letter).</summary>
    const string LatinFrom00C0 =
        "aaaaaa.ceeeeiiiidnooooo.ouuuuy..aaaaaa.ceeeeiiiidnooooo.ouuuuy.y" + // 00C0
        "aaaaaaccccccccddddeeeeeeeeeegggggggghhhhiiiiiiiiii..jjkkklllllll" + // 0100
        "lllnnnnnnnnnoooooo..rrrrrrssssssssttttttuuuuuuuuuuuuwwyyyzzzzzzs";  // 0140

    /// <summary>The Latin letters with accents and dots below, from U+1E00 to U+1EFF, as above.</summary>
    const string LatinFrom1E00 =
        "aabbbbbbccddddddddddeeeeeeeeeeffgghhhhhhhhhhiiiikkkkkkllllllllmm" + // 1E00
        "mmmmnnnnnnnnoooooooopppprrrrrrrrssssssssssttttttttuuuuuuuuuuvvvv" + // 1E40
        "wwwwwwwwwwxxxxyyzzzzzzhtwyas....aaaaaaaaaaaaaaaaaaaaaaaaeeeeeeee" + // 1E80
        "eeeeeeeeiiiioooooooooooooooooooooooouuuuuuuuuuuuuuyyyyyyyy......";  // 1EC0

    /// <summary>Letters that fold to two.</summary>
    static readonly Dictionary<int, string> s_twoLetters = new()
    {
        [0xC6] = "ae", [0xE6] = "ae", [0xDE] = "th", [0xFE] = "th", [0xDF] = "ss", [0x1E9E] = "ss",
        [0x132] = "ij", [0x133] = "ij", [0x152] = "oe", [0x153] = "oe",
    };

    static readonly string[] s_plainLetters = Enumerable.Range('a', 26).Select(c => ((char)c).ToString()).ToArray();

    enum Kind { Nothing, Separator, Letters, StandIn }

    /// <summary>The words of <paramref name="text"/>, each as its characters.</summary>
    public static List<Slot[]> Words(string text)
    {
        var words = new List<Slot[]>();
        var current = new List<Slot>();
        foreach (var rune in text.EnumerateRunes())
        {
            switch (Fold(rune, out var letters))
            {
                case Kind.Nothing: break;
                case Kind.Separator:
                    if (current.Count > 0) { words.Add(current.ToArray()); current.Clear(); }
                    break;
                case Kind.Letters:
                    foreach (var c in letters) current.Add(new Slot(c is >= 'a' and <= 'z' ? s_plainLetters[c - 'a'] : c.ToString(), false));
                    break;
                case Kind.StandIn:
                    current.Add(new Slot(letters, true));
                    break;
            }
        }
        if (current.Count > 0) words.Add(current.ToArray());
        return JoinSpelledOut(words);
    }

    /// <summary>
    /// Adds to <paramref name="readings"/> the ways <paramref name="word"/> may be read: each stand-in as each
    /// letter it may be ("1" as i and as l), up to <see cref="MostReadings"/> readings.
    /// </summary>
    public static void AddReadings(Slot[] word, List<LetterRuns> readings)
    {
        var ambiguous = new List<int>();
        for (int i = 0; i < word.Length; i++)
            if (word[i].Letters.Length > 1) ambiguous.Add(i);
        int varied = 0;
        for (int count = 1; varied < ambiguous.Count && count * 2 <= MostReadings; count *= 2) varied++;

        var standIns = new bool[word.Length];
        var firstLetters = new char[word.Length];
        for (int i = 0; i < word.Length; i++) (standIns[i], firstLetters[i]) = (word[i].StandIn, word[i].Letters[0]);
        for (int choice = 0; choice < 1 << varied; choice++)
        {
            var letters = (char[])firstLetters.Clone();
            for (int a = 0; a < varied; a++)
            {
                var may = word[ambiguous[a]].Letters;
                letters[ambiguous[a]] = may[(choice >> a & 1) % may.Length];
            }
            readings.Add(new LetterRuns(letters, standIns));
        }
    }

    /// <summary>A word-list entry as plain letters a to z (folded like a typed text), or null when it is not one plain word.</summary>
    public static string? PlainWord(string entry)
    {
        var plain = new StringBuilder(entry.Length);
        foreach (var rune in entry.EnumerateRunes())
        {
            var kind = Fold(rune, out var letters);
            if (kind == Kind.Nothing) continue;
            if (kind != Kind.Letters) return null;
            foreach (var c in letters)
            {
                if (c is < 'a' or > 'z') return null;
                plain.Append(c);
            }
        }
        return plain.Length == 0 ? null : plain.ToString();
    }

    /// <summary>Joins runs of one-character words ("f", "u", "c", "k") into one word.</summary>
    static List<Slot[]> JoinSpelledOut(List<Slot[]> words)
    {
        var joined = new List<Slot[]>(words.Count);
        for (int i = 0; i < words.Count;)
        {
            int end = i;
            while (end < words.Count && words[end].Length == 1) end++;
            if (end - i >= 2)
            {
                joined.Add(words.GetRange(i, end - i).Select(w => w[0]).ToArray());
                i = end;
            }
            else joined.Add(words[i++]);
        }
        return joined;
    }

    /// <summary>What one character is to the filter; <paramref name="letters"/> holds its letters for a letter or a stand-in.</summary>
    static Kind Fold(Rune rune, out string letters)
    {
        letters = "";
        int code = rune.Value;
        switch (Rune.GetUnicodeCategory(rune))
        {
            // Accents typed as marks of their own, and invisible characters such as zero-width spaces.
            case UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format:
                return Kind.Nothing;
        }
        // Apostrophes are no break in a word: "Sam's" reads as "sams".
        if (code is '\'' or '`' or 0x2019 or 0x2018 or 0x02BC or 0x00B4) return Kind.Nothing;

        if (code is >= 0xFF01 and <= 0xFF5E) code -= 0xFEE0; // full-width ASCII
        else if (code is >= 0x1D400 and <= 0x1D6A3) return Letter((char)('a' + (code - 0x1D400) % 52 % 26), out letters); // mathematical bold, italic, script…
        else if (code is >= 0x1D7CE and <= 0x1D7FF) code = '0' + (code - 0x1D7CE) % 10; // mathematical digits
        else if (code is >= 0x24B6 and <= 0x24CF) return Letter((char)('a' + code - 0x24B6), out letters); // circled capitals
        else if (code is >= 0x24D0 and <= 0x24E9) return Letter((char)('a' + code - 0x24D0), out letters); // circled small letters

        if (code < 0x80)
        {
            var c = (char)code;
            if (c is >= 'A' and <= 'Z') return Letter((char)(c + ('a' - 'A')), out letters);
            if (c is >= 'a' and <= 'z') return Letter(c, out letters);
            return StandInOrSeparator(c, out letters);
        }
        if (s_twoLetters.TryGetValue(code, out var two)) { letters = two; return Kind.Letters; }
        if (code is >= 0xC0 and < 0x180 && LatinFrom00C0[code - 0xC0] != '.') return Letter(LatinFrom00C0[code - 0xC0], out letters);
        if (code is >= 0x1E00 and < 0x1F00 && LatinFrom1E00[code - 0x1E00] != '.') return Letter(LatinFrom1E00[code - 0x1E00], out letters);
        if (code <= 0xFFFF && s_lookAlikes.TryGetValue((char)code, out var alike)) return Letter(alike, out letters);
        if (Rune.IsLetter(rune))
        {
            // A letter of another script stays part of the word but never matches an English entry.
            letters = code <= 0xFFFF ? char.ToLowerInvariant((char)code).ToString() : "#";
            return Kind.Letters;
        }
        return code <= 0xFFFF ? StandInOrSeparator((char)code, out letters) : Kind.Separator;
    }

    static Kind Letter(char c, out string letters)
    {
        letters = c is >= 'a' and <= 'z' ? s_plainLetters[c - 'a'] : c.ToString();
        return Kind.Letters;
    }

    static Kind StandInOrSeparator(char c, out string letters)
    {
        if (s_standIns.TryGetValue(c, out var standsFor)) { letters = standsFor; return Kind.StandIn; }
        letters = "";
        return Kind.Separator;
    }
}
