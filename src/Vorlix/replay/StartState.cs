using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// What a game takes over from the run before it, read at the moment Start is pressed: the
/// options, the values that carry from game to game by design (the obstacle timer, the items'
/// shared vertical speeds, the two-player win counts, the clock's last shown second, the
/// orientation presets), the smoothed frame time, whether the name field has the keyboard, and
/// the order in which the pools grew. A fresh scene given these starts the same game.
/// </summary>
public sealed class StartState
{
    public bool Dual { get; set; }

    public bool Landscape { get; set; }

    public bool Demo { get; set; }

    public bool Typing { get; set; }

    /// <summary>The name in the name field: the USER_ID the game is played by.</summary>
    public string PlayerName { get; set; } = "";

    public float SmoothDeltaSeconds { get; set; }

    public float TimerEnemy { get; set; }

    public double ShownSecond { get; set; }

    public int Score { get; set; }

    public int Score2 { get; set; }

    public bool Alive { get; set; }

    public bool Alive2 { get; set; }

    public bool PortraitPresets { get; set; }

    public float ScrollSpeedInit { get; set; }

    public float PipeSpeedInit { get; set; }

    public float BurgerSpeedY { get; set; }

    public float CarrotSpeedY { get; set; }

    public float RockSpeedY { get; set; }

    /// <summary>Keys held as Start was pressed: their releases later are real, a second press is not.</summary>
    public Key[] HeldKeys { get; set; } = [];

    public bool PointerHeld { get; set; }

    /// <summary>The widget held by the pointer (its place in the widget list), -1 for none.</summary>
    public int PressedWidget { get; set; } = -1;

    /// <summary>Each key's held button (places in the widget list), in the order pressed.</summary>
    public (Key Key, int Widget)[] KeyPresses { get; set; } = [];

    /// <summary>The two jump buttons' press flags, three each.</summary>
    public byte JumpButtons { get; set; }

    /// <summary>The spin angle of each rock in its pool: a rock's spin carries over from one flight to the next.</summary>
    public float[] RockSpins { get; set; } = [];

    /// <summary>Pool places (<see cref="GamePools"/>) in the order each pool grew past its first fill.</summary>
    public byte[] PoolGrowth { get; set; } = [];

    public static StartState Capture(GameManager gm, bool demo, IReadOnlyList<byte> growth)
    {
        var (keys, pointer) = gm.Scene.Input.Held();
        var (pressed, byKey) = gm.Scene.Ui.Presses();
        var s = Carried(gm, demo, growth);
        s.HeldKeys = keys;
        s.PointerHeld = pointer;
        s.PressedWidget = pressed;
        s.KeyPresses = byKey;
        s.JumpButtons = JumpFlags(gm);
        s.RockSpins = [.. ItemManager.instance!.listItem3.Select(o => o.GetComponent<item_rock>()?.z ?? 0f)];
        return s;
    }

    private static byte JumpFlags(GameManager gm)
    {
        var a = gm.btnPlayer0.Owner.GetComponent<ButtonListener>();
        var b = gm.btnPlayer1.Owner.GetComponent<ButtonListener2>();
        var f = 0;
        f |= a is { _pressed: true } ? 1 : 0;
        f |= a is { _pressed_touched: true } ? 2 : 0;
        f |= a is { _released_early: true } ? 4 : 0;
        f |= b is { _pressed: true } ? 8 : 0;
        f |= b is { _pressed_touched: true } ? 16 : 0;
        f |= b is { _released_early: true } ? 32 : 0;
        return (byte)f;
    }

