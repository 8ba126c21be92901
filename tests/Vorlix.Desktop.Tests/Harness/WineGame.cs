using System.Diagnostics;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// The Windows folder's game run under Wine on the test screen, when VORLIX_TEST_GAME_WINE names its
/// Vorlix.exe (.ci/run sets it, after sourcing .ci/setup-wine for a throwaway WINEPREFIX): the
/// window tests then drive that game instead of the Linux one.
/// </summary>
internal static class WineGame
{
    public static string? Exe => Environment.GetEnvironmentVariable("VORLIX_TEST_GAME_WINE") is { Length: > 0 } exe ? exe : null;

    public static bool Active => Exe is not null;

    /// <summary>Skips (fails on CI) when the Windows folder cannot be run: not named, not there, or no Wine.</summary>
    public static string Require()
    {
        Skip.If(Exe is null, "VORLIX_TEST_GAME_WINE does not name a Windows folder's Vorlix.exe (.ci/run sets it)");
        Assert.True(File.Exists(Exe), $"VORLIX_TEST_GAME_WINE names {Exe}, which is not there");
        Tools.Require("wine", "xdotool");
        // The person's own ~/.wine is never touched.
        var prefix = Environment.GetEnvironmentVariable("WINEPREFIX") is { Length: > 0 };
        Assert.True(prefix || !Tools.OnCi, "WINEPREFIX is not set: `source .ci/setup-wine` makes a throwaway one");
        Skip.IfNot(prefix, "WINEPREFIX is not set: `source .ci/setup-wine` makes a throwaway one");
        return Exe!;
    }

    /// <summary>A path of this machine as the Windows program sees it: Wine's Z: drive is the root.</summary>
    public static string WindowsPath(string path) => "Z:" + Path.GetFullPath(path).Replace('/', '\\');

    /// <summary>
    /// Vorlix.exe under Wine with <paramref name="args"/>. Wine 8 mishandles the runtime's
    /// write-xor-execute mapping of code made at run time, so it is turned off for this run only;
    /// the shipped folder keeps it on.
    /// </summary>
    public static ProcessStartInfo StartInfo(string args)
    {
        var info = new ProcessStartInfo("wine", $"\"{Require()}\" {args}");
        info.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        if (Environment.GetEnvironmentVariable("WINEDEBUG") is not { Length: > 0 })
        {
            info.Environment["WINEDEBUG"] = "-all";
        }
        return info;
    }
}
