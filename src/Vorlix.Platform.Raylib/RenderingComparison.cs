using System.Text;
using RL = Raylib_cs.Raylib;

namespace Vorlix.Platform.Raylib;

/// <summary>
/// For the window tests: one frame saved twice, as the window draws it and as the plain
/// reference way draws it (every layer through an off-screen canvas of the logical size, no
/// shortcut), as binary PPM files, so the two can be compared pixel by pixel whatever the game
/// happens to show at the time.
/// </summary>
public sealed class RenderingComparison(string windowPath, string referencePath)
{
    public string WindowPath { get; } = windowPath;

    public string ReferencePath { get; } = referencePath;

    /// <summary>Set once both files are written.</summary>
    public bool IsDone { get; private set; }

    internal unsafe void Save(string path)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            var (w, h) = (image.Width, image.Height);
            var rgba = new ReadOnlySpan<byte>(image.Data, w * h * 4);
            var header = Encoding.ASCII.GetBytes($"P6\n{w} {h}\n255\n");
            var file = new byte[header.Length + (w * h * 3)];
            header.CopyTo(file, 0);
            for (int i = 0, o = header.Length; i < w * h; i++, o += 3)
            {
                file[o] = rgba[i * 4];
                file[o + 1] = rgba[(i * 4) + 1];
                file[o + 2] = rgba[(i * 4) + 2];
            }
            File.WriteAllBytes(path + ".tmp", file);
            File.Move(path + ".tmp", path, overwrite: true);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    internal void Done() => IsDone = true;
}
