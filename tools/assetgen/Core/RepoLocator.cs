namespace Stackfort.AssetGen.Core;

/// <summary>Finds the repository's assets folder: beside Stackfort.slnx, searched upward from a start folder.</summary>
public static class RepoLocator
{
    public const string SolutionFile = "Stackfort.slnx";
    public const string AssetsFolder = "assets";

    public static string? FindAssetsDirectory(string startDirectory)
    {
        for (var directory = new DirectoryInfo(startDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, SolutionFile)))
            {
                return Path.Combine(directory.FullName, AssetsFolder);
            }
        }

        return null;
    }
}
