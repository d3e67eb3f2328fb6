using System.IO.Hashing;

namespace Stackfort.Desktop.Tests;

/// <summary>
/// The data folder's caches in the real window: a start after the fonts', the atlas's or the compiled methods'
/// cache was cut, had a bit flipped, or was made from other files makes it again and draws exactly what the first
/// start drew; the start after that draws from the cache.
/// </summary>
[Collection(RealWindow.Name)]
public sealed class CacheWindowTests : IDisposable
{
    // The HUD along the bottom of the match: the credits, the tower's health and the wave line (texts), and the
    // pause, speed and building buttons (sprites). Nothing there moves in the first frames of a match.
    private const double HudTop = 0.79, HudBottom = 0.97;

    // A cache file ends with an XxHash128 of everything before it; its key follows the format's name.
    private const int ChecksumLength = 16;
    private const int KeyOffset = 20;

    private readonly VirtualDisplay _display;
    private readonly TempFolder _temp = new();

    public CacheWindowTests(VirtualDisplay display) => _display = display;

    public void Dispose() => _temp.Dispose();

    public static TheoryData<string, string, string> Caches => new()
    {
        { "fonts.cache", "Fonts: rasterised", "as rasterised before, from" },
        { "atlas.cache", "Sprite atlas: packed", "Sprite atlas: the packed page of these sprites from" },
        { "startup.jit", "Compiled methods: no record to replay", "Compiled methods: replaying the start's record" },
    };

    private static readonly (string name, Func<byte[], byte[]> damage)[] Damages =
    [
        ("cut", bytes => bytes[..(bytes.Length / 2)]),
        ("flip in the table", bytes => Flipped(bytes, KeyOffset + 40)),
        ("flip in the pixels", bytes => Flipped(bytes, bytes.Length - ChecksumLength - 1000)),
        ("of other files", bytes => Resealed(Flipped(bytes, KeyOffset))),
    ];

    [WindowTheory]
    [MemberData(nameof(Caches))]
    public void A_damaged_or_stale_cache_is_made_again_and_the_match_looks_as_it_did(string file, string made, string reused)
    {
        string data = Path.Combine(_temp.Path, file);
        Directory.CreateDirectory(data);
        string cache = Path.Combine(data, "cache", file);

        PngImage first = Start(data, "first", made);
        Assert.True(File.Exists(cache), $"The first start left no {file}.");
        foreach ((string name, Func<byte[], byte[]> damage) in Damages)
        {
            byte[] whole = File.ReadAllBytes(cache);
            File.WriteAllBytes(cache, damage(whole));
            // What a start killed while it wrote the cache leaves beside it.
            string leftover = $"{cache}.99999-1.tmp";
            File.WriteAllBytes(leftover, whole[..(whole.Length / 3)]);
            AssertSameHud(first, Start(data, name, made), name);
            Assert.False(File.Exists(leftover), $"The {name} start left the killed write's temporary file behind.");
        }
        AssertSameHud(first, Start(data, "again", reused), "again");
    }

    // The runtime plays its own file of compiled methods as it finds it; one whose assembly names no longer parse
    // stopped the process (most times) when it was handed over unchecked.
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_runtimes_own_record_is_never_played_as_found(bool sealedRecordKept)
    {
        string data = Path.Combine(_temp.Path, "jit");
        Directory.CreateDirectory(data);
        string sealedRecord = Path.Combine(data, "cache", "startup.jit"), runtimeRecord = Path.Combine(data, "cache", "startup.jitprofile");
        PngImage first = Start(data, "first", "Compiled methods: no record to replay");
        Assert.True(File.Exists(runtimeRecord) && File.Exists(sealedRecord), "The first start kept no record of its compiled methods.");
        if (!sealedRecordKept) File.Delete(sealedRecord);
        byte[] record = File.ReadAllBytes(runtimeRecord);
        int broken = 0;
        for (int i = Array.IndexOf(record, (byte)','); i >= 0; i = Array.IndexOf(record, (byte)',', i + 1))
        {
            if (!record.AsSpan(i).StartsWith(", Culture="u8)) continue;
            record[i] = (byte)'=';
            broken++;
        }
        Assert.True(broken > 0, "The runtime's record names no assembly.");
        File.WriteAllBytes(runtimeRecord, record);

        AssertSameHud(first, Start(data, "broken", sealedRecordKept ? "Compiled methods: replaying the start's record" : "Compiled methods: no record to replay"), "broken");
        AssertSameHud(first, Start(data, "again", "Compiled methods: replaying the start's record"), "again");
    }

    private PngImage Start(string data, string step, string expected)
    {
        string shot = Path.Combine(_temp.Path, $"{Path.GetFileName(data)}-{step.Replace(' ', '-')}.png");
        StackfortRun run = StackfortRun.Start(_display.Name, ["--data-dir", data, "--scene", "Game", "--frames", "30", "--screenshot", shot, "--seed", "1"]);
        Assert.True(run.ExitCode == 0, $"{step} start: {run}");
        Assert.True(run.Error.Contains(expected, StringComparison.Ordinal),
            $"The {step} start did not say \"{expected}\" (the fonts case needs fonts-dejavu-core): {run}");
        return PngImage.Load(shot);
    }

    private static void AssertSameHud(PngImage expected, PngImage actual, string step)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        int differing = 0;
        for (int y = (int)(HudTop * expected.Height); y < (int)(HudBottom * expected.Height); y++)
            for (int x = 0; x < expected.Width; x++)
                if (expected.Pixel(x, y) != actual.Pixel(x, y)) differing++;
        Assert.True(differing == 0, $"After the {step} start, {differing} pixels of the HUD differ from the first start's.");
    }

    private static byte[] Flipped(byte[] bytes, int offset)
    {
        byte[] copy = (byte[])bytes.Clone();
        copy[offset] ^= 0x10;
        return copy;
    }

    // A file whose checksum fits its content: what a cache made from other files looks like.
    private static byte[] Resealed(byte[] bytes)
    {
        XxHash128.Hash(bytes.AsSpan(0, bytes.Length - ChecksumLength), bytes.AsSpan(bytes.Length - ChecksumLength));
        return bytes;
    }
}
