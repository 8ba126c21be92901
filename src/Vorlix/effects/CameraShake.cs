using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>Jitters the camera around its rest position; a new shake replaces the one in progress.</summary>
public sealed class CameraShake : Behaviour
{
    /// <summary>Any fixed seed: the jitter it gives is seen, never played.</summary>
    private const int CarriedSeed = 0x5A1E;

    private Vector3 _originalPos;
    private static CameraShake? _instance { get => GameRun.Current.CameraShake; set => GameRun.Current.CameraShake = value; }

    /// <summary>The random numbers the running shake draws; the game's own unless the shake outlived its game.</summary>
    private GameRandom? jitter;
    private bool shaking;

    protected override void OnCreated()
    {
        _originalPos = Owner.LocalPosition;
        _instance = this;
        Owner.GetComponent<Camera>()?.RestLocalPosition = _originalPos;
    }

    public static void Shake(float duration, float amount)
    {
        if (_instance is null)
        {
            return;
        }
        _instance.StopAllRoutines();
        _instance.jitter = null;
        _instance.StartRoutine(_instance.cShake(duration, amount));
    }

    /// <summary>Ends a shake in progress with the camera at rest: a replayed game starts from a still camera.</summary>
    public static void StopShake()
    {
        if (_instance is null)
        {
            return;
        }
        _instance.StopAllRoutines();
        _instance.shaking = false;
        _instance.Owner.LocalPosition = _instance._originalPos;
    }

    /// <summary>
    /// A new game starts over the engine's random numbers: a shake still running from the last
    /// game's end (a quick restart) keeps its time, but draws its jitter from numbers of its own,
    /// so the new game's draws are the ones a replay of it makes from a still camera.
    /// </summary>
    public static void OutliveGame()
    {
        if (_instance is { shaking: true } shake)
        {
            shake.jitter = new GameRandom(CarriedSeed);
        }
    }

    public IEnumerator<Wait> cShake(float duration, float amount)
    {
        shaking = true;
        // In double: as a float the end would round differently late in a long run.
        var endTime = Time.FrameStartTime + duration;
        while (Time.FrameStartTime < endTime)
        {
            Owner.LocalPosition = _originalPos + ((jitter ?? Scene.Random).InsideUnitSphere() * amount);
            yield return Wait.NextFrame;
        }
        Owner.LocalPosition = _originalPos;
        shaking = false;
    }
}
