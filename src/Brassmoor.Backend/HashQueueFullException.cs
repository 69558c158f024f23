namespace Brassmoor.Backend;

/// <summary>A hash queue lane is full; <see cref="RetryAfterSeconds"/> is roughly when it will have room.</summary>
public sealed class HashQueueFullException(int retryAfterSeconds) : Exception("The password hash queue is full")
{
    public int RetryAfterSeconds { get; } = retryAfterSeconds;
}
