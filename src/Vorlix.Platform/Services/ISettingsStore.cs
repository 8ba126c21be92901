namespace Vorlix.Platform;

/// <summary>Values kept on the device by key. A key never written reads as 0 or the empty text.</summary>
public interface ISettingsStore
{
    int GetInt(string key);

    string GetString(string key);

    void SetInt(string key, int value);

    void SetString(string key, string value);
}

/// <summary>Settings that live only as long as the process, for tests.</summary>
public sealed class MemorySettings : ISettingsStore
{
    private readonly Dictionary<string, object> values = [];

    public IReadOnlyDictionary<string, object> Values => values;

    public int GetInt(string key) => values.TryGetValue(key, out var v) && v is int i ? i : 0;

    public string GetString(string key) => values.TryGetValue(key, out var v) && v is string s ? s : "";

    public void SetInt(string key, int value) => values[key] = value;

    public void SetString(string key, string value) => values[key] = value;
}
