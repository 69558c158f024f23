/*
 * Presents one cowboy at a time and turns clicks into events for other code to answer; it neither
 * hires nor charges by itself. Awake builds the controls the other methods write to, so it has to
 * run first; Start then subscribes to the game's events and writes the refresh price. From there
 * UpdateSaloonButtons redraws the offer from the saloon and camp managers, while Update runs the
 * countdown between server times and raises an event when it runs out. Browsing locks the way back
 * until Update finds the camera at rest.
 */
using System.Globalization;

namespace Brassmoor.Gang;

/// <summary>
/// The saloon's screen: who is on offer, the hire button with its price, browsing between the offers, the
/// countdown to the next new faces and the paid refresh, and the way back to town.
/// </summary>
public sealed class UI_Saloon : UI_Screen<UI_Saloon>
{
    public const string RefreshTimePrefix = "New cowboys in: ";

    public UI_Saloon() : base(GameState.Saloon) { }

    public Canvas CanvasSaloon => ScreenCanvas;
    public Panel PanelCowboyInfo { get; private set; } = null!;
    public Label Text_CowboyName { get; private set; } = null!;
    public Label Text_CowboyDetails { get; private set; } = null!;
    public Button ButtonPreviousCowboy { get; private set; } = null!;
    public Button ButtonNextCowboy { get; private set; } = null!;
    public Button ButtonHire { get; private set; } = null!;
    public Label Text_Hire { get; private set; } = null!;
    public Panel HirePriceObjects { get; private set; } = null!;
    public Label CowboyPriceText { get; private set; } = null!;
    public Button BackButton { get; private set; } = null!;
    public Button RefreshNowButton { get; private set; } = null!;
    public Label Text_RefreshPrice { get; private set; } = null!;
    public Label Text_RefreshTime { get; private set; } = null!;

    /// <summary>Seconds left until the next new faces, counted down with the frame time from the last server time.</summary>
    public float RefreshTimerSeconds => m_countdown.Seconds;

    /// <summary>
    /// Starts with an empty handler, as do the two below, so the button methods can raise it
    /// without a null check even when nobody has subscribed.
    /// </summary>
    public event Action OnHireButtonClick = delegate { };
    public event Action OnPreviousCowboyButtonClick = delegate { };
    public event Action OnNextCowboyButtonClick = delegate { };

    /// <summary>
    /// UpdateCowboyRefreshTimer sets this from server times and Update runs it down in between, so
    /// drift in the frame time lasts only until the next set.
    /// </summary>
    readonly RefreshCountdown m_countdown = new();

    static Manager_GameEvents Events => Manager_GameEvents.Instance;
    IAudio Audio => Game.Services.Audio;

