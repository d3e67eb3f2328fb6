namespace Stackfort.Platform.Tests;

/// <summary>In-memory assets for interface tests: just the plain white sprite (a 4 x 4 PNG header is all the engine reads).</summary>
internal sealed class UIAssets : IAssetSource
{
    public const string WhiteFile = "Sprites/UI/White.png";

    private static readonly byte[] WhitePng =
    [
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, // signature
        0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, // IHDR chunk
        0, 0, 0, 4, 0, 0, 0, 4, // 4 x 4
        8, 6, 0, 0, 0,
    ];

    public bool Exists(string file) => file == WhiteFile;

    public Stream Open(string file) => file == WhiteFile ? new MemoryStream(WhitePng, writable: false) : throw new FileNotFoundException(file);

    public IEnumerable<string> List(string folder, string extension) => extension == ".png" ? [WhiteFile] : [];
}
