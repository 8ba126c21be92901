using System.Reflection;

namespace Vorlix;

/// <summary>
/// Which build of the game and engine a recording was made by: their version and the module
/// ids the compiler gives them, which change with any change of code (builds are deterministic,
/// so the same sources give the same ids). Another build may simulate differently, so its
/// recordings are refused rather than misjudged.
/// </summary>
public static class GameBuild
{
    public static string Id { get; } = Make();

    private static string Make()
    {
        var game = typeof(GameBuild).Assembly;
        var engine = typeof(Vorlix.Platform.Scene).Assembly;
        var version = game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        if (plus >= 0)
        {
            version = version[..plus];
        }
        var ids = game.ManifestModule.ModuleVersionId.ToByteArray().Concat(engine.ManifestModule.ModuleVersionId.ToByteArray()).ToArray();
        return $"{version}-{Vorlix.Platform.ReplayContainer.Fnv1a(ids):x8}";
    }
}
