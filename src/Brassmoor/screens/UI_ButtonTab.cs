namespace Brassmoor.Screens;

/// <summary>
/// One building's tab on the town screen: the plank that leads there, the mark shown when something waits
/// inside, and the hint shown while the tab is locked.
/// </summary>
public sealed class UI_ButtonTab
{
    public UI_ButtonTab(Button tabButton, Panel exclamationObject, Label uninteractableHintObject, string description = "")
    {
        TabButton = tabButton;
        ExclamationObject = exclamationObject;
        UninteractableHintObject = uninteractableHintObject;
        Description = description;
        if (description.Length > 0) tabButton.Tooltip = description;
    }

    /// <summary>What the building is for, in the tab's tooltip; a locked tab's tooltip adds why it is locked.</summary>
    public string Description { get; }

    public Button TabButton { get; }

    /// <summary>The mark on the tab's corner.</summary>
    public Panel ExclamationObject { get; }

    /// <summary>Says why the tab is locked.</summary>
    public Label UninteractableHintObject { get; }

    /// <summary>The tab and its button can be pressed.</summary>
    public bool IsOpen => TabButton.ActiveSelf && TabButton.Interactable;

    public bool IsMarked => ExclamationObject.ActiveSelf;

    public bool ShowsHint => UninteractableHintObject.ActiveSelf;

    /// <summary>Locks the tab with <paramref name="hint"/> under it.</summary>
    public void Lock(string hint)
    {
        TabButton.Interactable = false;
        UninteractableHintObject.Text = hint;
        UninteractableHintObject.SetActive(true);
        if (Description.Length > 0) TabButton.Tooltip = Description + "\n" + hint;
    }

    public void Unlock()
    {
        TabButton.Interactable = true;
        UninteractableHintObject.SetActive(false);
        if (Description.Length > 0) TabButton.Tooltip = Description;
    }
}
