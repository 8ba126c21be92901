/*
 * Gives Windows its output streams before AppMain runs, then returns AppMain's exit code.
 */
using Vorlix.Desktop;

if (OperatingSystem.IsWindows())
{
    WindowsConsole.Attach(Environment.GetEnvironmentVariable);
}
return AppMain.Run(args);
