namespace Stackfort.Platform;

/// <summary>Where asset files come from: a folder of files named by resource path plus extension.</summary>
public interface IAssetSource
{
    bool Exists(string file);

    Stream Open(string file);

    /// <summary>Every file below a folder (relative names with '/' separators), for building the sprite atlas.</summary>
    IEnumerable<string> List(string folder, string extension);
}
