using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// Moves an obstacle left at the level's speed while a game is in progress. Past the simulated
/// area's left edge, far behind the view, nothing can meet it any more: it goes back to its pool
/// there, so a long game reuses a few obstacles instead of keeping every one it released.
/// </summary>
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
        if (Owner.Position.X < Layout.SimulatedArea.Min.X)
        {
            Owner.SetActive(false);
        }
    }
}
