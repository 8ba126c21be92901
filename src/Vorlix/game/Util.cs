using System.Globalization;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// Tuning values shared by the behaviours, with the level speed rule, the orientation presets
/// and the number text. They live for one run of the application and carry over between games.
/// </summary>
public static class Util
{
    public static bool bFixedFrame;
    public static bool bDual_PLay;
    public static bool bOrientation_potrait;
    public static float xLeft;
    public static float xRight;
    public static float yTop;
    public static float yBottom;
    public static float fPlayerSize;
    public static float fPlayerUpSpeed;
    public static float itemSpeed;
    public static float fBurgerSpeedX;
    public static float fBurgerSpeedY;
    public static float fCarrotSpeedX;
    public static float fCarrotSpeedY;
    public static float fRockSpeedX;
    public static float fRockSpeedY;
    public static float fBG_scrollSpeed_init;
    public static float fBG_scrollSpeed;
    public static float fPipe_MoveSpeed_init;
    public static float fPipe_MoveSpeed;
    public static string USER_ID = "";
    public static string TO_USER_ID = "";
    public static Color32 cDamageColor;

    // The first values are written once, in ResetForNewRun, which a new scene also calls.
    static Util() => ResetForNewRun();

    /// <summary>Speeds of a level: every level adds 0.3 of the level-0 speed, without a cap.</summary>
    public static void SetLevel(int iLevel)
    {
        var t = iLevel * 0.3f;
        fBG_scrollSpeed = fBG_scrollSpeed_init + (t * fBG_scrollSpeed_init);
        fPipe_MoveSpeed = fPipe_MoveSpeed_init + (t * fPipe_MoveSpeed_init);
    }

    public static void SetOrientationPotrait(bool bPortrait)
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

    /// <summary>Digits grouped in threes with ","; "0" for zero, which the pattern alone leaves empty.</summary>
    public static string GetCommaText(int data) =>
        data == 0 ? "0" : string.Format(CultureInfo.InvariantCulture, "{0:#,###}", data);

    public static Color32 GetDamageColor() => cDamageColor;

    /// <summary>The first value of every tuning value, set as a run of the application starts.</summary>
    internal static void ResetForNewRun()
    {
        bFixedFrame = false;
        bDual_PLay = false;
        bOrientation_potrait = true;
        xLeft = -24.0f;
        xRight = 24.0f;
        yTop = 4.0f;
        yBottom = -2.5f;
        fPlayerSize = 0.5f;
        fPlayerUpSpeed = 8.0f;
        itemSpeed = 5.0f;
        fBurgerSpeedX = fBurgerSpeedY = itemSpeed;
        fCarrotSpeedX = fCarrotSpeedY = itemSpeed;
        fRockSpeedX = fRockSpeedY = itemSpeed;
        fBG_scrollSpeed_init = 0.25f;
        fBG_scrollSpeed = 0f;
        fPipe_MoveSpeed_init = 3.7f;
        fPipe_MoveSpeed = 0f;
        USER_ID = "01012345678";
        TO_USER_ID = "01087654321";
        cDamageColor = new Color32(255, 166, 0, 255);
    }
}
