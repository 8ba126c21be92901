using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// A recorded game played again in a fresh scene: the scene's first frames on its start panel
/// with the recording's options and pools, then Start pressed at the recorded point in the
/// recorded first frame, then every recorded frame with its length and events. The verifier
/// runs it as fast as it can; the window runs it frame by frame to show it.
/// </summary>
public sealed class ReplayRun
{
    /// <summary>Frames of 1/60 s the fresh scene stands on its start panel before Start, as a player's would.</summary>
    public const int SetupFrames = 36;

    private readonly Recording recording;

    public ReplayRun(Recording recording, Scene scene)
    {
        this.recording = recording;
        Scene = scene;
    }

    public Scene Scene { get; }

    public Recording Recording => recording;

    /// <summary>The replayed game's manager.</summary>
    public GameManager Manager => GameRun.Of(Scene).GameManager!;

    /// <summary>The next recorded frame to run.</summary>
    public int Frame { get; private set; }

    public bool Finished => Frame >= recording.Frames.Count;

    /// <summary>The recorded length of the next frame; 0 once finished.</summary>
    public float NextFrameSeconds => Finished ? 0f : recording.Frames.FrameSeconds(Frame);

    /// <summary>A fresh game scene that plays <paramref name="recording"/> back instead of recording.</summary>
    public static ReplayRun Create(Recording recording, SceneServices services)
    {
        var scene = GameScene.Create(services, new GameSceneOptions { Playback = recording });
        return new ReplayRun(recording, scene);
    }

    /// <summary>Runs the scene's first frames with the recording's options, up to the press of Start.</summary>
    public void Prepare()
    {
        using var entered = Scene.Enter();
        Scene.Step(HeadlessFrame);
        recording.State.Prepare(GameManager.instance!);
        for (var i = 1; i < SetupFrames; i++)
        {
            Scene.Step(HeadlessFrame);
        }
    }

    /// <summary>Runs the next recorded frame; the first one presses Start where the player did.</summary>
    public void StepNext()
    {
        if (Finished)
        {
            return;
        }
        using var entered = Scene.Enter();
        var tape = recording.Frames;
        var gm = GameManager.instance!;
        if (Frame == 0 && recording.Start == StartPoint.DuringInput)
        {
            tape.Feed(0, Scene.Input);
            Scene.Step(tape.FrameSeconds(0), gm.btnStart);
        }
        else
        {
            if (Frame == 0)
            {
                gm.btnStart();
            }
            tape.Feed(Frame, Scene.Input);
            Scene.Step(tape.FrameSeconds(Frame));
        }
        Frame++;
    }

    /// <summary>
    /// The recording has run out, or the watching ends: the camera comes to rest (a recording
    /// ends mid-shake when its game ended with one) and nothing of the recorded game sounds on.
    /// </summary>
    public void Rest()
    {
        using var entered = Scene.Enter();
        CameraShake.StopShake();
        foreach (var o in Scene.Objects)
        {
            o.GetComponent<AudioSource>()?.Stop();
        }
    }

    private const float HeadlessFrame = 1f / 60f;
}
