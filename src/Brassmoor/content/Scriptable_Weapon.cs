namespace Brassmoor.Content;

public class Scriptable_Weapon : Scriptable_Item
{
}
