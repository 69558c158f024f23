namespace Brassmoor.Desktop;

/// <summary>The game's back-end cannot be opened at start-up; the message says why, for the player.</summary>
public sealed class BackendUnavailableException(string message, Exception inner) : Exception(message, inner);
