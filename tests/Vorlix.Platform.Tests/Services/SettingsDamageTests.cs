using System.Text.Json;
using Vorlix.Platform.Tests.Kit;

namespace Vorlix.Platform.Tests.Services;

/// <summary>
/// settings.json as damage and strange editors leave it (the files in DamagedSettings/, found by
/// fuzzing the reader): every one is kept aside at start, whatever key the game reads first, and
/// the game goes on and saves; a file that is odd but readable keeps what it holds through saves.
/// </summary>
public sealed class SettingsDamageTests : IDisposable
{
    // Every key the game reads, and one it does not.
    private static readonly string[] Keys = ["USER_ID", "SoundYN", "GhostYN", "iTopScore", "iTopScore2", "AnotherKey"];

    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    private string SettingsPath => folder.File("settings.json");

    public void Dispose() => folder.Dispose();

    public static TheoryData<string> DamagedFiles =>
        [.. Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Services", "DamagedSettings")).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_at_start_and_every_key_reads_as_a_default(string name)
    {
        var content = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Services", "DamagedSettings", name));
        File.WriteAllBytes(SettingsPath, content);

        var settings = new JsonFileSettings(SettingsPath, log);

        Assert.All(Keys, key => Assert.Equal(("", 0), (settings.GetString(key), settings.GetInt(key))));
        var aside = Assert.Single(folder.Names());
        Assert.StartsWith("settings.json.corrupt", aside, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllBytes(folder.File(aside)));
        Assert.Contains(folder.File(aside), Assert.Single(log.Lines), StringComparison.Ordinal);

        // The first save (a change of the sound toggle, the name at the exit) writes a whole file.
        settings.SetString("SoundYN", "N");
        settings.SetString("USER_ID", "가나다");
        var again = new JsonFileSettings(SettingsPath, log);
        Assert.Equal(("N", "가나다"), (again.GetString("SoundYN"), again.GetString("USER_ID")));
        Assert.Single(log.Lines);
    }

    public static TheoryData<string, string, int> ReadableFiles => new()
    {
        // A number past every type: the game's key reads as 0, and the number is written back as it came.
        { """{"USER_ID":"가나다","iTopScore":1e999999}""", "iTopScore", 0 },
        { """{"USER_ID":"가나다","iTopScore":99999999999999999999999999999}""", "iTopScore", 0 },
        { "{\"USER_ID\":\"가나다\",\"iTopScore\":" + new string('9', 100_000) + "}", "iTopScore", 0 },
        { """{"USER_ID":"가나다","iTopScore":-2147483648}""", "iTopScore", int.MinValue },
        { """{"USER_ID":"가나다","iTopScore":12.5}""", "iTopScore", 0 },
        // Nesting at the reader's limit, a surrogate pair escaped: nothing wrong with either.
        { "{\"USER_ID\":\"가나다\",\"x\":" + new string('[', 63) + new string(']', 63) + "}", "x", 0 },
        { """{"USER_ID":"가나다","AnotherKey":"\uD83D\uDE00"}""", "AnotherKey", 0 },
    };

    [Theory]
    [MemberData(nameof(ReadableFiles))]
    public void An_odd_but_readable_file_is_read_and_kept_whole_through_saves(string content, string key, int expected)
    {
        File.WriteAllText(SettingsPath, content);

        var settings = new JsonFileSettings(SettingsPath, log);
        Assert.Equal(expected, settings.GetInt(key));
        settings.SetString("SoundYN", "N");

        Assert.Empty(log.Lines);
        Assert.Equal(["settings.json"], folder.Names());
        using var before = JsonDocument.Parse(content);
        using var after = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        foreach (var property in before.RootElement.EnumerateObject())
        {
            Assert.True(JsonElement.DeepEquals(property.Value, after.RootElement.GetProperty(property.Name)), property.Name);
        }
        Assert.Equal("가나다", new JsonFileSettings(SettingsPath, log).GetString("USER_ID"));
    }

    // A lone surrogate from memory (a name cut in the middle of a pair) has no UTF-8 form: it is
    // stored as U+FFFD, so the save happens and the file reads back.
    // In code, not attributes: an attribute's strings are stored as UTF-8, which has no lone surrogate.
    public static TheoryData<string, string> Texts => new()
    {
        { "\uD800", "\uFFFD" },
        { "가\uDC00나", "가\uFFFD나" },
        { "\uD83D\uDE00", "\uD83D\uDE00" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Text_that_is_not_valid_UTF16_is_saved_with_replacement_characters(string name, string stored)
    {
        var settings = new JsonFileSettings(SettingsPath, log);
        settings.SetString("USER_ID", name);
        settings.SetInt(name, 5);

        var again = new JsonFileSettings(SettingsPath, log);
        Assert.Equal((stored, stored, 5), (settings.GetString("USER_ID"), again.GetString("USER_ID"), again.GetInt(stored)));
        Assert.Empty(log.Lines);
    }
}
