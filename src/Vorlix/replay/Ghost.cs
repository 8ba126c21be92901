using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// The best game of the same orientation, raced: a translucent flyer drawn where that game's
/// flyer was at the same moment of the game clock. One-player games only; G shows or hides it,
/// remembered as "GhostYN" (on unless stored "N"). It only draws: no body, no random numbers,
/// nothing play reads, so a game with a ghost is the game without one.
/// </summary>
public sealed class Ghost : Behaviour
{
    public const string SettingKey = "GhostYN";

    /// <summary>The translucent flyer, a child of this object, shown only while it has a place to be.</summary>
    public SceneObject flyer = null!;

    /// <summary>A board entry's run the next one-player game races instead of the best game.</summary>
    public RaceGhost? race;

    private GhostTrack? track;
    private bool wasPlaying;

    public bool IsOn { get; private set; } = true;

    /// <summary>The board entry this game races; null while it races the best game, or nothing.</summary>
    public RaceGhost? Racing { get; private set; }

    protected override void OnFirstFrame() => IsOn = Scene.Settings.GetString(SettingKey) != "N";

    protected override void OnFrame()
    {
        var gm = GameManager.instance!;
        var input = Scene.Input;
        if (input.GetKeyDown(Key.G) && !input.KeyboardCaptured)
        {
            IsOn = !IsOn;
            Scene.Settings.SetString(SettingKey, IsOn ? "Y" : "N");
        }
        var playing = gm.isGameStart || GameRecorder.instance is { IsRecording: true };
        if (playing && !wasPlaying)
        {
            // A board entry chosen to race, once; else the best game as it stood when this one started.
            Racing = Util.bDual_PLay ? null : race;
            race = Racing is null ? race : null;
            track = Util.bDual_PLay ? null : Racing?.Track ?? GameRecorder.instance?.Shelf?.Ghost(gm.Toggle_direction.IsOn);
        }
        if (playing && gm.sw.IsRunning)
        {
            flyer.LocalScale = new Vector3(Util.fPlayerSize);
        }
        wasPlaying = playing;
        var at = playing && IsOn && !Util.bDual_PLay && gm.sw.IsRunning ? track?.At(gm.sw.ElapsedSeconds) : null;
        if (at is { } p)
        {
            flyer.Position = new Vector3(p, 0f);
        }
        if (flyer.ActiveSelf != at.HasValue)
        {
            flyer.SetActive(at.HasValue);
        }
    }
}
