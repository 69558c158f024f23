using System.Diagnostics.CodeAnalysis;

namespace Brassmoor.Platform;

/// <summary>Opens a web address in the device's browser, without waiting for the browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>, an address <see cref="IsWebAddress"/> accepted. Never throws: a failure is logged.</summary>
    void Open(string url);

    /// <summary>
    /// Whether <paramref name="text"/> is an absolute http or https address with a host, and then the
    /// address as it is handed to the browser (escaped, so it holds no spaces or control characters).
    /// Anything else (a file, a script, a relative or empty address) is never opened.
    /// </summary>
    static bool IsWebAddress(string? text, [NotNullWhen(true)] out string? address)
    {
        address = null;
        if (string.IsNullOrWhiteSpace(text) || text.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (uri.Host.Length == 0) return false;
        address = uri.AbsoluteUri;
        return true;
    }
}
