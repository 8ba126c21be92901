/*
 * Builds a fixed table in which each entry joins a function that reads one value from the live
 * game, a function that sets it in a fresh scene, and a codec for its recorded form. Some
 * functions work on the GameManager they are given; others ignore it and use Util, GameRecorder or
 * ItemManager, so those must belong to the run at hand. In All the panel entries stand before the
 * start entries. Pool growth has to be in place before the rock spins are set, because spins are
 * matched to rocks by list position.
 */
using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// Everything a game takes over from its run, in the order a recording holds it: the options
/// and the pools' growth (set on the start panel), then what the press of Start finds: whether
/// the bot plays, the player's name, the keyboard's focus, the smoothed frame time, the values
/// that carry from game to game by design (the obstacle timer, the clock's last shown second, the
/// two-player win counts and alive flags, the orientation presets, the items' shared vertical
/// speeds), what is held down, the jump buttons' press flags and the rocks' spin. A value added
/// here is captured, replayed, written and read with no other change; one the game carries but
/// this list lacks fails the carried-values test by name.
/// </summary>
public static class CarriedValues
{
    public static readonly Carried<bool> Dual = new("dual", CarriedAt.Panel, gm => gm.Toggle_DualPlay.IsOn, (gm, v) => Toggle(gm.Toggle_DualPlay, v), Codecs.Flag);
    public static readonly Carried<bool> Landscape = new("landscape", CarriedAt.Panel, gm => gm.Toggle_direction.IsOn, (gm, v) => Toggle(gm.Toggle_direction, v), Codecs.Flag);
    /// <summary>
    /// The spread copies the recorder's growth list, so growth noted after the capture does not
    /// alter the captured array.
    /// </summary>
    public static readonly Carried<byte[]> PoolGrowth = new("poolGrowth", CarriedAt.Panel, _ => [.. GameRecorder.instance!.Growth], (_, v) => Grow(v), Codecs.Pools);
    /// <summary>
    /// Applying does nothing: the value is recorded, but setting it changes nothing in the scene.
    /// </summary>
    public static readonly Carried<bool> Demo = new("demo", CarriedAt.Start, _ => GameRecorder.instance!.Demo, (_, _) => { }, Codecs.Flag);
    public static readonly Carried<string> PlayerName = new("playerName", CarriedAt.Start, gm => gm.inputName.Text, (gm, v) => gm.inputName.Text = v, Codecs.Name);
    /// <summary>
    /// Capture notes only that some widget has the focus; applying true gives it to the name field,
    /// and false clears it.
    /// </summary>
    public static readonly Carried<bool> Typing = new("typing", CarriedAt.Start, gm => gm.Scene.Ui.Focused is not null, (gm, v) => gm.Scene.Ui.Focus(v ? gm.inputName : null), Codecs.Flag);
    /// <summary>
    /// FloatingItem moves by the smoothed frame time, so the items' first steps depend on the value
    /// the smoothing continues from.
    /// </summary>
    public static readonly Carried<float> SmoothDelta = new("smoothDelta", CarriedAt.Start, gm => gm.Scene.Time.SmoothDeltaTime, (gm, v) => gm.Scene.Time.ContinueSmoothingFrom(v), Codecs.Single);
    public static readonly Carried<float> TimerEnemy = new("timer_enemy", CarriedAt.Start, gm => gm.timer_enemy, (gm, v) => gm.timer_enemy = v, Codecs.Single);
    public static readonly Carried<double> ShownSecond = new("dTime_old", CarriedAt.Start, _ => GameManager.dTime_old, (_, v) => GameManager.dTime_old = v, Codecs.Seconds);
    public static readonly Carried<int> Score = new("iScore", CarriedAt.Start, gm => gm.iScore, (gm, v) => gm.iScore = v, Codecs.Whole);
    public static readonly Carried<int> Score2 = new("iScore2", CarriedAt.Start, gm => gm.iScore2, (gm, v) => gm.iScore2 = v, Codecs.Whole);
    public static readonly Carried<bool> Alive = new("isPlayer_Alive", CarriedAt.Start, gm => gm.isPlayer_Alive, (gm, v) => gm.isPlayer_Alive = v, Codecs.Flag);
    public static readonly Carried<bool> Alive2 = new("isPlayer_Alive2", CarriedAt.Start, gm => gm.isPlayer_Alive2, (gm, v) => gm.isPlayer_Alive2 = v, Codecs.Flag);
    /// <summary>
    /// Sets the flag alone. Util's start speeds are separate entries below, so values that differ
    /// from the orientation's presets are restored as they were.
    /// </summary>
    public static readonly Carried<bool> PortraitPresets = new("bOrientation_potrait", CarriedAt.Start, _ => Util.bOrientation_potrait, (_, v) => Util.bOrientation_potrait = v, Codecs.Flag);
    public static readonly Carried<float> ScrollSpeedInit = new("fBG_scrollSpeed_init", CarriedAt.Start, _ => Util.fBG_scrollSpeed_init, (_, v) => Util.fBG_scrollSpeed_init = v, Codecs.Single);
    public static readonly Carried<float> PipeSpeedInit = new("fPipe_MoveSpeed_init", CarriedAt.Start, _ => Util.fPipe_MoveSpeed_init, (_, v) => Util.fPipe_MoveSpeed_init = v, Codecs.Single);
    /// <summary>
    /// FloatingItem flips the sign of this shared speed at each turn, so a game can begin with 5 or
    /// -5 depending on where the last one stopped.
    /// </summary>
    public static readonly Carried<float> BurgerSpeedY = new("fBurgerSpeedY", CarriedAt.Start, _ => Util.fBurgerSpeedY, (_, v) => Util.fBurgerSpeedY = v, Codecs.Single);
    public static readonly Carried<float> CarrotSpeedY = new("fCarrotSpeedY", CarriedAt.Start, _ => Util.fCarrotSpeedY, (_, v) => Util.fCarrotSpeedY = v, Codecs.Single);
    public static readonly Carried<float> RockSpeedY = new("fRockSpeedY", CarriedAt.Start, _ => Util.fRockSpeedY, (_, v) => Util.fRockSpeedY = v, Codecs.Single);
    public static readonly Carried<(Key[] Keys, bool Pointer)> Held = new("held", CarriedAt.Start, gm => gm.Scene.Input.Held(), (gm, v) => gm.Scene.Input.Hold(v.Keys, v.Pointer), Codecs.Held);
    public static readonly Carried<(int Pointer, (Key Key, int Widget)[] Keys)> Presses = new("presses", CarriedAt.Start, gm => gm.Scene.Ui.Presses(), (gm, v) => gm.Scene.Ui.HoldPresses(v.Pointer, v.Keys), Codecs.Presses);
    public static readonly Carried<byte> JumpButton0 = new("btnPlayer0", CarriedAt.Start, gm => Flags(gm.btnPlayer0.Owner.GetComponent<ButtonListener>()), (gm, v) => SetFlags(gm.btnPlayer0.Owner.GetComponent<ButtonListener>(), v), Codecs.Bits);
    public static readonly Carried<byte> JumpButton1 = new("btnPlayer1", CarriedAt.Start, gm => Flags2(gm.btnPlayer1.Owner.GetComponent<ButtonListener2>()), (gm, v) => SetFlags2(gm.btnPlayer1.Owner.GetComponent<ButtonListener2>(), v), Codecs.Bits);
    /// <summary>
    /// One angle per rock in list order, inactive rocks included; a member without the component
    /// counts as 0 so that later positions do not shift.
    /// </summary>
    public static readonly Carried<float[]> RockSpins = new("rockSpins", CarriedAt.Start, _ => [.. ItemManager.instance!.listItem3.Select(o => o.GetComponent<item_rock>()?.z ?? 0f)], (_, v) => Spin(v), Codecs.Singles);

