/*
 * Runs a rewarded advert as a timed card. Load marks a placement as ready a frame later, Show
 * spends that mark and opens the canvas, and Update counts the time up to ShowSeconds. Both ways
 * out, the full count and the skip button, go through End, which closes the canvas and tells the
 * listener how the show ended. The canvas being active is the flag for a running show, so Update
 * and End do nothing while it is off.
 */
namespace Brassmoor.Screens;

/// <summary>
/// The game's own rewarded advert: a sponsor's card from the town's newspaper that the player watches for a
/// few seconds, or skips. Watched to the end it reports a completed show; skipped, a skipped one.
/// </summary>
public sealed class UI_SponsorCard : UI_Screen<UI_SponsorCard>, IAdvertService
{
    public const float ShowSeconds = 5f;

    public Canvas CanvasSponsorCard => ScreenCanvas;
    public Label TextSponsor { get; private set; } = null!;
    public Slider Slider_SponsorProgress { get; private set; } = null!;
    public Label TextSponsorCountdown { get; private set; } = null!;

    /// <summary>
    /// Placements loaded and not yet shown. As a set it counts a placement loaded twice before a
    /// show as a single load.
    /// </summary>
    readonly HashSet<string> m_loaded = new();
    IAdvertListener? m_listener;
    string m_showing = "";
    float m_elapsed;

    static readonly string[] s_sponsors =
    {
        "Doc Hollister's Genuine Rattlesnake Tonic — cures what ails ye, and some what don't.",
        "Mabel's Boarding House: clean sheets, hot beans, no spurs on the quilts.",
        "Brassmoor Mercantile: rope, lanterns and canned peaches at honest prices.",
    };

    protected override void Awake()
    {
        CreateCanvas("CanvasSponsorCard", sortOrder: 950).MinSize = new Vector2(780, 460);
        // Darker than most dims: the card is all the player looks at while it runs.
        var card = AddModalWindow("PanelSponsorDim", "WindowSponsor", Anchor.Center, 0, 0, 700, 380, new Rgba(10, 6, 3, 200)).Window;
        card.Add(new Label("TextSponsorHeading", "A word from our sponsor") { Face = FontFace.Title, FontSize = 34, Color = Palette.Cream })
            .Place<Label>(Anchor.Top, 0, 24, 640, 48);
        var page = card.Add(new Panel("PanelSponsorText", PanelStyle.Parchment).Place<Panel>(Anchor.Top, 0, 86, 620, 150));
        TextSponsor = page.Add(new Label("TextSponsor", s_sponsors[0]) { FontSize = 26 }).Place<Label>(Anchor.Stretch, 20, 14, 0, 0);
        Slider_SponsorProgress = card.Add(new Slider("Slider_SponsorProgress", interactable: false).Place<Slider>(Anchor.Bottom, -90, 44, 400, 22));
        TextSponsorCountdown = card.Add(new Label("TextSponsorCountdown", "") { FontSize = 20, Color = Palette.Cream })
            .Place<Label>(Anchor.Bottom, -90, 70, 400, 28);
        card.Add(new Button("ButtonSkipSponsor", "Skip", ButtonClick_Skip, nameof(ButtonClick_Skip)) { ClickSound = "cancel" })
            .Place<Button>(Anchor.BottomRight, 30, 26, 160, 54);
    }

    public void Initialize(string gameId, bool testMode, Action<bool, string> onInitialized) => onInitialized(true, "sponsor cards ready");

    public void Load(string placement, IAdvertListener listener)
    {
        // The cards are in the game already: loading ends in the next frame.
        StartRoutine(LoadLater(placement, listener));
    }

    IEnumerator<Wait?> LoadLater(string placement, IAdvertListener listener)
    {
        // Waiting before the add keeps OnAdvertLoaded from being called inside Load itself.
        yield return Wait.Frame;
        m_loaded.Add(placement);
        listener.OnAdvertLoaded(placement);
    }

    public void Show(string placement, IAdvertListener listener)
    {
        // Remove both tests and spends the load, so a second Show without a new Load fails and
        // leaves a card that is already running untouched.
        if (!m_loaded.Remove(placement))
        {
            listener.OnAdvertShowFailed(placement, "NOT_READY", "The placement was not loaded.");
            return;
        }
        m_listener = listener;
        m_showing = placement;
        m_elapsed = 0;
        TextSponsor.Text = s_sponsors[Game.LooksRandom.Range(0, s_sponsors.Length)];
        CanvasSponsorCard.SetActive(true);
        listener.OnAdvertShowStarted(placement);
    }

    protected override void Update()
    {
        if (!CanvasSponsorCard.ActiveSelf) return;
        m_elapsed += DeltaTime;
        Slider_SponsorProgress.Value = m_elapsed / ShowSeconds;
        // Rounded up: at 1.8 s elapsed, 3.2 s remain and the text says 4. It reaches 0 only once
        // the full time has passed.
        int left = (int)MathF.Ceiling(ShowSeconds - m_elapsed);
        TextSponsorCountdown.Text = left > 0 ? $"Your reward in {left} s" : "Thank you kindly";
        if (m_elapsed >= ShowSeconds) End(AdvertCompletion.Completed);
    }

    public void ButtonClick_Skip() => End(AdvertCompletion.Skipped);

    void End(AdvertCompletion completion)
    {
        // Keeps a show from being reported twice: a skip after the card has closed stops here.
        if (!CanvasSponsorCard.ActiveSelf) return;
        CanvasSponsorCard.SetActive(false);
        // The field is cleared before the call, so a listener that starts another show from its
        // callback does not have its new registration wiped afterwards.
        var listener = m_listener;
        m_listener = null;
        listener?.OnAdvertShowCompleted(m_showing, completion);
    }
}