    protected override void Awake()
    {
        var registry = Manager_Persistance.Instance;
        CreateCanvas("CanvasSaloon", sortOrder: 50);

        // The widths add up to the bar's 700: each arrow takes 20 + 80 from its side and the
        // centred panel 460, which leaves a gap of 20 on either hand.
        var bar = CanvasSaloon.Add(new Panel("PanelSaloonBar", PanelStyle.Wood).Place<Panel>(Anchor.Bottom, 0, 18, 700, 150));
        ButtonPreviousCowboy = bar.Add(new Button("ButtonPreviousCowboy", "<", ButtonClick_PreviousCowboy, nameof(ButtonClick_PreviousCowboy)) { FontSize = 36, ClickSound = "" })
            .Place<Button>(Anchor.Left, 20, 0, 80, 80);
        ButtonNextCowboy = bar.Add(new Button("ButtonNextCowboy", ">", ButtonClick_NextCowboy, nameof(ButtonClick_NextCowboy)) { FontSize = 36, ClickSound = "" })
            .Place<Button>(Anchor.Right, 20, 0, 80, 80);
        PanelCowboyInfo = bar.Add(new Panel("PanelCowboyInfo", PanelStyle.Parchment).Place<Panel>(Anchor.Center, 0, 0, 460, 116));
        Text_CowboyName = PanelCowboyInfo.Add(new Label("Text_CowboyName", "") { Face = FontFace.Title, FontSize = 30, MinFontSize = 16, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 10, 430, 40);
        Text_CowboyDetails = PanelCowboyInfo.Add(new Label("Text_CowboyDetails", "") { FontSize = 18, MinFontSize = 11 })
            .Place<Label>(Anchor.Bottom, 0, 8, 430, 58);

        var counter = ShopCounter.Add(CanvasSaloon, ("PanelHire", "ImageHireGold", "CowboyPriceText", "ButtonHire"), registry.GoldReference.ItemThumbnail,
            "Hire", ButtonClick_Hire, nameof(ButtonClick_Hire), "New faces now", ButtonClick_RefreshCowboysNow, nameof(ButtonClick_RefreshCowboysNow),
            registry.DiamondReference.ItemThumbnail);
        (HirePriceObjects, CowboyPriceText, ButtonHire, Text_Hire) = (counter.PriceObjects, counter.PriceText, counter.BuyButton, counter.BuyText);
        (Text_RefreshTime, RefreshNowButton, Text_RefreshPrice) = (counter.RefreshTime, counter.RefreshNowButton, counter.RefreshPrice);

        BackButton = CanvasSaloon.Add(new Button("BackButton", "Back", ButtonClick_Back, nameof(ButtonClick_Back)) { ClickSound = "" })
            .Place<Button>(Anchor.BottomLeft, 24, 18, 180, 62);
    }

    protected override void Start()
    {
        var events = Events;
        events.GameStateEvents.OnGameStateIsSet += SetupSaloonUI;
        events.CowboyEvents.OnNewCowboyAdded += UpdateSaloonButtonsAfterCharacterBought;
        events.CowboyEvents.OnNewCowboyDisplay += UpdateSaloonButtons;
        events.SaloonEvents.OnSaloonCowboysRefreshComplete += UpdateSaloonButtons;
        events.SaloonEvents.OnSaloonCowboysRefreshComplete += UpdateCowboyRefreshTimer;
        events.MiscEvents.OnTimeUpdateComplete += UpdateCowboyRefreshTimer;
        // Written once, so the label relies on the refresh price staying the same while the game
        // runs.
        Text_RefreshPrice.Text = Manager_Saloon.Instance.PriceRefreshCowboys.Amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>After every change of place: the screen opens in the saloon once the camera stands still, and goes the moment the saloon is left.</summary>
    public void SetupSaloonUI() => FollowGameState();

    protected override bool ClosesAtOnce => true;

    /// <summary>
    /// Redraws on opening because Start subscribes to no event for a cowboy leaving the camp or for
    /// a changed capacity, and either can alter the button.
    /// </summary>
    protected override void Opened() => UpdateSaloonButtons();

    public void UpdateCowboyRefreshTimer()
    {
        // Both values are points in time, not durations: a next refresh at 12:00:00 and a present
        // time of 11:58:30 leave 90 seconds.
        m_countdown.Set(Manager_Saloon.Instance.NextRefreshTime, Manager_Saving.Instance.TimeNow);
    }

    /// <summary>The countdown text: the whole hours, minutes and seconds left, two digits each.</summary>
    public static string RefreshTimeText(float seconds) => RefreshTimePrefix + CountdownText(seconds);

    /// <summary>
    /// Hours, minutes and seconds of the time left, two digits each, by whole seconds counted down: 3725.4 s
    /// left reads 01:02:05 (a part of a second is not yet a second gone). Whole days are not shown.
    /// </summary>
    public static string CountdownText(float seconds)
    {
        // Floor drops the part second and Max holds an overshot countdown at zero, so -0.02 gives
        // 00:00:00. Hours is only the part within the day: 90000 seconds, a day and an hour, reads
        // 01:00:00.
        var left = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(seconds)));
        return left.Hours.ToString("00", CultureInfo.InvariantCulture) + ":"
            + left.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + left.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        bool shown = CanvasSaloon.ActiveSelf;
        // Tested before counting down, so the frame that reaches zero still draws 00:00:00 and the
        // run-out is handled a frame later. TakeRunOut is reached only while the screen is shown,
        // so a countdown that ends behind a closed screen waits for the next visit.
        if (RefreshTimerSeconds <= 0)
        {
            // Once per run-out: the renewal asks the server for its time, and a failed ask must not be repeated every frame.
            if (shown && m_countdown.TakeRunOut()) Events.SaloonEvents.RefreshTimerIsZero();
        }
        else
        {
            // Runs on while the screen is hidden, so the time left is current when it opens again.
            m_countdown.CountDown(DeltaTime);
            if (shown)
            {
                RefreshNowButton.SetActive(true);
                Text_RefreshTime.Text = RefreshTimeText(RefreshTimerSeconds);
            }
        }
        if (shown)
        {
            bool still = !CameraMoving();
            BackButton.Interactable = still;
        }
    }

