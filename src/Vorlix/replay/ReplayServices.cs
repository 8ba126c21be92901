using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// What a scene that plays a recording back is given: no service to talk to, settings of its own
/// (a replayed game's end must not store a best score), and its own quit, so that a recording of
/// a game left by Escape ends the replay, not the window.
/// </summary>
public static class ReplayServices
{
    public static SceneServices Headless() => new()
    {
        Audio = new SilentAudioDevice(),
        Settings = new MemorySettings(),
        Web = new OfflineWeb(),
        Log = new MemoryLog(),
        Screen = new HeadlessScreen(),
        Application = new HeadlessApplication(),
        Random = new GameRandom(0),
    };

    /// <summary>
    /// For the window: its sound and its screen (a landscape game turns the window), and how the
    /// player sees and hears (<paramref name="player"/>'s volumes and reduced motion, copied: nothing
    /// is written back), nothing else.
    /// </summary>
    public static SceneServices Shown(IAudioDevice audio, IScreen screen, ILog log, ISettingsStore? player = null) => new()
    {
        Audio = audio,
        Settings = PlayerOptions.SeenAs(player),
        Web = new OfflineWeb(),
        Log = log,
        Screen = screen,
        Application = new HeadlessApplication(),
        Random = new GameRandom(0),
    };

    /// <summary>Talks to no one: every request fails at once.</summary>
    private sealed class OfflineWeb : IWebClient
    {
        public WebRequest Get(string url) => WebRequest.Failed(url, "offline while replaying");
    }
}
