using Raylib_cs;
using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// The main atlas page made ready on the CPU, on any thread, while the window opens: every sprite of the assets
/// registered, then the page packed from the same sprite files before (from <see cref="AtlasCache"/>), or decoded
/// and packed now and handed to the cache for the next start. Only its upload (<see cref="SpriteAtlas.Upload"/>)
/// needs the main thread. What it has to say waits in <see cref="Problems"/> until then, since the log belongs to
/// the main thread.
/// </summary>
public sealed class AtlasPacking
{
    private AtlasPacking(AtlasCache.Page page, string? cacheFile, Task? cacheWrite, List<(LogType type, string text)> problems)
    {
        Page = page;
        CacheFile = cacheFile;
        CacheWrite = cacheWrite;
        Problems = problems;
    }

    /// <summary>The page: its first two placements are the white and the missing blocks, the rest sprites by path.</summary>
    public AtlasCache.Page Page { get; }

    /// <summary>The cache file the page came from or goes to; null without one.</summary>
    public string? CacheFile { get; }

    /// <summary>The page's write to the cache, when it was packed now.</summary>
    public Task? CacheWrite { get; }

    public bool FromCache => CacheFile != null && CacheWrite == null;

    public IReadOnlyList<(LogType type, string text)> Problems { get; }

    /// <summary>
    /// The sprite files of the assets and, with a cache file, their fingerprint and the page packed from them
    /// before, when the cache holds one that fits. It needs no world, so a start begins it before it has one.
    /// </summary>
    public sealed record CacheRead(List<string> Files, string? CacheFile, byte[]? Fingerprint, AtlasCache.Page? Cached);

    public static CacheRead ReadCache(IAssetSource source, string? cacheFile)
    {
        List<string> files = source.List("", ".png").ToList();
        byte[]? fingerprint = cacheFile == null ? null : AtlasCache.Fingerprint(source, files, SpriteAtlas.PageWidth, SpriteAtlas.Padding);
        AtlasCache.Page? cached = fingerprint == null ? null : AtlasCache.TryLoad(cacheFile!, fingerprint);
        if (cached is not { Width: SpriteAtlas.PageWidth, Placements.Length: >= 2 }) cached = null;
        return new CacheRead(files, cacheFile, fingerprint, cached);
    }

    /// <summary>Registers every sprite of the assets and packs (or reads back) the main page.</summary>
    public static AtlasPacking Prepare(Resources resources, string? cacheFile) => Prepare(resources, ReadCache(resources.Source, cacheFile));

    /// <summary>Registers the sprite files in the resources (which read from the same source) and packs the page unless the cache had it.</summary>
    public static AtlasPacking Prepare(Resources resources, CacheRead read)
    {
        var problems = new List<(LogType, string)>();
        foreach (string file in read.Files)
        {
            try
            {
                resources.Sprite(file[..^4]);
            }
            catch (Exception e)
            {
                problems.Add((LogType.Error, $"Sprite \"{file[..^4]}\" cannot be loaded: {e.Message}"));
            }
        }
        if (read.Cached != null) return new AtlasPacking(read.Cached, read.CacheFile, null, problems);

        AtlasCache.Page page = Pack(resources, problems);
        Task? write = read.Fingerprint == null ? null : AtlasCache.SaveInBackground(read.CacheFile!, read.Fingerprint, page);
        return new AtlasPacking(page, read.CacheFile, write, problems);
    }

    private static AtlasCache.Page Pack(Resources resources, List<(LogType, string)> problems)
    {
        const int pad = SpriteAtlas.Padding, block = SpriteAtlas.BlockSize;
        var images = new List<(Sprite sprite, PixelImage image)>();
        foreach (Sprite s in resources.LoadedSprites)
        {
            PixelImage? image = Decode(resources.Source, s, out string? problem);
            if (image != null) images.Add((s, image));
            else problems.Add((LogType.Error, problem!));
        }
        // Tallest first fills the shelves best.
        images.Sort((a, b) => b.image.Height != a.image.Height ? b.image.Height.CompareTo(a.image.Height) : b.image.Width.CompareTo(a.image.Width));

        var packer = new ShelfPacker(SpriteAtlas.PageWidth, SpriteAtlas.MaxPageHeight);
        var placed = new List<(string path, PixelImage image, int x, int y)>();
        PixelImage white = PixelImage.Solid(block, block, 255, 255, 255, 255);
        PixelImage missing = PixelImage.Solid(block, block, 255, 0, 255, 255);
        foreach (PixelImage b in new[] { white, missing })
        {
            packer.TryPlace(b.Width + 2 * pad, b.Height + 2 * pad, out int bx, out int by);
            placed.Add(("", b, bx, by));
        }
        foreach ((Sprite sprite, PixelImage image) in images)
        {
            if (packer.TryPlace(image.Width + 2 * pad, image.Height + 2 * pad, out int x, out int y)) placed.Add((sprite.Path, image, x, y));
            else problems.Add((LogType.Warning, $"Sprite \"{sprite.Path}\" ({image.Width} x {image.Height}) does not fit the main atlas page; it goes to an extra page."));
        }

        int height = Math.Max(block, (packer.UsedHeight + 3) / 4 * 4);
        var pixels = new byte[SpriteAtlas.PageWidth * height * 4];
        foreach ((_, PixelImage image, int x, int y) in placed) image.CopyPaddedInto(pixels, SpriteAtlas.PageWidth, x, y, pad);
        var placements = placed.Select(p => new AtlasCache.Placement(p.path, p.x + pad, p.y + pad, p.image.Width, p.image.Height)).ToArray();
        return new AtlasCache.Page(SpriteAtlas.PageWidth, height, pixels, placements);
    }

    /// <summary>
    /// The sprite's PNG decoded to premultiplied RGBA (raylib's decoder needs no window); null and the reason when
    /// it cannot be read.
    /// </summary>
    public static unsafe PixelImage? Decode(IAssetSource source, Sprite sprite, out string? problem)
    {
        problem = null;
        string file = sprite.Path + ".png";
        byte[] data;
        try
        {
            using Stream s = source.Open(file);
            using var ms = new MemoryStream();
            s.CopyTo(ms);
            data = ms.ToArray();
        }
        catch (Exception e)
        {
            problem = $"Sprite \"{sprite.Path}\" cannot be read: {e.Message}";
            return null;
        }
        Image img;
        fixed (byte* d = data)
        {
            byte* ext = stackalloc byte[] { (byte)'.', (byte)'p', (byte)'n', (byte)'g', 0 };
            img = Raylib.LoadImageFromMemory((sbyte*)ext, d, data.Length);
        }
        if (img.Data == null || img.Width <= 0 || img.Height <= 0)
        {
            problem = $"Sprite \"{sprite.Path}\" is not a readable PNG image.";
            return null;
        }
        try
        {
            Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, rgba.Length).CopyTo(rgba);
            var image = new PixelImage(img.Width, img.Height, rgba);
            image.Premultiply();
            return image;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
