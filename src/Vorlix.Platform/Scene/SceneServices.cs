namespace Vorlix.Platform;

/// <summary>The platform services a scene hands to its behaviours.</summary>
public sealed class SceneServices
{
    public IAudioDevice Audio { get; init; } = new SilentAudioDevice();

    public ISettingsStore Settings { get; init; } = new MemorySettings();

    private readonly IWebClient? web;
    private IWebClient? defaultWeb;

    /// <summary>Made on first use when none is given: an initialiser would build an HttpClient even for a scene handed its own.</summary>
    public IWebClient Web
    {
        get => web ?? (defaultWeb ??= new HttpWebClient());
        init => web = value;
    }

    public ILog Log { get; init; } = new MemoryLog();

    public IScreen Screen { get; init; } = new HeadlessScreen();

    public IApplication Application { get; init; } = new HeadlessApplication();

    public GameRandom Random { get; init; } = new(1);
}
