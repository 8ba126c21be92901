using System.Runtime.InteropServices;

namespace Vorlix.ScoreService.Names;

/// <summary>
/// A name's confusable skeleton: two names with the same skeleton look alike ("paypal" with a
/// Cyrillic а, "m" and "rn", "1" and "l"). ICU computes it from Unicode's own confusables data; it
/// is loaded from the system at run time (Linux's libicui18n with version-suffixed exports,
/// Windows' icu.dll, macOS's libicucore), so nothing is shipped and no versioned name is bound at
/// build time. Where none loads, <see cref="Available"/> is false and every skeleton is null.
/// </summary>
internal static unsafe class ConfusableSkeleton
{
    private const int BufferOverflow = 15;

    private static readonly Icu? Functions = Icu.Load();

    public static bool Available => Functions is not null;

    /// <summary>The skeleton of an NFC-composed name; null where ICU is unavailable.</summary>
    public static string? Of(string name)
    {
        if (Functions is not { } icu)
        {
            return null;
        }
        // A checker of its own per call: opening one costs about a microsecond, and no checker
        // is ever shared between threads.
        var status = 0;
        var checker = icu.Open(&status);
        if (status > 0 || checker == 0)
        {
            throw new InvalidOperationException($"ICU could not open a spoof checker (error {status})");
        }
        try
        {
            Span<char> first = stackalloc char[256];
            var length = Skeleton(icu, checker, name, first, out status);
            if (status == BufferOverflow)
            {
                var whole = new char[length];
                length = Skeleton(icu, checker, name, whole, out status);
                first = whole;
            }
            if (status > 0)
            {
                throw new InvalidOperationException($"ICU could not take the skeleton of a name (error {status})");
            }
            return new string(first[..length]);
        }
        finally
        {
            icu.Close(checker);
        }
    }

    private static int Skeleton(Icu icu, nint checker, string name, Span<char> into, out int status)
    {
        var code = 0;
        int length;
        fixed (char* source = name)
        fixed (char* target = into)
        {
            length = icu.GetSkeleton(checker, 0, source, name.Length, target, into.Length, &code);
        }
        status = code;
        return length;
    }

    private sealed class Icu
    {
        public delegate* unmanaged<int*, nint> Open;
        public delegate* unmanaged<nint, uint, char*, int, char*, int, int*, int> GetSkeleton;
        public delegate* unmanaged<nint, void> Close;

        public static Icu? Load()
        {
            foreach (var (library, suffixes) in Candidates())
            {
                if (!NativeLibrary.TryLoad(library, out var handle))
                {
                    continue;
                }
                foreach (var suffix in suffixes)
                {
                    if (NativeLibrary.TryGetExport(handle, "uspoof_open" + suffix, out var open)
                        && NativeLibrary.TryGetExport(handle, "uspoof_getSkeleton" + suffix, out var skeleton)
                        && NativeLibrary.TryGetExport(handle, "uspoof_close" + suffix, out var close))
                    {
                        var icu = new Icu
                        {
                            Open = (delegate* unmanaged<int*, nint>)open,
                            GetSkeleton = (delegate* unmanaged<nint, uint, char*, int, char*, int, int*, int>)skeleton,
                            Close = (delegate* unmanaged<nint, void>)close,
                        };
                        if (icu.Works())
                        {
                            return icu;
                        }
                    }
                }
            }
            return null;
        }

        // Linux names the library and every export after the ICU version; the plain .so (a
        // development link) keeps the suffixed exports, so every suffix is tried on it too.
        private static IEnumerable<(string Library, string[] Suffixes)> Candidates()
        {
            if (OperatingSystem.IsWindows())
            {
                yield return ("icu.dll", [""]);
                yield break;
            }
            if (OperatingSystem.IsMacOS())
            {
                yield return ("libicucore.dylib", [""]);
                yield break;
            }
            var versions = Enumerable.Range(50, 41).Reverse().ToArray();
            foreach (var version in versions)
            {
                yield return ($"libicui18n.so.{version}", [$"_{version}", ""]);
            }
            yield return ("libicui18n.so", [.. versions.Select(v => $"_{v}"), ""]);
        }

        // Exports found but the data missing (a stripped ICU) counts as unavailable.
        private bool Works()
        {
            var status = 0;
            var checker = Open(&status);
            if (checker != 0)
            {
                Close(checker);
            }
            return status <= 0 && checker != 0;
        }
    }
}
