using System.Globalization;
using System.Runtime.InteropServices;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// Lets go of the pages of the game's own files (its executable, its libraries, the font) that
/// start-up mapped in and play may never touch again: the score service's start, the first
/// pictures' painting, the start-up plan. Only read-only mappings holding nothing but the file's
/// own bytes are let go, so the system keeps them in its file cache and a page touched later comes
/// back from there at once, as it was; a mapping with a page of its own (relocations written,
/// copy-on-write) is left whole. Linux only; elsewhere, or where the mappings cannot be read,
/// nothing happens.
/// </summary>
internal static partial class FolderPages
{
    private const int MadviseDontNeed = 4;

    [LibraryImport("libc.so.6", EntryPoint = "madvise", SetLastError = true)]
    private static partial int Madvise(nint address, nuint length, int advice);

    /// <summary>Bytes let go (as the mappings counted them resident).</summary>
    public static long Release(string folder)
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }
        try
        {
            var released = 0L;
            foreach (var m in ReleasableMappings(File.ReadLines("/proc/self/smaps"), Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + "/"))
            {
                if (Madvise((nint)m.Start, (nuint)(m.End - m.Start), MadviseDontNeed) == 0)
                {
                    released += m.ResidentBytes;
                }
            }
            return released;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    internal readonly record struct Mapping(ulong Start, ulong End, long ResidentBytes);

    /// <summary>The read-only mappings of files under <paramref name="folder"/> with no page of their own, from smaps' text.</summary>
    internal static List<Mapping> ReleasableMappings(IEnumerable<string> smaps, string folder)
    {
        var found = new List<Mapping>();
        (ulong Start, ulong End, bool Candidate) current = default;
        long resident = 0, own = 0;
        void Close()
        {
            if (current.Candidate && own == 0 && resident > 0)
            {
                found.Add(new Mapping(current.Start, current.End, resident));
            }
        }
        foreach (var line in smaps)
        {
            // Read at the settling, when every byte allocated lands on top of the heap: of the
            // ~20 lines a mapping has, only its header is split.
            var text = line.AsSpan().TrimStart(' ');
            if (text.StartsWith("Rss:", StringComparison.Ordinal))
            {
                resident = Kilobytes(text["Rss:".Length..]);
                continue;
            }
            if (text.StartsWith("Anonymous:", StringComparison.Ordinal))
            {
                // A file mapping's anonymous pages are its copied-on-write ones, holding what the
                // file does not (a dirty page merely not yet written back is still the file's).
                own += Kilobytes(text["Anonymous:".Length..]);
                continue;
            }
            var first = text.IndexOf(' ') is var space and >= 0 ? text[..space] : text;
            if (first.IsEmpty || first.EndsWith(':') || !first.Contains('-'))
            {
                continue;
            }
            Close();
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            var range = fields[0].Split('-');
            var path = fields.Length > 5 ? fields[5].Trim() : "";
            var readOnly = fields.Length > 1 && fields[1].Length >= 2 && fields[1][1] != 'w';
            current = (ulong.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                ulong.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                readOnly && path.StartsWith(folder, StringComparison.Ordinal));
            resident = own = 0;
        }
        Close();
        return found;
    }

    /// <summary>The figure of a "   1234 kB" field; an unreadable one counts as too much to let go.</summary>
    private static long Kilobytes(ReadOnlySpan<char> text)
    {
        text = text.TrimStart(' ');
        var digits = text.IndexOf(' ') is var end and >= 0 ? text[..end] : text;
        return long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var kb) ? kb * 1024 : long.MaxValue / 4;
    }
}
