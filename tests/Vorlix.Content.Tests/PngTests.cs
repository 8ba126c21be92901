namespace Vorlix.Content.Tests;

/// <summary>
/// The tests keep icons and compare pictures through PNG files, so a file must give back every
/// channel of every pixel exactly: colour under full transparency included, no channel swapped.
/// </summary>
public class PngTests
{
    [Fact]
    public void A_picture_reads_back_exactly_what_was_written()
    {
        var (width, height) = (37, 5);
        var rgba = new byte[width * height * 4];
        new Random(11).NextBytes(rgba);
        // Colour under alpha 0 and under full alpha, and each channel alone.
        byte[][] corners = [[200, 10, 30, 0], [1, 2, 3, 255], [255, 0, 0, 128], [0, 0, 255, 1]];
        for (var i = 0; i < corners.Length; i++)
        {
            corners[i].CopyTo(rgba, i * 4);
        }

        var (w, h, back) = Png.Decode(Png.Encode(width, height, rgba));

        Assert.Equal((width, height), (w, h));
        Assert.Equal(rgba, back);
    }
}
