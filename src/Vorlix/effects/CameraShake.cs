using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>Jitters the camera around its rest position; a new shake replaces the one in progress.</summary>
public sealed class CameraShake : Behaviour
{
    private Vector3 _originalPos;
    private static CameraShake? _instance { get => GameRun.Current.CameraShake; set => GameRun.Current.CameraShake = value; }

    protected override void OnCreated()
    {
        _originalPos = Owner.LocalPosition;
        _instance = this;
    }

    public static void Shake(float duration, float amount)
    {
        if (_instance is null)
        {
            return;
        }
        _instance.StopAllRoutines();
        _instance.StartRoutine(_instance.cShake(duration, amount));
    }

    /// <summary>Ends a shake in progress with the camera at rest: a new game starts from a still camera.</summary>
    public static void StopShake()
    {
        if (_instance is null)
        {
            return;
        }
        _instance.StopAllRoutines();
        _instance.Owner.LocalPosition = _instance._originalPos;
    }

    public IEnumerator<Wait> cShake(float duration, float amount)
    {
        // In double: as a float the end would round differently late in a long run.
        var endTime = Time.FrameStartTime + duration;
        while (Time.FrameStartTime < endTime)
        {
            Owner.LocalPosition = _originalPos + (Scene.Random.InsideUnitSphere() * amount);
            yield return Wait.NextFrame;
        }
        Owner.LocalPosition = _originalPos;
    }
}
