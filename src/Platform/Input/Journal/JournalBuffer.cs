using System.Buffers.Binary;
using System.Text;

namespace Stackfort.Platform;

/// <summary>A growable byte buffer with the journal's little-endian and variable-length writes; reused, never shrunk.</summary>
internal sealed class JournalBuffer
{
    private byte[] _bytes;

    public JournalBuffer(int capacity = 4096) => _bytes = new byte[capacity];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Span => _bytes.AsSpan(0, Length);

    public void Clear() => Length = 0;

    /// <summary>Overwrites a byte already written (a flags byte filled in once its fields are known).</summary>
    public void Patch(int at, byte b) => _bytes[at] = b;

    /// <summary>Drops everything from this length on.</summary>
    public void Truncate(int length) => Length = Math.Min(Length, length);

    public void WriteByte(byte b)
    {
        Ensure(1);
        _bytes[Length++] = b;
    }

    public void WriteVarUInt(ulong v)
    {
        Ensure(10);
        while (v >= 0x80)
        {
            _bytes[Length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _bytes[Length++] = (byte)v;
    }

    /// <summary>Small negative and positive numbers both take few bytes.</summary>
    public void WriteVarInt(long v) => WriteVarUInt((ulong)((v << 1) ^ (v >> 63)));

    public void WriteUInt32(uint v)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(_bytes.AsSpan(Length), v);
        Length += 4;
    }

    public void WriteInt32(int v) => WriteUInt32((uint)v);

    public void WriteInt64(long v)
    {
        Ensure(8);
        BinaryPrimitives.WriteInt64LittleEndian(_bytes.AsSpan(Length), v);
        Length += 8;
    }

    public void WriteFloat(float v) => WriteUInt32(BitConverter.SingleToUInt32Bits(v));

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        WriteVarUInt((ulong)bytes.Length);
        WriteRaw(bytes);
    }

    public void WriteRaw(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(_bytes.AsSpan(Length));
        Length += bytes.Length;
    }

    public void WriteString(string s) => WriteBytes(Encoding.UTF8.GetBytes(s));

    private void Ensure(int more)
    {
        if (Length + more <= _bytes.Length) return;
        ArrayGrowth.Resize(ref _bytes, Math.Max(_bytes.Length * 2, Length + more));
    }
}
