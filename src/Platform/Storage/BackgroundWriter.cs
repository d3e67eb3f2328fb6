using System.Collections.Concurrent;

namespace Stackfort.Platform;

/// <summary>
/// Writes a stored file on a thread-pool thread, one write at a time, so no frame waits for the disk. Content handed
/// over while a write is in flight waits for it, and newer content replaces what waits: the newest always wins and
/// nothing older is written after it. The writes go through a <see cref="BackedUpFile"/> of their own, whose log
/// lines are kept and handed to the main thread's log when it collects the result.
/// </summary>
internal sealed class BackgroundWriter : IThreadPoolWorkItem
{
    private readonly object _gate = new();
    private readonly BackedUpFile _file;
    private readonly ConcurrentQueue<LogEntry> _lines = new();
    private byte[]? _waiting;
    private bool _running;
    private bool _finished;
    private string? _failure;

    public BackgroundWriter(string path, Func<byte[], string?> check, string fileLabel, string contentLabel)
    {
        var workerLog = new Log { EchoToConsole = false };
        workerLog.LineWritten += _lines.Enqueue;
        _file = new BackedUpFile(path, check, workerLog, fileLabel, contentLabel);
    }

    /// <summary>Runs on the writing thread before each write; tests hold a write in flight with it.</summary>
    internal Action<byte[]>? BeforeWrite { get; set; }

    /// <summary>A write is in flight or waiting.</summary>
    public bool IsBusy
    {
        get
        {
            lock (_gate) return _running;
        }
    }

    /// <summary>Starts the thread pool's workers with an empty work item, so the first write's hand-over is cheap.</summary>
    public void WarmUp() => ThreadPool.UnsafeQueueUserWorkItem(static _ => { }, null);

    /// <summary>Hands content over for writing; it replaces whatever still waits.</summary>
    public void Enqueue(byte[] content)
    {
        lock (_gate)
        {
            _waiting = content;
            if (_running) return;
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            byte[]? content;
            lock (_gate)
            {
                content = _waiting;
                _waiting = null;
                if (content == null)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
            }
            string? failure = null;
            try
            {
                BeforeWrite?.Invoke(content);
                _file.Write(content);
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
            }
        }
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
