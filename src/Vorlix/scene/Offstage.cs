using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// Keeps the players and the jump buttons off the start panel: they load active, so that
/// their behaviours register and prepare, and are hidden after their first frame.
/// </summary>
public sealed class Offstage : Behaviour
{
    public SceneObject[] objects = [];

    protected override void OnFirstFrame()
    {
        foreach (var o in objects)
        {
            o.SetActive(false);
        }
    }
}
