/*
 * Draws the whole ArtBook once, writes each picture to its own PNG, then builds two overview
 * images as raw RGBA buffers. Writes_pngs_when_asked paints the contact sheet's backdrop first,
 * since Place blends each picture over the bytes already there. WriteColumnTops does the same for
 * very tall pictures on a sheet of its own. All output goes through Png.Write into the folder
 * named by the environment variable, which is created if absent.
 */
namespace Vorlix.Content.Tests;

/// <summary>
/// Writes every picture as PNG, plus a contact sheet over sky and over a checkerboard,
/// when VORLIX_ART_PREVIEW names a folder; without it the test is skipped, saying so.
/// </summary>
public class ArtPreview
{
    private const int CellPx = 200;

    [SkippableFact]
    public void Writes_pngs_when_asked()
    {
        var dir = Environment.GetEnvironmentVariable("VORLIX_ART_PREVIEW");
        Skip.If(string.IsNullOrEmpty(dir), "a preview tool, not a check: set VORLIX_ART_PREVIEW=DIR to write the pictures there");

        Directory.CreateDirectory(dir);
        var pictures = ArtBook.Ids.Select(ArtBook.Draw).ToList();
        foreach (var p in pictures)
        {
            Png.Write(Path.Combine(dir, p.Id + ".png"), p.Width, p.Height, p.Rgba);
        }

        const int Columns = 6;
        // Rounds up so that a partly filled last row still gets its cells: 13 pictures give 18 / 6
        // = 3 rows.
        var rows = (pictures.Count + Columns - 1) / Columns;
        var w = Columns * CellPx;
        var h = rows * CellPx;
        var sheet = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var checker = ((x / 10) + (y / 10)) % 2 == 0;
                // Even cell columns get flat sky and odd ones the 10 px checkerboard, so a picture
                // is seen over just one of the two, depending on its place in ArtBook.Ids.
                var sky = (x / CellPx) % 2 == 0;
                var i = ((y * w) + x) * 4;
                sheet[i] = (byte)(sky ? 150 : checker ? 90 : 60);
                sheet[i + 1] = (byte)(sky ? 205 : checker ? 90 : 60);
                sheet[i + 2] = (byte)(sky ? 230 : checker ? 90 : 60);
                sheet[i + 3] = 255;
            }
        }

        for (var n = 0; n < pictures.Count; n++)
        {
            Place(sheet, w, pictures[n], n % Columns * CellPx, n / Columns * CellPx);
        }

        Png.Write(Path.Combine(dir, "_sheet.png"), w, h, sheet);
        WriteColumnTops(dir, [.. pictures.Where(p => p.Height > 4 * p.Width)]);
    }

    /// <summary>Tall columns shrink to slivers on the sheet, so their capped ends are also shown side by side at twice their size.</summary>
    private static void WriteColumnTops(string dir, List<Picture> tall)
    {
        const int TopPx = 240;
        const int Zoom = 2;
        if (tall.Count == 0)
        {
            return;
        }

        // The 12 extra source pixels are split into 6 on each side, which is the 6 * Zoom offset
        // used when the destination index is computed below.
        var cellW = (tall.Max(p => p.Width) + 12) * Zoom;
        var w = cellW * tall.Count;
        var h = TopPx * Zoom;
        var sheet = new byte[w * h * 4];
        for (var i = 0; i < sheet.Length; i += 4)
        {
            sheet[i] = 150;
            sheet[i + 1] = 205;
            sheet[i + 2] = 230;
            sheet[i + 3] = 255;
        }

        for (var n = 0; n < tall.Count; n++)
        {
            var p = tall[n];
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < p.Width * Zoom; x++)
                {
                    // Dividing by Zoom repeats each source pixel as a 2 by 2 block. Rows 0 to 239
                    // are read, so a picture in this list must be at least TopPx tall.
                    var s = (((y / Zoom) * p.Width) + (x / Zoom)) * 4;
                    var d = ((y * w) + (n * cellW) + (6 * Zoom) + x) * 4;
                    var a = p.Rgba[s + 3] / 255f;
                    for (var k = 0; k < 3; k++)
                    {
                        sheet[d + k] = (byte)((p.Rgba[s + k] * a) + (sheet[d + k] * (1 - a)));
                    }
                }
            }
        }

        Png.Write(Path.Combine(dir, "_column_tops.png"), w, h, sheet);
    }

    /// <summary>Nearest-neighbour fit into one cell, alpha-blended over what is there.</summary>
    private static void Place(byte[] sheet, int sheetW, Picture p, int ox, int oy)
    {
        // The smaller ratio keeps the proportions and leaves at least 4 px free on each side;
        // small pictures are enlarged. A 100 by 200 picture gets scale 0.96, becomes 96 by 192 and
        // sits 52 px from the left and 4 px from the top of its cell.
        var scale = Math.Min((CellPx - 8f) / p.Width, (CellPx - 8f) / p.Height);
        var dw = (int)(p.Width * scale);
        var dh = (int)(p.Height * scale);
        var x0 = ox + ((CellPx - dw) / 2);
        var y0 = oy + ((CellPx - dh) / 2);
        for (var y = 0; y < dh; y++)
        {
            for (var x = 0; x < dw; x++)
            {
                var s = (((int)(y / scale) * p.Width) + (int)(x / scale)) * 4;
                var d = (((y0 + y) * sheetW) + x0 + x) * 4;
                var a = p.Rgba[s + 3] / 255f;
                // Just the three colour channels are blended; the sheet's alpha stays at the 255
                // set with the backdrop.
                for (var k = 0; k < 3; k++)
                {
                    sheet[d + k] = (byte)((p.Rgba[s + k] * a) + (sheet[d + k] * (1 - a)));
                }
            }
        }
    }
}
