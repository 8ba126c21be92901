using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// The player's keys and pad buttons for each action, kept in settings. They turn what is pressed
/// into the game's own keys before play sees it (<see cref="InputState.Bind"/>), so play, the
/// recording and its verification only ever meet the game's keys: a game played with any
/// bindings verifies where none were changed.
/// </summary>
public sealed class KeyBindings
{
    private readonly Dictionary<PlayAction, Key[]> keys = [];
    private readonly Dictionary<PlayAction, Key> pads = [];

    public KeyBindings() => Reset();

    /// <summary>Raised on every change, for what names the keys.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<Key> KeysOf(PlayAction action) => keys[action];

    /// <summary>The pad button, by its place on pad 1; None for none.</summary>
    public Key PadOf(PlayAction action) => pads[action];

    /// <summary>The first key of an action, as the start panel names it.</summary>
    public string KeyName(PlayAction action) => KeyNames.Of(keys[action][0]);

    public void Reset()
    {
        foreach (var a in PlayActions.All)
        {
            keys[a] = PlayActions.DefaultKeys(a);
            pads[a] = PlayActions.DefaultPad(a);
        }
        Version++;
    }

    public bool IsDefault => PlayActions.All.All(a => keys[a].SequenceEqual(PlayActions.DefaultKeys(a)) && pads[a] == PlayActions.DefaultPad(a));

    /// <summary>Binds <paramref name="pressed"/> (a key or a pad button) to <paramref name="action"/>; null, or why not.</summary>
    public string? TryBind(PlayAction action, Key pressed)
    {
        if (KeyNames.IsPad(pressed))
        {
            return TryBindPad(action, KeyNames.OnPad1(pressed));
        }
        if (Reserved(pressed) is { } use && !PlayActions.DefaultKeys(action).Contains(pressed))
        {
            return $"{KeyNames.Of(pressed)} {use}: choose another key";
        }
        foreach (var other in PlayActions.All)
        {
            if (PlayActions.ShareAGame(action, other) && keys[other].Contains(pressed))
            {
                return $"{KeyNames.Of(pressed)} is already bound to {PlayActions.Name(other)}";
            }
        }
        keys[action] = [pressed];
        Version++;
        return null;
    }

    private string? TryBindPad(PlayAction action, Key button)
    {
        foreach (var other in PlayActions.All)
        {
            // Each player's jump is on a pad of its own.
            var otherPad = action is PlayAction.JumpLeft && other is PlayAction.JumpRight || action is PlayAction.JumpRight && other is PlayAction.JumpLeft;
            if (PlayActions.ShareAGame(action, other) && !otherPad && pads[other] == button)
            {
                return $"pad {KeyNames.PadButton(button)} is already bound to {PlayActions.Name(other)}";
            }
        }
        pads[action] = button;
        Version++;
        return null;
    }

    /// <summary>What a key does that no binding may take from it; null for a key free to bind.</summary>
    public static string? Reserved(Key key) => key switch
    {
        Key.Escape or Key.Home or Key.Menu => "leaves the game",
        Key.Up or Key.Down or Key.Left or Key.Right or Key.Tab or Key.Backspace or Key.Delete => "moves through the panels",
        Key.PadUp or Key.PadDown or Key.PadLeft or Key.PadRight or Key.PadWest => "moves through the panels",
        Key.G => "shows the ghost",
        Key.R => "watches the best game",
        Key.D => "starts the daily run",
        _ => null,
    };

