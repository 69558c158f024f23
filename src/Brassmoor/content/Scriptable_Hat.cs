namespace Brassmoor.Content;

public class Scriptable_Hat : Scriptable_Item
{
}
