namespace Brassmoor.Platform;

/// <summary>
/// Implemented by a behaviour that wants to know when something starts touching its object. The call
/// goes to the handlers of the object that holds the collider or body, or, when that object has none,
/// of its nearest parent that does. It comes once per contact, after the physics step, never during it.
/// </summary>
public interface IContactHandler
{
    void OnContactEnter(in Contact contact);
}
