using Vorlix.Platform;

namespace Vorlix;

/// <summary>A spark hides itself half a second after it is shown.</summary>
public sealed class explosion : Behaviour
{
    public const float ShowSeconds = 0.5f;

    protected override void OnEnabled() => Invoke(nameof(Hide), ShowSeconds);

    public void Hide() => Owner.SetActive(false);
}
