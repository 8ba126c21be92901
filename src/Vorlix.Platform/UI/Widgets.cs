namespace Vorlix.Platform;

public enum TextAlign
{
    Left,
    Centre,
    Right,
}

/// <summary>Something the canvas draws in its object's rectangle; shown while its object is active.</summary>
public abstract class Widget : Component
{
    public UiRect Rect => Owner.GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>();

    public bool IsShown => Owner.ActiveInHierarchy;

    /// <summary>Widgets that take the pointer.</summary>
    internal virtual bool Interactive => false;

    protected internal override void OnAttached() => Scene.Ui.Register(this);
}

public sealed class Label : Widget
{
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// How the scene shows <see cref="Color"/>: a label whose colour the game sets for its meaning
    /// (a result) can be drawn in the palette of the rest of the screen. Null draws it as it is.
    /// </summary>
    public Func<Color, Color>? Tone { get; set; }

    /// <summary>The colour drawn.</summary>
    public Color ShownColor => Tone is null ? Color : Tone(Color);

    public float FontSize { get; set; } = 32f;

    public TextAlign Align { get; set; } = TextAlign.Centre;

    /// <summary>Draw a dark outline behind the text so it reads on any background.</summary>
    public bool Outline { get; set; } = true;
}

public sealed class Panel : Widget
{
    public Color Color { get; set; } = new(0f, 0f, 0f, 0.5f);

    public float CornerRadius { get; set; } = 16f;
}

/// <summary>A picture in canvas units, such as a button face.</summary>
public sealed class UiImage : Widget
{
    public string SpriteId { get; set; } = "";

    public Color Color { get; set; } = Color.White;
}

public sealed class Button : Widget
{
    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 32f;

    public Color Color { get; set; } = new(0.95f, 0.55f, 0.2f, 1f);

    public Color TextColor { get; set; } = Color.White;

    public string? SpriteId { get; set; }

    public bool IsPressed { get; internal set; }

    public bool IsHovered => Scene.Ui.Hovered == this;

    /// <summary>A press then a release over the button.</summary>
    public event Action? Clicked;

    internal override bool Interactive => true;

    internal void RaiseClicked() => Clicked?.Invoke();

    /// <summary>Clicks the button as a pointer's press and release on it would (a panel worked by keys).</summary>
    public void Click() => RaiseClicked();
}

public sealed class Toggle : Widget
{
    private bool isOn;

    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 28f;

    public Color Color { get; set; } = new(0.2f, 0.75f, 0.45f, 1f);

    public bool IsHovered => Scene.Ui.Hovered == this;

    /// <summary>Setting a different state notifies <see cref="ValueChanged"/>.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }
            isOn = value;
            ValueChanged?.Invoke(value);
        }
    }

    public event Action<bool>? ValueChanged;

    internal override bool Interactive => true;

    public void SetIsOnWithoutNotify(bool value) => isOn = value;
}