    /// <summary>
    /// Static fields are initialised from top to bottom, so this list has to stay below the entries
    /// it names, or it would hold nulls. Its order is the recording's order: moving an entry
    /// changes how recordings are laid out.
    /// </summary>
    public static readonly IReadOnlyList<Carried> All =
    [
        Dual, Landscape, PoolGrowth, Demo, PlayerName, Typing, SmoothDelta, TimerEnemy, ShownSecond, Score, Score2, Alive, Alive2,
        PortraitPresets, ScrollSpeedInit, PipeSpeedInit, BurgerSpeedY, CarrotSpeedY, RockSpeedY, Held, Presses, JumpButton0, JumpButton1, RockSpins,
    ];

    private static void Toggle(Toggle toggle, bool on)
    {
        // A toggle that already has the wanted value is left unassigned.
        if (toggle.IsOn != on)
        {
            toggle.IsOn = on;
        }
    }

    private static void Grow(byte[] ids)
    {
        // Each id stands for one added copy, so an id that occurs twice grows its pool twice.
        foreach (var id in ids)
        {
            GamePools.Grow(id);
        }
    }

    private static void Spin(float[] spins)
    {
        var rocks = ItemManager.instance!.listItem3;
        // Stops at the shorter of the two, so extra spins are dropped and extra rocks keep their
        // own angle. Only z is set; the visible rotation follows when the rock next runs
        // CallUpdate in a game.
        for (var i = 0; i < rocks.Count && i < spins.Length; i++)
        {
            rocks[i].GetComponent<item_rock>()?.z = spins[i];
        }
    }

    private static byte Flags(ButtonListener? a) =>
        (byte)((a is { _pressed: true } ? 1 : 0) | (a is { _pressed_touched: true } ? 2 : 0) | (a is { _released_early: true } ? 4 : 0));

    /// <summary>
    /// Packs the three flags as 1, 2 and 4. A press still held after its jump gives 1 + 2 = 3; a
    /// quick tap waiting for its frame gives 1 + 4 = 5. A missing listener matches none of the
    /// patterns and gives 0.
    /// </summary>
    private static byte Flags2(ButtonListener2? b) =>
        (byte)((b is { _pressed: true } ? 1 : 0) | (b is { _pressed_touched: true } ? 2 : 0) | (b is { _released_early: true } ? 4 : 0));

    private static void SetFlags(ButtonListener? a, byte v)
    {
        if (a is not null)
        {
            (a._pressed, a._pressed_touched, a._released_early) = ((v & 1) != 0, (v & 2) != 0, (v & 4) != 0);
        }
    }

    /// <summary>
    /// The reverse of Flags2, so the bit values must agree in both. A restored 5 means pressed, not
    /// yet used and released early: the next OnFrame calls Jump once and then clears all three
    /// flags.
    /// </summary>
    private static void SetFlags2(ButtonListener2? b, byte v)
    {
        if (b is not null)
        {
            (b._pressed, b._pressed_touched, b._released_early) = ((v & 1) != 0, (v & 2) != 0, (v & 4) != 0);
        }
    }
}
