using System.IO.Compression;


namespace Vorlix.Platform.Sdl;

/// <summary>
/// A painted picture kept deflated until it is first drawn. The art is flat colour and soft
/// gradients: the landscape sky's 3.7 MB of texels deflate to ~70 kB in ~6 ms and inflate again in
/// ~1 ms, where painting it took ~25 ms, more than a frame, in the frame that first showed it.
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
