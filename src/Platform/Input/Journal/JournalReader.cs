using System.IO.Hashing;

namespace Stackfort.Platform;

/// <summary>
/// Reads a journal: the header at once (a file that is no journal, or whose header is damaged, is refused), then
/// its frames one by one, each block checked against its checksum before any of its frames is played. Damage or a
/// cut-off end stops the frames there, and <see cref="Problem"/> says where and what.
/// </summary>
public sealed class JournalReader
{
    private readonly byte[] _bytes;
    private int _next;          // where the next record starts
    private int _framePos;      // the next frame inside the current block
    private int _blockEnd;
    private int _framesLeftInBlock;

    private JournalReader(byte[] bytes, int bodyStart, JournalHeader header)
    {
        _bytes = bytes;
        _next = bodyStart;
        Header = header;
    }

    public JournalHeader Header { get; }

    /// <summary>Frames handed out so far.</summary>
    public long FramesRead { get; private set; }

    /// <summary>No more frames: the journal ended, or damage stopped it.</summary>
    public bool Ended { get; private set; }

    /// <summary>The end record was reached and agrees with the frames read.</summary>
    public bool Complete { get; private set; }

    /// <summary>Why the frames stopped early (damage, or a journal cut off by a crash); null while all is well.</summary>
    public string? Problem { get; private set; }

    /// <summary>The journal of a file, or null and why it cannot be played.</summary>
    public static JournalReader? Open(string path, out string problem)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"cannot read '{path}': {e.Message}";
            return null;
        }
        return Read(bytes, out problem);
    }

    public static JournalReader? Read(byte[] bytes, out string problem)
    {
        var s = new JournalSpan(bytes);
        try
        {
            if (bytes.Length < JournalFormat.Magic.Length || !s.ReadRaw(JournalFormat.Magic.Length).SequenceEqual(JournalFormat.Magic))
            {
                problem = "it is not a Stackfort replay";
                return null;
            }
            byte format = s.ReadByte();
            if (format != JournalFormat.FormatVersion)
            {
                problem = $"it is in replay format {format}, which this version of Stackfort does not read (it reads format {JournalFormat.FormatVersion})";
                return null;
            }
            uint length = s.ReadUInt32();
            if (length > JournalFormat.MaxRecordLength) throw new InvalidDataException($"the header claims {length} bytes");
            ReadOnlySpan<byte> payload = s.ReadRaw((int)length);
            if (s.ReadUInt32() != Crc32.HashToUInt32(payload)) throw new InvalidDataException("the header fails its checksum");
            var hs = new JournalSpan(payload);
            JournalHeader header = JournalHeader.Read(ref hs);
            problem = "";
            return new JournalReader(bytes, s.Position, header);
        }
        catch (InvalidDataException e)
        {
            problem = $"its header is damaged ({e.Message})";
            return null;
        }
    }

    /// <summary>Why a game of this version must not play the journal, or null when it may.</summary>
    public string? RefusalFor(string gameVersion)
        => Header.GameVersion == gameVersion
            ? null
            : $"it was recorded by Stackfort {Header.GameVersion}, and this is Stackfort {gameVersion}: a match plays differently in another version, so only the version that recorded it can replay it";

    /// <summary>Reads the next frame into the decoder; false once the frames have ended (see <see cref="Problem"/>).</summary>
    internal bool NextFrame(FrameDecoder decoder)
    {
        if (Ended) return false;
        if (_framesLeftInBlock == 0 && !NextBlock()) return false;
        try
        {
            var s = new JournalSpan(_bytes.AsSpan(_framePos, _blockEnd - _framePos));
            decoder.Decode(ref s);
            _framePos += s.Position;
        }
        catch (InvalidDataException e)
        {
            return Stop($"frame {FramesRead + 1} is damaged ({e.Message})");
        }
        _framesLeftInBlock--;
        if (_framesLeftInBlock == 0 && _framePos != _blockEnd) return Stop($"the block ending at frame {FramesRead + 1} has bytes no frame uses");
        FramesRead++;
        return true;
    }

    private bool NextBlock()
    {
        if (_next >= _bytes.Length) return Stop($"it stops after frame {FramesRead} without its end record (the game did not quit cleanly)");
        int start = _next;
        var s = new JournalSpan(_bytes.AsSpan(start));
        try
        {
            byte tag = s.ReadByte();
            if (tag == JournalFormat.EndTag)
            {
                ulong total = s.ReadVarUInt();
                uint crc = Crc32.HashToUInt32(_bytes.AsSpan(start, s.Position));
                if (s.ReadUInt32() != crc) throw new InvalidDataException("the end record fails its checksum");
                if (total != (ulong)FramesRead) throw new InvalidDataException($"the end record counts {total} frames, the blocks {FramesRead}");
                Ended = true;
                Complete = s.Remaining == 0;
                if (!Complete) Problem = $"there are {s.Remaining} bytes after its end record";
                return false;
            }
            if (tag != JournalFormat.FramesTag) throw new InvalidDataException($"a record has the unknown tag {tag:x2}");
            ulong first = s.ReadVarUInt();
            int count = s.ReadCount(1 << 24);
            int length = s.ReadCount(JournalFormat.MaxRecordLength);
            int payloadAt = start + s.Position;
            s.ReadRaw(length);
            uint sum = Crc32.HashToUInt32(_bytes.AsSpan(start, s.Position));
            if (s.ReadUInt32() != sum) throw new InvalidDataException("a block fails its checksum");
            if (first != (ulong)FramesRead) throw new InvalidDataException($"a block starts at frame {first + 1} where frame {FramesRead + 1} was due");
            if (count == 0) throw new InvalidDataException("a block holds no frames");
            _framePos = payloadAt;
            _blockEnd = payloadAt + length;
            _framesLeftInBlock = count;
            _next = start + s.Position;
            return true;
        }
        catch (InvalidDataException e)
        {
            return Stop($"it is damaged after frame {FramesRead} ({e.Message})");
        }
    }

    private bool Stop(string problem)
    {
        Ended = true;
        Problem = problem;
        return false;
    }
}
