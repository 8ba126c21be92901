using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vorlix.Platform;

/// <summary>
/// Settings kept as one JSON object in a file, rewritten atomically on every change. A file
/// that cannot be read is kept aside and the game goes on with defaults; a write that fails
/// keeps the game running on the values in memory.
/// </summary>
public sealed class JsonFileSettings : ISettingsStore
{
    private readonly string path;
    private readonly ILog log;
    private readonly JsonObject values;
    private bool writeFailureLogged;

    public JsonFileSettings(string path, ILog log)
    {
        this.path = path;
        this.log = log;
        AtomicFile.RemoveStaleTemps(path);
        values = Load();
    }

    public string FilePath => path;

    /// <summary>Stops a write between its steps, for tests.</summary>
    internal Action<AtomicFile.Step>? AfterWriteStep { get; set; }

    public int GetInt(string key) =>
        values[key] is JsonValue v && v.TryGetValue<int>(out var i) ? i : 0;

    public string GetString(string key) =>
        values[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : "";

    public void SetInt(string key, int value)
    {
        values[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        values[key] = value;
        Save();
    }

    private JsonObject Load()
    {
        if (!File.Exists(path))
        {
            return [];
        }
        try
        {
            var bytes = File.ReadAllBytes(path);
            // The parser checks string contents only when they are read, long after loading.
            if (!System.Text.Unicode.Utf8.IsValid(bytes))
            {
                throw new JsonException("the settings file is not UTF-8 text");
            }
            if (JsonNode.Parse(bytes) is JsonObject obj)
            {
                return obj;
            }
            throw new JsonException("the settings file does not hold a JSON object");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
#pragma warning disable RS0030 // The name of a damaged file set aside says when; nothing in play reads it.
            var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmssfff}";
#pragma warning restore RS0030
            try
            {
                File.Move(path, aside, overwrite: true);
                log.Warn($"settings: {path} could not be read ({e.Message}); kept as {aside}, starting with defaults");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                log.Warn($"settings: {path} could not be read ({e.Message}); starting with defaults");
            }
            return [];
        }
    }

    private void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var bytes = Encoding.UTF8.GetBytes(values.ToJsonString(JsonOptions));
            AtomicFile.Write(path, bytes, AfterWriteStep);
            writeFailureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailureLogged)
            {
                log.Warn($"settings: could not save {path} ({e.Message}); keeping the values in memory");
                writeFailureLogged = true;
            }
        }
    }

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}
