namespace Vorlix.ScoreService.Storage;

/// <summary>
/// The database did not answer within the deadline, or refused for a reason a later try may not
/// meet. The service answers 503 with Retry-After; nothing about the request is promised.
/// </summary>
public sealed class StorageUnavailableException : Exception
{
    public StorageUnavailableException()
    {
    }

    public StorageUnavailableException(string message)
        : base(message)
    {
    }

    public StorageUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
