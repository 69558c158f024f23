/*
 * Builds the title banner once in Awake, hidden, and leaves its visibility to game-state events
 * from Start on. The handler takes no state from the event but reads CurrentGameState, so the
 * banner shows in GameState.MainMenu and hides in other states.
 */
namespace Brassmoor.Screens;

/// <summary>The title over the main menu's view of the town.</summary>
public sealed class UI_MainMenu : UI_Screen<UI_MainMenu>
{
    public Canvas CanvasMainMenu { get; private set; } = null!;
    public Label TextGameTitle { get; private set; } = null!;

    protected override void Awake()
    {
        CanvasMainMenu = CreateCanvas("CanvasMainMenu", sortOrder: 10);
        var banner = CanvasMainMenu.Add(new Panel("PanelTitle", PanelStyle.Wood).Place<Panel>(Anchor.Top, 0, 60, 760, 190));
        TextGameTitle = banner.Add(new Label("TextGameTitle", "BRASSMOOR") { Face = FontFace.Title, FontSize = 92, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 18, 700, 110);
        banner.Add(new Label("TextSubtitle", "Ride out. Hire guns. Hold the town.") { FontSize = 26, Color = Palette.Brass })
            .Place<Label>(Anchor.Bottom, 0, 22, 700, 36);
        // Stays hidden until the first state event after Start, because no code here looks at the
        // state before then.
        CanvasMainMenu.SetActive(false);
    }

    protected override void Start()
    {
        Manager_GameEvents.Instance.GameStateEvents.OnGameStateIsSet += SetupMainMenuUI;
    }

    void SetupMainMenuUI() =>
        CanvasMainMenu.SetActive(Manager_GameState.Instance.CurrentGameState == GameState.MainMenu);
}