    private static StartState Carried(GameManager gm, bool demo, IReadOnlyList<byte> growth) => new()
    {
        Dual = gm.Toggle_DualPlay.IsOn,
        Landscape = gm.Toggle_direction.IsOn,
        Demo = demo,
        Typing = gm.Scene.Ui.Focused is not null,
        PlayerName = gm.inputName.Text,
        SmoothDeltaSeconds = gm.Scene.Time.SmoothDeltaTime,
        TimerEnemy = gm.timer_enemy,
        ShownSecond = GameManager.dTime_old,
        Score = gm.iScore,
        Score2 = gm.iScore2,
        Alive = gm.isPlayer_Alive,
        Alive2 = gm.isPlayer_Alive2,
        PortraitPresets = Util.bOrientation_potrait,
        ScrollSpeedInit = Util.fBG_scrollSpeed_init,
        PipeSpeedInit = Util.fPipe_MoveSpeed_init,
        BurgerSpeedY = Util.fBurgerSpeedY,
        CarrotSpeedY = Util.fCarrotSpeedY,
        RockSpeedY = Util.fRockSpeedY,
        PoolGrowth = [.. growth],
    };

    /// <summary>The options and pools, set while the fresh scene stands on its start panel.</summary>
    public void Prepare(GameManager gm)
    {
        if (gm.Toggle_DualPlay.IsOn != Dual)
        {
            gm.Toggle_DualPlay.IsOn = Dual;
        }
        if (gm.Toggle_direction.IsOn != Landscape)
        {
            gm.Toggle_direction.IsOn = Landscape;
        }
        foreach (var id in PoolGrowth)
        {
            GamePools.Grow(id);
        }
    }

    /// <summary>The carried values, set at the press of Start.</summary>
    public void Apply(GameManager gm)
    {
        gm.inputName.Text = PlayerName;
        gm.Scene.Ui.Focus(Typing ? gm.inputName : null);
        gm.Scene.Input.Hold(HeldKeys, PointerHeld);
        gm.Scene.Ui.HoldPresses(PressedWidget, KeyPresses);
        if (gm.btnPlayer0.Owner.GetComponent<ButtonListener>() is { } a)
        {
            a._pressed = (JumpButtons & 1) != 0;
            a._pressed_touched = (JumpButtons & 2) != 0;
            a._released_early = (JumpButtons & 4) != 0;
        }
        if (gm.btnPlayer1.Owner.GetComponent<ButtonListener2>() is { } b)
        {
            b._pressed = (JumpButtons & 8) != 0;
            b._pressed_touched = (JumpButtons & 16) != 0;
            b._released_early = (JumpButtons & 32) != 0;
        }
        gm.Scene.Time.ContinueSmoothingFrom(SmoothDeltaSeconds);
        gm.timer_enemy = TimerEnemy;
        GameManager.dTime_old = ShownSecond;
        gm.iScore = Score;
        gm.iScore2 = Score2;
        gm.isPlayer_Alive = Alive;
        gm.isPlayer_Alive2 = Alive2;
        Util.bOrientation_potrait = PortraitPresets;
        Util.fBG_scrollSpeed_init = ScrollSpeedInit;
        Util.fPipe_MoveSpeed_init = PipeSpeedInit;
        Util.fBurgerSpeedY = BurgerSpeedY;
        Util.fCarrotSpeedY = CarrotSpeedY;
        Util.fRockSpeedY = RockSpeedY;
        var rocks = ItemManager.instance!.listItem3;
        for (var i = 0; i < rocks.Count && i < RockSpins.Length; i++)
        {
            rocks[i].GetComponent<item_rock>()?.z = RockSpins[i];
        }
    }

    /// <summary>Why no game could have started from these values, or null: a forged start cannot slow the field down.</summary>
    public string? Problem()
    {
        var presets = (PortraitPresets, ScrollSpeedInit, PipeSpeedInit) switch
        {
            (true, 0.25f, 3.7f) or (true, 0.3f, 3.7f) or (false, 0.9f, 7.7f) => true,
            _ => false,
        };
        if (!presets)
        {
            return "the start's speeds are no orientation's";
        }
        if (!IsItemSpeed(BurgerSpeedY) || !IsItemSpeed(CarrotSpeedY) || !IsItemSpeed(RockSpeedY))
        {
            return "the start's item speeds are not the game's";
        }
        if (!(TimerEnemy >= 0f && TimerEnemy <= 3.6f + FrameTime.MaximumDeltaSeconds))
        {
            return "the start's obstacle timer is out of its range";
        }
        if (!(ShownSecond >= 0 && ShownSecond < 1e7))
        {
            return "the start's clock is out of its range";
        }
        return null;
    }

