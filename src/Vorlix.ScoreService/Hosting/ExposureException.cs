namespace Vorlix.ScoreService;

/// <summary>The server was asked to listen or answer where it may not; the message says why.</summary>
public sealed class ExposureException : Exception
{
    public ExposureException()
    {
    }

    public ExposureException(string message)
        : base(message)
    {
    }

    public ExposureException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
