/*
 * Holds the player at a modal panel until the privacy policy is agreed, and keeps the answer in
 * the preferences. Awake builds the panel already visible; Start then reads the stored answer and
 * either leaves it up or hides it and sets the agreed flag. A click on Agree stores 1 and sets the
 * same flag, which UI_Login reads as its condition for opening or closing.
 */
namespace Brassmoor.Save;

/// <summary>The privacy-policy panel: nothing is sent to the back-end before the player agrees.</summary>
public sealed class UI_PrivacyPolicy : UI_Screen<UI_PrivacyPolicy>
{
    public Canvas Canvas_PrivacyPolicy => ScreenCanvas;

    public Panel Window_PrivacyPolicy { get; private set; } = null!;

    public bool PrivacyPolicyAgreed { get; private set; }

    /// <summary>
    /// Start reads and ButtonClick_Agree writes under this one key; changing its text would lose
    /// sight of agreements already stored.
    /// </summary>
    static string m_agreementSaveString() => "AgreementSaved";

    protected override void Awake()
    {
        // Up from the first frame; Start hides it when the player agreed in an earlier run.
        CreateCanvas("Canvas_PrivacyPolicy", sortOrder: 500, shown: true).MinSize = new Vector2(720, 480);
        var window = Window_PrivacyPolicy = AddModalWindow("PanelPrivacyDim", "Window_PrivacyPolicy", Anchor.Bottom, 0, 36, 640, 400).Window;
        window.Add(new Label("TextPrivacyTitle", "Before we ride") { Face = FontFace.Title, FontSize = 36, Color = Palette.Cream })
            .Place<Label>(Anchor.Top, 0, 24, 560, 48);
        var page = window.Add(new Panel("PanelPrivacyText", PanelStyle.Parchment).Place<Panel>(Anchor.Top, 0, 84, 580, 190));
        page.Add(new Label("TextPrivacy",
                "Brassmoor keeps your gang on its server: your account, your saved game and your place on the leaderboards. "
                + "Nothing else about you is collected. Agree to start playing.")
            { FontSize = 22, Color = Palette.Ink })
            .Place<Label>(Anchor.Stretch, 20, 16, 0, 0);
        window.Add(new Button("ButtonAgree", "Agree", ButtonClick_Agree, nameof(ButtonClick_Agree)))
            .Place<Button>(Anchor.BottomRight, 40, 28, 220, 60);
        window.Add(new Button("ButtonCancel", "Cancel", ButtonClick_Cancel, nameof(ButtonClick_Cancel)))
            .Place<Button>(Anchor.BottomLeft, 40, 28, 220, 60);
    }

    protected override void Start()
    {
        var prefs = Game.Services.Preferences;
        // Only 0 counts as not agreed: the 1 stored by ButtonClick_Agree, like any other number,
        // takes the else branch.
        if (prefs.GetInt(m_agreementSaveString()) == 0) Canvas_PrivacyPolicy.SetActive(true);
        else
        {
            Canvas_PrivacyPolicy.SetActive(false);
            PrivacyPolicyAgreed = true;
        }
    }

    public void ButtonClick_Agree()
    {
        Game.Services.Preferences.SetInt(m_agreementSaveString(), 1);
        Canvas_PrivacyPolicy.SetActive(false);
        PrivacyPolicyAgreed = true;
    }

    /// <summary>
    /// Leaves the panel, the flag and the stored answer as they are, so the player can still agree
    /// after the prompt.
    /// </summary>
    public void ButtonClick_Cancel()
    {
        Manager_GameEvents.Instance.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(
            "BadThumbnail", "Oh boy...", "Tap agree before playing the game.", Rgba.Hex("#A7A7A7")));
    }
}
