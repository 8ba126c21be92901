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
    public static bool bOrientation_potrait = true;
    public static float xLeft = -24.0f;
    public static float xRight = 24.0f;
    public static float yTop = 4.0f;
    public static float yBottom = -2.5f;
    public static float fPlayerSize = 0.5f;
    public static float fPlayerUpSpeed = 8.0f;
    public static float itemSpeed = 5.0f;
    public static float fBurgerSpeedX = itemSpeed;
    public static float fBurgerSpeedY = itemSpeed;
    public static float fCarrotSpeedX = itemSpeed;
    public static float fCarrotSpeedY = itemSpeed;
    public static float fRockSpeedX = itemSpeed;
    public static float fRockSpeedY = itemSpeed;
    public static float fBG_scrollSpeed_init = 0.25f;
    public static float fBG_scrollSpeed;
    public static float fPipe_MoveSpeed_init = 3.7f;
    public static float fPipe_MoveSpeed;
    public static string USER_ID = "01012345678";
    public static string TO_USER_ID = "01087654321";
    public static Color32 cDamageColor = new(255, 166, 0, 255);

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

    /// <summary>Puts every value back as a new run of the application starts.</summary>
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
