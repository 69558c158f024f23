namespace Brassmoor.Backend;

/// <summary>
/// The database would not give the store a connection (too many clients, or it is starting or stopping). The
/// message is one line saying so and what to change; the database's own error is the inner exception.
/// </summary>
public sealed class StoreRefusedException(string message, Exception inner) : Exception(message, inner)
{
    /// <summary>Seconds a client might wait before it asks again.</summary>
    public const int RetryAfterSeconds = 1;
}
