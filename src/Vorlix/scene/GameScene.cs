using Vorlix.Platform;

namespace Vorlix;

/// <summary>Options of a game scene beyond the platform services.</summary>
public sealed record GameSceneOptions
{
    /// <summary>A bot plays: attract mode and soak runs.</summary>
    public bool Demo { get; init; }
}

/// <summary>Builds the one scene that the window shows and the tests drive.</summary>
public static class GameScene
{
    public static Scene Create(SceneServices services, GameSceneOptions? options = null)
    {
        _ = options;
        var scene = new Scene(services);
        scene.Build(() =>
        {
            var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
            camera.ViewSize = new System.Numerics.Vector2(9f, 16f);
        });
        return scene;
    }
}
