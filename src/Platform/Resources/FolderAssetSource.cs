namespace Stackfort.Platform;

/// <summary>Assets read from a folder on disk (the assets/ folder copied next to the executable).</summary>
public sealed class FolderAssetSource : IAssetSource
{
    public FolderAssetSource(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    public bool Exists(string file) => File.Exists(Resolve(file));

    public Stream Open(string file) => File.OpenRead(Resolve(file));

    public IEnumerable<string> List(string folder, string extension)
    {
        string dir = Resolve(folder);
        if (!Directory.Exists(dir)) yield break;
        foreach (string f in Directory.EnumerateFiles(dir, "*" + extension, SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            yield return Path.GetRelativePath(Root, f).Replace('\\', '/');
    }

    /// <summary>Resource paths are relative and may not climb out of the root.</summary>
    private string Resolve(string file)
    {
        string full = Path.GetFullPath(Path.Combine(Root, file));
        if (!full.StartsWith(Root, StringComparison.Ordinal)) throw new ArgumentException($"Resource path '{file}' leaves the assets folder.");
        return full;
    }

    /// <summary>The assets folder next to the executable, or the repository's while developing.</summary>
    public static string FindDefaultRoot()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(d.FullName, "Stackfort.slnx"))) return candidate;
        }
        return beside;
    }
}
