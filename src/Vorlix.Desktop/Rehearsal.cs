using Vorlix.Platform;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop;

/// <summary>
/// A throwaway copy of the game scene, built and stepped headless on a worker while the options
/// are read and the window opens. Its steps run the game's code once, so the real first step
/// finds it compiled and its types loaded, and what it shows after
/// them is what the real first frame will show: those pictures are painted first. It has no
/// sound, no settings file and no score service, and is a run of its own, so it leaves nothing
/// behind and the real scene is built beside it.
/// </summary>
internal static class Rehearsal
{
    private const int Steps = 3;
    private const float StepSeconds = 1f / 60f;

    /// <summary>The pictures the rehearsal showed; the scene itself is let go.</summary>
    public static Task<IReadOnlyCollection<string>> Start() => Task.Run<IReadOnlyCollection<string>>(() =>
    {
        var scene = GameScene.Create(new SceneServices());
        for (var i = 0; i < Steps; i++)
        {
            scene.Step(StepSeconds);
        }
        return ShownPictures.Of(scene);
    });
}
