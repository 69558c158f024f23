namespace Brassmoor.Screens;

/// <summary>
/// Applies and keeps the player's settings: music and effect volume, graphics quality, render scale,
/// frame rate, the size of the screens (UI scale) and full screen. Each change is stored in the preferences
/// at once, so the next run starts with it; the window reads <see cref="GraphicQuality"/>,
/// <see cref="RenderScale"/>, <see cref="TargetFrameRate"/>, <see cref="VerticalSync"/> and
/// <see cref="Fullscreen"/> each frame. F11 switches full screen from anywhere.
/// </summary>
public sealed class Manager_Options : Singleton<Manager_Options>
{
    /// <summary>The quietest a volume goes: 20 × log10 of it is −80 dB, where nothing is heard.</summary>
    public const float MinVolume = 0.0001f;

    public const float MinRenderScale = 0.5f;
    public const float MaxRenderScale = 1f;

    public const string MusicGroup = "Master/Music";
    public const string EffectsGroup = "Master/Effects";

    /// <summary>The quality levels, cheapest first.</summary>
    public static IReadOnlyList<string> QualityNames { get; } = new[] { "Low", "Medium", "High" };

    /// <summary>A phone draws the world smaller than its screen.</summary>
    public float DefaultMobileRenderScale { get; set; } = 0.65f;

    public static string m_musicVolumeSaveString() => "m_musicVolume";
    public static string m_effectVolumeSaveString() => "m_effectVolume";
    public static string m_graphicQualitySaveString() => "m_graphicQuality";
    public static string m_renderScaleSaveString() => "m_renderScale";
    public static string m_frameRateSaveString() => "m_frameRate";
    public static string m_uiScaleSaveString() => "m_uiScale";
    public static string m_fullscreenSaveString() => "m_fullscreen";

    /// <summary>The window's size and place when last windowed, kept by the desktop window for the next run.</summary>
    public static string m_windowWidthSaveString() => "m_windowWidth";
    public static string m_windowHeightSaveString() => "m_windowHeight";
    public static string m_windowXSaveString() => "m_windowX";
    public static string m_windowYSaveString() => "m_windowY";

    /// <summary>The UI scale slider moves in steps of this much.</summary>
    public const float UiScaleStep = 0.05f;

    public float MusicVolume { get; private set; } = 1f;
    public float EffectVolume { get; private set; } = 1f;

    /// <summary>The mixer's "MusicVolume" parameter, in decibels.</summary>
    public float MusicVolumeDecibels { get; private set; }

    /// <summary>The mixer's "EffectVolume" parameter, in decibels.</summary>
    public float EffectVolumeDecibels { get; private set; }

    /// <summary>The quality level, an index into <see cref="QualityNames"/>.</summary>
    public int GraphicQuality { get; private set; } = 2;

    /// <summary>The fraction of the window's size the 3D world is drawn at.</summary>
    public float RenderScale { get; private set; } = 1f;

    public int TargetFrameRate { get; private set; } = 60;

    /// <summary>Seconds of one physics step at the chosen frame rate.</summary>
    public float FixedDeltaTime { get; private set; } = 0.02f;

    /// <summary>Off: the frame rate is the game's own, not the screen's.</summary>
    public bool VerticalSync { get; private set; }

    /// <summary>The size of the screens, 0.75 to 1.5 of their fit to the window.</summary>
    public float UiScale { get; private set; } = 1f;

    /// <summary>The window covers the whole monitor.</summary>
    public bool Fullscreen { get; private set; }

    /// <summary>Raised when full screen is switched (by the toggle or F11), so the settings window shows it.</summary>
    public event Action<bool>? FullscreenChanged;

    IPreferences Preferences => Game.Services.Preferences;
    bool Mobile => Game.Services.IsMobilePlatform;

    public int DefaultGraphicQuality => Mobile ? 1 : 2;
    public float DefaultRenderScale => Mobile ? DefaultMobileRenderScale : 1f;
    public int DefaultFrameRate => Mobile ? 30 : 60;

    protected override void Start() => VerticalSync = false;

