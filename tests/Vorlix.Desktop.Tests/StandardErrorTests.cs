using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// Every line the game writes on stderr starts with "vorlix:", the native libraries' included:
/// SDL is kept from probing drivers that cannot work here, whose libraries would complain in
/// their own words (libwayland without a runtime folder, ALSA without a sound card).
/// </summary>
public class StandardErrorTests
{
    public static TheoryData<string?, string?, string?, bool, string?> Videos => new()
    {
        // DISPLAY, WAYLAND_DISPLAY, XDG_RUNTIME_DIR, whether that folder exists, the drivers SDL is given
        { ":0", null, null, false, "x11" },
        { ":0", null, "", false, "x11" },
        { ":0", "wayland-0", "relative/run", true, "x11" },
        { ":0", "wayland-0", "/run/user/1000", false, "x11" },
        { ":0", "wayland-0", "/run/user/1000", true, null },
        { ":0", "/tmp/wayland-socket", null, false, null },
        // No X display: SDL's own search says why no window opens.
        { null, "wayland-0", null, false, null },
    };

    [Theory]
    [MemberData(nameof(Videos))]
    public void Wayland_is_tried_only_where_its_socket_can_be_reached(string? display, string? wayland, string? runtime, bool runtimeExists, string? drivers)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = runtime };
        Assert.Equal(drivers, DriverChoice.VideoDrivers(n => env.GetValueOrDefault(n), _ => runtimeExists));
    }

    [Theory]
    [InlineData(null, "pipewire,pulseaudio")]
    [InlineData("--- no soundcards ---\n", "pipewire,pulseaudio")]
    [InlineData(" 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n                      HDA Intel PCH at 0xf7f10000 irq 32\n", null)]
    public void Alsa_is_tried_only_where_the_kernel_lists_a_sound_card(string? cards, string? drivers) =>
        Assert.Equal(drivers, DriverChoice.AudioDrivers(cards));

    [SkippableFact]
    public void A_run_without_a_runtime_folder_or_a_sound_server_says_every_line_as_vorlix()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the libraries that complain are Linux's");
        Skip.If(WineGame.Active, "under Wine the Linux libraries are not the game's");
        using var game = GameProcess.Start(env: ("XDG_RUNTIME_DIR", ""));
        game.Press("Escape");
        Assert.Equal(0, game.WaitForExit());

        var lines = game.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(lines, l => Assert.StartsWith("vorlix:", l, StringComparison.Ordinal));
    }
}
