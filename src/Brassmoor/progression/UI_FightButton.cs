namespace Brassmoor.Progression;

/// <summary>
/// One fight or chapter on a pick screen: its placement rectangle (the campaign map moves it up and down),
/// the button, the marks of a completed fight, of the fight to play next and of a bounty's bandit, its
/// labels and the row of reward previews.
/// </summary>
public sealed class UI_FightButton
{
    public const int RewardButtonCount = 3;

    UI_FightButton(int fightIndex, Panel root, Button button, Label fightText, Label infoText, Panel complete, Panel flag, Panel bandit,
        List<UI_ItemPreview> rewards)
    {
        FightIndex = fightIndex;
        RootRect = root;
        FightButton = button;
        FightText = fightText;
        InfoText = infoText;
        CompleteImage = complete;
        FlagImage = flag;
        BanditImage = bandit;
        RewardButtons = rewards;
    }

    /// <summary>The fight (zone position 0 to 4) or chapter this button stands for.</summary>
    public int FightIndex { get; }
    public Panel RootRect { get; }
    public Button FightButton { get; }
    public Label FightText { get; }
    public Label InfoText { get; }
    public Panel CompleteImage { get; }
    public Panel FlagImage { get; }
    public Panel BanditImage { get; }
    public List<UI_ItemPreview> RewardButtons { get; }

    /// <summary>Open (pressable, the good colour) or locked (the bad colour).</summary>
    public bool Open { get; private set; }

    /// <summary>A button named <paramref name="name"/> + its index on <paramref name="parent"/>, pressing which calls <paramref name="click"/>.</summary>
    public static UI_FightButton Add(Widget parent, string name, int fightIndex, Action<UI_FightButton> click)
    {
        var root = parent.Add(new Panel(name + "Root" + fightIndex, PanelStyle.None).Place<Panel>(Anchor.Left, 0, 0, 176, 200));
        UI_FightButton? made = null;
        var button = root.Add(new Button(name + fightIndex, "", () => click(made!), name + fightIndex) { ClickSound = "" })
            .Place<Button>(Anchor.Top, 0, 26, 150, 76);
        var text = button.Add(new Label("FightText", "") { Face = FontFace.Title, FontSize = 30, MinFontSize = 14, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Stretch, 8, 6, 0, 0);
        var info = root.Add(new Label("InfoText", "") { FontSize = 16, MinFontSize = 10, Color = Palette.Ink, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 104, 176, 22);
        var flag = Mark(root, "FlagImage", "Next", Palette.SunsetOrange);
        var complete = Mark(root, "CompleteImage", "Done", Palette.Good);
        var bandit = Mark(root, "BanditImage", "Bandit", Palette.Bad);
        var row = root.Add(new Panel("RewardRow", PanelStyle.None).Place<Panel>(Anchor.Top, 0, 130, 3 * 50 + 2 * 6, 50));
        var rewards = new List<UI_ItemPreview>();
        for (int i = 0; i < RewardButtonCount; i++)
        {
            var r = UI_ItemPreview.Add(row, "RewardButton", 50);
            r.ButtonItem.Offset = new Vector2(i * 56, 0);
            r.SetShown(false);
            rewards.Add(r);
        }
        made = new UI_FightButton(fightIndex, root, button, text, info, complete, flag, bandit, rewards);
        return made;
    }

    static Panel Mark(Panel root, string name, string text, Rgba colour)
    {
        var mark = root.Add(new Panel(name, PanelStyle.Flat) { Color = colour }.Place<Panel>(Anchor.Top, 0, 0, 90, 24));
        mark.Add(new Label(name + "Text", text) { FontSize = 16, MinFontSize = 10, Color = Palette.Cream, Wrap = false }).Place<Label>(Anchor.Stretch, 2, 0, 0, 0);
        mark.SetActive(false);
        return mark;
    }

    /// <summary>Open: pressable and in the good colour; locked: not pressable, in the bad colour.</summary>
    public void SetOpen(bool open)
    {
        Open = open;
        FightButton.Interactable = open;
        var inventory = Manager_Inventory.Instance;
        FightButton.Color = open ? inventory.GoodColor : inventory.BadColor;
    }

    /// <summary>The marks: completed, to play next.</summary>
    public void SetMarks(bool complete, bool flag)
    {
        CompleteImage.SetActive(complete);
        FlagImage.SetActive(flag);
    }

    /// <summary>Shows the first rewards of <paramref name="rewards"/>, as many as there are buttons.</summary>
    public void ShowRewards(IReadOnlyList<InventorySettings> rewards)
    {
        for (int i = 0; i < RewardButtons.Count; i++)
        {
            if (i < rewards.Count) RewardButtons[i].AssignItem(rewards[i].Item, rewards[i].Amount);
            else RewardButtons[i].SetShown(false);
        }
    }
}
