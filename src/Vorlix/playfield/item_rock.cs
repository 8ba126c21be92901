using System.Numerics;

namespace Vorlix;

/// <summary>The rock spins as it drifts, and sounds a coin when a player takes it.</summary>
public sealed class item_rock : FloatingItem
{
    /// <summary>Spin angle in degrees; only grows.</summary>
    public float z;

    protected override float SpeedX => Util.fRockSpeedX;

    protected override float SpeedY
    {
        get => Util.fRockSpeedY;
        set => Util.fRockSpeedY = value;
    }

    public override void CallUpdate()
    {
        if (!GameManager.instance!.isGameStart)
        {
            return;
        }
        MoveControl();
        z += Time.DeltaTime * 100f;
        Owner.LocalEulerAngles = new Vector3(0f, 0f, z);
    }

    protected override void OnPickedUp() => SoundManager_high.instance!.Play_Coin();
}
