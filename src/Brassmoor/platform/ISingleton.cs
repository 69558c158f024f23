namespace Brassmoor.Platform;

/// <summary>Marks a behaviour of which the game holds one instance: a second one destroys itself at once.</summary>
public interface ISingleton
{
}
