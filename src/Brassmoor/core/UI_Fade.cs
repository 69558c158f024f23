namespace Brassmoor.Core;

/// <summary>
/// The black fade that hides long camera moves: it turns black while the camera makes a move that the
/// fade rule names, and clears again at one full fade per second once the move has ended.
/// </summary>
public sealed class UI_Fade : UI_Screen<UI_Fade>
{
    public Canvas FadeWindow { get; private set; } = null!;
    public Image ImageToFade { get; private set; } = null!;
    public float CurrentAlphaValue { get; private set; }
    public float DesiredAlphaValue { get; private set; }
    readonly float m_fadeSpeed = 1.0f;
    public bool ForceFade { get; private set; }

    /// <summary>The fade rule's value in the last update.</summary>
    public bool CachedCanFade { get; private set; }

    protected override void Awake()
    {
        FadeWindow = CreateCanvas("FadeWindow", sortOrder: 1000, shown: true);
        ImageToFade = FadeWindow.Add(new Image("ImageToFade", Rgba.Black) { Anchor = Anchor.Stretch, BlocksPointer = true });
        ApplyColour();
    }

    protected override void Update()
    {
        CachedCanFade = CanFade();
        DesiredAlphaValue = CachedCanFade ? 1f : 0f;
        if (CurrentAlphaValue != DesiredAlphaValue)
        {
            float step = m_fadeSpeed * DeltaTime;
            CurrentAlphaValue = DesiredAlphaValue > CurrentAlphaValue
                ? Math.Min(DesiredAlphaValue, CurrentAlphaValue + step)
                : Math.Max(DesiredAlphaValue, CurrentAlphaValue - step);
        }
        ApplyColour();
    }

    /// <summary>The fade rule: whether the screen should be black now.</summary>
    public bool CanFade()
    {
        // The rule has an answer for a game without a camera (a test takes it away): black.
        var camera = Player_Camera.InstanceOrNull;
        if (camera != null && camera.CameraMoving)
        {
            var states = Manager_GameState.Instance;
            var current = states.CurrentGameState;
            var last = states.LastGameState;
            bool townFight = Manager_Fight.Instance.IsTownFight();
            bool fades = current switch
            {
                GameState.Fight => true,
                _ when townFight => true,
                GameState.Camp => last is GameState.Town or GameState.Fight,
                GameState.Saloon => last is GameState.Camp or GameState.Campaign,
                GameState.Campaign or GameState.HallOfFame or GameState.Story or GameState.Wilderness => last == GameState.Fight,
                GameState.Town => last is GameState.Camp or GameState.Fight,
                GameState.MainMenu => true,
                _ => false,
            };
            if (fades) return true;
        }
        return camera == null || ForceFade || Manager_Fight.Instance.LoadingComputerCowboysSpawn;
    }

    public bool IsBlack() => CurrentAlphaValue == 1f;

    public bool IsClear() => CurrentAlphaValue == 0f;

    public void FadeToBlack() => DesiredAlphaValue = 1f;

    public void FadeToClear() => DesiredAlphaValue = 0f;

    public void InstantBlack()
    {
        CurrentAlphaValue = DesiredAlphaValue = 1f;
        ApplyColour();
    }

    public void InstantClear()
    {
        CurrentAlphaValue = DesiredAlphaValue = 0f;
        ApplyColour();
    }

    /// <summary>Black at once and held black for 3 s whatever the camera does.</summary>
    public void LongInstantBlack()
    {
        CurrentAlphaValue = DesiredAlphaValue = 1f;
        ForceFade = true;
        ApplyColour();
        StartRoutine(ClearForceFadeLater());
    }

    IEnumerator<Wait?> ClearForceFadeLater()
    {
        yield return Wait.Seconds(3f);
        ForceFade = false;
    }

    void ApplyColour()
    {
        ImageToFade.Color = ImageToFade.Color.WithAlpha(CurrentAlphaValue);
        FadeWindow.SetActive(CurrentAlphaValue != 0f);
    }
}
