/*
 * Hands FloatingItem the burger speeds kept in Util, so all burgers turn together.
 */
namespace Vorlix;

public sealed class item_burger : FloatingItem
{
    protected override float SpeedX => Util.fBurgerSpeedX;

    protected override float SpeedY
    {
        get => Util.fBurgerSpeedY;
        set => Util.fBurgerSpeedY = value;
    }
}
