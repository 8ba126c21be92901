using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop;

/// <summary>
/// Off unless VORLIX_TEST_RENDER_DIR names a folder: then a file NAME.request put there makes the
/// next frame be saved as NAME.window.ppm (as the window draws it) and NAME.reference.ppm (the
/// plain way), for a window test to compare.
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
