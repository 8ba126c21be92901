using System.Globalization;

namespace Vorlix.Platform;

/// <summary>A one-line text field. While it has the focus, keys type into it.</summary>
public sealed class TextInput : Widget
{
    private string text = "";

    public string Text
    {
        get => text;
        set
        {
            text = Limit(value ?? "");
            // Text the game fills in (a saved name) is added to, not typed in front of.
            Caret = text.Length;
        }
    }

    public string Placeholder { get; set; } = "";

    /// <summary>
    /// What an input method is composing at the caret (a Hangul syllable being built): shown by the
    /// window, never part of <see cref="Text"/> until the method commits it as typed text, or the
    /// field is left while it is pending (<see cref="CommitComposition"/>).
    /// </summary>
    public string Composition { get; set; } = "";

    /// <summary>Most text elements (letters as a reader counts them) the field holds.</summary>
    public int MaxLength { get; set; } = 20;

    public float FontSize { get; set; } = 32f;

    public Color TextColor { get; set; } = new(0.1f, 0.12f, 0.2f, 1f);

    public Color Background { get; set; } = new(1f, 1f, 1f, 0.92f);

    /// <summary>Caret position as an index into <see cref="Text"/>.</summary>
    public int Caret { get; private set; }

    public bool HasFocus => Scene.Ui.Focused == this;

    /// <summary>Editing ended: Enter, or the focus moved away.</summary>
    public event Action<string>? EndEdit;

    internal override bool Interactive => true;

    internal void RaiseEndEdit() => EndEdit?.Invoke(text);

    /// <summary>
    /// Puts the pending composition into the text at the caret, as the input method would commit
    /// it: a syllable still being built when the field is left belongs to the name, since the
    /// methods drop what is pending once typing stops. Returns the composition it took (the
    /// field's length limit may keep part of it out).
    /// </summary>
    public string CommitComposition()
    {
        var pending = Composition;
        if (pending.Length == 0)
        {
            return "";
        }
        Composition = "";
        Insert(pending);
        return pending;
    }

    internal void Insert(string s)
    {
        var room = MaxLength - new StringInfo(text).LengthInTextElements;
        if (room <= 0 || s.Length == 0)
        {
            return;
        }
        var info = new StringInfo(s);
        if (info.LengthInTextElements > room)
        {
            s = info.SubstringByTextElements(0, room);
        }
        text = text.Insert(Caret, s);
        Caret += s.Length;
    }

    internal void Backspace()
    {
        if (Caret == 0)
        {
            return;
        }
        var start = PreviousBoundary(Caret);
        text = text.Remove(start, Caret - start);
        Caret = start;
    }

    internal void DeleteForward()
    {
        if (Caret >= text.Length)
        {
            return;
        }
        var end = NextBoundary(Caret);
        text = text.Remove(Caret, end - Caret);
    }

    internal void MoveCaret(int direction) =>
        Caret = direction < 0 ? (Caret == 0 ? 0 : PreviousBoundary(Caret)) : (Caret >= text.Length ? text.Length : NextBoundary(Caret));

    internal void CaretHome() => Caret = 0;

    internal void CaretEnd() => Caret = text.Length;

    private int PreviousBoundary(int index)
    {
        var last = 0;
        foreach (var b in StringInfo.ParseCombiningCharacters(text))
        {
            if (b >= index)
            {
                break;
            }
            last = b;
        }
        return last;
    }

    private int NextBoundary(int index)
    {
        foreach (var b in StringInfo.ParseCombiningCharacters(text))
        {
            if (b > index)
            {
                return b;
            }
        }
        return text.Length;
    }

    private string Limit(string value)
    {
        var info = new StringInfo(value);
        return info.LengthInTextElements > MaxLength ? info.SubstringByTextElements(0, MaxLength) : value;
    }
}
