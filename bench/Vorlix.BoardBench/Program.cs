using System.Diagnostics;
using System.Globalization;
using Vorlix.ScoreService.Boards.Bench;

// A measured run, not a test: seeds boards of growing size and times a player's rank with the
// entries around them, straight from the storage and through the service over HTTP.
//   dotnet run -c Release --project bench/Vorlix.BoardBench -- [--postgres URL] [--sizes 10000,100000,1000000]
//       [--samples 2000] [--spread narrow|wide]
var options = BenchOptions.Parse(args);
Console.WriteLine($"backend {(options.Postgres is null ? "SQLite" : "PostgreSQL")}, spread {options.Spread}, {options.Samples} samples per size, 5 neighbours each side");
Console.WriteLine("entries    seed s | storage p50   p99    max | http p50   p99    max | page@random p50  p99 | ping p50  p99");
foreach (var size in options.Sizes)
{
    await using var board = await SeededBoard.CreateAsync(options, size);
    var seeded = board.SeedSeconds;
    var random = new Random(7);
    var storage = new List<double>();
    var http = new List<double>();
    var pages = new List<double>();
    var pings = new List<double>();
    // Warm both paths first: the first calls pay for compiling and opening connections.
    for (var i = 0; i < 200; i++)
    {
        await board.AroundAsync(random.Next(size));
        await board.HttpAroundAsync(random.Next(size));
    }
    for (var i = 0; i < options.Samples; i++)
    {
        var player = random.Next(size);
        var started = Stopwatch.GetTimestamp();
        await board.AroundAsync(player);
        storage.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        started = Stopwatch.GetTimestamp();
        await board.HttpAroundAsync(random.Next(size));
        http.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        started = Stopwatch.GetTimestamp();
        await board.PageAsync(random.Next(size));
        pages.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        // The database's own floor: the scores' health query, one round trip that reads nothing.
        started = Stopwatch.GetTimestamp();
        await board.PingAsync();
        pings.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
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
        $"{size,9:N0} {seeded,8:0.0} | {P(storage, 50),10:0.000} {P(storage, 99),6:0.000} {storage.Max(),6:0.0} | {P(http, 50),8:0.000} {P(http, 99),6:0.000} {http.Max(),6:0.0} | {P(pages, 50),15:0.000} {P(pages, 99),6:0.000} | {P(pings, 50),8:0.000} {P(pings, 99),6:0.000}"));
}

static double P(List<double> values, int percentile)
{
    var sorted = values.Order().ToList();
    return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(percentile / 100.0 * sorted.Count) - 1)];
}
