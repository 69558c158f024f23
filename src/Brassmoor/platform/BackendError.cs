namespace Brassmoor.Platform;

/// <summary>A failed back-end request: the numeric code and message the game compares, and a report for the log.</summary>
public sealed record BackendError(int Code, string Message, string Report, int? RetryAfterSeconds = null)
{
    public const int AccountNotFound = 1001;
    public const int LinkedAccountAlreadyClaimed = 1012;
    public const int NameNotAvailable = 1058;
    public const int ServiceUnavailable = 1123;
    public const int TooManyRequests = 1199;
    public const int RequestTooLarge = 1097;

    public const string UserNotFound = "User not found";
    public const string EmailNotAvailable = "Email address not available";
    public const string UsernameNotAvailable = "Username not available";
    public const string CannotConnect = "Cannot connect to destination host";
    public const string CannotResolve = "Cannot resolve destination host";

    public override string ToString() => $"{Code}: {Message}";
}
