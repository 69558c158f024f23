/*
 * Boots the hub behind a splash canvas. Awake builds the canvas, and Start launches Run, which
 * drives the rest across frames: it steps the hub's SceneLoad, fades to black and calls Activate.
 * Load steps run inside the frame loop, so a long step holds up the frame it runs in.
 */
namespace Brassmoor.Core;

/// <summary>
/// The splash scene: loads the hub in the background with a progress bar, fades to black once the load
/// is held at 0.9, then lets the hub activate and goes away.
/// </summary>
public sealed class Global_SplashScreen : GameBehaviour
{
    readonly HubScene m_hub;
    /// <summary>
    /// Null until Run has made its first wait and called BeginLoad.
    /// </summary>
    SceneLoad? m_load;

    public Global_SplashScreen(HubScene hub) => m_hub = hub;

    public Canvas CanvasSplash { get; private set; } = null!;
    public Slider Slider_LoadingProgress { get; private set; } = null!;
    public Image FadeImage { get; private set; } = null!;
    public Label TextLoadStep { get; private set; } = null!;

    /// <summary>
    /// Turns true only after Activate has returned, so the hub's objects exist by then.
    /// </summary>
    public bool Finished { get; private set; }

    protected override void Awake()
    {
        CanvasSplash = Game.Ui.AddCanvas(new Canvas("CanvasSplash", sortOrder: 2000));
        CanvasSplash.Add(new Image("ImageSplashBackground", Palette.Dusk) { Anchor = Anchor.Stretch });
        CanvasSplash.Add(new Image("ImageSplashSun", Palette.SunsetOrange, icon: "sun").Place<Image>(Anchor.Center, 0, -150, 260, 260));
        CanvasSplash.Add(new Label("TextSplashTitle", "BRASSMOOR") { Face = FontFace.Title, FontSize = 96, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Center, 0, -40, 900, 120);
        CanvasSplash.Add(new Label("TextSplashTagline", "A gang of your own") { FontSize = 28, Color = Palette.Brass })
            .Place<Label>(Anchor.Center, 0, 40, 700, 40);
        Slider_LoadingProgress = CanvasSplash.Add(new Slider("Slider_LoadingProgress", interactable: false).Place<Slider>(Anchor.Bottom, 0, 120, 560, 26));
        TextLoadStep = CanvasSplash.Add(new Label("TextLoadStep", "") { FontSize = 18, Color = Palette.Cream })
            .Place<Label>(Anchor.Bottom, 0, 80, 560, 30);
        FadeImage = CanvasSplash.Add(new Image("FadeImage", Rgba.Black.WithAlpha(0)) { Anchor = Anchor.Stretch });
    }

    protected override void Start() => StartRoutine(Run());

    IEnumerator<Wait?> Run()
    {
        yield return Wait.Seconds(0.1f);
        m_load = m_hub.BeginLoad();
        // One step per frame lets the bar and label be redrawn between steps.
        while (m_load.Progress < SceneLoad.HeldProgress)
        {
            TextLoadStep.Text = "Raising the " + m_load.CurrentStep + "...";
            m_load.Step();
            Slider_LoadingProgress.Value = m_load.Progress;
            yield return Wait.Frame;
        }
        // The loop ends once progress reaches the held value, so the bar is filled by hand.
        Slider_LoadingProgress.Value = 1f;
        TextLoadStep.Text = "Ready";
        yield return Wait.Seconds(0.2f);
        float alpha = 0f;
        while (alpha < 1f)
        {
            // Adds half a unit per second, so the fade takes about two seconds; the cap ends it at
            // exactly 1.
            alpha = Math.Min(1f, alpha + 0.5f * DeltaTime);
            FadeImage.Color = FadeImage.Color.WithAlpha(alpha);
            yield return Wait.Frame;
        }
        // Creates every hub object within this one call, hidden by the black image, so the canvas
        // must go only afterwards.
        m_load.Activate();
        Game.Ui.RemoveCanvas(CanvasSplash);
        Finished = true;
        Destroy();
    }
}
