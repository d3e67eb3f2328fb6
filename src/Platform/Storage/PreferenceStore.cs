using System.Globalization;

namespace Stackfort.Platform;

/// <summary>
/// Persistent ints, floats and texts by key, kept in one JSON file in the data folder. A missing key, or a key
/// stored with another type, reads as the caller's default.
/// The file is replaced atomically; the previous good file is kept as a backup (".bak") and used when the main
/// file turns out corrupt, and a corrupt file is moved aside (".corrupt-" and a UTC time), never deleted.
/// The store is written on <see cref="Save"/> (the frame loop calls it on scene changes, the world on quit) and
/// by <see cref="Tick"/> a few seconds of real time after a change, so a setting changed just before a crash
/// survives. A failed write leaves the old file as it was, is logged, and the game goes on in memory.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private float _dirtySeconds;
    private bool _holdAutoSave;
    private bool _mainUntrusted;

    /// <param name="filePath">The store's file; null keeps the values in memory only.</param>
    public PreferenceStore(string? filePath, Log log)
    {
        FilePath = filePath == null ? null : Path.GetFullPath(filePath);
        _log = log;
        Load();
    }

    /// <summary>The store's file, or null for a store in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>The previous good file, kept beside the main one.</summary>
    public string? BackupPath => FilePath == null ? null : FilePath + ".bak";

    /// <summary>Seconds of real time between a change and the automatic save.</summary>
    public float SaveDelaySeconds { get; set; } = 3f;

    /// <summary>There are changes the file does not hold yet.</summary>
    public bool IsDirty { get; private set; }

    public int Count => _values.Count;

    public int GetInt(string key, int defaultValue = 0)
        => Find(key, PreferenceKind.Int, out PreferenceValue v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0)
        => Find(key, PreferenceKind.Float, out PreferenceValue v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => Find(key, PreferenceKind.String, out PreferenceValue v) ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Put(key, PreferenceValue.OfInt(value));

    public void SetFloat(string key, float value) => Put(key, PreferenceValue.OfFloat(value));

    public void SetString(string key, string value) => Put(key, PreferenceValue.OfString(value ?? ""));

    public bool HasKey(string key) => key != null && _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (key != null && _values.Remove(key)) MarkChanged();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        MarkChanged();
    }

    /// <summary>
    /// Writes the store to its file if anything changed since the last write. Returns false when the write failed;
    /// the old file is then untouched, the reason is logged and the values stay in memory.
    /// </summary>
    public bool Save()
    {
        if (!IsDirty) return true;
        if (FilePath == null)
        {
            ClearDirty();
            return true;
        }

        try
        {
            // A corrupt main file that could not be moved aside must not push the good backup out.
            AtomicFile.Write(FilePath, PreferenceFile.Write(_values), _mainUntrusted ? null : BackupPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _log.Warning($"Cannot save the preferences to '{FilePath}': {e.Message}");
            // No retry every few seconds against a full disk; the next change, scene change or quit tries again.
            _holdAutoSave = true;
            return false;
        }
        ClearDirty();
        _mainUntrusted = false;
        return true;
    }

    /// <summary>Called by the frame loop every frame with the real time that passed; saves once a change is old enough.</summary>
    public void Tick(float realDelta)
    {
        if (!IsDirty || _holdAutoSave) return;
        if (realDelta > 0 && float.IsFinite(realDelta)) _dirtySeconds += realDelta;
        if (_dirtySeconds >= SaveDelaySeconds) Save();
    }

    /// <summary>
    /// Replaces the values in memory with the file's. An unreadable file is moved aside and the backup used instead,
    /// or, failing that, the store starts empty; values restored from the backup are written back on the next save.
    /// </summary>
    public void Load()
    {
        _values.Clear();
        ClearDirty();
        _mainUntrusted = false;
        if (FilePath == null) return;

        bool mainThere = File.Exists(FilePath) || Directory.Exists(FilePath);
        if (mainThere)
        {
            if (TryReadFile(FilePath, out string reason)) return;
            _mainUntrusted = !SetAside(FilePath, reason);
        }

        string backup = BackupPath!;
        if (File.Exists(backup) || Directory.Exists(backup))
        {
            if (TryReadFile(backup, out string reason))
            {
                _log.Warning(mainThere
                    ? $"Restored the preferences from the backup '{backup}'."
                    : $"The preferences file '{FilePath}' is missing; restored the preferences from the backup '{backup}'.");
                MarkChanged();
                return;
            }
            SetAside(backup, reason);
        }

        if (mainThere) _log.Warning("Starting with empty preferences.");
    }

    private bool Find(string key, PreferenceKind kind, out PreferenceValue value)
    {
        if (key != null && _values.TryGetValue(key, out value) && value.Kind == kind) return true;
        value = default;
        return false;
    }

    private void Put(string key, PreferenceValue value)
    {
        if (key == null)
        {
            _log.Warning("Preferences: ignored a value stored without a key.");
            return;
        }
        if (_values.TryGetValue(key, out PreferenceValue old) && old.SameAs(value)) return;
        _values[key] = value;
        MarkChanged();
    }

    private void MarkChanged()
    {
        // The delay counts from the first unsaved change, so a value rewritten every frame still reaches the disk.
        if (!IsDirty) _dirtySeconds = 0;
        IsDirty = true;
        _holdAutoSave = false;
    }

    private void ClearDirty()
    {
        IsDirty = false;
        _dirtySeconds = 0;
        _holdAutoSave = false;
    }

    private bool TryReadFile(string path, out string reason)
    {
        if (Directory.Exists(path))
        {
            reason = "a folder stands where the file should be";
            return false;
        }
        byte[] content;
        try
        {
            content = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "it cannot be read: " + e.Message;
            return false;
        }
        return PreferenceFile.TryRead(content, _values, out reason);
    }

    /// <summary>Renames an unreadable file (or folder) out of the way, keeping it for whoever wants to look at it.</summary>
    private bool SetAside(string path, string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = path + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            _log.Warning($"The preferences file '{path}' is corrupt ({reason}); kept it as '{aside}'.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The preferences file '{path}' is corrupt ({reason}) and cannot be moved aside: {e.Message}");
            return false;
        }
    }
}
