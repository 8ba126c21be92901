using Vorlix.Platform;

namespace Vorlix;

/// <summary>An obstacle's gap: every entry of a player scores one point for that player.</summary>
public sealed class ScoreBlock : Behaviour
{
    protected override void OnOverlap(Collider2D other)
    {
        var tag = other.Owner.Tag;
        if (tag == "Player")
        {
            GameManager.instance!.AddScore(1);
        }
        else if (tag == "Player2")
        {
            GameManager.instance!.AddScore2(1);
        }
    }
}
