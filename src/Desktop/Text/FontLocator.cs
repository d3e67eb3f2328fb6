namespace Stackfort.Desktop;

/// <summary>
/// Finds a TrueType sans-serif font in the usual font folders of Linux, Windows and macOS: DejaVu Sans, then
/// Liberation Sans, then Noto Sans, each with its bold face when there is one.
/// </summary>
public static class FontLocator
{
    private static readonly (string regular, string bold)[] Families =
    [
        ("DejaVuSans.ttf", "DejaVuSans-Bold.ttf"),
        ("LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf"),
        ("NotoSans-Regular.ttf", "NotoSans-Bold.ttf"),
    ];

    public static IEnumerable<string> SearchFolders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
            yield return Path.Combine(home, "Library", "Fonts");
        }
        string windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windows)) yield return windows;
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (!string.IsNullOrEmpty(local)) yield return Path.Combine(local, "Microsoft", "Windows", "Fonts");
        yield return "/Library/Fonts";
        yield return "/System/Library/Fonts";
    }

    /// <summary>The first family found: its regular face and, if present, its bold face.</summary>
    public static (string regular, string? bold)? Find() => Find(SearchFolders());

    public static (string regular, string? bold)? Find(IEnumerable<string> folders)
    {
        var existing = new List<string>();
        foreach (string f in folders)
            if (Directory.Exists(f)) existing.Add(f);
        foreach ((string regular, string bold) in Families)
        {
            string? r = FindFile(existing, regular);
            if (r == null) continue;
            // The bold face is looked for beside the regular one first; distributions sometimes split the families.
            string? b = File.Exists(Path.Combine(Path.GetDirectoryName(r)!, bold)) ? Path.Combine(Path.GetDirectoryName(r)!, bold) : FindFile(existing, bold);
            return (r, b);
        }
        return null;
    }

    private static string? FindFile(List<string> folders, string name)
    {
        foreach (string folder in folders)
        {
            try
            {
                foreach (string f in Directory.EnumerateFiles(folder, name, new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive }))
                    return f;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder is simply not a place with fonts.
            }
        }
        return null;
    }
}
