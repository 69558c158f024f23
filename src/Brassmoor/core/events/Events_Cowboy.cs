/*
 * Passes cowboy, equipment and training announcements from the raising methods to subscribers.
 * Arguments go through unchecked and nothing is stored, so a late subscriber misses earlier
 * raises. Handlers of one raise receive the same object reference where the argument is a class
 * instance, so a change made by one is seen by the next.
 */
namespace Brassmoor.Core;

public sealed class Events_Cowboy
{
    public event Action OnNewCowboyDisplay = delegate { };
    public event Action<AI_Character> OnNewCowboyAdded = delegate { };
    public event Action OnCampSaveSetupFinished = delegate { };
    public event Action<Scriptable_Weapon> OnWeaponClick = delegate { };
    public event Action<Scriptable_Hat> OnHatClick = delegate { };
    public event Action<Scriptable_Item.ItemTypeSetting> OnChangeEquipmentItemClick = delegate { };
    /// <summary>
    /// Carries only the item type, unlike OnEquipItem and OnUnequipItem, which carry the item
    /// itself.
    /// </summary>
    public event Action<Scriptable_Item.ItemTypeSetting> OnItemSelect = delegate { };
    public event Action<Scriptable_Item> OnEquipItem = delegate { };
    public event Action<Scriptable_Item> OnUnequipItem = delegate { };
    public event Action<AI_Character> OnItemUpdated = delegate { };
    public event Action<Manager_Camp.TrainCategoriesSettings> OnCampTrainButtonClick = delegate { };
    /// <summary>
    /// Without an argument, unlike OnCampTrainButtonClick, so a handler that needs the category
    /// must get it elsewhere.
    /// </summary>
    public event Action OnTrained = delegate { };

    public void NewCowboyDisplay() => OnNewCowboyDisplay();
    public void NewCowboyAdded(AI_Character cowboy) => OnNewCowboyAdded(cowboy);
    public void CampSaveSetupFinished() => OnCampSaveSetupFinished();
    public void WeaponClick(Scriptable_Weapon weapon) => OnWeaponClick(weapon);
    public void HatClick(Scriptable_Hat hat) => OnHatClick(hat);
    public void ChangeEquipmentItemClick(Scriptable_Item.ItemTypeSetting itemType) => OnChangeEquipmentItemClick(itemType);
    public void ItemSelect(Scriptable_Item.ItemTypeSetting itemType) => OnItemSelect(itemType);
    public void EquipItem(Scriptable_Item item) => OnEquipItem(item);
    public void UnequipItem(Scriptable_Item item) => OnUnequipItem(item);
    public void ItemUpdated(AI_Character cowboy) => OnItemUpdated(cowboy);
    /// <summary>
    /// Raises OnCampTrainButtonClick; the method's name leaves out "Camp".
    /// </summary>
    public void TrainButtonClick(Manager_Camp.TrainCategoriesSettings trainCategory) => OnCampTrainButtonClick(trainCategory);
    public void Trained() => OnTrained();
}
