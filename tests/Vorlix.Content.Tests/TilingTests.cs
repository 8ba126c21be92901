/*
 * Compares the step across the wrap seam with the steps between neighbouring columns inside the
 * same picture, so detailed art is allowed a rougher seam than smooth art. ColumnStep supplies the
 * measure for both, and a second test damages a picture to show that the measure reacts.
 */
namespace Vorlix.Content.Tests;

/// <summary>The game scrolls these with wrap-around, so the last column must flow into the first.</summary>
public class TilingTests
{
    [Theory]
    [InlineData("ground")]
    [InlineData("background")]
    [InlineData("background_wide")]
    [InlineData("soil")]
    public void Wrap_seam_is_no_harsher_than_the_picture_itself(string id)
    {
        var p = ArtBook.Draw(id);
        var steps = new List<double>();
        for (var x = 0; x + 1 < p.Width; x++)
        {
            steps.Add(ColumnStep(p, x, x + 1));
        }

        steps.Sort();
        var typical = steps[(int)(steps.Count * 0.95)];
        var seam = ColumnStep(p, p.Width - 1, 0);
        // The slack of 0.5 matters for nearly flat pictures, whose typical step may be close to 0.
        Assert.True(seam <= typical + 0.5, $"{id}: seam step {seam:F2} vs 95th percentile of inner steps {typical:F2}");
    }

    [Fact]
    public void A_seam_check_would_notice_a_real_break()
    {
        // Guards the measure above: shifting half the picture must register as a harsh seam.
        var p = ArtBook.Draw("ground");
        var broken = new byte[p.Rgba.Length];
        var rowBytes = p.Width * 4;
        for (var y = 0; y < p.Height; y++)
        {
            // The left half stays in place while the right half of row y comes from row 3y modulo
            // the height: with 100 rows, row 40 takes it from row 20. The last column then no
            // longer matches the first.
            var shift = (y * 3) % p.Height;
            Array.Copy(p.Rgba, y * rowBytes, broken, y * rowBytes, rowBytes / 2);
            Array.Copy(p.Rgba, shift * rowBytes + (rowBytes / 2), broken, (y * rowBytes) + (rowBytes / 2), rowBytes / 2);
        }

        var q = new Picture("broken", p.Width, p.Height, broken);
        Assert.True(ColumnStep(q, p.Width - 1, 0) > ColumnStep(p, p.Width - 1, 0) * 2);
    }

    /// <summary>Mean absolute RGBA difference between two columns.</summary>
    private static double ColumnStep(Picture p, int a, int b)
    {
        long sum = 0;
        for (var y = 0; y < p.Height; y++)
        {
            var ia = ((y * p.Width) + a) * 4;
            var ib = ((y * p.Width) + b) * 4;
            for (var k = 0; k < 4; k++)
            {
                sum += Math.Abs(p.Rgba[ia + k] - p.Rgba[ib + k]);
            }
        }

        // The four channel differences are added up and averaged over the rows, so the result runs
        // from 0 to 1020.
        return (double)sum / p.Height;
    }
}
