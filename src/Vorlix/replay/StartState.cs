using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// What a game takes over from the run before it, read at the moment Start is pressed: one value
/// for each of <see cref="CarriedValues.All"/>. A fresh scene given these starts the same game.
/// </summary>
public sealed class StartState
{
    private readonly object[] values;

    private StartState(object[] values) => this.values = values;

    public bool Dual => Get(CarriedValues.Dual);

    public bool Landscape => Get(CarriedValues.Landscape);

    public bool Demo => Get(CarriedValues.Demo);

    public string PlayerName => Get(CarriedValues.PlayerName);

    public T Get<T>(Carried<T> value)
        where T : notnull => (T)values[Place(value)];

    /// <summary>A copy with <paramref name="value"/> set to <paramref name="to"/>: a forged start, for tests.</summary>
    public StartState With<T>(Carried<T> value, T to)
        where T : notnull
    {
        var copy = (object[])values.Clone();
        copy[Place(value)] = to;
        return new StartState(copy);
    }

    /// <summary>Whether <paramref name="other"/> holds the same <paramref name="value"/> (as written in a recording).</summary>
    public bool SameAs(StartState other, Carried value)
    {
        ArgumentNullException.ThrowIfNull(other);
        var at = Place(value);
        var a = new ByteWriter(64);
        var b = new ByteWriter(64);
        value.Write(a, values[at]);
        value.Write(b, other.values[at]);
        return a.Written.SequenceEqual(b.Written);
    }

    /// <summary>Sets <paramref name="which"/> on the live game, whichever moment each is carried at.</summary>
    public void ApplyOnly(GameManager gm, IEnumerable<Carried> which)
    {
        ArgumentNullException.ThrowIfNull(which);
        foreach (var c in which)
        {
            c.Apply(gm, values[Place(c)]);
        }
    }

    /// <summary>The values as the live game holds them as Start is pressed.</summary>
    public static StartState Capture(GameManager gm)
    {
        ArgumentNullException.ThrowIfNull(gm);
        return new StartState([.. CarriedValues.All.Select(c => c.Capture(gm))]);
    }

    /// <summary>The options and pools, set while the fresh scene stands on its start panel.</summary>
    public void Prepare(GameManager gm) => Apply(gm, CarriedAt.Panel);

    /// <summary>The carried values, set at the press of Start.</summary>
    public void Apply(GameManager gm) => Apply(gm, CarriedAt.Start);

    private void Apply(GameManager gm, CarriedAt at)
    {
        for (var i = 0; i < values.Length; i++)
        {
            if (CarriedValues.All[i].At == at)
            {
                CarriedValues.All[i].Apply(gm, values[i]);
            }
        }
    }

    /// <summary>
    /// Why no game could have started from these values, or null: a forged start cannot slow the
    /// field down. The presets and item speeds allowed are the tuning values' own: their first
    /// values and what each orientation sets.
    /// </summary>
    public string? Problem()
    {
        var first = new UtilValues();
        var portrait = new UtilValues();
        portrait.SetOrientationPotrait(true);
        var landscape = new UtilValues();
        landscape.SetOrientationPotrait(false);
        var presets = (Get(CarriedValues.PortraitPresets), Get(CarriedValues.ScrollSpeedInit), Get(CarriedValues.PipeSpeedInit));
        if (!new[] { first, portrait, landscape }.Any(u => (u.bOrientation_potrait, u.fBG_scrollSpeed_init, u.fPipe_MoveSpeed_init) == presets))
        {
            return "the start's speeds are no orientation's";
        }
        if (!IsSpeed(Get(CarriedValues.BurgerSpeedY), first.fBurgerSpeedY) || !IsSpeed(Get(CarriedValues.CarrotSpeedY), first.fCarrotSpeedY) || !IsSpeed(Get(CarriedValues.RockSpeedY), first.fRockSpeedY))
        {
            return "the start's item speeds are not the game's";
        }
        var timer = Get(CarriedValues.TimerEnemy);
        if (!(timer >= 0f && timer <= 3.6f + FrameTime.MaximumDeltaSeconds))
        {
            return "the start's obstacle timer is out of its range";
        }
        var shown = Get(CarriedValues.ShownSecond);
        if (!(shown >= 0 && shown < 1e7))
        {
            return "the start's clock is out of its range";
        }
        return null;
    }

    // Each bounce negates the speed: a game only ever has the first value or its negation.
    private static bool IsSpeed(float v, float first) => v == first || v == -first;

    public void Write(ByteWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        for (var i = 0; i < values.Length; i++)
        {
            CarriedValues.All[i].Write(w, values[i]);
        }
    }

    public static StartState Read(ref ByteReader r)
    {
        var values = new object[CarriedValues.All.Count];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = CarriedValues.All[i].Read(ref r);
        }
        return new StartState(values);
    }

    /// <summary>Each value by name, as text.</summary>
    public IEnumerable<(string Name, string Value)> Describe() =>
        CarriedValues.All.Select((c, i) => (c.Name, c.Describe(values[i])));

    private static int Place(Carried value)
    {
        for (var i = 0; i < CarriedValues.All.Count; i++)
        {
            if (ReferenceEquals(CarriedValues.All[i], value))
            {
                return i;
            }
        }
        throw new ArgumentException($"'{value.Name}' is not a carried value", nameof(value));
    }
}
