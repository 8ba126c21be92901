using System.Text.Json;
using Vorlix.Platform;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop;

/// <summary>
/// Off unless VORLIX_TEST_STATE names a file: then every few frames the game's visible state
/// (sprites, widget texts and boxes, frame count, draw allocations) is written there as JSON, so
/// window tests can check what the game does without guessing from pixels. "presented" counts the
/// window's frames, "shown" those of them that went to the screen (a frame that would draw what
/// the screen shows already is not presented).
/// VORLIX_TEST_CRASH_AT_FRAME=N throws at that frame, to prove the crash log.
/// </summary>
public sealed class TestProbe
{
    private const int EveryFrames = 5;

    private readonly string path;
    private readonly Func<Scene> current;
    private readonly int crashAtFrame;
    private long drawBytesMax;
    private long drawBytesTotal;
    private int frames;
    private int shown;
    private double firstFrameMs;
    private IReadOnlyList<(string Name, double Ms)> startup = [];

    private StartupTimeline? startupOf;

    private TestProbe(string path, Func<Scene> current, int crashAtFrame)
    {
        this.path = path;
        this.current = current;
        this.crashAtFrame = crashAtFrame;
    }

    public static void Attach(Func<string, string?> env, Scene scene, DesktopHost host) => Attach(env, () => scene, host);

    /// <summary>Follows whichever scene <paramref name="current"/> names: the window may show another one (a watched game).</summary>
    public static void Attach(Func<string, string?> env, Func<Scene> current, DesktopHost host)
    {
        ArgumentNullException.ThrowIfNull(env);
        ArgumentNullException.ThrowIfNull(host);
        var path = env("VORLIX_TEST_STATE");
        var crash = int.TryParse(env("VORLIX_TEST_CRASH_AT_FRAME"), out var n) ? n : -1;
        if (string.IsNullOrEmpty(path) && crash < 0)
        {
            return;
        }
        var probe = new TestProbe(path ?? "", current, crash) { startupOf = host.Startup };
        host.FrameEnded += probe.OnFrame;
    }

    private void OnFrame(FrameReport report)
    {
        if (report.Frame == crashAtFrame)
        {
            throw new InvalidOperationException($"crash asked for at frame {crashAtFrame}");
        }
        if (path.Length == 0)
        {
            return;
        }
        frames++;
        shown += report.Shown ? 1 : 0;
        if (frames == 1)
        {
            // From the process's start: runtime start-up, window, art and sound all included.
            startup = startupOf?.SinceProcessStart() ?? [];
            firstFrameMs = startup.LastOrDefault(m => m.Name == "first frame presented").Ms;
        }
        // The first frames load the font and fill the text cache: only later frames count as steady.
        if (frames > 30)
        {
            drawBytesMax = Math.Max(drawBytesMax, report.DrawAllocatedBytes);
            drawBytesTotal += report.DrawAllocatedBytes;
        }
        if (frames % EveryFrames == 0)
        {
            Write(report);
        }
    }

    private void Write(FrameReport report)
    {
        var tmp = path + ".tmp";
        using (var stream = File.Create(tmp))
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", report.Frame);
            w.WriteNumber("presented", frames);
            w.WriteNumber("shown", shown);
            w.WriteBoolean("paused", report.Paused);
            w.WriteNumber("firstFrameMs", firstFrameMs);
            w.WriteStartObject("startupMs");
            foreach (var (name, ms) in startup)
            {
                w.WriteNumber(name, Math.Round(ms, 1));
            }
            w.WriteEndObject();
            w.WriteNumber("drawBytesMax", drawBytesMax);
            w.WriteNumber("drawBytesTotal", drawBytesTotal);
            w.WriteNumber("workMs", report.WorkMilliseconds);
            var scene = current();
            w.WriteString("orientation", scene.Screen.Orientation.ToString());
            w.WriteNumber("canvasWidth", scene.Ui.CanvasSize.X);
            w.WriteNumber("canvasHeight", scene.Ui.CanvasSize.Y);
            w.WriteStartArray("sprites");
            var camera = scene.MainCamera;
            foreach (var r in scene.SpriteRenderers)
            {
                if (!r.Owner.ActiveInHierarchy)
                {
                    continue;
                }
                var p = r.Owner.Position;
                w.WriteStartObject();
                w.WriteString("name", r.Owner.Name);
                w.WriteString("sprite", r.ActiveMaterial.TextureId ?? r.SpriteId);
                w.WriteNumber("x", p.X);
                w.WriteNumber("y", p.Y);
                if (camera is not null)
                {
                    // Where the window draws it, in canvas units: tests look there in a screenshot.
                    var c = camera.WorldToCanvas(new System.Numerics.Vector2(p.X, p.Y));
                    var scale = r.Owner.LossyScale;
                    w.WriteNumber("canvasX", c.X);
                    w.WriteNumber("canvasY", c.Y);
                    w.WriteNumber("canvasW", MathF.Abs(r.Size.X * scale.X * camera.PixelsPerUnit));
                    w.WriteNumber("canvasH", MathF.Abs(r.Size.Y * scale.Y * camera.PixelsPerUnit));
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("widgets");
            foreach (var widget in scene.Ui.Widgets)
            {
                if (!widget.IsShown)
                {
                    continue;
                }
                var b = widget.Rect.Box;
                w.WriteStartObject();
                w.WriteString("kind", widget.GetType().Name);
                w.WriteString("name", widget.Owner.Name);
                w.WriteString("text", widget switch
                {
                    Label l => l.Text,
                    Button bt => bt.Text,
                    Toggle t => t.Text,
                    TextInput f => f.Text,
                    _ => "",
                });
                if (widget is Toggle tg)
                {
                    w.WriteBoolean("on", tg.IsOn);
                }
                if (widget is TextInput ti)
                {
                    w.WriteBoolean("focused", ti.HasFocus);
                    w.WriteString("composition", ti.Composition);
                }
                w.WriteNumber("x", b.X);
                w.WriteNumber("y", b.Y);
                w.WriteNumber("w", b.Width);
                w.WriteNumber("h", b.Height);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        File.Move(tmp, path, overwrite: true);
    }
}
