namespace Brassmoor.Gang;

/// <summary>A horse of the camp or the stable.</summary>
public class Global_Horse : GameBehaviour
{
}
