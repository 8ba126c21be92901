using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop;

/// <summary>
/// Off unless VORLIX_TEST_RENDER_DIR names a folder: then a file NAME.request put there makes the
/// next frame be saved as NAME.window.ppm (as the window draws it) and NAME.reference.ppm (the
/// plain way), for a window test to compare. VORLIX_TEST_SAVE_FRAMES lists window frames by number
/// ("1,3"): each is saved there as frame-N.ppm as it goes to the screen, the first frame included.
/// </summary>
internal static class RenderingProbe
{
    private const int EveryFrames = 5;
    private const string Request = ".request";

    public static void Attach(Func<string, string?> env, DesktopHost host)
    {
        if (env("VORLIX_TEST_RENDER_DIR") is not { Length: > 0 } dir)
        {
            return;
        }
        foreach (var number in (env("VORLIX_TEST_SAVE_FRAMES") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (int.TryParse(number, System.Globalization.CultureInfo.InvariantCulture, out var frame) && frame > 0)
            {
                host.SaveFrame(frame, Path.Combine(dir, $"frame-{frame}.ppm"));
            }
        }
        var frames = 0;
        host.FrameEnded += _ =>
        {
            if (++frames % EveryFrames != 0)
            {
                return;
            }
            foreach (var request in Directory.EnumerateFiles(dir, "*" + Request))
            {
                var name = Path.Combine(dir, Path.GetFileNameWithoutExtension(request));
                File.Delete(request);
                host.CompareNextFrame(new RenderingComparison(name + ".window.ppm", name + ".reference.ppm"));
                return;
            }
        };
    }
}
