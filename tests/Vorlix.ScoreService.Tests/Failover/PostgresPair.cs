using System.Diagnostics;
using System.Globalization;
using Npgsql;

namespace Vorlix.ScoreService.Tests.Failover;

/// <summary>
/// Two throwaway PostgreSQL clusters of the test's own: a primary that commits only once its
/// standby has the change on disk (<c>synchronous_standby_names</c>), and that standby, cloned
/// with <c>pg_basebackup -R</c> and streaming. Run as the unprivileged postgres user when the
/// tests run as root: the server refuses to run as root. Skipped without PostgreSQL's programs,
/// except under CI=true, where it fails.
/// </summary>
internal sealed class PostgresPair : IDisposable
{
    private const string StandbyName = "standby";

    private readonly string _bin;
    private readonly string _folder;
    private bool _primaryDead;

    private PostgresPair(string bin, string folder)
    {
        _bin = bin;
        _folder = folder;
        PrimaryPort = FreePort();
        StandbyPort = FreePort();
    }

    public int PrimaryPort { get; }

    public int StandbyPort { get; }

    /// <summary>What an operator gives <c>--db</c>: both hosts, and only a primary will do.</summary>
    public string ServiceTarget => string.Create(CultureInfo.InvariantCulture,
        $"Host=127.0.0.1:{PrimaryPort},127.0.0.1:{StandbyPort};Username=postgres;Database=postgres;Target Session Attributes=primary");

    public string PrimaryLog => Path.Combine(_folder, "primary.log");

    public string StandbyLog => Path.Combine(_folder, "standby.log");

    public static PostgresPair Start(bool durable = false)
    {
        var bin = FindPrograms();
        var folder = Directory.CreateTempSubdirectory("vorlix-failover.").FullName;
        var pair = new PostgresPair(bin, folder);
        try
        {
            if (Environment.UserName == "root")
            {
                Run("chown", "postgres", folder);
            }
            pair.Cluster("initdb -A trust -U postgres -E UTF8 --locale=C.UTF-8 -D {0}/primary", folder);
            // fsync off in tests: a killed process leaves its writes in the page cache, which is
            // all a kill -9 takes away; the benchmark keeps fsync on.
            var fsync = durable ? "" : " -c fsync=off";
            pair.Cluster($"pg_ctl -D {{0}}/primary -l {{0}}/primary.log -w -o \"-p {pair.PrimaryPort} -k {{0}} -c listen_addresses=127.0.0.1 -c synchronous_standby_names={StandbyName}{fsync}\" start", folder);
            pair.Cluster($"pg_basebackup -h 127.0.0.1 -p {pair.PrimaryPort} -U postgres -D {{0}}/standby -R -X stream", folder);
            // The standby names itself to the primary through cluster_name; once promoted it has
            // no standby of its own, so it must not wait for one.
            pair.Cluster($"pg_ctl -D {{0}}/standby -l {{0}}/standby.log -w -o \"-p {pair.StandbyPort} -k {{0}} -c listen_addresses=127.0.0.1 -c cluster_name={StandbyName}{fsync}\" start", folder);
            pair.WaitForSynchronousStandby();
            return pair;
        }
        catch
        {
            pair.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The primary's machine dies: the postmaster and every process it started get SIGKILL at
    /// once; nothing is flushed or shut down; its data folder is left as it was.
    /// </summary>
    public void KillPrimary()
    {
        var postmaster = int.Parse(File.ReadLines(Path.Combine(_folder, "primary", "postmaster.pid")).First(), CultureInfo.InvariantCulture);
        var children = Directory.EnumerateDirectories("/proc")
            .Select(d => int.TryParse(Path.GetFileName(d), out var pid) ? pid : 0)
            .Where(pid => pid > 0 && ParentOf(pid) == postmaster)
            .ToList();
        foreach (var pid in children.Prepend(postmaster))
        {
            try
            {
                using var process = Process.GetProcessById(pid);
                process.Kill();
            }
            catch (ArgumentException)
            {
                // Gone already.
            }
        }
        _primaryDead = true;
    }

    /// <summary>What the operator's tool does: the standby becomes the primary (returns once it takes writes).</summary>
    public void PromoteStandby() => Cluster("pg_ctl -D {0}/standby -w promote", _folder);

    /// <summary>A connection straight to the standby, promoted or not.</summary>
    public NpgsqlConnection ConnectStandby()
    {
        var connection = new NpgsqlConnection(string.Create(CultureInfo.InvariantCulture,
            $"Host=127.0.0.1;Port={StandbyPort};Username=postgres;Database=postgres;Pooling=false"));
        connection.Open();
        return connection;
    }

    public void Dispose()
    {
        TryCluster("pg_ctl -D {0}/standby -m immediate stop", _folder);
        if (!_primaryDead)
        {
            TryCluster("pg_ctl -D {0}/primary -m immediate stop", _folder);
        }
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A server still exiting may hold a file a moment longer; the folder is in /tmp.
        }
    }

    private void WaitForSynchronousStandby()
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        using var primary = new NpgsqlConnection(string.Create(CultureInfo.InvariantCulture,
            $"Host=127.0.0.1;Port={PrimaryPort};Username=postgres;Database=postgres;Pooling=false"));
        primary.Open();
        using var command = primary.CreateCommand();
        command.CommandText = "SELECT count(*) FROM pg_stat_replication WHERE sync_state = 'sync'";
        while (Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) == 0)
        {
            Assert.True(DateTime.UtcNow < deadline, $"the standby never became synchronous: {File.ReadAllText(StandbyLog)}");
            Thread.Sleep(50);
        }
    }

    private static string FindPrograms()
    {
        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql")
                .Select(d => Path.Combine(d, "bin"))
                .Where(d => File.Exists(Path.Combine(d, "pg_basebackup")))
                .OrderBy(d => int.TryParse(Path.GetFileName(Path.GetDirectoryName(d)), out var v) ? v : 0)
                .LastOrDefault()
            : null;
        if (bin is null || (Environment.UserName == "root" && !File.Exists("/usr/sbin/runuser")))
        {
            const string Missing = "PostgreSQL's programs are not in /usr/lib/postgresql/*/bin: run the tests after `source .ci/setup-postgres`";
            if (Environment.GetEnvironmentVariable("CI") == "true")
            {
                Assert.Fail(Missing);
            }
            Skip.If(true, Missing);
        }
        return bin!;
    }

    private void Cluster(string command, string folder)
    {
        var (code, output) = RunCluster(command, folder);
        Assert.True(code == 0, $"{command}: exit {code}: {output}");
    }

    private void TryCluster(string command, string folder) => RunCluster(command, folder);

    private (int Code, string Output) RunCluster(string command, string folder)
    {
        var line = $"'{_bin}'/" + string.Format(CultureInfo.InvariantCulture, command, $"'{folder}'");
        return Environment.UserName == "root"
            ? Run("runuser", "-u", "postgres", "--", "/bin/sh", "-c", line)
            : Run("/bin/sh", "-c", line);
    }

    private static (int Code, string Output) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output + error.Result);
    }

    private static int ParentOf(int pid)
    {
        try
        {
            // "pid (name) state ppid ...": the name may hold spaces and parentheses.
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return int.Parse(fields[1], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return 0;
        }
    }

    private static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }
}
