using Vorlix.Platform;

namespace Vorlix;

/// <summary>When a fresh scene that plays a game again takes a carried value.</summary>
public enum CarriedAt
{
    /// <summary>While it stands on its start panel, before Start (options, the pools' size).</summary>
    Panel,

    /// <summary>At the press of Start.</summary>
    Start,
}

/// <summary>
/// One value a game takes over from its run, named once with everything a recording does with
/// it: read from the live game as Start is pressed, set in a fresh scene that plays the game
/// again, written to the file and read back (see <see cref="CarriedValues"/>).
/// </summary>
public abstract class Carried(string name, CarriedAt at)
{
    public string Name { get; } = name;

    public CarriedAt At { get; } = at;

    internal abstract object Capture(GameManager gm);

    internal abstract void Apply(GameManager gm, object value);

    internal abstract void Write(ByteWriter w, object value);

    internal abstract object Read(ref ByteReader r);

    /// <summary>The value as text, for a report.</summary>
    public abstract string Describe(object value);
}

/// <summary>A carried value of type <typeparamref name="T"/>.</summary>
public sealed class Carried<T>(string name, CarriedAt at, Func<GameManager, T> capture, Action<GameManager, T> apply, Codec<T> codec) : Carried(name, at)
    where T : notnull
{
    internal override object Capture(GameManager gm) => capture(gm);

    internal override void Apply(GameManager gm, object value) => apply(gm, (T)value);

    internal override void Write(ByteWriter w, object value) => codec.Write(w, (T)value);

    internal override object Read(ref ByteReader r) => codec.Read(ref r);

    public override string Describe(object value) => codec.Describe((T)value);
}

/// <summary>Reads one value from a recording; <see cref="ReplayFormatException"/> when it is not one the game can have.</summary>
public delegate T ReadValue<T>(ref ByteReader r);

/// <summary>How a carried value is written to a recording and read back, with the bounds a real game keeps.</summary>
public sealed class Codec<T>(Action<ByteWriter, T> write, ReadValue<T> read, Func<T, string>? describe = null)
    where T : notnull
{
    public void Write(ByteWriter w, T value) => write(w, value);

    public T Read(ref ByteReader r) => read(ref r);

    public string Describe(T value) => describe?.Invoke(value) ?? Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
}