    void UpdateSaloonButtonsAfterCharacterBought(AI_Character cowboy) => UpdateSaloonButtons();

    /// <summary>The hire button and price for the displayed offer: owned, camp full, or for hire.</summary>
    public void UpdateSaloonButtons()
    {
        var saloon = Manager_Saloon.Instance;
        var camp = Manager_Camp.Instance;
        if (saloon.CurrentDisplayedCowboy is not { } offer)
        {
            Text_CowboyName.Text = "";
            Text_CowboyDetails.Text = "";
            ButtonHire.SetActive(false);
            HirePriceObjects.SetActive(false);
            return;
        }
        ButtonHire.SetActive(true);
        Text_CowboyName.Text = offer.CurrentSetup.FullName;
        Text_CowboyDetails.Text = DetailsOf(offer);
        // Ownership is tested before room: with 5 of 5 places taken, a cowboy already in the camp
        // reads Owned, not Camp full.
        if (camp.IsCowboyOwned(offer))
        {
            Text_Hire.Text = "Owned";
            HirePriceObjects.SetActive(false);
            ButtonHire.Interactable = false;
        }
        else if (camp.OwnedCharacters.Count >= camp.CampCapacity)
        {
            Text_Hire.Text = "Camp full";
            HirePriceObjects.SetActive(false);
            // Stays clickable, so OnHireButtonClick is raised with a full camp too and its
            // handlers must expect that.
            ButtonHire.Interactable = true;
        }
        else
        {
            Text_Hire.Text = "Hire";
            HirePriceObjects.SetActive(true);
            CowboyPriceText.Text = "-" + saloon.CowboyHirePrice().Amount.ToString(CultureInfo.InvariantCulture);
            CowboyPriceText.Flash = 0.4f;
            ButtonHire.Interactable = true;
        }
    }

    static string DetailsOf(AI_Character cowboy)
    {
        var weapon = cowboy.CachedEquippedWeapon?.Name ?? "No weapon";
        var hat = cowboy.CachedEquippedHat is { } h ? h.Name + " hat" : "No hat";
        var good = cowboy.CachedGoodTrait?.Name ?? "-";
        var bad = cowboy.CachedBadTrait?.Name ?? "-";
        return "Level " + cowboy.CurrentSetup.CharacterLevel.ToString(CultureInfo.InvariantCulture) + "  ·  " + weapon + "  ·  " + hat
            + "\n" + ItemColors.Current.GoodColorStart() + good + ItemColors.TextColorEnd() + "  ·  "
            + ItemColors.Current.BadColorStart() + bad + ItemColors.TextColorEnd();
    }

    // ---- Buttons ----

    public void ButtonClick_Hire() => OnHireButtonClick();

    public void ButtonClick_PreviousCowboy()
    {
        OnPreviousCowboyButtonClick();
        Audio.PlayEffect("previous");
        // Locks the way back at once instead of waiting for Update, which frees it again when the
        // camera is still.
        BackButton.Interactable = false;
    }

    public void ButtonClick_NextCowboy()
    {
        OnNextCowboyButtonClick();
        Audio.PlayEffect("next");
        BackButton.Interactable = false;
    }

    public void ButtonClick_Back()
    {
        Events.GameStateEvents.NewGameState(GameState.Town);
        Audio.PlayEffect("cancel");
        Audio.PlayEffect("walk");
    }

    public void ButtonClick_RefreshCowboysNow()
    {
        // Too little money ends the click here, with no box and no sound.
        if (!Manager_Inventory.Instance.CanAfford(Manager_Saloon.Instance.PriceRefreshCowboys)) return;
        // Hands the refresh request over as the box's action; this method neither raises it nor
        // takes the price.
        UI_ConfirmationBox.Instance.CreateConfirmation(Events.SaloonEvents.SaloonCowboysRefreshNowClick, UI_ConfirmationBox.ConfirmStringType.Purchase);
        Audio.PlayEffect("confirm");
    }
}
