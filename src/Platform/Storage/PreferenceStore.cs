using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Stackfort.Platform;

/// <summary>
/// Persistent ints, floats and texts by key, kept in one JSON file in the data folder. A missing key, or a key
/// stored with another type, reads as the caller's default.
/// The file is replaced atomically and keeps two backup generations (".bak", ".bak2"), each checked whole before it
/// takes its place; the newest whole one is used when the main file turns out corrupt, and a corrupt file is
/// moved aside (".corrupt-" and a UTC time), never deleted (see <see cref="BackedUpFile"/>).
/// The store is written on <see cref="Save"/> (the world calls it on quit) and, without stalling a frame, on
/// <see cref="SaveInBackground"/> (scene changes, wave ends) and by <see cref="Tick"/> a few seconds of real time
/// after a change, so a setting changed just before a crash survives. A background save takes a snapshot of the
/// values at once, on the calling thread; a worker turns it into the file's bytes and writes and flushes them: one
/// write is in flight at a time, the newest content wins, and <see cref="Save"/>, <see cref="Flush"/> and
/// <see cref="Load"/> wait for it. A failed write leaves the old file as it was, is logged, and the game goes on in
/// memory. Snapshots, buffers, JSON writers and the sorted keys are reused, and a large text stored as bytes
/// (<see cref="SetStringUtf8"/>) is overwritten in place: a save in steady state allocates nothing.
/// Durability: once <see cref="Save"/> has returned true, the values are on disk under the real name (the file
/// and its folder flushed) and the content it replaced, if whole, is the newest backup; a process killed at any
/// moment before that leaves the previous whole file. Several processes may save the same file at once: each
/// write is whole, the last rename wins. The file is read only at construction and by <see cref="Load"/>.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly List<string> _sortedKeys = new();
    private readonly ArrayBufferWriter<byte> _scratch = new(4096);
    private readonly PreferenceSnapshot _snapshot = new();
    private Utf8JsonWriter? _json;
    private readonly Log _log;
    private readonly BackedUpFile? _file;
    private readonly BackgroundWriter? _writer;
    private float _dirtySeconds;
    private bool _holdAutoSave;

    /// <param name="filePath">The store's file; null keeps the values in memory only.</param>
    public PreferenceStore(string? filePath, Log log)
    {
        _log = log;
        if (filePath != null)
        {
            _file = new BackedUpFile(filePath, CheckContent, log, "preferences file", "preferences");
            _writer = new BackgroundWriter(filePath, CheckContent, "preferences file", "preferences",
                static () => new PreferenceSnapshot(), PreferenceFile.WriterOptions);
        }
        Load();
    }

    /// <summary>The store's file, or null for a store in memory only.</summary>
    public string? FilePath => _file?.FilePath;

    /// <summary>The newest backup of the file, kept beside it.</summary>
    public string? BackupPath => _file?.BackupPaths[0];

    /// <summary>Every backup generation, newest first.</summary>
    public IReadOnlyList<string> BackupPaths => _file?.BackupPaths ?? [];

    /// <summary>Runs on the writing thread before each background write (tests hold a write in flight with it).</summary>
    internal Action<byte[]>? BeforeBackgroundWrite
    {
        set
        {
            if (_writer != null) _writer.BeforeWrite = value;
        }
    }

    /// <summary>
    /// The last <see cref="Load"/> found the file damaged and no whole backup either: what it held is gone from the
    /// store (the file is kept aside on disk). The game tells the player so.
    /// </summary>
    public bool LostDamagedFile => _file is { FoundDamagedFile: true, LoadedGeneration: -1 };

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

    /// <summary>
    /// Stores a text given as its UTF-8 bytes, the same value as <see cref="SetString"/> with the decoded text
    /// (bytes that are not UTF-8 are decoded with replacement characters). The store keeps the bytes and
    /// overwrites them in place when the text changes, so a large text rewritten at every save allocates nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SetStringUtf8(string key, ReadOnlySpan<byte> utf8)
    {
        if (key == null || !Utf8.IsValid(utf8))
        {
            SetString(key!, Encoding.UTF8.GetString(utf8));
            return;
        }
        bool known = _values.TryGetValue(key, out PreferenceValue old);
        if (known && old.Kind == PreferenceKind.String)
        {
            if (old.Bytes != null)
            {
                if (old.Bytes.Holds(utf8)) return;
                old.Bytes.Set(utf8);
                MarkChanged();
                return;
            }
            if (SameText(old.Text!, utf8)) return;
        }
        Replace(key, PreferenceValue.OfBytes(new PreferenceText(utf8)), known);
    }

    /// <summary>
    /// A text's UTF-8 bytes and its length in UTF-16 characters, without making a string; false when the key holds
    /// no text. The bytes are valid until the store changes. A text held as a string is turned into bytes once.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryGetStringUtf8(string key, out ReadOnlySpan<byte> utf8, out int charCount)
    {
        utf8 = default;
        charCount = 0;
        if (!Find(key, PreferenceKind.String, out PreferenceValue v)) return false;
        PreferenceText? bytes = v.Bytes;
        if (bytes == null)
        {
            bytes = new PreferenceText(v.Text!);
            _values[key] = PreferenceValue.OfBytes(bytes);
        }
        utf8 = bytes.Utf8;
        charCount = bytes.CharCount;
        return true;
    }

    /// <summary>The values as the file holds them (a replay starts from them).</summary>
    public byte[] ToFileBytes()
    {
        Serialise(_scratch);
        return _scratch.WrittenSpan.ToArray();
    }

    public bool HasKey(string key) => key != null && _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (key == null || !_values.Remove(key)) return;
        _sortedKeys.RemoveAt(_sortedKeys.BinarySearch(key, StringComparer.Ordinal));
        MarkChanged();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _sortedKeys.Clear();
        MarkChanged();
    }

    /// <summary>
    /// Writes the store to its file if anything changed since the last write. Returns false when the write failed;
    /// the old file is then untouched, the reason is logged and the values stay in memory.
    /// </summary>
    public bool Save()
    {
        bool background = Flush();
        if (!IsDirty) return background;
        if (_file == null)
        {
            ClearDirty();
            return true;
        }

        try
        {
            Serialise(_scratch);
            _file.Write(_scratch.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _log.Warning($"Cannot save the preferences to '{FilePath}': {e.Message}");
            // No retry every few seconds against a full disk; the next change, scene change or quit tries again.
            _holdAutoSave = true;
            return false;
        }
        ClearDirty();
        return true;
    }

    /// <summary>
    /// Saves without waiting for the disk: the values become the file's bytes now, and a worker writes and flushes
    /// them. Nothing to save, or a store in memory only, is done at once.
    /// </summary>
    public void SaveInBackground()
    {
        Report(_writer?.Poll(_log));
        if (!IsDirty) return;
        if (_file == null || _writer == null || _file.HoldsUnreadableFile)
        {
            // In memory there is nothing to wait for; a file that must not be overwritten fails at once.
            Save();
            return;
        }
        // The values as they are now; the worker turns them into the file's bytes.
        var snapshot = (PreferenceSnapshot)_writer.Rent();
        snapshot.Capture(_values, _sortedKeys);
        _writer.Enqueue(snapshot);
        ClearDirty();
    }

    /// <summary>
    /// Takes a snapshot of the values once, has the writer turn it into the file's bytes and grow every snapshot
    /// and buffer a save may need, and wakes the writer's threads, so the first real saves run warm and allocate
    /// nothing. Nothing is written.
    /// </summary>
    public void WarmUp()
    {
        _snapshot.Capture(_values, _sortedKeys);
        if (_writer == null) return;
        var snapshot = (PreferenceSnapshot)_writer.Rent();
        snapshot.Capture(_values, _sortedKeys);
        _writer.Return(snapshot);
        _writer.WarmUp(snapshot);
        CodeWarmUp.Prepare(typeof(PreferenceStore), nameof(SetStringUtf8), nameof(SameText), nameof(Replace), nameof(Put), nameof(MarkChanged),
            nameof(ClearDirty), nameof(SaveInBackground), nameof(Report));
        CodeWarmUp.PrepareAll(typeof(PreferenceText));
        CodeWarmUp.Prepare(typeof(BackedUpFile), "get_" + nameof(BackedUpFile.HoldsUnreadableFile));
    }

    /// <summary>
    /// Grows the store's tables, and the snapshots its background saves take, to hold this many values: adding
    /// keys up to that count then allocates nothing but their texts. Nothing is stored.
    /// </summary>
    public void Reserve(int count)
    {
        _values.EnsureCapacity(count);
        _sortedKeys.EnsureCapacity(count);
        _snapshot.Reserve(count, 0);
        _writer?.Reserve(count, 0);
    }

    /// <summary>
    /// Waits for the background write in flight, if any. True when none failed: once it returns true, everything
    /// saved in the background before the call is on disk as <see cref="Save"/> promises.
    /// </summary>
    public bool Flush() => _writer == null || Report(_writer.Wait(_log));

    /// <summary>Called by the frame loop every frame with the real time that passed; saves once a change is old enough.</summary>
    public void Tick(float realDelta)
    {
        if (_writer != null) Report(_writer.Poll(_log));
        if (!IsDirty || _holdAutoSave) return;
        if (realDelta > 0 && float.IsFinite(realDelta)) _dirtySeconds += realDelta;
        if (_dirtySeconds >= SaveDelaySeconds) SaveInBackground();
    }

    // A background write that failed: logged like a failed save, and its values count as unsaved again.
    private bool Report(string? failure)
    {
        if (failure == null) return true;
        _log.Warning($"Cannot save the preferences to '{FilePath}': {failure}");
        MarkChanged();
        _holdAutoSave = true;
        return false;
    }

    /// <summary>
    /// Replaces the values in memory with the file's. An unreadable file is moved aside and the newest whole backup
    /// used instead, or, failing that, the store starts empty; values restored from a backup are written back on
    /// the next save.
    /// </summary>
    public void Load()
    {
        Flush();
        _values.Clear();
        _sortedKeys.Clear();
        ClearDirty();
        if (_file == null) return;

        // The bytes passed the same parse a moment ago, so this one cannot fail.
        byte[]? content = _file.Load();
        if (content == null || !PreferenceFile.TryRead(content, _values, out _)) return;
        _sortedKeys.AddRange(_values.Keys);
        _sortedKeys.Sort(StringComparer.Ordinal);
        if (_file.LoadedGeneration > 0) MarkChanged();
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
        bool known = _values.TryGetValue(key, out PreferenceValue old);
        if (known && old.SameAs(value)) return;
        Replace(key, value, known);
    }

    private void Replace(string key, PreferenceValue value, bool known)
    {
        if (!known) _sortedKeys.Insert(~_sortedKeys.BinarySearch(key, StringComparer.Ordinal), key);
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

    // The file's bytes into a buffer emptied first, through the main thread's snapshot and JSON writer.
    private void Serialise(ArrayBufferWriter<byte> into)
    {
        into.ResetWrittenCount();
        _snapshot.Capture(_values, _sortedKeys);
        if (_json == null) _json = new Utf8JsonWriter(into, PreferenceFile.WriterOptions);
        else _json.Reset(into);
        PreferenceFile.Write(_snapshot, _json);
    }

    // Whether a string encodes to exactly these bytes, compared piece by piece without making either form.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool SameText(string text, ReadOnlySpan<byte> utf8)
    {
        Span<byte> piece = stackalloc byte[512];
        ReadOnlySpan<char> rest = text;
        while (!rest.IsEmpty)
        {
            Utf8.FromUtf16(rest, piece, out int read, out int written);
            if (!utf8.StartsWith(piece[..written])) return false;
            utf8 = utf8[written..];
            rest = rest[read..];
        }
        return utf8.IsEmpty;
    }

    // A dictionary of its own each time: a check may run while a save is written off the main thread.
    private static string? CheckContent(byte[] content)
        => PreferenceFile.TryRead(content, new Dictionary<string, PreferenceValue>(StringComparer.Ordinal), out string reason) ? null : reason;
}
