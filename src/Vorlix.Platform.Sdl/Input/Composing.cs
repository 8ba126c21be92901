using SDL;
using static SDL.SDL3;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// The name field's side of an input method. Text input runs while a field has the keyboard, and
/// what the method composes is shown in that field. A syllable still pending when the field or
/// the window is left is committed into the text by the game itself: the methods differ there
/// (IBus commits it when the window loses the focus; both drop it once text input stops), and so
/// is one the method clears without a commit just as it hands a key on (ibus-hangul for Alt).
/// Should the method commit that same text afterwards all the same, it is dropped, so the
/// syllable is in the name once.
/// </summary>
internal sealed unsafe class Composing
{
    private TextInput? typingIn;
    private bool textOn;
    private SDL_Rect area;
    private string pending = "";
    private string committedForMethod = "";

    /// <summary>A composition the method cleared without committing it, and when (SDL's ns clock).</summary>
    private string cleared = "";
    private ulong clearedAt;

    /// <summary>
    /// How soon after clearing the method hands on the key it cleared for: 0.05 ms measured with
    /// ibus-hangul; no hand presses a key that soon after the Backspace that clears the last jamo.
    /// </summary>
    private const ulong ClearedForKeyWithinNs = 10_000_000;

    /// <summary>Runs text input for <paramref name="focused"/>, or stops it once no field has the keyboard.</summary>
    public void Follow(SDL_Window* window, TextInput? focused)
    {
        if (focused != typingIn)
        {
            CommitPending();
            if (textOn)
            {
                SDL_StopTextInput(window);
                textOn = false;
            }
            typingIn = focused;
            typingIn?.Composition = "";
        }
        if (typingIn is not null && !textOn)
        {
            textOn = SDL_StartTextInput(window);
        }
    }

    /// <summary>The method's composition changed at <paramref name="time"/>; an empty text means it has none now.</summary>
    public void Edited(string text, ulong time)
    {
        if (text.Length > 0)
        {
            committedForMethod = "";
        }
        (cleared, clearedAt) = text.Length == 0 && pending.Length > 0 ? (pending, time) : ("", 0UL);
        pending = text;
        typingIn?.Composition = text;
    }

    /// <summary>The method committed <paramref name="text"/>; false when the game has committed it already.</summary>
    public bool Committed(string text)
    {
        var ours = committedForMethod;
        committedForMethod = "";
        pending = "";
        cleared = "";
        typingIn?.Composition = "";
        return text != ours;
    }

    /// <summary>The window lost the focus: what is pending goes into the field now.</summary>
    public void WindowLeft() => CommitPending();

    /// <summary>
    /// The method handed on a key pressed at <paramref name="time"/>: a composition it cleared for
    /// that key without committing it goes into the field.
    /// </summary>
    public void KeyHandedOn(ulong time)
    {
        if (cleared.Length > 0 && typingIn is not null && time >= clearedAt && time - clearedAt < ClearedForKeyWithinNs)
        {
            typingIn.Composition = cleared;
            typingIn.CommitComposition();
            committedForMethod = cleared;
        }
        cleared = "";
    }

    /// <summary>
    /// What the method still had pending is in the field's text from now on, put there by the
    /// field itself when it lost the keyboard or here.
    /// </summary>
    private void CommitPending()
    {
        typingIn?.CommitComposition();
        if (pending.Length > 0)
        {
            committedForMethod = pending;
            pending = "";
        }
    }

    /// <summary>Places the input method's candidate window at <paramref name="caret"/>, in the window's pixels.</summary>
    public void PlaceCandidates(SDL_Window* window, RectF caret)
    {
        if (!textOn)
        {
            return;
        }
        var density = MathF.Max(1e-3f, SDL_GetWindowPixelDensity(window));
        var at = new SDL_Rect { x = (int)(caret.X / density), y = (int)(caret.Y / density), w = Math.Max(1, (int)(caret.Width / density)), h = Math.Max(1, (int)(caret.Height / density)) };
        if (at.x != area.x || at.y != area.y || at.w != area.w || at.h != area.h)
        {
            area = at;
            SDL_SetTextInputArea(window, &at, 0);
        }
    }
}
