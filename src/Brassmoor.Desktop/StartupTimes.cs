using System.Diagnostics;
using System.Globalization;

namespace Brassmoor.Desktop;

/// <summary>
/// For --startup-times: when, after the program was launched, its first frame was drawn, the splash's
/// waits and fade ended, the main menu first took a click (the privacy panel's button or the login
/// window's), and when the town came: after the login or registration asked for, or after the splash for a
/// player logged in as remembered. Each line is printed as it happens, timed from the process's own start.
/// </summary>
internal sealed class StartupTimes
{
    /// <summary>The first widgets of the main menu a player can click: the privacy panel's, then the login window's.</summary>
    static readonly string[] s_menuButtons = ["ButtonAgree", "ButtonLogin", "TabRegister"];

    readonly TextWriter m_out;
    readonly DateTime m_launched;
    double? m_firstFrame, m_splashEnded, m_menu, m_loginAsked, m_town;
    bool m_listening;

    public StartupTimes(TextWriter output)
    {
        m_out = output;
        using var self = Process.GetCurrentProcess();
        m_launched = self.StartTime.ToUniversalTime();
    }

    /// <summary>Seconds since the process started.</summary>
    public double Now => (DateTime.UtcNow - m_launched).TotalSeconds;

    /// <summary>After each frame is drawn: notes what came with it.</summary>
    public void FrameDrawn(GameHost host)
    {
        double now = Now;
        if (m_firstFrame == null) Say(ref m_firstFrame, now, "first frame drawn");
        if (m_splashEnded == null)
        {
            if (host.Splash is { Finished: true }) Say(ref m_splashEnded, now, "splash waits and fade ended");
            return;
        }
        if (!m_listening && Manager_GameEvents.InstanceOrNull is { } events)
        {
            // The click is heard inside the frame that takes it: the time is the click's own.
            events.GameStateEvents.OnLoginClick += LoginAsked;
            events.GameStateEvents.OnRegisterClick += LoginAsked;
            m_listening = true;
        }
        if (m_menu == null && s_menuButtons.Any(name => Clickable(host.Game, name)))
            Say(ref m_menu, now, "main menu takes clicks", $"{now - m_splashEnded.Value:0.000} s after the splash");
        if (m_town == null && Manager_GameState.InstanceOrNull?.CurrentGameState == GameState.Town)
        {
            // A remembered player is logged in without a click: the town is then timed from the splash's end.
            if (m_loginAsked is { } asked) Say(ref m_town, now, "in town", $"{now - asked:0.000} s after the login was asked");
            else Say(ref m_town, now, "in town", $"{now - m_splashEnded.Value:0.000} s after the splash, logged in as remembered");
        }
    }

    void LoginAsked()
    {
        if (m_loginAsked == null) Say(ref m_loginAsked, Now, "login asked");
    }

    void Say(ref double? slot, double at, string what, string? after = null)
    {
        slot = at;
        m_out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: {what} at {at:0.000} s") + (after != null ? $" ({after})" : ""));
        m_out.Flush();
    }

    /// <summary>Shown, fully appeared, and the widget the pointer would land on at its centre.</summary>
    static bool Clickable(Game game, string name)
    {
        foreach (var widget in game.Ui.FindAll(name))
        {
            if (!widget.ActiveInHierarchy || widget.EffectiveAlpha < 0.5f || widget.AppearProgress < 1f) continue;
            for (var hit = game.Ui.HitTestPixels(game.Ui.ToWindow(widget, widget.Rect.Center)); hit != null; hit = hit.Parent)
                if (hit == widget) return true;
        }
        return false;
    }
}
