using Vorlix.Platform;

namespace Vorlix;

/// <summary>Keeps the players off the start panel: they are hidden once they have had their first frame.</summary>
public sealed class PlayersOffstage : Behaviour
{
    public SceneObject[] players = [];

    protected override void OnFirstFrame()
    {
        foreach (var p in players)
        {
            p.SetActive(false);
        }
    }
}
