using System.IO.Hashing;

namespace Stackfort.Platform;

/// <summary>
/// Streams a journal to its file without the frame ever waiting on the disk: frames are encoded into a block in
/// memory, a full block (or one sealed at a scene change) is checksummed and handed to a writer thread, and the
/// block buffers go round between the two, so recording allocates nothing once they exist. A failed write is
/// reported on the game's thread, once; the journal then ends there (whole up to its last written block).
/// </summary>
public sealed class JournalWriter : IDisposable
{
    private readonly JournalBuffer _frames = new(16 * 1024);
    private readonly FrameEncoder _encoder = new();
    private readonly Queue<JournalBuffer> _pending = new(8);
    private readonly Stack<JournalBuffer> _free = new(8);
    private readonly object _gate = new();
    private readonly Thread _thread;
    private readonly FileStream _stream;
    private readonly Log _log;
    private long _firstFrameOfBlock;
    private int _framesInBlock;
    private bool _closing;
    private bool _writing;
    private bool _finished;
    private string? _writeError;
    private bool _errorReported;

    private JournalWriter(FileStream stream, Log log)
    {
        _stream = stream;
        _log = log;
        for (int i = 0; i < 3; i++) _free.Push(new JournalBuffer(16 * 1024));
        _thread = new Thread(WriteLoop) { IsBackground = true, Name = "Journal writer" };
    }

    /// <summary>The file being written.</summary>
    public string Path => _stream.Name;

    /// <summary>Frames recorded so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Creates the file (it must not exist yet) and queues the header; null, with the reason logged, when the file cannot be made.</summary>
    public static JournalWriter? Create(string path, JournalHeader header, Log log)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 1, FileOptions.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Warning($"Replays: cannot create the journal '{path}': {e.Message}; this run is not recorded.");
            return null;
        }
        var writer = new JournalWriter(stream, log);
        JournalBuffer first = writer.Rent();
        first.WriteRaw(JournalFormat.Magic);
        first.WriteByte(JournalFormat.FormatVersion);
        var payload = new JournalBuffer();
        header.Write(payload);
        first.WriteUInt32((uint)payload.Length);
        first.WriteRaw(payload.Span);
        first.WriteUInt32(Crc32.HashToUInt32(payload.Span));
        writer.Hand(first);
        writer._thread.Start();
        return writer;
    }

    /// <summary>Records one frame's input; the block goes to the disk once it is full.</summary>
    public void Record(InputState state, float dt, bool focused)
    {
        if (_finished) return;
        _encoder.Encode(_frames, state, dt, focused);
        _framesInBlock++;
        Frames++;
        if (_framesInBlock >= JournalFormat.FramesPerBlock) Seal();
        ReportError();
    }

    /// <summary>Sends the frames so far to the disk now (at a scene change, say), so a crash loses as little as possible.</summary>
    public void Flush()
    {
        if (_finished) return;
        Seal();
        ReportError();
    }

    /// <summary>Seals the last block, writes the end record and waits for the file to be complete and closed.</summary>
    public void Finish()
    {
        if (_finished) return;
        Seal();
        JournalBuffer end = Rent();
        end.WriteByte(JournalFormat.EndTag);
        end.WriteVarUInt((ulong)Frames);
        end.WriteUInt32(Crc32.HashToUInt32(end.Span));
        Hand(end);
        _finished = true;
        lock (_gate)
        {
            _closing = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
        try
        {
            _stream.Dispose();
        }
        catch (IOException e)
        {
            _writeError ??= e.Message;
        }
        ReportError();
    }

    public void Dispose() => Finish();

    /// <summary>Waits until the writer thread has written every sealed block (tests pace a fast loop with it).</summary>
    internal void Drain()
    {
        lock (_gate)
        {
            while (_pending.Count > 0 || _writing) Monitor.Wait(_gate);
        }
    }

    private void Seal()
    {
        if (_framesInBlock == 0) return;
        JournalBuffer block = Rent();
        block.WriteByte(JournalFormat.FramesTag);
        block.WriteVarUInt((ulong)_firstFrameOfBlock);
        block.WriteVarUInt((ulong)_framesInBlock);
        block.WriteVarUInt((ulong)_frames.Length);
        block.WriteRaw(_frames.Span);
        block.WriteUInt32(Crc32.HashToUInt32(block.Span));
        Hand(block);
        _firstFrameOfBlock += _framesInBlock;
        _framesInBlock = 0;
        _frames.Clear();
    }

    private JournalBuffer Rent()
    {
        lock (_gate)
        {
            // Only a disk slower than five seconds a block runs the buffers out.
            JournalBuffer b = _free.Count > 0 ? _free.Pop() : new JournalBuffer(16 * 1024);
            b.Clear();
            return b;
        }
    }

    private void Hand(JournalBuffer b)
    {
        lock (_gate)
        {
            _pending.Enqueue(b);
            Monitor.PulseAll(_gate);
        }
    }

    private void WriteLoop()
    {
        while (true)
        {
            JournalBuffer b;
            lock (_gate)
            {
                while (_pending.Count == 0 && !_closing) Monitor.Wait(_gate);
                if (_pending.Count == 0) return;
                b = _pending.Dequeue();
                _writing = true;
            }
            if (_writeError == null)
            {
                try
                {
                    _stream.Write(b.Span);
                    _stream.Flush();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    Volatile.Write(ref _writeError, e.Message);
                }
            }
            lock (_gate)
            {
                _free.Push(b);
                _writing = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void ReportError()
    {
        if (_errorReported || Volatile.Read(ref _writeError) is not string error) return;
        _errorReported = true;
        _log.Warning($"Replays: writing the journal '{Path}' failed ({error}); it ends at what was written before.");
    }
}
