namespace Vorlix.Content;

/// <summary>Fonts shipped as files with the game, in <see cref="ShippedFiles.Folder"/> (the font licence forbids renaming modified copies, so they stay byte-for-byte as released).</summary>
public static class FontFiles
{
    public static string NanumGothicPath { get; } =
        Path.Combine(ShippedFiles.Folder, "Fonts", "NanumGothic.ttf");
}
