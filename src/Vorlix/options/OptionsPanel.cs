using System.Globalization;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// The options, from the start panel (its Options button, or the options key, O by default; a
/// pad's Y): the volumes, reduced motion, full screen and the keys. Up and Down choose a row,
/// Left and Right set a volume, Space or Enter (a pad's A) changes the row, Escape, the options key
/// or a pad's B goes back. A key row waits for the next key or pad button and binds it, or says
/// which action has it already. Every change is heard or seen at once and kept in settings.
/// </summary>
public sealed class OptionsPanel : Behaviour
{
    public const string Name = "OptionsPanel";

    public GameManager gm = null!;
    public OptionsView view = null!;
    public FocusRing ring = null!;
    public AudioSource music = null!;
    public AudioSource effects = null!;

    /// <summary>The music's own level, under the player's volume.</summary>
    public float musicLevel = 1f;

    [OwnState]
    public PlayerOptions options = new();

    public bool IsOpen { get; private set; }

    /// <summary>The row the keys have chosen.</summary>
    public int Chosen { get; private set; }

    /// <summary>The action waiting for its new key; null when none is.</summary>
    public PlayAction? Listening { get; private set; }

    private long openedFrame;
    private long listenFrame;

    public static OptionsPanel? Of(Scene scene) =>
        scene.Objects.FirstOrDefault(o => o.Name == Name)?.GetComponent<OptionsPanel>();

    protected override void OnCreated()
    {
        options.Load(Scene.Settings, Scene.Log);
        GameRun.Current.Options = options;
        if (options.FullScreen)
        {
            Scene.Screen.FullScreen = true;
        }
        ApplyAll();
        view.Open.Clicked += Open;
        view.Music.Down.Clicked += () => SetMusic(options.MusicVolume - PlayerOptions.VolumeStep);
        view.Music.Up.Clicked += () => SetMusic(options.MusicVolume + PlayerOptions.VolumeStep);
        view.Effects.Down.Clicked += () => SetEffects(options.EffectsVolume - PlayerOptions.VolumeStep);
        view.Effects.Up.Clicked += () => SetEffects(options.EffectsVolume + PlayerOptions.VolumeStep);
        view.ReducedMotion.ValueChanged += on =>
        {
            options.SetReducedMotion(Scene.Settings, on);
            ApplyAll();
        };
        view.FullScreen.ValueChanged += on =>
        {
            options.SetFullScreen(Scene.Settings, on);
            Scene.Screen.FullScreen = on;
        };
        for (var i = 0; i < view.Actions.Length; i++)
        {
            var action = PlayActions.All[i];
            view.Actions[i].Row.Clicked += () => Listen(action);
        }
        view.ResetKeys.Clicked += ResetKeys;
        view.Back.Clicked += Close;
    }

    protected override void OnFrame()
    {
        var input = Scene.Input;
        if (!IsOpen)
        {
            if (input.GetKeyDown(Key.O) && !input.KeyboardCaptured)
            {
                Open();
            }
            return;
        }
        // F11 and Alt+Enter change the window behind the panel's back.
        view.FullScreen.SetIsOnWithoutNotify(Scene.Screen.FullScreen);
        if (Listening is { } action)
        {
            if (Time.FrameCount > listenFrame)
            {
                TakeKey(action, input);
            }
            ring.Show(view.Rows[Chosen]);
            return;
        }
        if (Time.FrameCount > openedFrame)
        {
            Navigate(input);
        }
        if (IsOpen)
        {
            ring.Show(view.Rows[Chosen]);
        }
    }

    private void Navigate(InputState input)
    {
        if (PanelKeys.Back(input) || input.GetKeyDown(Key.O))
        {
            Close();
            return;
        }
        var rows = view.Rows.Length;
        if (PanelKeys.Down(input))
        {
            Chosen = (Chosen + 1) % rows;
        }
        if (PanelKeys.Up(input))
        {
            Chosen = (Chosen + rows - 1) % rows;
        }
        var step = PanelKeys.Right(input) ? 1 : PanelKeys.Left(input) ? -1 : 0;
        if (step != 0)
        {
            switch (Chosen)
            {
                case 0:
                    SetMusic(options.MusicVolume + (step * PlayerOptions.VolumeStep));
                    break;
                case 1:
                    SetEffects(options.EffectsVolume + (step * PlayerOptions.VolumeStep));
                    break;
            }
        }
        if (PanelKeys.Activate(input) || input.PressedKeyDown(Key.Return))
        {
            Activate(view.Rows[Chosen]);
        }
    }

