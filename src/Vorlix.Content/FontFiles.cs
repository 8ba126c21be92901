namespace Vorlix.Content;

/// <summary>Fonts shipped as files beside this assembly (the font licence forbids renaming modified copies, so they stay byte-for-byte as released).</summary>
public static class FontFiles
{
    public static string NanumGothicPath { get; } =
        Path.Combine(AppContext.BaseDirectory, "Fonts", "NanumGothic.ttf");
}
