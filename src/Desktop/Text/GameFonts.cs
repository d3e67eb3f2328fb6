using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// The interface's two faces, regular and bold, found among the system's fonts and loaded large (64 px) so that
/// they stay crisp when drawn smaller; raylib's built-in font when no usable font is installed. The faces are
/// rasterised (or read back from the data folder's <see cref="FontCache"/>) off the main thread by
/// <see cref="Prepare(string?)"/>, both in one image; <see cref="Upload"/> makes its texture on the main thread.
/// </summary>
public sealed class GameFonts : IDisposable
{
    public const int LoadPixelSize = 64;

    private readonly Task? _cacheWrite;

    private GameFonts(FontFace regular, FontFace bold, Task? cacheWrite)
    {
        Regular = regular;
        Bold = bold;
        _cacheWrite = cacheWrite;
    }

    public FontFace Regular { get; }

    /// <summary>The bold face; the regular one when the family has none.</summary>
    public FontFace Bold { get; }

    public FontFace Face(bool bold) => bold ? Bold : Regular;

    /// <summary>A face ready for upload: its raster, its metrics and its file name.</summary>
    public sealed record PreparedFace(FontRaster Raster, TrueTypeMetrics Metrics, string Name);

    /// <summary>
    /// The faces made ready off the main thread (a null regular face means raylib's built-in font), the lines to log
    /// once on the main thread, and the faces' write to the cache when they were rasterised now.
    /// </summary>
    public sealed record Prepared(PreparedFace? Regular, PreparedFace? Bold, IReadOnlyList<(LogType type, string text)> Lines, Task? CacheWrite);

    /// <summary>Loads the system's faces on this thread, without a cache (for tools and benchmarks).</summary>
    public static GameFonts Load(Log log) => Upload(Prepare(FontLocator.Find(), null), log);

    /// <summary>Finds the system's faces and makes them ready, through the cache file when one is given.</summary>
    public static Prepared Prepare(string? cacheFile) => Prepare(FontLocator.Find(), cacheFile);

    public static Prepared Prepare((string regular, string? bold)? files, string? cacheFile)
    {
        var lines = new List<(LogType, string)>();
        if (files is not { } f)
        {
            lines.Add((LogType.Warning, "No DejaVu Sans, Liberation Sans or Noto Sans font was found in the font folders; texts use raylib's built-in font (install fonts-dejavu-core for better text)."));
            return new Prepared(null, null, lines, null);
        }
        (byte[] bytes, TrueTypeMetrics metrics)? regular = Read(f.regular), bold = f.bold != null ? Read(f.bold) : null;
        if (regular == null)
        {
            lines.Add((LogType.Warning, $"The font '{f.regular}' could not be loaded; texts use raylib's built-in font."));
            return new Prepared(null, null, lines, null);
        }
        var sources = new List<(string path, byte[] bytes, TrueTypeMetrics metrics)> { (f.regular, regular.Value.bytes, regular.Value.metrics) };
        if (bold != null) sources.Add((f.bold!, bold.Value.bytes, bold.Value.metrics));

        int[] codePoints = GlyphSet.CodePoints();
        byte[]? key = cacheFile == null ? null : FontCache.Key(sources.Select(s => s.bytes).ToList(), LoadPixelSize, codePoints);
        FontRaster?[]? rasters = key == null ? null : FontCache.TryLoad(cacheFile!, key, sources.Count, codePoints);
        bool fromCache = rasters != null;
        rasters ??= sources.Select(s => FontRaster.Rasterise(s.bytes, LoadPixelSize, codePoints)).ToArray();

        string names = string.Join(" and ", sources.Select(s => Path.GetFileName(s.path)));
        Task? write = null;
        if (rasters[0] == null)
        {
            lines.Add((LogType.Warning, $"The font '{f.regular}' could not be loaded; texts use raylib's built-in font."));
            return new Prepared(null, null, lines, null);
        }
        if (fromCache) lines.Add((LogType.Message, $"Fonts: {names} as rasterised before, from '{cacheFile}'."));
        else if (key != null && rasters.All(r => r != null))
        {
            write = FontCache.SaveInBackground(cacheFile!, key, rasters!);
            lines.Add((LogType.Message, $"Fonts: rasterised {names}; kept in '{cacheFile}' for the next start."));
        }
        FontRaster regularRaster = rasters[0]!;
        FontRaster? boldRaster = sources.Count > 1 ? rasters[1] : null;
        if (boldRaster != null && FontRaster.Stack(regularRaster, boldRaster) is var (top, bottom)) (regularRaster, boldRaster) = (top, bottom);
        PreparedFace? boldFace = boldRaster != null ? new PreparedFace(boldRaster, sources[1].metrics, Path.GetFileName(sources[1].path)) : null;
        var regularFace = new PreparedFace(regularRaster, sources[0].metrics, Path.GetFileName(sources[0].path));
        if (boldFace == null) lines.Add((LogType.Warning, $"No bold face was found next to '{regularFace.Name}'; bold text is drawn with the regular face."));
        return new Prepared(regularFace, boldFace, lines, write);
    }

    private static (byte[] bytes, TrueTypeMetrics metrics)? Read(string path)
    {
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            return TrueTypeMetrics.TryRead(bytes, out TrueTypeMetrics metrics) ? (bytes, metrics) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Logs what the preparation had to say and makes the faces' textures (on the main thread).</summary>
    public static GameFonts Upload(Prepared prepared, Log log)
    {
        foreach ((LogType type, string text) in prepared.Lines) log.Write(type, text, "");
        FontFace? regular = prepared.Regular is { } r ? FontFace.Upload(r.Raster, r.Metrics, r.Name) : null;
        if (regular == null)
        {
            if (prepared.Regular != null) log.Warning($"The font '{prepared.Regular.Name}' could not be uploaded; texts use raylib's built-in font.");
            FontFace builtIn = FontFace.Default();
            return new GameFonts(builtIn, builtIn, prepared.CacheWrite);
        }
        // Faces prepared in one image share its texture.
        FontFace? bold = prepared.Bold is not { } b ? null
            : ReferenceEquals(b.Raster.Pixels, prepared.Regular!.Raster.Pixels) ? FontFace.OnTextureOf(regular, b.Raster, b.Metrics, b.Name)
            : FontFace.Upload(b.Raster, b.Metrics, b.Name);
        return new GameFonts(regular, bold ?? regular, prepared.CacheWrite);
    }

    /// <summary>Frees the faces; a cache file still being written is finished first, so a short run keeps it too.</summary>
    public void Dispose()
    {
        _cacheWrite?.Wait();
        if (!ReferenceEquals(Bold, Regular)) Bold.Dispose();
        Regular.Dispose();
    }
}
