namespace Vorlix.ScoreService;

/// <summary>
/// A verifier gave no verdict: its worker did not start, ended without an answer or answered
/// something that is not one. Nothing is known about the recording; the service answers 503.
/// </summary>
public sealed class VerifierFailedException : Exception
{
    public VerifierFailedException()
    {
    }

    public VerifierFailedException(string message)
        : base(message)
    {
    }

    public VerifierFailedException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
