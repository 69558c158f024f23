/*
 * Shows one message at a time on its own canvas and picks the extra button row by comparing the
 * message's description with known texts. Events and direct calls all end in ShowPrompt, which
 * overwrites the widgets and keeps the message in m_shown; that message counts as shown only while
 * the canvas is active. The row buttons hide the canvas first and then hand the work on to the
 * advert service, the confirmation box or the game state. An advert runs from ButtonClick_WatchAd
 * through Load, OnAdvertLoaded and Show to OnAdvertShowCompleted, which gives the food. Awake has
 * to build the widgets before Start subscribes ShowPrompt to the events.
 */
namespace Brassmoor.Screens;

/// <summary>
/// The message prompt: a picture in a coloured frame, a title and a text over the screen. A few known
/// texts add a row of buttons (food, saloon, account override, rating). A new prompt replaces the one shown.
/// </summary>
public sealed class UI_ScreenPrompt : UI_Screen<UI_ScreenPrompt>, IAdvertListener
{
    /// <summary>One message, built by whoever raises it. The thumbnail names a picture of the game's icon book.</summary>
    public sealed record ScreenPromptInfoSetting(string thumbnail, string title, string description, Rgba frameColor);

    /// <summary>
    /// These widgets are null until Awake has built them, so ShowPrompt must not be called earlier.
    /// </summary>
    public Canvas CanvasScreenPrompt { get; private set; } = null!;
    public Image ImageThumbnail { get; private set; } = null!;
    public Image ImageRarityFrame { get; private set; } = null!;
    public Label TextTitle { get; private set; } = null!;
    public Label TextDescription { get; private set; } = null!;
    public Panel Window_RestoreFood { get; private set; } = null!;
    public Panel Window_GoToSaloon { get; private set; } = null!;
    public Panel Window_OverrideAccount { get; private set; } = null!;
    public Panel Window_RateGame { get; private set; } = null!;
    public Button Button_Ad { get; private set; } = null!;

    /// <summary>
    /// The placement last asked for. The loaded and completed callbacks compare against it and
    /// ignore an advert for any other placement.
    /// </summary>
    string m_adUnitId = "Rewarded_Android";

    /// <summary>The text the inventory shows when food runs out.</summary>
    public const string NotEnoughFoodString = "Not enough food.";

    /// <summary>
    /// This text is also a key: ShowPrompt turns on the rating row when a description equals it
    /// exactly. Raise the prompt with this method rather than a typed copy, because one differing
    /// character leaves the row hidden. The saloon text below works the same way.
    /// </summary>
    public static string RateGameDescriptionString() => "Would you like to rate the game? It would be much obliged!";
    public static string SaloonDescriptionString() => "Would you like to go to the saloon immediately?";

    /// <summary>Food given for an advert watched to the end.</summary>
    public const int FoodForAdvert = 15;

    /// <summary>The food item's own description; a prompt with it offers the food buttons too.</summary>
    public string? FoodDescription { get; set; }

    /// <summary>The advert service: the platform's, or the game's own sponsor card.</summary>
    public IAdvertService Adverts { get; set; } = null!;

    /// <summary>Adds food to the inventory; set by the inventory when it exists.</summary>
    public Action<int>? GiveFood { get; set; }

    /// <summary>Opens the food-for-diamonds confirmation when the price is affordable; set by the inventory.</summary>
    public Func<bool>? CanAffordFoodWithDiamonds { get; set; }

    static Manager_GameEvents Events => Manager_GameEvents.Instance;
    IAudio Audio => Game.Services.Audio;

