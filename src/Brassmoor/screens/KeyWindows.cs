namespace Brassmoor.Screens;

/// <summary>
/// Escape and Enter act on the topmost open window first: Escape closes it (a confirmation, "Quit game?"
/// among them, is cancelled; a message closed; the options, the gunsmith's celebration, the sheriff's collect
/// window, the hall of fame's fight-a-friend window, a fight's brief, the equipment and the rider window put away),
/// Enter presses its default button. Only with none open does Escape mean "back", which asks to quit.
/// </summary>
public static class KeyWindows
{
    /// <summary>Closes the topmost window Escape closes; false when none is open.</summary>
    public static bool CloseTopmost()
    {
        var confirmation = UI_ConfirmationBox.Instance;
        if (confirmation.CanvasConfirmationBox.ActiveSelf)
        {
            confirmation.ButtonClick_Cancel();
            return true;
        }
        var prompt = UI_ScreenPrompt.Instance;
        if (prompt.CanvasScreenPrompt.ActiveSelf)
        {
            prompt.ButtonClick_ClosePrompt();
            return true;
        }
        var options = UI_Options.Instance;
        if (options.OptionsOpen)
        {
            options.CloseOptions();
            Game.Current?.Services.Audio.PlayEffect("cancel");
            return true;
        }
        if (UI_Gunsmith.InstanceOrNull is { } gunsmith && gunsmith.UpgradeAnimationObject.IsShown && gunsmith.UpgradeAnimationObject.Window.ActiveInHierarchy)
        {
            gunsmith.ButtonClick_Continue();
            return true;
        }
        if (UI_Sheriff.InstanceOrNull is { } sheriff && sheriff.PanelCollect.IsShown && sheriff.PanelCollect.Window.ActiveInHierarchy)
        {
            sheriff.ButtonClick_CancelCollect();
            return true;
        }
        if (UI_HallOfFame.InstanceOrNull is { } hall && hall.WindowBattleFriend.IsShown && hall.WindowBattleFriend.Window.ActiveInHierarchy)
        {
            hall.ButtonClick_CancelBattleFriend();
            return true;
        }
        if (UI_FightBrief.InstanceOrNull is { } brief && brief.Brief.IsShown && brief.Brief.Window.ActiveInHierarchy)
        {
            brief.ButtonClick_CloseMissionBrief();
            return true;
        }
        var camp = UI_Camp.Instance;
        if (camp.Window_RiderAssign.ActiveInHierarchy)
        {
            camp.ButtonClick_CloseRiderWindow();
            return true;
        }
        if (camp.PanelEquipment.IsShown && camp.PanelEquipment.Window.ActiveInHierarchy)
        {
            camp.ButtonClick_BackFromItemChange();
            return true;
        }
        return false;
    }

    /// <summary>Presses the default button of the topmost window that has one; false when none is open.</summary>
    public static bool PressDefault()
    {
        var confirmation = UI_ConfirmationBox.Instance;
        if (confirmation.CanvasConfirmationBox.ActiveSelf)
        {
            confirmation.ButtonConfirm.Click();
            return true;
        }
        var prompt = UI_ScreenPrompt.Instance;
        if (prompt.CanvasScreenPrompt.ActiveSelf)
        {
            prompt.ButtonClick_ClosePrompt();
            return true;
        }
        return UI_Dialogue.InstanceOrNull?.PressNext() == true;
    }
}
