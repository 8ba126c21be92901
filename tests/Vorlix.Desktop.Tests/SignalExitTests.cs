using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// SIGTERM (a session ending) and SIGHUP (the launching terminal closed) leave as Escape does:
/// through the same exit sequence, in real time, waiting for the score service.
/// </summary>
public class SignalExitTests
{
    private static readonly TimeSpan AnswerDelay = TimeSpan.FromSeconds(1.5);

    /// <summary>
    /// Stepped undrawn and as fast as it can go, an exit sequence takes 0.09 s of real time for its
    /// 0.3 s and reaches its 3 s cap, giving up on the answers, within a fraction of a second: a slow
    /// service shows it. A quick one would not, as closing the window and the audio take about as
    /// long as the missing 0.2 s.
    /// </summary>
    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_signal_quits_after_the_slow_answers_of_the_exit_sequence(string signal)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "POSIX signals");
        using var service = new SlowService();
        // A named player: a nameless one is neither reported nor saved.
        var dataDir = Paths.NewTempDir();
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), """{"USER_ID":"someone"}""");
        using var game = GameProcess.Start(dataDir, extraArgs: $"--score-service {service.Address}");
        game.WaitFrames(10);
        Assert.True(service.Saw("LOGIN_YN=Y", 10_000), "the game never reported its start-up to the service");
        service.Delay = AnswerDelay;

        Tools.Signal(game.Pid, signal);
        var signalled = DateTime.Now;

        Assert.Equal(0, game.WaitForExit());
        Assert.True(service.Saw("jumsu_save.php", 0) && service.Saw("LOGIN_YN=N", 0), "the exit sequence sent no upload or no log-off: " + string.Join(", ", service.Requests));
        var lasted = (game.ExitTime - signalled).TotalSeconds;
        Assert.True(lasted >= AnswerDelay.TotalSeconds, $"the game quit {lasted:F2} s after the signal, before the service's answers");
    }

    /// <summary>A score service on 127.0.0.1 that answers "OK" to everything, after a delay that the test sets.</summary>
    private sealed class SlowService : IDisposable
    {
        private readonly HttpListener listener = new();
        private readonly ConcurrentQueue<string> requests = new();

        public SlowService()
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Address = $"http://127.0.0.1:{port}";
            listener.Prefixes.Add(Address + "/");
            listener.Start();
            _ = Task.Run(Serve);
        }

        public string Address { get; }

        public TimeSpan Delay { get; set; }

        public IEnumerable<string> Requests => requests;

        public bool Saw(string part, int waitMs)
        {
            var end = Environment.TickCount64 + waitMs;
            while (!requests.Any(r => r.Contains(part, StringComparison.Ordinal)))
            {
                if (Environment.TickCount64 >= end)
                {
                    return false;
                }
                Thread.Sleep(20);
            }
            return true;
        }

        public void Dispose() => listener.Close();

        private async Task Serve()
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
                {
                    return;
                }
                _ = Task.Run(() => Answer(context));
            }
        }

        private async Task Answer(HttpListenerContext context)
        {
            requests.Enqueue(context.Request.RawUrl ?? "");
            await Task.Delay(Delay);
            try
            {
                var body = Encoding.UTF8.GetBytes("OK");
                context.Response.ContentLength64 = body.Length;
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                // The game may be gone.
            }
        }
    }
}