    protected override void Awake()
    {
        AddThumbnails(Game.Icons);
        CanvasScreenPrompt = CreateCanvas("CanvasScreenPrompt", sortOrder: 700);
        CanvasScreenPrompt.MinSize = new Vector2(760, 440);
        CanvasScreenPrompt.Add(new Panel("PanelPromptDim", PanelStyle.Flat) { Anchor = Anchor.Stretch, Color = new Rgba(20, 12, 6, 140) });
        var window = CanvasScreenPrompt.Add(new Panel("WindowPrompt", PanelStyle.Wood).Place<Panel>(Anchor.Center, 0, -20, 680, 330));
        ImageRarityFrame = window.Add(new Image("ImageRarityFrame", Palette.Common).Place<Image>(Anchor.TopLeft, 30, 30, 150, 150));
        // Centred in the frame, the 130 picture leaves (150 - 130) / 2 = 10 units on each side,
        // and that border is where the frame colour shows.
        ImageThumbnail = ImageRarityFrame.Add(new Image("ImageThumbnail", Rgba.White, "GoodThumbnail").Place<Image>(Anchor.Center, 0, 0, 130, 130));
        // The text column starts at 200, which is 20 past the frame's right edge (30 + 150), and
        // ends at 650, leaving the same margin of 30 in the 680 wide window.
        TextTitle = window.Add(new Label("TextTitle", "") { Face = FontFace.Title, FontSize = 34, Color = Palette.Cream, Align = TextAlign.Left, Wrap = false, MinFontSize = 18 })
            .Place<Label>(Anchor.TopLeft, 200, 28, 450, 50);
        var page = window.Add(new Panel("PanelPromptText", PanelStyle.Parchment).Place<Panel>(Anchor.TopLeft, 200, 86, 450, 150));
        TextDescription = page.Add(new Label("TextDescription", "") { FontSize = 22, Align = TextAlign.Left, MinFontSize = 13 })
            .Place<Label>(Anchor.Stretch, 16, 12, 0, 0);
        window.Add(new Button("ButtonClosePrompt", "Close", ButtonClick_ClosePrompt, nameof(ButtonClick_ClosePrompt)) { ClickSound = "cancel" })
            .Place<Button>(Anchor.BottomRight, 30, 22, 180, 54);

        // All four rows take the same rectangle, from 30 to 460, just short of the close button
        // that starts at 680 - 30 - 180 = 470. They would cover each other, so the texts that
        // switch them on must stay different.
        Window_RestoreFood = Row(window, "Window_RestoreFood");
        // The 15 in this label is typed by hand, while the amount given comes from FoodForAdvert;
        // change both together.
        Button_Ad = Window_RestoreFood.Add(new Button("Button_Ad", "Watch a sponsor: +15 food", ButtonClick_WatchAd, nameof(ButtonClick_WatchAd)) { FontSize = 20, ClickSound = "confirm" })
            .Place<Button>(Anchor.Left, 0, 0, 300, 54);
        Window_RestoreFood.Add(new Button("ButtonBuyFood", "Pay diamonds", ButtonClick_BuyFoodWithDiamonds, nameof(ButtonClick_BuyFoodWithDiamonds)) { FontSize = 20 })
            .Place<Button>(Anchor.Right, 0, 0, 200, 54);

        Window_GoToSaloon = Row(window, "Window_GoToSaloon");
        Window_GoToSaloon.Add(new Button("ButtonGoToSaloon", "To the saloon", ButtonClick_GoToSaloon, nameof(ButtonClick_GoToSaloon)) { ClickSound = "confirm" })
            .Place<Button>(Anchor.Left, 0, 0, 260, 54);

        Window_OverrideAccount = Row(window, "Window_OverrideAccount");
        Window_OverrideAccount.Add(new Button("ButtonOverrideAccount", "Override", ButtonClick_OverrideAccount, nameof(ButtonClick_OverrideAccount)) { ClickSound = "confirm" })
            .Place<Button>(Anchor.Left, 0, 0, 200, 54);
        Window_OverrideAccount.Add(new Button("ButtonCancelAccountOverride", "Cancel", ButtonClick_CancelAccountOverride, nameof(ButtonClick_CancelAccountOverride)) { ClickSound = "cancel" })
            .Place<Button>(Anchor.Right, 0, 0, 200, 54);

        Window_RateGame = Row(window, "Window_RateGame");
        Window_RateGame.Add(new Button("ButtonRateGame", "Rate the game", ButtonClick_ClosePrompt) { ClickSound = "confirm" })
            .Place<Button>(Anchor.Left, 0, 0, 260, 54);

        HideWindows();
        CanvasScreenPrompt.SetActive(false);
    }

    /// <summary>A row of extra buttons along the bottom left of the prompt, beside its close button.</summary>
    static Panel Row(Panel window, string name) =>
        window.Add(new Panel(name, PanelStyle.None).Place<Panel>(Anchor.BottomLeft, 30, 22, 430, 54));

    protected override void Start()
    {
        Events.MiscEvents.OnScreenPrompt += ShowPrompt;
        Events.CowboyEvents.OnWeaponClick += ShowWeaponPrompt;
        Events.CowboyEvents.OnHatClick += ShowHatPrompt;
        // Filled only if still null, so a description set before Start is kept.
        FoodDescription ??= Manager_Persistance.Instance.FoodReference.DescriptionString();
        // The platform's advert service where it has one; else the game's own sponsor card; a game without
        // either says adverts are unavailable rather than failing.
        Adverts ??= Game.Services.Adverts ?? UI_SponsorCard.InstanceOrNull ?? (IAdvertService)new UnavailableAdverts();
    }

