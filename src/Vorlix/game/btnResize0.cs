/*
 * Gives the owner's UiRect a size of 100 by 100 on the first frame and lets other code change it
 * later through the shared instance.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>Sizes player 0's jump button when the screen direction is applied.</summary>
public sealed class btnResize0 : Behaviour
{
    public static btnResize0? instance { get => GameRun.Current.btnResize0; set => GameRun.Current.btnResize0 = value; }
    public UiRect? spriteObj;

    protected override void OnCreated() => instance ??= this;

    protected override void OnFirstFrame()
    {
        spriteObj = Owner.GetComponent<UiRect>();
        Resize(100, 100);
    }

    /// <summary>
    /// Does nothing while spriteObj is null, so a size given before the first frame is lost.
    /// </summary>
    public void Resize(float pWidth, float pHeight)
    {
        spriteObj?.Size = new Vector2(pWidth, pHeight);
    }
}