    private static bool IsItemSpeed(float v) => v == 5.0f || v == -5.0f;

    public void Write(ByteWriter w)
    {
        w.Byte((byte)((Dual ? 1 : 0) | (Landscape ? 2 : 0) | (Demo ? 4 : 0) | (Typing ? 8 : 0) | (Alive ? 16 : 0) | (Alive2 ? 32 : 0) | (PortraitPresets ? 64 : 0)));
        w.Text(PlayerName);
        w.Float(SmoothDeltaSeconds);
        w.Float(TimerEnemy);
        w.VarInt((long)ShownSecond);
        w.VarInt(Score);
        w.VarInt(Score2);
        w.Float(ScrollSpeedInit);
        w.Float(PipeSpeedInit);
        w.Float(BurgerSpeedY);
        w.Float(CarrotSpeedY);
        w.Float(RockSpeedY);
        w.Bytes(PoolGrowth);
        w.VarUInt((ulong)HeldKeys.Length);
        foreach (var k in HeldKeys)
        {
            w.VarUInt((ulong)k);
        }
        w.Byte((byte)((PointerHeld ? 1 : 0) | (JumpButtons << 1)));
        w.VarInt(PressedWidget);
        w.VarUInt((ulong)KeyPresses.Length);
        foreach (var (key, widget) in KeyPresses)
        {
            w.VarUInt((ulong)key);
            w.VarInt(widget);
        }
        w.VarUInt((ulong)RockSpins.Length);
        foreach (var z in RockSpins)
        {
            w.Float(z);
        }
    }

    public static StartState Read(ref ByteReader r)
    {
        var flags = r.Byte();
        var s = new StartState
        {
            Dual = (flags & 1) != 0,
            Landscape = (flags & 2) != 0,
            Demo = (flags & 4) != 0,
            Typing = (flags & 8) != 0,
            Alive = (flags & 16) != 0,
            Alive2 = (flags & 32) != 0,
            PortraitPresets = (flags & 64) != 0,
            PlayerName = r.Text(),
            SmoothDeltaSeconds = r.Float(),
            TimerEnemy = r.Float(),
            ShownSecond = r.VarInt(),
            Score = (int)r.VarInt(),
            Score2 = (int)r.VarInt(),
            ScrollSpeedInit = r.Float(),
            PipeSpeedInit = r.Float(),
            BurgerSpeedY = r.Float(),
            CarrotSpeedY = r.Float(),
            RockSpeedY = r.Float(),
        };
        var growth = r.Bytes(4096);
        foreach (var id in growth)
        {
            if (id >= GamePools.Count)
            {
                throw new ReplayFormatException($"a pool numbered {id}");
            }
        }
        s.PoolGrowth = growth.ToArray();
        var keys = new Key[r.Count(64)];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = (Key)r.Count(ushort.MaxValue);
        }
        s.HeldKeys = keys;
        var held = r.Byte();
        s.PointerHeld = (held & 1) != 0;
        s.JumpButtons = (byte)(held >> 1);
        s.PressedWidget = (int)Math.Clamp(r.VarInt(), -1, 4096);
        var presses = new (Key, int)[r.Count(64)];
        for (var i = 0; i < presses.Length; i++)
        {
            presses[i] = ((Key)r.Count(ushort.MaxValue), (int)Math.Clamp(r.VarInt(), -1, 4096));
        }
        s.KeyPresses = presses;
        var spins = new float[r.Count(4096)];
        for (var i = 0; i < spins.Length; i++)
        {
            spins[i] = r.Float();
        }
        s.RockSpins = spins;
        return s;
    }
}