    void HideWindows()
    {
        Window_RestoreFood.SetActive(false);
        Window_GoToSaloon.SetActive(false);
        Window_OverrideAccount.SetActive(false);
        Window_RateGame.SetActive(false);
    }

    /// <summary>The message on screen, or null when none is.</summary>
    public ScreenPromptInfoSetting? Shown => CanvasScreenPrompt.ActiveSelf ? m_shown : null;

    /// <summary>The player closed the message shown (its own close button); a message replaced by another is not closed.</summary>
    public event Action<ScreenPromptInfoSetting> OnPromptClosed = delegate { };

    /// <summary>
    /// Not cleared when the canvas hides, so it may hold an old message; check the canvas's
    /// ActiveSelf before trusting it, as Shown does.
    /// </summary>
    ScreenPromptInfoSetting? m_shown;

    /// <summary>
    /// Sets each row on or off on every call, so nothing carries over from the message before. A
    /// description that matches no known text leaves just the close button.
    /// </summary>
    public void ShowPrompt(ScreenPromptInfoSetting info)
    {
        m_shown = info;
        CanvasScreenPrompt.SetActive(true);
        // Reset even when the canvas is already up, so a replacing message starts from the same
        // value as a first one.
        CanvasScreenPrompt.AppearProgress = 0f;
        ImageThumbnail.Icon = info.thumbnail;
        TextTitle.Text = info.title;
        TextDescription.Text = info.description;
        ImageRarityFrame.Color = info.frameColor;

        // Either text brings up the food row. The null check keeps an unset FoodDescription from
        // matching anything.
        bool food = info.description == NotEnoughFoodString || (FoodDescription != null && info.description == FoodDescription);
        Window_RestoreFood.SetActive(food);
        if (food)
        {
            // Cleared before adding, because each food prompt would otherwise stack another
            // ButtonClick_WatchAd and one press would start several loads.
            Button_Ad.RemoveAllListeners();
            Button_Ad.AddListener(ButtonClick_WatchAd);
        }
        Window_OverrideAccount.SetActive(info.description == Manager_GameState.AccountAlreadyExistString());
        Window_RateGame.SetActive(info.description == RateGameDescriptionString());
        Window_GoToSaloon.SetActive(info.description == SaloonDescriptionString());
    }

    public void ShowWeaponPrompt(Scriptable_Weapon weapon) => ShowItemPrompt(weapon);

    public void ShowHatPrompt(Scriptable_Hat hat) => ShowItemPrompt(hat);

    /// <summary>
    /// Weapons and hats share this path: the rarity colour becomes the frame colour, and the item's
    /// description goes through the same row matching as any other message.
    /// </summary>
    void ShowItemPrompt(Scriptable_Item item) =>
        ShowPrompt(new ScreenPromptInfoSetting(item.ItemThumbnail, item.Name, item.DescriptionString(), item.GetRarityColor()));

    public void ButtonClick_ClosePrompt()
    {
        // Read before the canvas is hidden, since the check depends on it being active. With no
        // message up this gives null and no event is raised.
        var closed = CanvasScreenPrompt.ActiveSelf ? m_shown : null;
        CanvasScreenPrompt.SetActive(false);
        HideWindows();
        // Raised last so that a listener may call ShowPrompt at once; hiding after the event would
        // take that new message away.
        if (closed != null) OnPromptClosed(closed);
    }

    // ---- Food ----

    public void ButtonClick_WatchAd()
    {
        Window_RestoreFood.SetActive(false);
        CanvasScreenPrompt.SetActive(false);
        // Must come before Load, because a service may answer inside that call, as
        // UnavailableAdverts does, and the finish would then precede the start. OnAdvertLoaded and
        // OnAdvertFailedToLoad each raise the matching GameLoadFinish.
        Events.MiscEvents.GameLoadStart();
        m_adUnitId = "Rewarded_Android";
        Log.Info("Loading Ad: " + m_adUnitId);
        Adverts.Load(m_adUnitId, this);
    }

    public void OnAdvertLoaded(string placement)
    {
        // Loading ends here whatever the placement; only showing the advert depends on a match.
        Events.MiscEvents.GameLoadFinish();
        Log.Info("Ad Loaded: " + placement);
        if (placement == m_adUnitId) Adverts.Show(placement, this);
    }

    public void OnAdvertShowCompleted(string placement, AdvertCompletion completion)
    {
        // Any result other than Completed gives no food.
        if (placement != m_adUnitId || completion != AdvertCompletion.Completed) return;
        Log.Info("Rewarded advert completed");
        GiveFood?.Invoke(FoodForAdvert);
    }

