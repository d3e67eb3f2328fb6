using Raylib_cs;
using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// Every sprite of the game in one texture, so that raylib draws them in as few batches as possible. Built at start
/// from every PNG under the assets folder: shelf-packed with 2 px of padding filled by the sprites' own edge pixels
/// (so bilinear filtering never bleeds a neighbour in), premultiplied alpha, no mipmaps. Each sprite's region goes
/// into its <see cref="Sprite.BackendHandle"/>. A sprite first seen later (none is expected) goes to an extra page.
/// The atlas also holds a small white block for untextured shapes and a magenta one for images that cannot be read.
/// The packed page can be kept in the data folder (<see cref="AtlasCache"/>), so that later starts skip the packing.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    public const int Padding = 2;
    public const int PageWidth = 2048;
    public const int MaxPageHeight = 4096;
    public const int ExtraPageSize = 1024;
    private const int BlockSize = 4;

    private readonly List<Page> _pages = new();
    private Task? _cacheWrite;
    private readonly Resources _resources;
    private readonly Log _log;

    private SpriteAtlas(Resources resources, Log log)
    {
        _resources = resources;
        _log = log;
    }

    /// <summary>An opaque white region: meshes and plain shapes draw with it and batch with the sprites.</summary>
    public AtlasRegion White { get; private set; } = null!;

    /// <summary>What a sprite whose image cannot be read shows.</summary>
    public AtlasRegion Missing { get; private set; } = null!;

    public (int width, int height) MainPageSize => (_pages[0].Width, _pages[0].Height);

    /// <summary>
    /// Loads every sprite of the assets and packs them into the first page; with a cache file, a page packed from
    /// the same sprite files before is uploaded instead, and a new packing is kept there for the next start.
    /// </summary>
    public static SpriteAtlas Build(Resources resources, Log log, string? cacheFile = null)
    {
        var atlas = new SpriteAtlas(resources, log);
        List<string> files = resources.Source.List("", ".png").ToList();
        foreach (string file in files)
        {
            try
            {
                resources.Sprite(file[..^4]);
            }
            catch (Exception e)
            {
                log.Error($"Sprite \"{file[..^4]}\" cannot be loaded: {e.Message}");
            }
        }

        byte[]? fingerprint = cacheFile == null ? null : AtlasCache.Fingerprint(resources.Source, files, PageWidth, Padding);
        if (fingerprint != null && AtlasCache.TryLoad(cacheFile!, fingerprint) is { } cached && atlas.UseCached(cached))
        {
            log.Message($"Sprite atlas: the packed page of these sprites from '{cacheFile}'.");
            return atlas;
        }

        var images = new List<(Sprite sprite, PixelImage image)>();
        foreach (Sprite s in resources.LoadedSprites)
        {
            PixelImage? image = atlas.Decode(s);
            if (image != null) images.Add((s, image));
        }
        // Tallest first fills the shelves best.
        images.Sort((a, b) => b.image.Height != a.image.Height ? b.image.Height.CompareTo(a.image.Height) : b.image.Width.CompareTo(a.image.Width));

        var packer = new ShelfPacker(PageWidth, MaxPageHeight);
        var placed = new List<(Sprite? sprite, PixelImage image, int x, int y)>();
        PixelImage white = PixelImage.Solid(BlockSize, BlockSize, 255, 255, 255, 255);
        PixelImage missing = PixelImage.Solid(BlockSize, BlockSize, 255, 0, 255, 255);
        foreach (PixelImage block in new[] { white, missing })
        {
            packer.TryPlace(block.Width + 2 * Padding, block.Height + 2 * Padding, out int bx, out int by);
            placed.Add((null, block, bx, by));
        }
        foreach ((Sprite sprite, PixelImage image) in images)
        {
            if (packer.TryPlace(image.Width + 2 * Padding, image.Height + 2 * Padding, out int x, out int y)) placed.Add((sprite, image, x, y));
            else log.Warning($"Sprite \"{sprite.Path}\" ({image.Width} x {image.Height}) does not fit the main atlas page; it goes to an extra page.");
        }

        int height = Math.Max(BlockSize, (packer.UsedHeight + 3) / 4 * 4);
        var pixels = new byte[PageWidth * height * 4];
        foreach ((_, PixelImage image, int x, int y) in placed) image.CopyPaddedInto(pixels, PageWidth, x, y, Padding);
        Page page = Page.Upload(pixels, PageWidth, height);
        atlas._pages.Add(page);

        atlas.White = page.RegionAt(placed[0].x + Padding, placed[0].y + Padding, BlockSize, BlockSize);
        atlas.Missing = page.RegionAt(placed[1].x + Padding, placed[1].y + Padding, BlockSize, BlockSize);
        foreach ((Sprite? sprite, PixelImage image, int x, int y) in placed)
            if (sprite != null) sprite.BackendHandle = page.RegionAt(x + Padding, y + Padding, image.Width, image.Height);

        if (fingerprint != null)
        {
            var placements = placed.Select(p => new AtlasCache.Placement(p.sprite?.Path ?? "", p.x + Padding, p.y + Padding, p.image.Width, p.image.Height)).ToArray();
            atlas._cacheWrite = AtlasCache.SaveInBackground(cacheFile!, fingerprint, new AtlasCache.Page(PageWidth, height, pixels, placements));
            log.Message($"Sprite atlas: packed {placed.Count - 2} sprites; the page is kept in '{cacheFile}' for the next start.");
        }
        return atlas;
    }

    // The cached page: its first two placements are the white and the missing blocks, the rest sprites by path.
    private bool UseCached(AtlasCache.Page cached)
    {
        if (cached.Width != PageWidth || cached.Placements.Length < 2) return false;
        Page page = Page.Upload(cached.Pixels, cached.Width, cached.Height);
        _pages.Add(page);
        AtlasCache.Placement white = cached.Placements[0], missing = cached.Placements[1];
        White = page.RegionAt(white.X, white.Y, white.Width, white.Height);
        Missing = page.RegionAt(missing.X, missing.Y, missing.Width, missing.Height);
        var byPath = new Dictionary<string, AtlasCache.Placement>(StringComparer.Ordinal);
        for (int i = 2; i < cached.Placements.Length; i++) byPath[cached.Placements[i].Path] = cached.Placements[i];
        // A sprite the page does not hold (it could not be read when it was packed) is decoded when first drawn.
        foreach (Sprite s in _resources.LoadedSprites)
            if (byPath.TryGetValue(s.Path, out AtlasCache.Placement p)) s.BackendHandle = page.RegionAt(p.X, p.Y, p.Width, p.Height);
        return true;
    }

    /// <summary>The sprite's region; a sprite not packed yet is added to an extra page now.</summary>
    public AtlasRegion Region(Sprite sprite)
    {
        if (sprite.BackendHandle is AtlasRegion r) return r;
        PixelImage? image = Decode(sprite);
        AtlasRegion region = image == null ? Missing : AddLate(sprite, image);
        sprite.BackendHandle = region;
        return region;
    }

    private AtlasRegion AddLate(Sprite sprite, PixelImage image)
    {
        int w = image.Width + 2 * Padding, h = image.Height + 2 * Padding;
        Page? page = null;
        int x = 0, y = 0;
        for (int i = 1; i < _pages.Count && page == null; i++)
            if (_pages[i].Packer!.TryPlace(w, h, out x, out y)) page = _pages[i];
        if (page == null)
        {
            int size = Math.Max(ExtraPageSize, Math.Max(w, h));
            page = Page.Upload(new byte[size * size * 4], size, size);
            page.Packer = new ShelfPacker(size, size);
            _pages.Add(page);
            page.Packer.TryPlace(w, h, out x, out y);
        }
        byte[] padded = new byte[w * h * 4];
        image.CopyPaddedInto(padded, w, 0, 0, Padding);
        page.Update(padded, x, y, w, h);
        return page.RegionAt(x + Padding, y + Padding, image.Width, image.Height);
    }

    /// <summary>The sprite's PNG decoded to premultiplied RGBA; null (and one log line) when it cannot be read.</summary>
    private unsafe PixelImage? Decode(Sprite sprite)
    {
        string file = sprite.Path + ".png";
        byte[] data;
        try
        {
            using Stream s = _resources.Source.Open(file);
            using var ms = new MemoryStream();
            s.CopyTo(ms);
            data = ms.ToArray();
        }
        catch (Exception e)
        {
            _log.Error($"Sprite \"{sprite.Path}\" cannot be read: {e.Message}");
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
            _log.Error($"Sprite \"{sprite.Path}\" is not a readable PNG image.");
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

    /// <summary>Frees the textures; a cache file still being written is finished first, so a short run keeps it too.</summary>
    public void Dispose()
    {
        _cacheWrite?.Wait();
        foreach (Page p in _pages) Raylib.UnloadTexture(p.Texture);
        _pages.Clear();
    }

    private sealed class Page
    {
        public Texture2D Texture;
        public int Width;
        public int Height;
        public ShelfPacker? Packer;

        public static unsafe Page Upload(byte[] pixels, int width, int height)
        {
            Texture2D texture;
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return new Page { Texture = texture, Width = width, Height = height };
        }

        public unsafe void Update(byte[] pixels, int x, int y, int w, int h)
        {
            fixed (byte* p = pixels) Raylib.UpdateTextureRec(Texture, new Rectangle(x, y, w, h), p);
        }

        public AtlasRegion RegionAt(int x, int y, int w, int h) => new(Texture.Id, x, y, w, h, Width, Height);
    }
}
