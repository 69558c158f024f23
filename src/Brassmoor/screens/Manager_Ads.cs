/*
 * On start, passes a game id and the test flag to the advert service that the screen prompt holds,
 * and logs the outcome.
 */
namespace Brassmoor.Screens;

/// <summary>Starts the rewarded-advert service when the hub is created.</summary>
public sealed class Manager_Ads : Singleton<Manager_Ads>
{
    public string m_androidGameId { get; set; } = "brassmoor-desktop";
    public string m_iOSGameId { get; set; } = "brassmoor-desktop";
    public bool m_testMode { get; set; } = true;

    protected override void Start()
    {
        var adverts = UI_ScreenPrompt.Instance.Adverts;
        // The outcome arrives through this callback, which only logs it; message is read only when
        // ok is false.
        adverts.Initialize(m_androidGameId, m_testMode,
            (ok, message) => Log.Info(ok ? "Adverts ready." : "Adverts failed to start: " + message));
    }
}