    public void OnAdvertFailedToLoad(string placement, string error, string message)
    {
        Log.Error("Error loading Ad Unit " + placement + ": " + error + " - " + message);
        // A failed load never reaches OnAdvertLoaded, so the loading begun in ButtonClick_WatchAd
        // has to be ended here as well.
        Events.MiscEvents.GameLoadFinish();
    }

    /// <summary>
    /// Only logs, since OnAdvertLoaded raised GameLoadFinish before it asked for the show.
    /// </summary>
    public void OnAdvertShowFailed(string placement, string error, string message) =>
        Log.Error("Error showing Ad Unit " + placement + ": " + error + " - " + message);

    public void OnAdvertShowStarted(string placement) { }

    public void OnAdvertClicked(string placement) { }

    public void ButtonClick_BuyFoodWithDiamonds()
    {
        Window_RestoreFood.SetActive(false);
        CanvasScreenPrompt.SetActive(false);
        // Comparing with true treats a missing callback like a refusal: the prompt is already
        // hidden and no confirmation opens.
        if (CanAffordFoodWithDiamonds?.Invoke() != true) return;
        // The purchase event is passed as a callback, not raised here.
        UI_ConfirmationBox.Instance.CreateConfirmation(Events.MiscEvents.BuyFoodWithDiamonds, UI_ConfirmationBox.ConfirmStringType.Purchase);
        Audio.PlayEffect("confirm");
    }

    // ---- Other rows ----

    public void ButtonClick_GoToSaloon()
    {
        Window_GoToSaloon.SetActive(false);
        // Hidden by hand because this screen names no game states, so the change to the saloon
        // would not close it.
        CanvasScreenPrompt.SetActive(false);
        Events.GameStateEvents.NewGameState(GameState.Saloon);
        Audio.PlayEffect("carriage");
    }

    public void ButtonClick_OverrideAccount()
    {
        Window_OverrideAccount.SetActive(false);
        // Hiding comes before the link call so that a prompt raised during that call stays up.
        CanvasScreenPrompt.SetActive(false);
        Manager_GameState.Instance.LinkWithGoogleAccount(true);
    }

    /// <summary>
    /// Just hides the prompt; unlike the close button it does not raise OnPromptClosed.
    /// </summary>
    public void ButtonClick_CancelAccountOverride()
    {
        Window_OverrideAccount.SetActive(false);
        CanvasScreenPrompt.SetActive(false);
    }

    /// <summary>The three faces of the game's messages: bad news, so-so, good news.</summary>
    static void AddThumbnails(IconBook icons)
    {
        // Draws one face, with y growing downwards. A mouth of 5 puts the ends at 67 and the
        // middle at 77, a smile; -5 swaps them into a frown, and 0 gives a flat bar at 72.
        VectorIcon Face(string name, Rgba skin, float mouth)
        {
            var icon = new VectorIcon(name)
                .Circle(Palette.DarkWood, 50, 56, 38).Circle(skin, 50, 56, 34)
                .Rect(Palette.DarkWood, 14, 20, 72, 10).Rect(Palette.DarkWood, 30, 4, 40, 20)
                .Circle(Palette.Ink, 38, 52, 4).Circle(Palette.Ink, 62, 52, 4);
            // The mouth: a bar tilted at its ends by the mood.
            icon.Line(Palette.Ink, 36, 72 - mouth, 50, 72 + mouth, 4).Line(Palette.Ink, 50, 72 + mouth, 64, 72 - mouth, 4);
            return icon;
        }
        icons.Add(Face("GoodThumbnail", Rgba.Hex("#E8C39A"), 5));
        icons.Add(Face("MehThumbnail", Rgba.Hex("#E8C39A"), 0));
        icons.Add(Face("BadThumbnail", Rgba.Hex("#E8C39A"), -5));
    }

    /// <summary>No advert service at all: every load fails at once.</summary>
    sealed class UnavailableAdverts : IAdvertService
    {
        public void Initialize(string gameId, bool testMode, Action<bool, string> onInitialized) => onInitialized(false, "no advert service");
        /// <summary>
        /// Answers before Load returns, so loading starts and finishes within the same button
        /// press.
        /// </summary>
        public void Load(string placement, IAdvertListener listener) => listener.OnAdvertFailedToLoad(placement, "NO_SERVICE", "There is no advert service.");
        public void Show(string placement, IAdvertListener listener) => listener.OnAdvertShowFailed(placement, "NO_SERVICE", "There is no advert service.");
    }
}
