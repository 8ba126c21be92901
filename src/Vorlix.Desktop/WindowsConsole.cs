using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;

namespace Vorlix.Desktop;

/// <summary>
/// Vorlix.exe is a windowed program, so Windows opens no console window beside the game. Its
/// messages still reach a reader: output the launcher redirected (a pipe, a file, the score
/// service reading a worker's verdict) is used as it is; started from a console, the game writes
/// to that console; started from the desktop, to messages.log in the default data folder, opened
/// only when there is something to say. Whichever it is gets UTF-8: a player's name may be in
/// any script, and the console's own code page would print most of them as '?'.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsConsole
{
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint AttachParentProcess = unchecked((uint)-1);
    private const uint GenericReadWrite = 0x80000000 | 0x40000000;
    private const uint ShareReadWrite = 0x1 | 0x2;
    private const uint OpenExisting = 3;
    private const uint Utf8CodePage = 65001;
    private static readonly nint InvalidHandle = -1;

    public static void Attach(Func<string, string?> env)
    {
        var output = Usable(GetStdHandle(StdOutput));
        var error = Usable(GetStdHandle(StdError));
        if ((!output || !error) && AttachConsole(AttachParentProcess))
        {
            var console = CreateFileW("CONOUT$", GenericReadWrite, ShareReadWrite, 0, OpenExisting, 0, 0);
            if (Usable(console))
            {
                if (!output)
                {
                    SetStdHandle(StdOutput, console);
                }
                if (!error)
                {
                    SetStdHandle(StdError, console);
                }
                output = error = true;
            }
        }
        if (output && error)
        {
            SpeakUtf8();
            return;
        }
        var log = new LazyConsole(() => OpenLog(Path.Combine(DataFolder.Default(env), "messages.log")));
        if (output)
        {
            Console.SetOut(Utf8(Console.OpenStandardOutput()));
        }
        else
        {
            Console.SetOut(log);
        }
        if (error)
        {
            Console.SetError(Utf8(Console.OpenStandardError()));
        }
        else
        {
            Console.SetError(log);
        }
    }

    /// <summary>
    /// Both streams written as UTF-8; a console shown them is switched to UTF-8 for as long as the
    /// game runs (the code page belongs to the console, which outlives the game).
    /// </summary>
    private static void SpeakUtf8()
    {
        var previous = GetConsoleOutputCP();
        if (previous != 0 && previous != Utf8CodePage && SetConsoleOutputCP(Utf8CodePage))
        {
            AppDomain.CurrentDomain.ProcessExit += (_, _) => SetConsoleOutputCP(previous);
        }
        Console.SetOut(Utf8(Console.OpenStandardOutput()));
        Console.SetError(Utf8(Console.OpenStandardError()));
    }

    private static TextWriter Utf8(Stream stream) =>
        TextWriter.Synchronized(new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true });

    private static TextWriter OpenLog(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return TextWriter.Synchronized(new StreamWriter(file) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return TextWriter.Null;
        }
    }

    private static bool Usable(nint handle) => handle != 0 && handle != InvalidHandle;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetConsoleOutputCP();

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetConsoleOutputCP(uint codePage);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
