/*
 * Turns 16-bit samples into a complete WAV file in memory: Encode sizes the array once, writes the
 * header fields at fixed offsets, then copies the samples behind them. All numbers are
 * little-endian, as the format demands, whatever the machine.
 */
using System.Buffers.Binary;

namespace Stackfort.AssetGen.Audio;

/// <summary>Plain RIFF/WAVE: a 16-byte "fmt " chunk (PCM, mono, 44.1 kHz, 16 bit) and one "data" chunk.</summary>
public static class WavEncoder
{
    public const int HeaderSize = 44;
    public const short Channels = 1;
    public const short BitsPerSample = 16;

    public static byte[] Encode(short[] pcm)
    {
        int dataSize = pcm.Length * 2;
        var bytes = new byte[HeaderSize + dataSize];
        var span = bytes.AsSpan();
        WriteTag(span, 0, "RIFF");
        // The RIFF size leaves out its own tag and size field, the first 8 bytes: 44 - 8 = 36. For
        // 100 samples dataSize is 200, this field 236 and the file 244 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        WriteTag(span, 8, "WAVE");
        WriteTag(span, 12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        // Format code 1 means uncompressed PCM.
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SoundBuffer.SampleRate);
        // Bytes per second: 44100 x 1 x 16 / 8 = 88200.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SoundBuffer.SampleRate * Channels * BitsPerSample / 8);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(Channels * BitsPerSample / 8));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], BitsPerSample);
        WriteTag(span, 36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (int i = 0; i < pcm.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + i * 2)..], pcm[i]);
        }

        return bytes;
    }

    /// <summary>
    /// Tags must be four ASCII characters, hence the space that pads "fmt ".
    /// </summary>
    private static void WriteTag(Span<byte> span, int offset, string tag)
    {
        for (int i = 0; i < 4; i++)
        {
            span[offset + i] = (byte)tag[i];
        }
    }
}