    protected override void Update()
    {
        if (Game.Services.Input.KeyPressed(Key.F11)) SetFullscreen(!Fullscreen);
    }

    // ---- Volumes ----

    /// <summary>A volume the formula can take: within [<see cref="MinVolume"/>, 1]; nothing readable (NaN) is the quietest.</summary>
    public static float ClampVolume(float volume) => float.IsNaN(volume) ? MinVolume : Math.Clamp(volume, MinVolume, 1f);

    /// <summary>20 × log10 of the volume, after it is clamped: 1 is 0 dB, 0.5 about −6.02 dB, 0 (or less) −80 dB.</summary>
    public static float Decibels(float volume) => 20f * MathF.Log10(ClampVolume(volume));

    public void MusicVolumeSliderChanged(float input)
    {
        var volume = ClampVolume(input);
        Log.Info("Changing music to: " + volume);
        MusicVolume = volume;
        MusicVolumeDecibels = Decibels(volume);
        Preferences.SetFloat(m_musicVolumeSaveString(), volume);
        Game.Services.Audio.SetGroupVolume(MusicGroup, volume);
    }

    public void EffectVolumeSliderChanged(float input)
    {
        var volume = ClampVolume(input);
        EffectVolume = volume;
        EffectVolumeDecibels = Decibels(volume);
        Preferences.SetFloat(m_effectVolumeSaveString(), volume);
        Game.Services.Audio.SetGroupVolume(EffectsGroup, volume);
    }

    // ---- Picture ----

    /// <summary>A quality level that exists: the input truncated and kept within the levels; nothing readable is the default.</summary>
    public int QualityLevelOf(float input) =>
        float.IsNaN(input) ? DefaultGraphicQuality : (int)Math.Clamp(MathF.Truncate(input), 0, QualityNames.Count - 1);

    public static string QualityName(int level) => QualityNames[Math.Clamp(level, 0, QualityNames.Count - 1)];

    public void GraphicQualitySliderChanged(float input)
    {
        GraphicQuality = QualityLevelOf(input);
        Preferences.SetInt(m_graphicQualitySaveString(), GraphicQuality);
    }

    /// <summary>A render scale the window can draw at; nothing readable is the default.</summary>
    public float RenderScaleOf(float input) => float.IsNaN(input) ? DefaultRenderScale : Math.Clamp(input, MinRenderScale, MaxRenderScale);

    public void RenderScaleSliderChanged(float input)
    {
        RenderScale = RenderScaleOf(input);
        Log.Info("RenderScale: " + RenderScale);
        Preferences.SetFloat(m_renderScaleSaveString(), RenderScale);
    }

    /// <summary>A UI scale the screens can take, in whole steps; nothing readable is 100 %.</summary>
    public static float UiScaleOf(float input)
    {
        float scale = DisplayInfo.ClampUiScale(input);
        return DisplayInfo.ClampUiScale(MathF.Round(scale / UiScaleStep) * UiScaleStep);
    }

    public void UiScaleSliderChanged(float input)
    {
        UiScale = UiScaleOf(input);
        Game.Services.Display.UiScale = UiScale;
        Preferences.SetFloat(m_uiScaleSaveString(), UiScale);
    }

    public void SetFullscreen(bool on)
    {
        bool changed = on != Fullscreen;
        Fullscreen = on;
        Preferences.SetInt(m_fullscreenSaveString(), on ? 1 : 0);
        if (changed) FullscreenChanged?.Invoke(on);
    }

    // ---- Frame rate ----

    public void Framerate30(bool state)
    {
        if (state) SetFrameRate(30, 1f / 30f);
    }

    public void Framerate60(bool state)
    {
        if (state) SetFrameRate(60, 0.02f);
    }

    void SetFrameRate(int rate, float step)
    {
        // Cowboys re-read their step size first, then the new rate holds.
        Manager_GameEvents.Instance.OptionsEvents.NewFramerate();
        TargetFrameRate = rate;
        FixedDeltaTime = step;
        Preferences.SetInt(m_frameRateSaveString(), rate);
    }
}