    private void Activate(Widget row)
    {
        switch (row)
        {
            case Toggle t:
                t.IsOn = !t.IsOn;
                break;
            case Button b:
                b.Click();
                break;
        }
    }

    /// <summary>Opens over the start panel, never during a game or once leaving has begun.</summary>
    public void Open()
    {
        if (IsOpen || gm.isGameStart || gm.isLeaving || !gm.pnlStart.ActiveSelf)
        {
            return;
        }
        IsOpen = true;
        Chosen = 0;
        openedFrame = Time.FrameCount;
        gm.escapeClosesPanel = true;
        Scene.Ui.Focus(null);
        gm.pnlStart.SetActive(false);
        view.Panel.SetActive(true);
        view.Status.Text = "";
        Show();
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        IsOpen = false;
        Listening = null;
        gm.escapeClosesPanel = false;
        view.Panel.SetActive(false);
        ring.Show(null);
        gm.pnlStart.SetActive(true);
    }

    public void SetMusic(int volume)
    {
        options.SetMusicVolume(Scene.Settings, volume);
        ApplyAll();
    }

    public void SetEffects(int volume)
    {
        options.SetEffectsVolume(Scene.Settings, volume);
        ApplyAll();
    }

    /// <summary>Waits for the next key or pad button for <paramref name="action"/>.</summary>
    public void Listen(PlayAction action)
    {
        Listening = action;
        listenFrame = Time.FrameCount;
        Chosen = 4 + Array.IndexOf(PlayActions.All, action);
        view.Status.Text = $"Press the new key or pad button for {PlayActions.Name(action)}; Esc cancels";
    }

    private void TakeKey(PlayAction action, InputState input)
    {
        foreach (var key in input.PressedKeys)
        {
            if (key == Key.Escape)
            {
                Listening = null;
                view.Status.Text = "";
                return;
            }
            if (key is Key.LeftAlt or Key.RightAlt)
            {
                // Alt goes with Enter for full screen: never bound, it leaves the row waiting.
                continue;
            }
            Listening = null;
            var refusal = options.Keys.TryBind(action, key);
            if (refusal is null)
            {
                options.Keys.Apply(input);
                options.Keys.Save(Scene.Settings);
                view.Status.Text = $"{PlayActions.Name(action)}: " + (KeyNames.IsPad(key) ? "pad " + KeyNames.PadButton(key) : KeyNames.Of(key));
            }
            else
            {
                view.Status.Text = refusal;
            }
            Show();
            return;
        }
    }

    private void ResetKeys()
    {
        options.Keys.Reset();
        options.Keys.Apply(Scene.Input);
        options.Keys.Save(Scene.Settings);
        view.Status.Text = "The keys are the first ones again";
        Show();
    }

    /// <summary>The volumes on the sources (the devices follow them at once), the picture held still or not, the keys on the input.</summary>
    private void ApplyAll()
    {
        music.Volume = musicLevel * options.MusicVolume / 100f;
        effects.Volume = options.EffectsVolume / 100f;
        Scene.MainCamera?.DrawsAtRest = options.ReducedMotion;
        options.Keys.Apply(Scene.Input);
        Show();
    }

    private void Show()
    {
        view.Music.Value.Text = options.MusicVolume.ToString(CultureInfo.InvariantCulture);
        view.Effects.Value.Text = options.EffectsVolume.ToString(CultureInfo.InvariantCulture);
        view.ReducedMotion.SetIsOnWithoutNotify(options.ReducedMotion);
        view.FullScreen.SetIsOnWithoutNotify(Scene.Screen.FullScreen);
        for (var i = 0; i < view.Actions.Length; i++)
        {
            var action = PlayActions.All[i];
            view.Actions[i].Keys.Text = Listening == action ? "..." : string.Join(" ", options.Keys.KeysOf(action).Select(KeyNames.Of));
            view.Actions[i].Pad.Text = options.Keys.PadOf(action) is var pad && pad != Key.None
                ? (action == PlayAction.JumpRight ? "2: " : action == PlayAction.JumpLeft ? "1: " : "") + KeyNames.PadButton(pad)
                : "-";
        }
    }
}
