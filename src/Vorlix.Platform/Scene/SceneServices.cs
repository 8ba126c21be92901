namespace Vorlix.Platform;

/// <summary>The platform services a scene hands to its behaviours.</summary>
public sealed class SceneServices
{
    public IAudioDevice Audio { get; init; } = new SilentAudioDevice();

    public ISettingsStore Settings { get; init; } = new MemorySettings();

    public IWebClient Web { get; init; } = new HttpWebClient();

    public ILog Log { get; init; } = new MemoryLog();

    public IScreen Screen { get; init; } = new HeadlessScreen();

    public IApplication Application { get; init; } = new HeadlessApplication();

    public GameRandom Random { get; init; } = new(1);
}
