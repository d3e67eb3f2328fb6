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
    public const int BlockSize = 4;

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
    public static SpriteAtlas Build(Resources resources, Log log, string? cacheFile = null) => Upload(AtlasPacking.Prepare(resources, cacheFile), resources, log);

    /// <summary>Uploads a page made ready off the main thread and gives every sprite it holds its region.</summary>
    public static SpriteAtlas Upload(AtlasPacking packing, Resources resources, Log log)
    {
        foreach ((LogType type, string text) in packing.Problems) log.Write(type, text, "");
        var atlas = new SpriteAtlas(resources, log) { _cacheWrite = packing.CacheWrite };
        AtlasCache.Page packed = packing.Page;
        Page page = Page.Upload(packed.Pixels.Span, packed.Width, packed.Height);
        atlas._pages.Add(page);
        AtlasCache.Placement white = packed.Placements[0], missing = packed.Placements[1];
        atlas.White = page.RegionAt(white.X, white.Y, white.Width, white.Height);
        atlas.Missing = page.RegionAt(missing.X, missing.Y, missing.Width, missing.Height);
        var byPath = new Dictionary<string, AtlasCache.Placement>(packed.Placements.Length, StringComparer.Ordinal);
        for (int i = 2; i < packed.Placements.Length; i++) byPath[packed.Placements[i].Path] = packed.Placements[i];
        // A sprite the page does not hold (it could not be read when it was packed) is decoded when first drawn.
        foreach (Sprite s in resources.LoadedSprites)
            if (byPath.TryGetValue(s.Path, out AtlasCache.Placement p)) s.BackendHandle = page.RegionAt(p.X, p.Y, p.Width, p.Height);

        if (packing.FromCache) log.Message($"Sprite atlas: the packed page of these sprites from '{packing.CacheFile}'.");
        else if (packing.CacheFile != null) log.Message($"Sprite atlas: packed {packed.Placements.Length - 2} sprites; the page is kept in '{packing.CacheFile}' for the next start.");
        return atlas;
    }

    /// <summary>The sprite's region; a sprite not packed yet is added to an extra page now.</summary>
    public AtlasRegion Region(Sprite sprite)
    {
        if (sprite.BackendHandle is AtlasRegion r) return r;
        PixelImage? image = AtlasPacking.Decode(_resources.Source, sprite, out string? problem);
        if (problem != null) _log.Error(problem);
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

        public static unsafe Page Upload(ReadOnlySpan<byte> pixels, int width, int height)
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
