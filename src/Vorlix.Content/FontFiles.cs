namespace Vorlix.Content;

/// <summary>Fonts shipped as files with the game, in <see cref="ShippedFiles.Folder"/> (the font licence forbids renaming modified copies, so they stay byte-for-byte as released).</summary>
public static class FontFiles
{
    private static readonly string Folder = Path.Combine(ShippedFiles.Folder, "Fonts");

    public static string NanumGothicPath { get; } = Path.Combine(Folder, "NanumGothic.ttf");

    /// <summary>
    /// Where a character Nanum Gothic lacks is looked for, in order: Latin Extended (Vietnamese
    /// too), Greek and combining marks; Arabic; Hebrew; then symbols and emoji, as monochrome
    /// outlines drawn in the text's colour. A name field can hold any of these.
    /// </summary>
    public static IReadOnlyList<string> FallbackPaths { get; } =
    [
        Path.Combine(Folder, "NotoSans-Regular.ttf"),
        Path.Combine(Folder, "NotoSansArabic-Regular.ttf"),
        Path.Combine(Folder, "NotoSansHebrew-Regular.ttf"),
        Path.Combine(Folder, "Symbola.ttf"),
    ];
}
