using Vorlix.Platform;

namespace Vorlix;

/// <summary>The trigger at the left edge of the field; an obstacle that meets it flickers off and on and goes on.</summary>
public sealed class block_back : Behaviour
{
    protected override void OnOverlap(Collider2D other)
    {
        if (other.Owner.Tag == "Enemy")
        {
            other.Owner.SetActive(false);
            other.Owner.SetActive(true);
        }
    }
}
