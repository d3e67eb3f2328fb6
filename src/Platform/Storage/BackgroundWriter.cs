using System.Buffers;
using System.Collections.Concurrent;
using System.Text.Json;

namespace Stackfort.Platform;

/// <summary>
/// Writes a stored file (the preferences, the games service's state) on a thread-pool thread, one write at a time,
/// so no frame waits for the disk nor for the JSON: the main thread hands over a snapshot of the content
/// (<see cref="WriteSnapshot"/>), and the worker turns it into the file's bytes and writes them. A snapshot handed
/// over while a write is in flight waits for it, and a newer one replaces what waits: the newest always wins and
/// nothing older is written after it. The writes go through a <see cref="BackedUpFile"/> of their own, whose log
/// lines are kept and handed to the main thread's log when it collects the result.
/// The snapshots are lent (<see cref="Rent"/>) and taken back once written or replaced, and the worker keeps one
/// buffer and one JSON writer, so saving again and again reuses the same few arrays.
/// </summary>
internal sealed class BackgroundWriter : IThreadPoolWorkItem
{
    /// <summary>Snapshots that can be in use at once: one in flight, one waiting, one being taken.</summary>
    public const int MaxSnapshots = 3;

    private readonly object _gate = new();
    private readonly BackedUpFile _file;
    private readonly ConcurrentQueue<LogEntry> _lines = new();
    private readonly Stack<WriteSnapshot> _spare = new(MaxSnapshots);
    private readonly Func<WriteSnapshot> _newSnapshot;
    private readonly JsonWriterOptions _options;
    private readonly ArrayBufferWriter<byte> _content = new(4096);
    private Utf8JsonWriter? _json;
    private int _snapshots;
    private WriteSnapshot? _waiting;
    private bool _running;
    private bool _finished;
    private string? _failure;

    /// <param name="newSnapshot">Makes an empty snapshot of the file's kind.</param>
    /// <param name="options">How the file's JSON is written.</param>
    public BackgroundWriter(string path, Func<byte[], string?> check, string fileLabel, string contentLabel,
        Func<WriteSnapshot> newSnapshot, JsonWriterOptions options)
    {
        _newSnapshot = newSnapshot;
        _options = options;
        var workerLog = new Log { EchoToConsole = false };
        workerLog.LineWritten += _lines.Enqueue;
        _file = new BackedUpFile(path, check, workerLog, fileLabel, contentLabel);
    }

    /// <summary>Runs on the writing thread before each write, with the file's bytes; tests hold a write in flight with it.</summary>
    internal Action<byte[]>? BeforeWrite { get; set; }

    /// <summary>A write is in flight or waiting.</summary>
    public bool IsBusy
    {
        get
        {
            lock (_gate) return _running;
        }
    }

    /// <summary>
    /// While nothing is in flight: turns <paramref name="sample"/> into the file's bytes once, in the worker's
    /// buffer (growing it, with room to spare), makes every snapshot a save may need as large as the sample, and
    /// starts the thread pool's workers with an empty work item, so the first writes neither allocate nor wait for
    /// a thread. Nothing is written.
    /// </summary>
    public void WarmUp(WriteSnapshot sample)
    {
        lock (_gate)
        {
            if (!_running)
            {
                Serialise(sample);
                _content.GetSpan(_content.WrittenCount / 2);
            }
        }
        Reserve(sample.Count, sample.ByteCount);
        ThreadPool.UnsafeQueueUserWorkItem(static _ => { }, null);
        CodeWarmUp.Prepare(typeof(BackgroundWriter), nameof(Rent), nameof(Enqueue), nameof(Poll), nameof(Collect));
    }

    /// <summary>Makes every snapshot a save may need and grows each to hold this many values and bytes of texts.</summary>
    public void Reserve(int count, int bytes)
    {
        lock (_gate)
        {
            for (; _snapshots < MaxSnapshots; _snapshots++) _spare.Push(_newSnapshot());
            foreach (WriteSnapshot spare in _spare) spare.Reserve(count, bytes);
        }
    }

    /// <summary>A snapshot to take for <see cref="Enqueue"/> (or to give back with <see cref="Return"/>).</summary>
    public WriteSnapshot Rent()
    {
        lock (_gate)
        {
            if (_spare.TryPop(out WriteSnapshot? snapshot)) return snapshot;
            _snapshots++;
        }
        return _newSnapshot();
    }

    /// <summary>Takes back a snapshot that was not handed over.</summary>
    public void Return(WriteSnapshot snapshot)
    {
        lock (_gate) _spare.Push(snapshot);
    }

    /// <summary>Hands a rented snapshot over for writing; it replaces whatever still waits.</summary>
    public void Enqueue(WriteSnapshot snapshot)
    {
        lock (_gate)
        {
            if (_waiting != null) _spare.Push(_waiting);
            _waiting = snapshot;
            if (_running) return;
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            WriteSnapshot? snapshot;
            lock (_gate)
            {
                snapshot = _waiting;
                _waiting = null;
                if (snapshot == null)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
            }
            string? failure = null;
            try
            {
                Serialise(snapshot);
                BeforeWrite?.Invoke(_content.WrittenSpan.ToArray());
                _file.Write(_content.WrittenSpan);
            }
            catch (Exception e)
            {
                // Nothing may escape a pool thread: it would end the process. The main thread reports it.
                failure = e.Message;
            }
            lock (_gate)
            {
                _finished = true;
                _failure = failure;
                _spare.Push(snapshot);
            }
        }
    }

    // Only one thread at a time: the worker, or the main thread warming up while no write is in flight.
    private void Serialise(WriteSnapshot snapshot)
    {
        _content.ResetWrittenCount();
        if (_json == null) _json = new Utf8JsonWriter(_content, _options);
        else _json.Reset(_content);
        snapshot.WriteTo(_json);
    }

    /// <summary>
    /// Waits until nothing is in flight or waiting, passes the writes' log lines on, and says whether the newest
    /// finished write failed (null when it succeeded or none finished since the last collection).
    /// </summary>
    public string? Wait(Log into)
    {
        lock (_gate)
        {
            while (_running) Monitor.Wait(_gate);
        }
        return Collect(into);
    }

    /// <summary>Like <see cref="Wait"/>, without waiting: null while a write is still in flight.</summary>
    public string? Poll(Log into) => IsBusy ? null : Collect(into);

    private string? Collect(Log into)
    {
        while (_lines.TryDequeue(out LogEntry line)) into.Write(line.Type, line.Text, line.StackTrace);
        lock (_gate)
        {
            if (!_finished) return null;
            _finished = false;
            string? failure = _failure;
            _failure = null;
            return failure;
        }
    }
}
