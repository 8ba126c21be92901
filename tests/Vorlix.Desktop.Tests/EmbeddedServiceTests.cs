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

    [Fact]
    public async Task A_shared_service_is_only_named_never_started()
    {
        await using var link = ScoreServiceLink.Remote("http://scores.example:5080/");
        Assert.Equal("http://scores.example:5080", await link.BaseAddress);
    }
}
