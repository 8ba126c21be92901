namespace Vorlix.Platform;

/// <summary>Screen orientations by their platform codes.</summary>
public enum ScreenOrientation
{
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
}

/// <summary>The screen: its orientation, which the window follows, and whether the game fills it.</summary>
public interface IScreen
{
    ScreenOrientation Orientation { get; set; }

    /// <summary>The game fills the display; asked before the window opens, it opens so.</summary>
    bool FullScreen { get; set; }
}

/// <summary>What the application was asked to do about its own life.</summary>
public interface IApplication
{
    /// <summary>Leave after this frame.</summary>
    void Quit();
}

public sealed class HeadlessScreen : IScreen
{
    private ScreenOrientation orientation = ScreenOrientation.Portrait;

    public List<ScreenOrientation> History { get; } = [];

    public event Action<ScreenOrientation>? Changed;

    public bool FullScreen { get; set; }

    public ScreenOrientation Orientation
    {
        get => orientation;
        set
        {
            orientation = value;
            History.Add(value);
            Changed?.Invoke(value);
        }
    }
}

public sealed class HeadlessApplication : IApplication
{
    public int QuitCount { get; private set; }

    public bool QuitRequested => QuitCount > 0;

    public void Quit() => QuitCount++;
}
