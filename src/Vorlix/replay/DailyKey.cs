using Vorlix.Platform;

namespace Vorlix;

/// <summary>D on the start panel starts today's daily game; not while the name field has the keyboard (D is a letter of a name), nor during a game, nor with another panel open.</summary>
public sealed class DailyKey : Behaviour
{
    public GameManager gm = null!;

    protected override void OnFrame()
    {
        var input = Scene.Input;
        if (input.GetKeyDown(Key.D) && !input.KeyboardCaptured && gm.pnlStart.ActiveSelf)
        {
            gm.btnDaily();
        }
    }
}
