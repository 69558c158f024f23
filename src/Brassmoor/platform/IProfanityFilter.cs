namespace Brassmoor.Platform;

/// <summary>Tells whether a text a player typed (a gang name) holds a bad word.</summary>
public interface IProfanityFilter
{
    /// <summary>The first bad word found in <paramref name="text"/>, or null when it is clean. Meant for the log, never for the player.</summary>
    ProfanityMatch? FindProfanity(string text);

    /// <summary>Whether <paramref name="text"/> holds a bad word.</summary>
    bool ContainsProfanity(string text) => FindProfanity(text) != null;
}
