namespace Vorlix.Desktop.Tests;

/// <summary>The score service the launcher hosts itself when no shared one is named.</summary>
public sealed class EmbeddedServiceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vorlix-embedded-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task Starts_in_the_background_on_loopback_over_the_data_folder_and_answers()
    {
        await using var link = ScoreServiceLink.Embedded(folder);
        var address = await link.BaseAddress.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.StartsWith("http://127.0.0.1:", address);

        using var http = new HttpClient();
        var save = await http.GetStringAsync($"{address}/game_vorlix/jumsu_save.php?USER_ID=a&LEVEL_TOP_SCORE=0&TOP_SCORE=7&LEVEL_CURRENT=0&SCORE=7");
        Assert.Equal("OK", save);
        Assert.True(File.Exists(Path.Combine(folder, ScoreServiceLink.DatabaseFileName)));
        // A player never seen has no record: the partner panel keeps what it shows.
        Assert.Equal("", await http.GetStringAsync($"{address}/game_vorlix/jumsu_list.php?USER_ID=b"));
    }

    /// <summary>
    /// A scores.db that SQLite cannot read (not a database, or its first page damaged) is said in
    /// one line, kept beside as it was, and replaced by a fresh database that the run's scores go to.
    /// </summary>
    [SkippableTheory]
    [InlineData("not a database")]
    [InlineData("damaged header")]
    public async Task A_damaged_database_is_moved_aside_and_the_game_saves_into_a_fresh_one(string damage)
    {
        var database = Path.Combine(folder, ScoreServiceLink.DatabaseFileName);
        var bytes = new byte[8192];
        new Random(3).NextBytes(bytes);
        if (damage == "damaged header")
        {
            "SQLite format 3\0"u8.CopyTo(bytes);
        }
        await File.WriteAllBytesAsync(database, bytes);
        await File.WriteAllTextAsync(Path.Combine(folder, "settings.json"), """{"USER_ID":"moved"}""");

        using (var game = GameProcess.Start(folder))
        {
            game.WaitFrames(10);
            game.Press("Escape");
            Assert.Equal(0, game.WaitForExit());
            var said = game.StandardError.Split('\n').Where(l => l.StartsWith("vorlix:", StringComparison.Ordinal) && l.Contains("database", StringComparison.Ordinal)).ToList();
            var line = Assert.Single(said);
            Assert.Contains(database, line, StringComparison.Ordinal);
            Assert.Contains("kept as", line, StringComparison.Ordinal);
        }
        var aside = Assert.Single(Directory.GetFiles(folder, ScoreServiceLink.DatabaseFileName + ".corrupt-*"));
        Assert.Equal(bytes, await File.ReadAllBytesAsync(aside));

        // The fresh database holds what the run sent: the player's row.
        await using var link = ScoreServiceLink.Embedded(folder);
        var address = await link.BaseAddress.WaitAsync(TimeSpan.FromSeconds(20));
        using var http = new HttpClient();
        Assert.StartsWith("moved|", await http.GetStringAsync($"{address}/game_vorlix/jumsu_list.php?USER_ID=moved"), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_shared_service_is_only_named_never_started()
    {
        await using var link = ScoreServiceLink.Remote("http://scores.example:5080/");
        Assert.Equal("http://scores.example:5080", await link.BaseAddress);
    }
}
