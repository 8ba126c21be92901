using System.Diagnostics;
using System.Globalization;
using Vorlix.ScoreService.Boards.Bench;

// A measured run, not a test: seeds boards of growing size and times a player's rank with the
// entries around them, straight from the storage and through the service over HTTP (the
// stand-alone host in its own process, asked by a blocking client on this thread; --server
// in-process and --client httpclient measure the service inside the bench, as it once was).
//   dotnet run -c Release --project bench/Vorlix.BoardBench -- [--postgres URL] [--sizes 10000,100000,1000000]
//       [--samples 2000] [--spread narrow|wide] [--server process|in-process] [--client socket|httpclient] [--run 1]
var options = BenchOptions.Parse(args);
Console.WriteLine($"backend {(options.Postgres is null ? "SQLite" : "PostgreSQL")}, spread {options.Spread}, {options.Samples} samples per size, 5 neighbours each side, server {options.Server}, client {options.Client}");
Console.WriteLine("entries    seed s | storage p50   p99    max | http p50   p99    max | page@random p50  p99 | ping p50  p99 | http constant p50  p99");
foreach (var size in options.Sizes)
{
    await using var board = await SeededBoard.CreateAsync(options, size);
    var seeded = board.SeedSeconds;
    var random = new Random(7);
    var storage = new List<double>();
    var http = new List<double>();
    var pages = new List<double>();
    var pings = new List<double>();
    var constants = new List<double>();
    // Warm both paths first: the first calls pay for compiling and opening connections.
    for (var i = 0; i < 200; i++)
    {
        await board.AroundAsync(random.Next(size));
        await board.HttpAroundAsync(random.Next(size));
    }
    // Each kind of call in runs of --run calls back to back, the kinds taking turns run by run: at 1
    // every call follows one of another kind, so the service has sat idle (its threads asleep) while
    // the bench made the others; longer runs measure each path as steady traffic meets it.
    async Task Time(List<double> into, Func<Task> call)
    {
        for (var i = 0; i < options.Run; i++)
        {
            var started = Stopwatch.GetTimestamp();
            await call();
            into.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }
    for (var turn = 0; turn < options.Samples / options.Run; turn++)
    {
        await Time(storage, () => board.AroundAsync(random.Next(size)));
        await Time(http, () => board.HttpAroundAsync(random.Next(size)));
        await Time(pages, () => board.PageAsync(random.Next(size)));
        // The database's own floor: the scores' health query, one round trip that reads nothing.
        await Time(pings, board.PingAsync);
        // HTTP's own floor: the same client and server answering a constant, no storage.
        await Time(constants, board.HttpConstantAsync);
    }
    if (options.Parallel > 0)
    {
        // Readers at once, each on a thread of its own: how the answers per second grow with them.
        foreach (var readers in new[] { 1, options.Parallel })
        {
            var clock = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, readers).Select(r => Task.Run(async () =>
            {
                var own = new Random(r);
                for (var i = 0; i < 1000; i++)
                {
                    await board.AroundAsync(own.Next(size));
                }
            })));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {readers} readers: {readers * 1000 / clock.Elapsed.TotalSeconds:N0} answers/s"));
        }
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{size,9:N0} {seeded,8:0.0} | {P(storage, 50),10:0.000} {P(storage, 99),6:0.000} {storage.Max(),6:0.0} | {P(http, 50),8:0.000} {P(http, 99),6:0.000} {http.Max(),6:0.0} | {P(pages, 50),15:0.000} {P(pages, 99),6:0.000} | {P(pings, 50),8:0.000} {P(pings, 99),6:0.000} | {P(constants, 50),17:0.000} {P(constants, 99),6:0.000}"));
}

static double P(List<double> values, int percentile)
{
    var sorted = values.Order().ToList();
    return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(percentile / 100.0 * sorted.Count) - 1)];
}
