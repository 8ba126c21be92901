namespace Vorlix.Platform;

/// <summary>What a timed routine waits for before its next step.</summary>
public abstract class Wait
{
    /// <summary>Resume on the next frame.</summary>
    public static readonly Wait NextFrame = new WaitFrame();

    public static Wait Seconds(float seconds) => new WaitSeconds(seconds);

    public static Wait For(WebRequest request) => new WaitForRequest(request);
}

/// <summary>Resumes on the first frame that starts at least this many seconds after the wait began.</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

public sealed class WaitFrame : Wait
{
}

/// <summary>Resumes on the first frame after the request completed, successfully or not.</summary>
public sealed class WaitForRequest(WebRequest request) : Wait
{
    public WebRequest Request { get; } = request;
}
