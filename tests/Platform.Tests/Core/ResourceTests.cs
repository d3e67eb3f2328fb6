/*
 * Loads sprites, tiles and sound clips through Resources from a folder of tiny generated files,
 * and checks what comes back or how a failure is reported. The constructor lays the files out
 * under a folder of its own, Make opens a loader on it, and Dispose deletes the folder with
 * whatever a test added. Since xUnit builds a new instance for each test case, a test may
 * overwrite or add files without touching another. The strict loaders are expected to throw, the
 * Try loaders to log one line and return null.
 */
namespace Stackfort.Platform.Tests;

public class ResourceTests : IDisposable
{
    /// <summary>
    /// The Guid keeps test classes and runs that go on at the same time out of each other's
    /// folders.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "stackfort-res-" + Guid.NewGuid().ToString("N"));

    public ResourceTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Sprites", "UI"));
        Directory.CreateDirectory(Path.Combine(_root, "Sounds"));
        Directory.CreateDirectory(Path.Combine(_root, "Tilemaps", "Tiles"));
        WritePngHeader(Path.Combine(_root, "Sprites", "UI", "Cross.png"), 64, 32);
        // At 64 pixels per unit the 64 by 32 image measures 1 by 0.5 units. The tile image below
        // gets no sidecar, so it shows the defaults.
        File.WriteAllText(Path.Combine(_root, "Sprites", "UI", "Cross.sprite.json"), "{\"pixelsPerUnit\": 64, \"pivotX\": 0.5, \"pivotY\": 0}");
        WritePngHeader(Path.Combine(_root, "Tilemaps", "Tiles", "plus.png"), 128, 128);
        // 22050 samples at 44100 a second make a clip of 0.5 seconds, the length asserted below.
        WriteWav(Path.Combine(_root, "Sounds", "beep.wav"), 44100, 22050);
    }

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// Writes only the start of a PNG: width at bytes 16 to 19 and height at 20 to 23, highest byte
    /// first, so 64 becomes 0, 0, 0, 64. Bytes not set stay zero and there is no pixel data, so
    /// such a file serves tests that need the size and not the picture.
    /// </summary>
    internal static void WritePngHeader(string path, int w, int h)
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        b[16] = (byte)(w >> 24); b[17] = (byte)(w >> 16); b[18] = (byte)(w >> 8); b[19] = (byte)w;
        b[20] = (byte)(h >> 24); b[21] = (byte)(h >> 16); b[22] = (byte)(h >> 8); b[23] = (byte)h;
        File.WriteAllBytes(path, b);
    }

    /// <summary>
    /// Writes a mono 16-bit PCM file. BinaryWriter puts the low byte first, as the format wants,
    /// and the casts to short matter because they decide how many bytes each field takes.
    /// </summary>
    internal static void WriteWav(string path, int rate, int samples)
    {
        using var bw = new BinaryWriter(File.Create(path));
        bw.Write("RIFF"u8.ToArray());
        // The size of all that follows this field: 4 bytes for WAVE, 24 for the fmt chunk, 8 for
        // the data chunk's head, then two per sample. For 22050 samples that is 44136.
        bw.Write(36 + samples * 2);
        bw.Write("WAVE"u8.ToArray());
        bw.Write("fmt "u8.ToArray());
        bw.Write(16);
        bw.Write((short)1);
        bw.Write((short)1);
        bw.Write(rate);
        bw.Write(rate * 2);
        bw.Write((short)2);
        bw.Write((short)16);
        bw.Write("data"u8.ToArray());
        bw.Write(samples * 2);
        // The amplitude of 8000 stays well inside the range of a short, so the cast cannot
        // overflow.
        for (int i = 0; i < samples; i++) bw.Write((short)(Math.Sin(i * 0.05) * 8000));
    }

    private Resources Make() => new(new FolderAssetSource(_root));

    [Fact]
    public void SpritesTilesAndClipsLoadByResourcePathAndAreCached()
    {
        Resources r = Make();
        Sprite s = r.Sprite("Sprites/UI/Cross");
        Assert.Equal((64, 32), (s.Width, s.Height));
        Assert.Equal(new Vec2(1f, 0.5f), s.Size);
        Assert.Equal(new Vec2(0.5f, 0f), s.Pivot);
        // Same, not Equal: a second request must hand out the very object of the first.
        Assert.Same(s, r.Sprite("Sprites/UI/Cross"));
        Tile t = r.Tile("Tilemaps/Tiles/plus");
        Assert.Equal("plus", t.Name);
        // 128 pixels at the default of 128 per unit give one unit each way.
        Assert.Equal(Vec2.One, t.Sprite.Size);
        AudioClip c = r.Clip("Sounds/beep");
        Assert.Equal("beep", c.Name);
        Assert.Equal(0.5f, c.Length, 4);
    }

    /// <summary>
    /// Each word picks a loader in the switch and must also turn up in the message, so a reworded
    /// error has to keep these words.
    /// </summary>
    [Theory]
    [InlineData("sprite")]
    [InlineData("tile")]
    [InlineData("sound")]
    [InlineData("material")]
    [InlineData("object template")]
    public void UnknownPathsRaiseAClearErrorNamingThePath(string kind)
    {
        Resources r = Make();
        Action load = kind switch
        {
            "sprite" => () => r.Sprite("Sprites/Nope"),
            "tile" => () => r.Tile("Tilemaps/Tiles/Nope"),
            "sound" => () => r.Clip("Sounds/Nope"),
            "material" => () => r.Material("Materials/Nope"),
            _ => () => r.Template("Prefabs/Nope"),
        };
        var e = Assert.Throws<MissingResourceException>(load);
        // The closing quote ties the match to the end of a quoted path, so a message that cuts the
        // path short or adds to it fails.
        Assert.Contains("Nope\"", e.Message);
        Assert.Contains(kind, e.Message);
    }

    [Fact]
    public void ForgivingLoadersLogOneLineNamingThePathAndTheCallerAndReturnNone()
    {
        var log = new Log { EchoToConsole = false };
        var r = new Resources(new FolderAssetSource(_root), log);
        Assert.NotNull(r.TrySprite("Sprites/UI/Cross", "Test"));
        Assert.Null(r.TrySprite("Sprites/Nope", "Grid"));
        Assert.Null(r.TryClip("Sounds/Nope", "Sampler"));
        Assert.Null(r.TryTemplate("Prefabs/Nope", "Waves"));
        // Three misses, three errors: the sprite that was found must not log one.
        Assert.Equal(3, log.History.Count(e => e.Type == LogType.Error));
        Assert.Contains(log.History, e => e.Text.StartsWith("Grid: the sprite 'Sprites/Nope' cannot be loaded"));
    }

    [Fact]
    public void PathsCannotClimbOutOfTheAssetsFolder()
    {
        Resources r = Make();
        Assert.ThrowsAny<ArgumentException>(() => r.Sprite("../../etc/passwd"));
    }

    [Fact]
    public void CorruptFilesAreClearErrors()
    {
        File.WriteAllText(Path.Combine(_root, "Sprites", "Bad.png"), "not a png");
        File.WriteAllText(Path.Combine(_root, "Sounds", "bad.wav"), "RIFF");
        Resources r = Make();
        // The message names the resource path with forward slashes and no extension, as the caller
        // asked for it.
        Assert.Contains("Sprites/Bad", Assert.Throws<InvalidDataException>(() => r.Sprite("Sprites/Bad")).Message);
        Assert.ThrowsAny<Exception>(() => r.Clip("Sounds/bad"));
    }

    /// <summary>
    /// The image stays 64 by 32 throughout: 32 pixels per unit give 2 by 1 units, the default 128
    /// gives 0.5 by 0.25. Unknown names are passed over, a missing name keeps its default (128, and
    /// 0.5 for each pivot), and a bare null counts as an empty sidecar.
    /// </summary>
    [Theory]
    [InlineData("{\"PIXELSPERUNIT\": 32, \"pivotx\": 0, \"PivotY\": 1, \"comment\": {\"a\": [1, 2]}}", 32f, 0f, 1f)]
    [InlineData("{\"pivotY\": 0.25}", 128f, 0.5f, 0.25f)]
    [InlineData("{}", 128f, 0.5f, 0.5f)]
    [InlineData("null", 128f, 0.5f, 0.5f)]
    public void A_sidecar_sets_the_sprites_size_and_pivot_by_name_in_any_case(string json, float pixelsPerUnit, float pivotX, float pivotY)
    {
        File.WriteAllText(Path.Combine(_root, "Sprites", "UI", "Cross.sprite.json"), json);
        Sprite s = Make().Sprite("Sprites/UI/Cross");
        Assert.Equal(new Vec2(64f / pixelsPerUnit, 32f / pixelsPerUnit), s.Size);
        Assert.Equal(new Vec2(pivotX, pivotY), s.Pivot);
    }

    /// <summary>
    /// In turn: a number written as text, a null value, an array at the root, a trailing comma, a
    /// number too large for a float, and text that breaks off. The image itself is the good one, so
    /// the null result can only come from the sidecar.
    /// </summary>
    [Theory]
    [InlineData("{\"pixelsPerUnit\": \"64\"}")]
    [InlineData("{\"pivotX\": null}")]
    [InlineData("[1, 2]")]
    [InlineData("{\"pivotX\": 0.5,}")]
    [InlineData("{\"pivotX\": 1e999}")]
    [InlineData("{\"pivotX\"")]
    public void A_broken_sidecar_leaves_the_sprite_out_with_one_line_naming_it(string json)
    {
        File.WriteAllText(Path.Combine(_root, "Sprites", "UI", "Cross.sprite.json"), json);
        var log = new Log { EchoToConsole = false };
        Assert.Null(new Resources(new FolderAssetSource(_root), log).TrySprite("Sprites/UI/Cross", "Test"));
        Assert.Single(log.History, e => e.Type == LogType.Error && e.Text.StartsWith("Test: the sprite 'Sprites/UI/Cross' cannot be loaded"));
    }
}
