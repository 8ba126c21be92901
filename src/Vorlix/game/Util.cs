using System.Globalization;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// Tuning values shared by the behaviours, with the level speed rule, the orientation presets
/// and the number text. The values belong to the current run (<see cref="GameRun"/>): they live
/// for one run of the application and carry over between games.
/// </summary>
public static class Util
{
    public static bool bFixedFrame { get => V.bFixedFrame; set => V.bFixedFrame = value; }
    public static bool bDual_PLay { get => V.bDual_PLay; set => V.bDual_PLay = value; }
    public static bool bOrientation_potrait { get => V.bOrientation_potrait; set => V.bOrientation_potrait = value; }
    public static float xLeft { get => V.xLeft; set => V.xLeft = value; }
    public static float xRight { get => V.xRight; set => V.xRight = value; }
    public static float yTop { get => V.yTop; set => V.yTop = value; }
    public static float yBottom { get => V.yBottom; set => V.yBottom = value; }
    public static float fPlayerSize { get => V.fPlayerSize; set => V.fPlayerSize = value; }
    public static float fPlayerUpSpeed { get => V.fPlayerUpSpeed; set => V.fPlayerUpSpeed = value; }
    public static float itemSpeed { get => V.itemSpeed; set => V.itemSpeed = value; }
    public static float fBurgerSpeedX { get => V.fBurgerSpeedX; set => V.fBurgerSpeedX = value; }
    public static float fBurgerSpeedY { get => V.fBurgerSpeedY; set => V.fBurgerSpeedY = value; }
    public static float fCarrotSpeedX { get => V.fCarrotSpeedX; set => V.fCarrotSpeedX = value; }
    public static float fCarrotSpeedY { get => V.fCarrotSpeedY; set => V.fCarrotSpeedY = value; }
    public static float fRockSpeedX { get => V.fRockSpeedX; set => V.fRockSpeedX = value; }
    public static float fRockSpeedY { get => V.fRockSpeedY; set => V.fRockSpeedY = value; }
    public static float fBG_scrollSpeed_init { get => V.fBG_scrollSpeed_init; set => V.fBG_scrollSpeed_init = value; }
    public static float fBG_scrollSpeed { get => V.fBG_scrollSpeed; set => V.fBG_scrollSpeed = value; }
    public static float fPipe_MoveSpeed_init { get => V.fPipe_MoveSpeed_init; set => V.fPipe_MoveSpeed_init = value; }
    public static float fPipe_MoveSpeed { get => V.fPipe_MoveSpeed; set => V.fPipe_MoveSpeed = value; }
    public static string USER_ID { get => V.USER_ID; set => V.USER_ID = value; }
    public static string TO_USER_ID { get => V.TO_USER_ID; set => V.TO_USER_ID = value; }
    public static Color32 cDamageColor { get => V.cDamageColor; set => V.cDamageColor = value; }

    private static UtilValues V => GameRun.Current.Util;

    /// <summary>Speeds of a level: every level adds 0.3 of the level-0 speed, without a cap.</summary>
    public static void SetLevel(int iLevel) => V.SetLevel(iLevel);

    public static void SetOrientationPotrait(bool bPortrait) => V.SetOrientationPotrait(bPortrait);

    /// <summary>Digits grouped in threes with ","; "0" for zero, which the pattern alone leaves empty.</summary>
    public static string GetCommaText(int data) =>
        data == 0 ? "0" : string.Format(CultureInfo.InvariantCulture, "{0:#,###}", data);

    public static Color32 GetDamageColor() => cDamageColor;
}
