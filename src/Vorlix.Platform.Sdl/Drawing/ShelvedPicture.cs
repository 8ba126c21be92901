using System.IO.Compression;


namespace Vorlix.Platform.Sdl;

/// <summary>
/// A painted picture kept deflated until it is first drawn. The art is flat colour and soft
/// gradients, so a large sky deflates to a small fraction of its texels and inflates again far
/// quicker than painting it, which takes more than a frame in the frame that first shows it.
/// They are inflated a band of rows at a time straight into the texture, so unpacking one leaves
/// no large array behind either.
/// </summary>
internal sealed class ShelvedPicture
{
    private readonly byte[] deflated;

    private ShelvedPicture(string id, int width, int height, byte[] deflated)
    {
        Id = id;
        Width = width;
        Height = height;
        this.deflated = deflated;
    }

    public string Id { get; }

    public int Width { get; }

    public int Height { get; }

    public int DeflatedBytes => deflated.Length;

    public static ShelvedPicture Of(PictureData picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            deflate.Write(picture.Rgba);
        }
        return new ShelvedPicture(picture.Id, picture.Width, picture.Height, packed.ToArray());
    }

    /// <summary>The picture's texels as they were shelved, row after row from the top.</summary>
    public Stream OpenTexels() => new DeflateStream(new MemoryStream(deflated, writable: false), CompressionMode.Decompress);
}
