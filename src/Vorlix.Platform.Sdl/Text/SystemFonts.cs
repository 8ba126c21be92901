using System.Runtime.InteropServices;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// The system's own fonts, asked through fontconfig (Linux) for one that has a character none of
/// the shipped fonts has: the last link of the chain. fontconfig is loaded and its configuration
/// read only at the first such character; where it is missing (Windows, macOS, a bare Linux) no
/// system font is found and the character is a box. Used by one worker at a time.
/// </summary>
internal static unsafe partial class SystemFonts
{
    private const string Library = "libfontconfig.so.1";
    private const int MatchPattern = 0;

    private static readonly Lock Gate = new();
    private static nint config;
    private static bool tried;

    /// <summary>The file of a system font with a glyph for <paramref name="codepoint"/>, or null.</summary>
    public static string? Find(int codepoint)
    {
        lock (Gate)
        {
            return Load() ? Match(codepoint) : null;
        }
    }

    private static string? Match(int codepoint)
    {
        var pattern = FcPatternCreate();
        var charset = FcCharSetCreate();
        try
        {
            FcCharSetAddChar(charset, (uint)codepoint);
            FcPatternAddCharSet(pattern, "charset", charset);
            FcConfigSubstitute(config, pattern, MatchPattern);
            FcDefaultSubstitute(pattern);
            var match = FcFontMatch(config, pattern, out _);
            if (match == 0)
            {
                return null;
            }
            try
            {
                // The best match need not have the character: it is only the closest font.
                if (FcPatternGetCharSet(match, "charset", 0, out var has) != 0 || FcCharSetHasChar(has, (uint)codepoint) == 0
                    || FcPatternGetString(match, "file", 0, out var file) != 0)
                {
                    return null;
                }
                return Marshal.PtrToStringUTF8(file);
            }
            finally
            {
                FcPatternDestroy(match);
            }
        }
        finally
        {
            FcCharSetDestroy(charset);
            FcPatternDestroy(pattern);
        }
    }

    private static bool Load()
    {
        if (!tried)
        {
            tried = true;
            if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad(Library, out _))
            {
                try
                {
                    config = FcInitLoadConfigAndFonts();
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    config = 0;
                }
            }
        }
        return config != 0;
    }

    [LibraryImport(Library)]
    private static partial nint FcInitLoadConfigAndFonts();

    [LibraryImport(Library)]
    private static partial nint FcPatternCreate();

    [LibraryImport(Library)]
    private static partial void FcPatternDestroy(nint pattern);

    [LibraryImport(Library)]
    private static partial nint FcCharSetCreate();

    [LibraryImport(Library)]
    private static partial void FcCharSetDestroy(nint charset);

    [LibraryImport(Library)]
    private static partial int FcCharSetAddChar(nint charset, uint codepoint);

    [LibraryImport(Library)]
    private static partial int FcCharSetHasChar(nint charset, uint codepoint);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternAddCharSet(nint pattern, string name, nint charset);

    [LibraryImport(Library)]
    private static partial int FcConfigSubstitute(nint config, nint pattern, int kind);

    [LibraryImport(Library)]
    private static partial void FcDefaultSubstitute(nint pattern);

    [LibraryImport(Library)]
    private static partial nint FcFontMatch(nint config, nint pattern, out int result);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetCharSet(nint pattern, string name, int index, out nint charset);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetString(nint pattern, string name, int index, out nint text);
}
