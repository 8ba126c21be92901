using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>Moves an obstacle left at the level's speed while a game is in progress.</summary>
public sealed class PipeMove : Behaviour
{
    private static readonly Vector3 Left = new(-1f, 0f, 0f);

    protected override void OnFrame()
    {
        if (!GameManager.instance!.isGameStart)
        {
            return;
        }
        Owner.Position += Left * Time.DeltaTime * Util.fPipe_MoveSpeed;
    }
}
