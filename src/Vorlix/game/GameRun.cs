using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// One run of the game: the values that live from the application's start to its end and carry
/// from game to game (the tuning values, the instances that registered themselves, the game
/// clock's seconds). Each game scene has a run of its own, made with the scene, so the scene a
/// player plays, a recording being watched and a verification on a worker never see each other's
/// values. The game's static spellings (<c>Util.fPipe_MoveSpeed</c>, <c>GameManager.instance</c>)
/// read the run of the scene whose code is running (<see cref="Scene.Current"/>).
/// </summary>
public sealed class GameRun
{
    internal readonly UtilValues Util = new();
    internal GameManager? GameManager;
    internal Player0? Player0;
    internal Player1? Player1;
    internal SpawnManager? SpawnManager;
    internal ItemManager? ItemManager;
    internal SparkManager? SparkManager;
    internal CameraShake? CameraShake;
    internal SoundManager_high? SoundManager_high;
    internal Sound_Background? Sound_Background;
    internal btnResize0? btnResize0;
    internal btnResize1? btnResize1;
    internal mysql_manager? mysql_manager;
    internal GameRecorder? GameRecorder;

    /// <summary>The player's own options: seen and heard only, never read by play; null where nobody set any (a verification).</summary>
    internal PlayerOptions? Options;
    internal double dTime;
    internal double dTime_old;

    /// <summary>The run of the scene this thread is running.</summary>
    public static GameRun Current => (Scene.Current ?? throw new InvalidOperationException(
        "no game scene is running on this thread: the game's shared values are read inside a scene's frame, or within Scene.Enter"))
        .RunState<GameRun>();

    /// <summary>The run of <paramref name="scene"/>, a game scene.</summary>
    public static GameRun Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.RunState<GameRun>();
    }
}
