using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>Scrolls the background picture by its texture offset while a game is in progress.</summary>
public sealed class Backscroller : Behaviour
{
    public Material matSea = null!;
    public Material? myMaterial;

    protected override void OnFirstFrame() => ChangeBackGround();

    public void ChangeBackGround()
    {
        var renderer = Owner.GetComponent<SpriteRenderer>()!;
        renderer.SharedMaterial = matSea;
        myMaterial = renderer.Material;
    }

    protected override void OnFrame()
    {
        if (!GameManager.instance!.isGameStart)
        {
            return;
        }
        CallUpdate();
    }

    public void CallUpdate()
    {
        var x = myMaterial!.TextureOffset.X;
        var next = x + (Util.fBG_scrollSpeed * (Time.SmoothDeltaTime * 0.5f));
        myMaterial.TextureOffset = new Vector2(next, 0.0f);
    }

    /// <summary>Fades the picture out from full to nearly clear over a second; nothing starts it yet.</summary>
    public IEnumerator<Wait> Fadein()
    {
        var alpha = 1.0f;
        myMaterial!.Color = new Color(1f, 1f, 1f, alpha);
        yield return Wait.Seconds(0.1f);
        while (true)
        {
            alpha -= 0.1f;
            if (alpha < 0.0f)
            {
                yield break;
            }
            myMaterial.Color = new Color(1f, 1f, 1f, alpha);
            yield return Wait.Seconds(0.1f);
        }
    }
}
