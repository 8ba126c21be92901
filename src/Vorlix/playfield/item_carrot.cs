/*
 * Hands FloatingItem the carrot speeds kept in Util, so all carrots turn together.
 */
namespace Vorlix;

public sealed class item_carrot : FloatingItem
{
    protected override float SpeedX => Util.fCarrotSpeedX;

    protected override float SpeedY
    {
        get => Util.fCarrotSpeedY;
        set => Util.fCarrotSpeedY = value;
    }
}
