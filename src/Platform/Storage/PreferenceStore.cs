namespace Stackfort.Platform;

/// <summary>Persistent ints, floats and texts. (Placeholder until the file store lands.)</summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, object> _values = new();

    public PreferenceStore(string? filePath, Log log)
    {
        FilePath = filePath;
        _ = log;
    }

    public string? FilePath { get; }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0) => _values.TryGetValue(key, out object? v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetFloat(string key, float value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public bool Save() => true;
    public void Tick(float realDelta) { }
}
