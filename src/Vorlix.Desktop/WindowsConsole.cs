using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Vorlix.Desktop;

/// <summary>
/// Vorlix.exe is a windowed program, so Windows opens no console window beside the game. Its
/// messages still reach a reader: output the launcher redirected (a pipe, a file, the score
/// service reading a worker's verdict) is used as it is; started from a console, the game writes
/// to that console; started from the desktop, to messages.log in the default data folder, opened
/// only when there is something to say.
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
    private static readonly nint InvalidHandle = -1;

    public static void Attach(Func<string, string?> env)
    {
        var output = Usable(GetStdHandle(StdOutput));
        var error = Usable(GetStdHandle(StdError));
        if (output && error)
        {
            return;
        }
        if (AttachConsole(AttachParentProcess))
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
                return;
            }
        }
        var log = new LazyConsole(() => OpenLog(Path.Combine(DataFolder.Default(env), "messages.log")));
        if (!output)
        {
            Console.SetOut(log);
        }
        if (!error)
        {
            Console.SetError(log);
        }
    }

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

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
