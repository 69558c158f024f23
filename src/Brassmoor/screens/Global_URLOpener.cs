namespace Brassmoor.Screens;

/// <summary>
/// A link button: its click opens <see cref="Url"/> in the device's browser. Only an absolute http or
/// https address is opened; anything else is refused with a line in the log.
/// </summary>
public sealed class Global_URLOpener : GameBehaviour
{
    public Global_URLOpener(Button linkButton, string url)
    {
        LinkButton = linkButton;
        Url = url;
    }

    /// <summary>The web address, from the content.</summary>
    public string Url { get; set; }

    public Button LinkButton { get; }

    protected override void Start() => LinkButton.AddListener(OpenUrl);

    public void OpenUrl()
    {
        if (!IUrlOpener.IsWebAddress(Url, out var address))
        {
            // Kept on one line of the log whatever the address holds.
            var shown = string.Concat((Url ?? "").Select(c => char.IsControl(c) ? '?' : c));
            Log.Warning($"{LinkButton.Name} does not open '{shown}': only http and https web addresses are opened.");
            return;
        }
        Game.Services.UrlOpener.Open(address);
    }
}
