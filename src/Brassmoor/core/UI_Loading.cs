namespace Brassmoor.Core;

/// <summary>The loading overlay: shown while any back-end wait is open, with a turning wagon wheel.</summary>
public sealed class UI_Loading : UI_Screen<UI_Loading>
{
    public Canvas CanvasLoad { get; private set; } = null!;
    public Image ImageWheel { get; private set; } = null!;
    public Label TextLoading { get; private set; } = null!;

    /// <summary>The game is closing and waits for its last write: the overlay says so, whatever else waits.</summary>
    public bool Saving { get; private set; }

    /// <summary>Back-end waits under way.</summary>
    public int LoadCount { get; private set; }

    static bool DeveloperStart => Manager_GameState.Instance.OverrideGameState;

    protected override void Awake()
    {
        CanvasLoad = CreateCanvas("CanvasLoad", sortOrder: 900);
        CanvasLoad.Add(new Panel("PanelLoadDim", PanelStyle.Flat) { Anchor = Anchor.Stretch, Color = new Rgba(20, 12, 6, 150) });
        ImageWheel = CanvasLoad.Add(new Image("ImageWheel", Palette.Brass, icon: "wagon-wheel").Place<Image>(Anchor.Center, 0, -20, 120, 120));
        TextLoading = CanvasLoad.Add(new Label("TextLoading", "Loading...") { Color = Palette.Cream, Face = FontFace.Title, FontSize = 28, MinFontSize = 14 })
            .Place<Label>(Anchor.Center, 0, 70, 900, 80);
        CanvasLoad.SetActive(false);
    }

    protected override void Start()
    {
        Manager_GameEvents.Instance.MiscEvents.OnGameLoadStart += StartLoad;
        Manager_GameEvents.Instance.MiscEvents.OnGameLoadFinish += FinishLoad;
    }

    protected override void Update()
    {
        if (CanvasLoad.ActiveSelf) ImageWheel.Rotation = (ImageWheel.Rotation + 180f * DeltaTime) % 360f;
    }

    /// <summary>Shows "Saving…" over everything while the closing game's last write is on its way.</summary>
    public void ShowSaving()
    {
        Saving = true;
        TextLoading.Text = "Saving…";
        CanvasLoad.SetActive(true);
    }

    /// <summary>The closing write failed: the overlay says what is not saved, for the moment before the game ends.</summary>
    public void ShowSaveFailed(string problem)
    {
        Saving = true;
        TextLoading.Text = "Not saved: " + problem;
        CanvasLoad.SetActive(true);
    }

    public void StartLoad()
    {
        if (DeveloperStart) return;
        LoadCount++;
        if (LoadCount > 0) CanvasLoad.SetActive(true);
    }

    public void FinishLoad()
    {
        if (DeveloperStart) return;
        LoadCount--;
        if (LoadCount < 0) Log.Error("LoadCount got lower that 0");
        else if (LoadCount == 0 && !Saving) CanvasLoad.SetActive(false);
    }
}
