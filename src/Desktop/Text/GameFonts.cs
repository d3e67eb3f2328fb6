using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// The interface's two faces, regular and bold, found among the system's fonts and loaded large (64 px) so that
/// they stay crisp when drawn smaller; raylib's built-in font when no usable font is installed.
/// </summary>
public sealed class GameFonts : IDisposable
{
    public const int LoadPixelSize = 64;

    private GameFonts(FontFace regular, FontFace bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public FontFace Regular { get; }

    /// <summary>The bold face; the regular one when the family has none.</summary>
    public FontFace Bold { get; }

    public FontFace Face(bool bold) => bold ? Bold : Regular;

    public static GameFonts Load(Log log) => Load(log, FontLocator.Find());

    public static GameFonts Load(Log log, (string regular, string? bold)? files)
    {
        int[] codePoints = GlyphSet.CodePoints();
        FontFace? regular = files is { } f ? FontFace.Load(f.regular, LoadPixelSize, codePoints) : null;
        if (regular == null)
        {
            log.Warning(files == null
                ? "No DejaVu Sans, Liberation Sans or Noto Sans font was found in the font folders; texts use raylib's built-in font (install fonts-dejavu-core for better text)."
                : $"The font '{files.Value.regular}' could not be loaded; texts use raylib's built-in font.");
            FontFace builtIn = FontFace.Default();
            return new GameFonts(builtIn, builtIn);
        }
        FontFace? bold = files!.Value.bold != null ? FontFace.Load(files.Value.bold, LoadPixelSize, codePoints) : null;
        if (bold == null) log.Warning($"No bold face was found next to '{regular.Name}'; bold text is drawn with the regular face.");
        return new GameFonts(regular, bold ?? regular);
    }

    public void Dispose()
    {
        if (!ReferenceEquals(Bold, Regular)) Bold.Dispose();
        Regular.Dispose();
    }
}
