using System.Text.RegularExpressions;

namespace Brassmoor.Backend;

/// <summary>
/// The password-recovery mail. The code in it is a secret like a password: the database keeps only its digest,
/// and the outbox table keeps the mail with the code blanked out. Only the mail itself (the outbox file, which
/// stands in for sending it) carries the code.
/// </summary>
public static partial class RecoveryMail
{
    public const string Subject = "Brassmoor password recovery";

    /// <summary>What stands in the outbox table where the code was.</summary>
    public const string Withheld = "[withheld]";

    /// <summary>The mail's text with <paramref name="code"/> in it (pass <see cref="Withheld"/> for the kept copy).</summary>
    public static string Body(string username, string code, TimeSpan lifetime) =>
        $"Howdy {username},\n\n"
        + "Somebody asked to reset the password of your Brassmoor account.\n"
        + $"Your recovery code is {code}; it is good for {lifetime.TotalMinutes:0} minutes and for one use.\n"
        + "If it wasn't you, pay this mail no mind: your password stays as it is.\n";

    /// <summary>The text with any recovery code blanked out (for mails kept before codes were withheld).</summary>
    public static string Blank(string body) => CodePattern().Replace(body, "${lead}" + Withheld);

    [GeneratedRegex("(?<lead>recovery code is )[A-Z0-9]{6,16}")]
    private static partial Regex CodePattern();
}
