namespace Brassmoor.Screens;

/// <summary>One training row of the camp's cowboys view: the statistic it trains, its button and the price of the next level.</summary>
public sealed class UI_TrainButton
{
    public UI_TrainButton(Manager_Camp.TrainCategoriesSettings category, Button button, Label price)
    {
        CategoryToTrain = category;
        Button = button;
        PriceText = price;
    }

    public Manager_Camp.TrainCategoriesSettings CategoryToTrain { get; }
    public Button Button { get; }
    public Label PriceText { get; }

    /// <summary>What the row is called on screen.</summary>
    public static string TitleOf(Manager_Camp.TrainCategoriesSettings category) => category switch
    {
        Manager_Camp.TrainCategoriesSettings.ReloadTime => "Reload time",
        _ => category.ToString(),
    };
}
