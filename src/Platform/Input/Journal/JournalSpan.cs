/*
 * A forward-only cursor over bytes, used by JournalReader for records and by JournalHeader for the
 * header payload. Reads must follow the order of the writes, since the bytes carry no types. It is
 * a struct, so helpers take it by ref; a copy would advance on its own and leave the caller's
 * Position behind. JournalReader catches the InvalidDataException from a bad read and turns it
 * into a problem text.
 */
using System.Buffers.Binary;
using System.Text;

namespace Stackfort.Platform;

/// <summary>Reads what <see cref="JournalBuffer"/> wrote; every read is bounds-checked and a bad one throws <see cref="InvalidDataException"/>.</summary>
internal ref struct JournalSpan
{
    private readonly ReadOnlySpan<byte> _bytes;

    public JournalSpan(ReadOnlySpan<byte> bytes)
    {
        _bytes = bytes;
        Position = 0;
    }

    public int Position { get; private set; }

    public readonly int Remaining => _bytes.Length - Position;

    public byte ReadByte()
    {
        Need(1);
        return _bytes[Position++];
    }

    public ulong ReadVarUInt()
    {
        ulong v = 0;
        // Seven bits per byte, lowest first, for at most ten bytes. AC 02 gives 0x2C + (2 << 7) =
        // 300.
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = ReadByte();
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new InvalidDataException("a number runs on past 64 bits");
    }

    public long ReadVarInt()
    {
        ulong z = ReadVarUInt();
        // Undoes the zigzag: even values are non-negative, odd ones negative, so 4 gives 2 and 3
        // gives -2.
        return (long)(z >> 1) ^ -(long)(z & 1);
    }

    /// <summary>A count or length, at most <paramref name="max"/>.</summary>
    public int ReadCount(int max)
    {
        ulong v = ReadVarUInt();
        // Compared before the cast, so a huge value cannot turn into a negative int.
        if (v > (ulong)max) throw new InvalidDataException($"a count of {v} is more than {max}");
        return (int)v;
    }

    public uint ReadUInt32()
    {
        Need(4);
        uint v = BinaryPrimitives.ReadUInt32LittleEndian(_bytes[Position..]);
        Position += 4;
        return v;
    }

    public int ReadInt32() => (int)ReadUInt32();

    public long ReadInt64()
    {
        Need(8);
        long v = BinaryPrimitives.ReadInt64LittleEndian(_bytes[Position..]);
        Position += 8;
        return v;
    }

    public float ReadFloat() => BitConverter.UInt32BitsToSingle(ReadUInt32());

    public ReadOnlySpan<byte> ReadRaw(int length)
    {
        Need(length);
        // A view into the same memory, not a copy.
        ReadOnlySpan<byte> s = _bytes.Slice(Position, length);
        Position += length;
        return s;
    }

    public ReadOnlySpan<byte> ReadBytes(int max) => ReadRaw(ReadCount(max));

    public string ReadString(int max)
    {
        try
        {
            // The second argument makes bad bytes throw rather than become replacement characters.
            // The limit counts bytes, not characters.
            return new UTF8Encoding(false, true).GetString(ReadBytes(max));
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException("a text is not UTF-8");
        }
    }

    private readonly void Need(int n)
    {
        // Runs before Position moves; zero bytes at the very end is allowed.
        if (n < 0 || Position + n > _bytes.Length) throw new InvalidDataException("it ends in the middle of a record");
    }
}
