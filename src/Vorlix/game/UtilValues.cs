using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// The tuning values of one run (<see cref="Util"/> reads the current run's), made with their
/// first values; nothing sets them back: they carry from game to game for the run's whole life.
/// </summary>
public sealed class UtilValues
{
    public bool bFixedFrame;
    public bool bDual_PLay;
    public bool bOrientation_potrait = true;
    public float xLeft = -24.0f;
    public float xRight = 24.0f;
    public float yTop = 4.0f;
    public float yBottom = -2.5f;
    public float fPlayerSize = 0.5f;
    public float fPlayerUpSpeed = 8.0f;
    public float itemSpeed = 5.0f;
    public float fBurgerSpeedX;
    public float fBurgerSpeedY;
    public float fCarrotSpeedX;
    public float fCarrotSpeedY;
    public float fRockSpeedX;
    public float fRockSpeedY;
    public float fBG_scrollSpeed_init = 0.25f;
    public float fBG_scrollSpeed;
    public float fPipe_MoveSpeed_init = 3.7f;
    public float fPipe_MoveSpeed;
    public string USER_ID = "01012345678";
    public string TO_USER_ID = "01087654321";
    public Color32 cDamageColor = new(255, 166, 0, 255);

    public UtilValues()
    {
        // Copied once: a later change of itemSpeed leaves the six speeds alone.
        fBurgerSpeedX = fBurgerSpeedY = itemSpeed;
        fCarrotSpeedX = fCarrotSpeedY = itemSpeed;
        fRockSpeedX = fRockSpeedY = itemSpeed;
    }

    /// <summary>Speeds of a level: every level adds 0.3 of the level-0 speed, without a cap.</summary>
    public void SetLevel(int iLevel)
    {
        var t = iLevel * 0.3f;
        fBG_scrollSpeed = fBG_scrollSpeed_init + (t * fBG_scrollSpeed_init);
        fPipe_MoveSpeed = fPipe_MoveSpeed_init + (t * fPipe_MoveSpeed_init);
    }

    public void SetOrientationPotrait(bool bPortrait)
    {
        bOrientation_potrait = bPortrait;
        if (bOrientation_potrait)
        {
            fBG_scrollSpeed_init = 0.3f;
            fPipe_MoveSpeed_init = 3.7f;
        }
        else
        {
            fBG_scrollSpeed_init = 0.9f;
            fPipe_MoveSpeed_init = 7.7f;
        }
        fBG_scrollSpeed = fBG_scrollSpeed_init;
        fPipe_MoveSpeed = fPipe_MoveSpeed_init;
    }
}
