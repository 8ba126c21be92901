/*
 * Feeds PauseState short scripts of frames and checks whether the pause is on after the last. Each
 * word is one frame with one event, and one PauseState takes them in turn, so order counts. Being
 * in play is fixed for the whole script.
 */
using Vorlix.Platform;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop.Tests;

/// <summary>The window's pause, one frame's events at a time: in play only, and on until P or an exit key.</summary>
public class PauseStateTests
{
    [Theory]
    [InlineData(true, "P", true)]
    [InlineData(true, "P P", false)]
    [InlineData(true, "lost", true)]
    [InlineData(true, "lost gained", true)]
    [InlineData(true, "lost gained P", false)]
    [InlineData(true, "pad", true)]
    [InlineData(true, "pad P", false)]
    [InlineData(true, "P exit", false)]
    [InlineData(true, "lost gained exit", false)]
    [InlineData(true, "pad exit", false)]
    [InlineData(false, "exit", false)]
    [InlineData(false, "P", false)]
    [InlineData(false, "lost", false)]
    [InlineData(false, "pad", false)]
    public void The_pause_follows_the_window_in_play_and_lasts_until_P_or_an_exit_key(bool inPlay, string frames, bool paused)
    {
        var pause = new PauseState(new SdlAudioDevice(new MemoryLog()));
        foreach (var frame in frames.Split(' '))
        {
            var events = new HostEvents { TogglePause = frame == "P", FocusLost = frame == "lost", FocusGained = frame == "gained", ExitKey = frame == "exit" };
            // A lost pad comes as an argument, not an event. In "lost gained P" the pause goes on,
            // stays on, then goes off.
            pause.Follow(events, inPlay, padOfPlayerLost: frame == "pad");
        }
        Assert.Equal(paused, pause.IsOn);
    }
}
