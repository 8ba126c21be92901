using Vorlix.Platform;

namespace Vorlix;

/// <summary>A spark hides itself half a second after it is shown.</summary>
public sealed class explosion : Behaviour
{
    public const float ShowSeconds = 0.5f;

    // A copy is created active before the pool sets it inactive, and a delayed call cannot be
    // called off: only the hide asked for by the latest showing may end it.
    private int pendingHides;

    protected override void OnEnabled()
    {
        pendingHides++;
        Invoke(nameof(Hide), ShowSeconds);
    }

    public void Hide()
    {
        if (pendingHides > 0 && --pendingHides > 0)
        {
            return;
        }
        Owner.SetActive(false);
    }
}
