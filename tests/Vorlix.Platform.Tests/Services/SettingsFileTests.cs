/*
 * Checks how the JSON settings file is read: normal values, missing keys, damaged files and
 * leftovers of interrupted writes. Open builds a new JsonFileSettings on the same path, so a
 * second call stands for the next start of the game and sees just what reached the disk. The
 * temporary folder and the log are shared by the instances within one test, which lets a test
 * check file names and log lines after several starts.
 */
using System.Text;
using Vorlix.Platform.Tests.Kit;

namespace Vorlix.Platform.Tests.Services;

public sealed class SettingsFileTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    private string SettingsPath => folder.File("settings.json");

    private JsonFileSettings Open() => new(SettingsPath, log);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Values_survive_a_new_instance_and_unwritten_keys_read_as_zero_and_empty()
    {
        var first = Open();
        first.SetInt("BestScore", 42);
        first.SetString("Name", "가나다 \"Mina\"");
        first.SetInt("BestScore", 43);

        var second = Open();

        Assert.Equal(43, second.GetInt("BestScore"));
        Assert.Equal("가나다 \"Mina\"", second.GetString("Name"));
        Assert.Equal(0, second.GetInt("Never"));
        Assert.Equal("", second.GetString("Never"));
        // Reading a key as the other type gives that type's default and logs nothing. The number
        // 43 is not turned into text.
        Assert.Equal(0, second.GetInt("Name"));
        Assert.Equal("", second.GetString("BestScore"));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The readable rows fail in different ways: JSON cut off in the middle, no bytes at all, and
    /// valid JSON whose root is null or an array instead of an object.
    /// </summary>
    public static TheoryData<byte[]> CorruptFiles => new()
    {
        Encoding.UTF8.GetBytes("{\"BestScore\": 4"),
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("null"),
        Encoding.UTF8.GetBytes("[1, 2]"),
        new byte[] { 0x7B, 0x22, 0x61, 0x22, 0x3A, 0x22, 0xFF, 0xFE, 0x22, 0x7D },
        new byte[6],
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_gives_defaults_is_kept_aside_and_logged_once(byte[] content)
    {
        File.WriteAllBytes(SettingsPath, content);

        var settings = Open();

        Assert.Equal(0, settings.GetInt("BestScore"));
        // A single name in the folder means the damaged file was moved, not copied, and no new
        // settings file was written yet. The bytes must match exactly, so nothing may be repaired
        // on the way.
        var aside = Assert.Single(folder.Names());
        Assert.StartsWith("settings.json.corrupt", aside, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllBytes(folder.File(aside)));
        // The line says where the player's old file went, so it can be looked at or put back.
        Assert.Contains(folder.File(aside), Assert.Single(log.Lines), StringComparison.Ordinal);

        // Saving has to work again under the normal name, and the next start must read that file
        // and not the one set aside.
        settings.SetInt("BestScore", 7);
        Assert.Equal(7, Open().GetInt("BestScore"));
    }

    [Fact]
    public void Temporary_files_left_by_an_interrupted_write_are_removed_at_start()
    {
        Open().SetInt("BestScore", 5);
        // Carries a different score, so reading the leftover by mistake would show up as 99
        // instead of 5. The file next to it has the same ending but another base name and must be
        // left alone.
        File.WriteAllText(folder.File("settings.json.0123abcd.tmp"), "{\"BestScore\": 99}");
        File.WriteAllText(folder.File("other.json.0123abcd.tmp"), "not ours");

        var settings = Open();

        Assert.Equal(5, settings.GetInt("BestScore"));
        Assert.Equal(["other.json.0123abcd.tmp", "settings.json"], folder.Names());
    }
}
