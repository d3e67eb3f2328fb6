/*
 * Re-reads the written PNGs, sidecars and WAVs from the output folder and gathers what is wrong as
 * text, so one bad file does not hide the next. Verify walks the registry: each sprite has its PNG
 * header, size and pixels checked and then its sidecar, each sound has its header checked and then
 * its samples measured. A file that is missing or lacks its signature ends its own checks early.
 * Findings go to two lists behind Problems and Sounds that are not cleared between calls, so a
 * second Verify on the same instance adds to the first one's results.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text.Json;
using SkiaSharp;
using Stackfort.AssetGen.Audio;

namespace Stackfort.AssetGen.Core;

/// <summary>
/// Reads the written files back from disk and checks them against the formats the platform expects:
/// RGBA PNGs that decode at the registered size, 128 x 128 tiles, matching sidecars, and plain 16-bit mono WAVs
/// at 44.1 kHz whose peak stays below full scale.
/// </summary>
public sealed class AssetVerifier
{
    public const double MinSoundSeconds = 0.05;
    public const double MaxSoundSeconds = 0.8;
    /// <summary>
    /// The limit is inclusive: a set of exactly 4,194,304 bytes passes, one byte more is reported.
    /// </summary>
    public const long MaxTotalBytes = 4L * 1024 * 1024;
    /// <summary>
    /// Compared with raw 16-bit sample values: 1 % of 32767 is 327.67, cut to a whole number.
    /// </summary>
    public const int EdgeSampleLimit = 327; // 1 % of full scale

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private readonly string outputDirectory;
    private readonly List<string> problems = [];
    private readonly List<SoundReport> sounds = [];

    public AssetVerifier(string outputDirectory)
    {
        // Made absolute once, so a later change of the working directory does not move the folder
        // being checked.
        this.outputDirectory = Path.GetFullPath(outputDirectory);
    }

    public IReadOnlyList<string> Problems => problems;

    public IReadOnlyList<SoundReport> Sounds => sounds;

    public void Verify(AssetRegistry registry, IReadOnlyList<GeneratedFile> files)
    {
        foreach (var sprite in registry.Sprites)
        {
            VerifySprite(sprite);
        }

        foreach (var sound in registry.Sounds)
        {
            VerifySound(sound.ResourcePath + ".wav");
        }

        // The total comes from the sizes in the caller's list, not from the disk. A missing file
        // that AssetWriter.CollectExisting listed counts as 0 here and is reported by its own
        // check instead.
        long total = 0;
        foreach (var file in files)
        {
            total += file.Bytes;
        }

        if (total > MaxTotalBytes)
        {
            problems.Add($"the asset set is {total} bytes, more than the budget of {MaxTotalBytes}");
        }
    }

    private void VerifySprite(SpriteDefinition sprite)
    {
        var relative = sprite.ResourcePath + ".png";
        var path = FullPath(relative);
        if (!File.Exists(path))
        {
            problems.Add($"{relative}: missing");
            return;
        }

        var bytes = File.ReadAllBytes(path);
        // 33 bytes is the 8-byte signature plus a whole IHDR chunk (4 length, 4 type, 13 data, 4
        // checksum). The length test stands first so that the slices here and the fixed offsets
        // below stay inside the array.
        if (bytes.Length < 33 || !bytes.AsSpan(0, 8).SequenceEqual(PngSignature)
            || !bytes.AsSpan(12, 4).SequenceEqual("IHDR"u8))
        {
            problems.Add($"{relative}: not a PNG file");
            return;
        }

        // PNG stores integers big-endian. Width follows the signature, chunk length and chunk
        // type, 8 + 4 + 4 = 16, and height follows at 20.
        int width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
        int height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
        byte bitDepth = bytes[24];
        byte colourType = bytes[25];
        // Colour type 6 is truecolour with alpha. It is read from the header because a decoded
        // bitmap no longer shows how the file stored its pixels. This check and the size checks do
        // not return, so one sprite can report several problems.
        if (bitDepth != 8 || colourType != 6)
        {
            problems.Add($"{relative}: expected 8-bit RGBA, found bit depth {bitDepth}, colour type {colourType}");
        }

        if (width != sprite.Width || height != sprite.Height)
        {
            problems.Add($"{relative}: is {width} x {height}, registered as {sprite.Width} x {sprite.Height}");
        }

        // A tile registered at a wrong size would still match its own registration above, so tiles
        // are held to TileSize separately.
        if (sprite.IsTile && (width != AssetRegistry.TileSize || height != AssetRegistry.TileSize))
        {
            problems.Add($"{relative}: tiles must be {AssetRegistry.TileSize} x {AssetRegistry.TileSize}");
        }

        // Decoding can expose damage behind the header, which the byte checks above do not look
        // at. Only a bitmap that decodes at the header's size is scanned for visible pixels.
        using (var decoded = SKBitmap.Decode(bytes))
        {
            if (decoded is null || decoded.Width != width || decoded.Height != height)
            {
                problems.Add($"{relative}: does not decode");
            }
            else if (IsFullyTransparent(decoded))
            {
                problems.Add($"{relative}: has no visible pixel");
            }
        }

        VerifySidecar(sprite);
    }

    private void VerifySidecar(SpriteDefinition sprite)
    {
        var relative = sprite.ResourcePath + SidecarFormat.Extension;
        var path = FullPath(relative);
        // Presence is checked both ways: a sprite with default placement must have no sidecar,
        // because a leftover one would still carry old values.
        if (!sprite.NeedsSidecar)
        {
            if (File.Exists(path))
            {
                problems.Add($"{relative}: present although the sprite uses the defaults");
            }

            return;
        }

        if (!File.Exists(path))
        {
            problems.Add($"{relative}: missing, but the sprite differs from the defaults");
            return;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var root = document.RootElement;
            ExpectNumber(relative, root, "pixelsPerUnit", sprite.PixelsPerUnit);
            ExpectNumber(relative, root, "pivotX", sprite.PivotX);
            ExpectNumber(relative, root, "pivotY", sprite.PivotY);
        }
        catch (JsonException exception)
        {
            problems.Add($"{relative}: not valid JSON ({exception.Message})");
        }
    }

    private void ExpectNumber(string relative, JsonElement root, string name, float expected)
    {
        // Testing the kind first lets a value such as "128" in quotes be reported as a problem,
        // where GetDouble would throw on it.
        if (!root.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.Number)
        {
            problems.Add($"{relative}: lacks the number \"{name}\"");
            return;
        }

        // The expected float is widened to double, so exact equality would fail: 0.1f becomes
        // 0.10000000149, while the text 0.1 parses to the nearest double. The tolerance also
        // covers the sidecar's rounding to six decimals.
        if (Math.Abs(value.GetDouble() - expected) > 1e-4)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture,
                $"{relative}: \"{name}\" is {value.GetDouble()}, expected {expected}"));
        }
    }

    private void VerifySound(string relative)
    {
        var path = FullPath(relative);
        if (!File.Exists(path))
        {
            problems.Add($"{relative}: missing");
            return;
        }

        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        // The length test must come first, since the slices throw on a shorter file.
        if (bytes.Length < WavEncoder.HeaderSize || !span[..4].SequenceEqual("RIFF"u8)
            || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            problems.Add($"{relative}: not a RIFF/WAVE file");
            return;
        }

        // WAV integers are little-endian. The offsets assume one fixed layout, with the fmt chunk
        // at 12 and the data chunk at 36, so a file with another chunk in between is reported as a
        // bad header even if a player would accept it.
        int riffSize = BinaryPrimitives.ReadInt32LittleEndian(span[4..]);
        int fmtSize = BinaryPrimitives.ReadInt32LittleEndian(span[16..]);
        short format = BinaryPrimitives.ReadInt16LittleEndian(span[20..]);
        short channels = BinaryPrimitives.ReadInt16LittleEndian(span[22..]);
        int rate = BinaryPrimitives.ReadInt32LittleEndian(span[24..]);
        int byteRate = BinaryPrimitives.ReadInt32LittleEndian(span[28..]);
        short blockAlign = BinaryPrimitives.ReadInt16LittleEndian(span[32..]);
        short bits = BinaryPrimitives.ReadInt16LittleEndian(span[34..]);
        int dataSize = BinaryPrimitives.ReadInt32LittleEndian(span[40..]);
        // Header faults are collected and joined into one problem, so a wrong file shows all its
        // deviations at once.
        var header = new List<string>();
        // The RIFF size leaves out the first 8 bytes: a file of 1,044 bytes must state 1,036.
        if (riffSize != bytes.Length - 8) header.Add($"RIFF size {riffSize}");
        if (!span.Slice(12, 4).SequenceEqual("fmt "u8) || fmtSize != 16) header.Add("fmt chunk");
        if (format != 1) header.Add($"format {format}");
        if (channels != 1) header.Add($"{channels} channels");
        if (rate != SoundBuffer.SampleRate) header.Add($"rate {rate}");
        // One mono 16-bit frame takes 2 bytes, hence block align 2 and a byte rate of twice the
        // sample rate.
        if (byteRate != SoundBuffer.SampleRate * 2 || blockAlign != 2) header.Add("byte rate or block align");
        if (bits != 16) header.Add($"{bits} bits");
        // The data must fill the rest of the file and have an even length. The sample loop below
        // relies on both to read whole samples up to the last byte.
        if (!span.Slice(36, 4).SequenceEqual("data"u8) || dataSize != bytes.Length - WavEncoder.HeaderSize
            || dataSize % 2 != 0)
        {
            header.Add("data chunk");
        }

        // Measuring stops here because samples read under a wrong header would mean nothing; such
        // a file gets no SoundReport.
        if (header.Count > 0)
        {
            problems.Add($"{relative}: bad header ({string.Join(", ", header)})");
            return;
        }

        int peak = 0;
        double sumOfSquares = 0;
        for (int offset = WavEncoder.HeaderSize; offset < bytes.Length; offset += 2)
        {
            // Widened to int because Math.Abs throws on a short of -32768; as an int it gives
            // 32768.
            int sample = BinaryPrimitives.ReadInt16LittleEndian(span[offset..]);
            peak = Math.Max(peak, Math.Abs(sample));
            // Summed as double: two samples of -32768 already add up to 2,147,483,648, one more
            // than an int can hold.
            sumOfSquares += (double)sample * sample;
        }

        int count = dataSize / 2;
        // A file without samples gets 0 instead of the NaN that 0 / 0 would give. It is then
        // reported as silent and as too short.
        double rms = count > 0 ? Math.Sqrt(sumOfSquares / count) : 0;
        var report = new SoundReport(relative, count / (double)SoundBuffer.SampleRate, peak, rms);
        // Stored before the checks below, so a sound that is too loud, silent or too long still
        // appears in Sounds with its figures.
        sounds.Add(report);
        // Both 32767 and the 32768 that comes from the lowest negative sample count as full scale.
        if (peak >= short.MaxValue)
        {
            problems.Add($"{relative}: peak reaches full scale");
        }

        if (peak == 0)
        {
            problems.Add($"{relative}: silent");
        }

        // A sound that starts or stops away from zero clicks.
        if (dataSize >= 2)
        {
            // The first and last samples are compared by magnitude, and the louder one decides:
            // 327 passes, 328 is reported.
            int first = Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(span[WavEncoder.HeaderSize..]));
            int last = Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(span[(bytes.Length - 2)..]));
            if (Math.Max(first, last) > EdgeSampleLimit)
            {
                problems.Add($"{relative}: starts or ends at a level of {Math.Max(first, last)}, which clicks");
            }
        }

        // Both bounds are inclusive.
        if (report.Seconds < MinSoundSeconds || report.Seconds > MaxSoundSeconds)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture,
                $"{relative}: {report.Seconds:0.000} s is outside {MinSoundSeconds}..{MaxSoundSeconds} s"));
        }
    }

    /// <summary>
    /// Stops at the first pixel with any alpha, even 1, so only a blank image costs a full scan.
    /// </summary>
    private static bool IsFullyTransparent(SKBitmap bitmap)
    {
        for (int y = 0; y < bitmap.Height; y++)
        {
            for (int x = 0; x < bitmap.Width; x++)
            {
                if (bitmap.GetPixel(x, y).Alpha != 0)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Resource paths use forward slashes; they are turned into the platform's separator here,
    /// while messages keep the original form.
    /// </summary>
    private string FullPath(string relativePath) =>
        Path.Combine(outputDirectory, relativePath.Replace('/', Path.DirectorySeparatorChar));
}
