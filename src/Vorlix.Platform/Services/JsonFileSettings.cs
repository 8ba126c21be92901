using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vorlix.Platform;

/// <summary>
/// Settings kept as one JSON object in a file, rewritten atomically on every change. A file
/// that cannot be read is kept aside and the game goes on with defaults; a write that fails
/// keeps the game running on the values in memory. The file is read and checked in full while
/// loading (every name and string unescaped, no name twice) into values of our own, so nothing
/// read later, and no save, meets the file's text again.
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
        values[Wellformed(key)] = value;
        Save();
    }

    /// <remarks>
    /// Text that is not valid UTF-16 (a lone surrogate) has no form in a UTF-8 file: it is kept
    /// as the file will hold it, each lone surrogate replaced by U+FFFD.
    /// </remarks>
    public void SetString(string key, string value)
    {
        values[Wellformed(key)] = Wellformed(value);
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
            using var document = JsonDocument.Parse(bytes, ReadOptions);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the settings file does not hold a JSON object");
            }
            return (JsonObject)Copy(document.RootElement)!;
        }
        // Whatever the reader throws (a name given twice, an escaped lone surrogate, nesting past
        // the limit...) means the same: this file is not one the game can go on from.
        catch (Exception e) when (e is not OutOfMemoryException)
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

    /// <summary>A value of our own for <paramref name="element"/>, every name and string unescaped now (throws for one that cannot be).</summary>
    private static JsonNode? Copy(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => new JsonObject(element.EnumerateObject().Select(p => KeyValuePair.Create(p.Name, Copy(p.Value)))),
        JsonValueKind.Array => new JsonArray([.. element.EnumerateArray().Select(Copy)]),
        JsonValueKind.String => JsonValue.Create(element.GetString()!),
        // A number keeps its text, however large: it is written back as it came.
        JsonValueKind.Number => JsonNode.Parse(element.GetRawText()),
        JsonValueKind.True => JsonValue.Create(true),
        JsonValueKind.False => JsonValue.Create(false),
        _ => null,
    };

    private static string Wellformed(string text) => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));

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

    private static readonly JsonDocumentOptions ReadOptions = new() { AllowDuplicateProperties = false };

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}