    /// <summary>Makes <paramref name="input"/> turn each pressed key and button into the game's key of its action.</summary>
    public void Apply(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        input.ResetBindings();
        // A key that serves an action by default is idle once that action moved elsewhere.
        foreach (var a in PlayActions.All)
        {
            foreach (var k in PlayActions.DefaultKeys(a))
            {
                input.Bind(k, Key.None);
            }
        }
        foreach (var k in keys.Values.SelectMany(k => k).Distinct())
        {
            input.Bind(k, GameKey(PlayActions.All.Where(a => keys[a].Contains(k)).ToList()));
        }
        for (var button = Key.Pad1South; button <= Key.Pad1RightShoulder; button++)
        {
            var onPad1 = PlayActions.All.Where(a => a != PlayAction.JumpRight && pads[a] == button).ToList();
            var onPad2 = PlayActions.All.Where(a => a != PlayAction.JumpLeft && pads[a] == button).ToList();
            input.Bind(button, GameKey(onPad1));
            input.Bind(KeyNames.OnPad2(button), GameKey(onPad2));
        }
    }

    /// <summary>
    /// One key for the actions bound to one key or button: the one-player jump shared with a
    /// player's jump is that player's key that also taps, as W and Up are.
    /// </summary>
    private static Key GameKey(List<PlayAction> actions) =>
        actions.Contains(PlayAction.Jump) && actions.Contains(PlayAction.JumpLeft) ? Key.W
        : actions.Contains(PlayAction.Jump) && actions.Contains(PlayAction.JumpRight) ? Key.Up
        : actions.Count > 0 ? PlayActions.GameKey(actions[0])
        : Key.None;

    public void Save(ISettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        foreach (var a in PlayActions.All)
        {
            settings.SetString("Key" + a, string.Join(' ', keys[a]));
            settings.SetString("Pad" + a, pads[a].ToString());
        }
    }

    /// <summary>Reads what settings keep; a value that is not a binding leaves that action's default, said once on the log.</summary>
    public void Load(ISettingsStore settings, ILog log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        Reset();
        var bad = new List<string>();
        foreach (var a in PlayActions.All)
        {
            var keyText = settings.GetString("Key" + a);
            if (keyText.Length > 0)
            {
                var parts = keyText.Split(' ');
                var parsed = new List<Key>();
                foreach (var p in parts)
                {
                    if (KeyNames.TryParse(p, out var k) && !KeyNames.IsPad(k))
                    {
                        parsed.Add(k);
                    }
                }
                if (parsed.Count == parts.Length)
                {
                    keys[a] = [.. parsed];
                }
                else
                {
                    bad.Add("Key" + a);
                }
            }
            var padText = settings.GetString("Pad" + a);
            if (padText.Length > 0)
            {
                if (padText == nameof(Key.None))
                {
                    pads[a] = Key.None;
                }
                else if (KeyNames.TryParse(padText, out var b) && b is >= Key.Pad1South and <= Key.Pad1RightShoulder)
                {
                    pads[a] = b;
                }
                else
                {
                    bad.Add("Pad" + a);
                }
            }
        }
        Version++;
        if (Clash() is { } clash)
        {
            Reset();
            log.Warn($"settings: the keys kept bind {clash}; using the default keys");
        }
        else if (bad.Count > 0)
        {
            log.Warn($"settings: {string.Join(", ", bad)} could not be read; using the default for {(bad.Count == 1 ? "it" : "them")}");
        }
    }

    /// <summary>Two actions of one game on one key or button, as a damaged file could hold; null when there are none.</summary>
    private string? Clash()
    {
        foreach (var a in PlayActions.All)
        {
            foreach (var b in PlayActions.All)
            {
                if (a < b && PlayActions.ShareAGame(a, b))
                {
                    if (keys[a].Intersect(keys[b]).FirstOrDefault() is var k && k != Key.None)
                    {
                        return $"{KeyNames.Of(k)} to both {PlayActions.Name(a)} and {PlayActions.Name(b)}";
                    }
                    var twoPads = a == PlayAction.JumpLeft && b == PlayAction.JumpRight;
                    if (!twoPads && pads[a] != Key.None && pads[a] == pads[b])
                    {
                        return $"pad {KeyNames.PadButton(pads[a])} to both {PlayActions.Name(a)} and {PlayActions.Name(b)}";
                    }
                }
            }
        }
        return null;
    }
}
