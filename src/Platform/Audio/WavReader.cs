/*
 * Turns a RIFF/WAVE stream into an AudioClip by walking its chunks once: the format chunk sets
 * channels, rate and bit depth, the data chunk is decoded with them, and other chunks are skipped.
 */
namespace Stackfort.Platform;

/// <summary>Reads plain PCM WAV files (8 or 16 bit, mono or stereo).</summary>
public static class WavReader
{
    /// <summary>
    /// The stream must be seekable, since chunks are bounded and skipped by position; the reader
    /// closes it on the way out, even when this throws.
    /// </summary>
    public static AudioClip Read(Stream stream, string name, string path)
    {
        using var r = new BinaryReader(stream);
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException($"'{path}' is not a RIFF file.");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException($"'{path}' is not a WAVE file.");
        int channels = 0, rate = 0, bits = 0;
        short[]? samples = null;
        // A chunk header takes 8 bytes, so a shorter tail is ignored.
        while (stream.Position + 8 <= stream.Length)
        {
            string id = new(r.ReadChars(4));
            int size = r.ReadInt32();
            if (size < 0 || stream.Position + size > stream.Length) throw new InvalidDataException($"'{path}' has a broken '{id}' chunk.");
            // Chunks are padded to even length: a size of 5 advances 6 bytes.
            long next = stream.Position + size + (size & 1);
            if (id == "fmt ")
            {
                int format = r.ReadInt16();
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                r.ReadInt32();
                r.ReadInt16();
                bits = r.ReadInt16();
                if (format != 1) throw new InvalidDataException($"'{path}' is not PCM (format {format}).");
            }
            else if (id == "data")
            {
                // The depth is still 0 until a format chunk is read, so data that comes first is
                // refused below.
                if (bits == 16)
                {
                    samples = new short[size / 2];
                    for (int i = 0; i < samples.Length; i++) samples[i] = r.ReadInt16();
                }
                else if (bits == 8)
                {
                    samples = new short[size];
                    // 8-bit samples are unsigned around 128: 0 becomes -32768, 128 becomes 0 and
                    // 255 becomes 32512.
                    for (int i = 0; i < samples.Length; i++) samples[i] = (short)((r.ReadByte() - 128) << 8);
                }
                else throw new InvalidDataException($"'{path}' has {bits}-bit samples; 8 or 16 are supported.");
            }
            // Skips whatever the branches left unread, such as extra format bytes; the cap allows
            // a last chunk without its pad byte.
            stream.Position = Math.Min(next, stream.Length);
        }
        if (samples == null || channels <= 0 || rate <= 0) throw new InvalidDataException($"'{path}' has no sound data.");
        return new AudioClip(name, path, rate, channels, samples);
    }
}
