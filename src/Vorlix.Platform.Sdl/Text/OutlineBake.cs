namespace Vorlix.Platform.Sdl;

/// <summary>
/// A text outline baked into a second glyph atlas: what drawing a label eight times, shifted by
/// <see cref="Radius"/> atlas pixels in each of the eight directions with alpha <see cref="Alpha"/>,
/// leaves under the label, as one coverage (1 − Π(1 − alpha × coverage shifted)). Drawn once in
/// the outline's colour at full alpha it blends as the eight copies did, for a ninth of the pixels.
/// </summary>
internal readonly record struct OutlineBake(float Radius, float Alpha)
{
    private static readonly (int X, int Y)[] Directions = [(-1, -1), (0, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (0, 1), (1, 1)];

    public byte[] Apply(byte[] alpha, int width, int height)
    {
        var result = new byte[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var clear = 1f;
                foreach (var (dx, dy) in Directions)
                {
                    clear *= 1f - (Alpha * Sample(alpha, width, height, x - (dx * Radius), y - (dy * Radius)));
                }
                result[(y * width) + x] = (byte)MathF.Round((1f - clear) * 255f);
            }
        }
        return result;
    }

    /// <summary>Coverage at a point between texel centres, linearly interpolated; zero outside.</summary>
    private static float Sample(byte[] alpha, int width, int height, float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        float At(int px, int py) => px < 0 || py < 0 || px >= width || py >= height ? 0f : alpha[(py * width) + px] / 255f;
        var top = At(x0, y0) + ((At(x0 + 1, y0) - At(x0, y0)) * fx);
        var bottom = At(x0, y0 + 1) + ((At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * fx);
        return top + ((bottom - top) * fy);
    }
}
