/*
 * Composes two still game screens, one for each set of three obstacle pictures, and saves them as
 * PNG. Screen keeps the scene as floats from 0 to 1 and calls Put from back to front, so later
 * sprites cover earlier ones. Put draws the picture afresh from ArtBook, shrinks or enlarges it to
 * its size in pixels and blends it in. The floats become bytes once everything is placed, which
 * avoids rounding at each layer.
 */
namespace Vorlix.Content.Tests;

/// <summary>
/// A mock-up of a game screen at play size (40 px per world unit), written beside the art preview,
/// to judge whether sprites read at the size players see them.
/// </summary>
public class ScenePreview
{
    private const int PxPerUnit = 40;
    private const int ViewW = 9 * PxPerUnit;
    private const int ViewH = 16 * PxPerUnit;

    [SkippableFact]
    public void Writes_a_game_screen_when_asked()
    {
        var dir = Environment.GetEnvironmentVariable("VORLIX_ART_PREVIEW");
        Skip.If(string.IsNullOrEmpty(dir), "a preview tool, not a check: set VORLIX_ART_PREVIEW=DIR to write a mock-up of a game screen there");

        Directory.CreateDirectory(dir);
        string[][] columnSets = [["obstacle1", "obstacle2", "obstacle3"], ["obstacle4", "obstacle5", "obstacle6"]];
        for (var set = 0; set < columnSets.Length; set++)
        {
            Png.Write(Path.Combine(dir, $"_scene{set + 1}.png"), ViewW, ViewH, Screen(columnSets[set]));
        }
    }

    /// <summary>
    /// Needs three names in columns, one for each entry of gapTop. The result is ViewW by ViewH
    /// RGBA, 360 by 640 pixels.
    /// </summary>
    private static byte[] Screen(string[] columns)
    {
        var scene = new float[ViewW * ViewH * 4];
        Put(scene, "background", 0, 0, 9, 16);
        var gapTop = new[] { 4.5f, 6f, 3.5f };
        for (var i = 0; i < 3; i++)
        {
            var x = 2.2f + (i * 3.1f);
            var kind = columns[i];
            // The upper column is flipped and ends at gapTop, and the lower one starts 4.2 units
            // further down. With gapTop 4.5 the upper runs from -9.5 to 4.5 and the lower starts
            // at 8.7.
            Put(scene, kind, x, gapTop[i] - 14, 1.2f, 14, flipY: true);
            Put(scene, kind, x, gapTop[i] + 4.2f, 1.2f, 14);
        }

        // Five tiles of 2 units cover the 9 unit width; the last runs to 10 and Put cuts it off at
        // the edge.
        for (var g = 0f; g < 9; g += 2)
        {
            Put(scene, "ground", g, 15, 2, 1);
        }

        Put(scene, "player0", 0.6f, 6.5f, 1.4f, 1.4f);
        Put(scene, "player1_fly_0", 0.7f, 9.2f, 1.4f, 1.4f);
        Put(scene, "burger", 3.9f, 5.2f, 0.9f, 0.9f);
        Put(scene, "carrot", 7.2f, 7.6f, 0.9f, 0.9f);
        Put(scene, "rock", 4.2f, 9.6f, 0.9f, 0.9f);
        Put(scene, "spark", 1.9f, 6.4f, 0.6f, 0.6f);
        Put(scene, "panel_jump0", 0.4f, 13.6f, 1.2f, 1.2f);
        Put(scene, "panel_jump1", 7.4f, 13.6f, 1.2f, 1.2f);

        var bytes = new byte[scene.Length];
        for (var i = 0; i < scene.Length; i++)
        {
            // Adding 0.5 before the cast rounds to nearest, so 0.5 becomes 128.
            bytes[i] = (byte)Math.Clamp(scene[i] * 255f + 0.5f, 0, 255);
        }

        return bytes;
    }

    /// <summary>Box-filtered placement at world position and size, composited over the scene.</summary>
    private static void Put(float[] scene, string id, float wx, float wy, float ww, float wh, bool flipY = false)
    {
        var p = ArtBook.Draw(id);
        var dx0 = (int)MathF.Round(wx * PxPerUnit);
        var dy0 = (int)MathF.Round(wy * PxPerUnit);
        var dw = (int)MathF.Round(ww * PxPerUnit);
        var dh = (int)MathF.Round(wh * PxPerUnit);
        // Starting at -dy0 skips rows above the view, and the second condition stops at its lower
        // edge; x is treated likewise. Sprites may therefore hang over any side.
        for (var y = Math.Max(0, -dy0); y < dh && dy0 + y < ViewH; y++)
        {
            for (var x = Math.Max(0, -dx0); x < dw && dx0 + x < ViewW; x++)
            {
                var sy0 = (flipY ? dh - 1 - y : y) * p.Height / dh;
                // Source rows sy0 up to but not including sy1 feed this one output row. For 100
                // source rows shown on 40, row 1 averages rows 2 to 4. Max keeps at least one row
                // when the picture is enlarged, so n is never 0.
                var sy1 = Math.Max(sy0 + 1, ((flipY ? dh - y : y + 1) * p.Height) / dh);
                var sx0 = x * p.Width / dw;
                var sx1 = Math.Max(sx0 + 1, (x + 1) * p.Width / dw);
                float r = 0, g = 0, b = 0, a = 0, n = 0;
                for (var sy = sy0; sy < sy1; sy++)
                {
                    for (var sx = sx0; sx < sx1; sx++)
                    {
                        var i = ((sy * p.Width) + sx) * 4;
                        var al = p.Rgba[i + 3] / 255f;
                        // Colour is weighted by alpha before averaging, so that hidden colour in
                        // transparent pixels does not tint the sprite's edges.
                        r += p.Rgba[i] / 255f * al;
                        g += p.Rgba[i + 1] / 255f * al;
                        b += p.Rgba[i + 2] / 255f * al;
                        a += al;
                        n++;
                    }
                }

                var d = (((dy0 + y) * ViewW) + dx0 + x) * 4;
                // The averages are already multiplied by alpha, so they are added as they are and
                // just the scene beneath is scaled down.
                var keep = 1 - (a / n);
                scene[d] = (r / n) + (scene[d] * keep);
                scene[d + 1] = (g / n) + (scene[d + 1] * keep);
                scene[d + 2] = (b / n) + (scene[d + 2] * keep);
                scene[d + 3] = (a / n) + (scene[d + 3] * keep);
            }
        }
    }
}
