namespace Stackfort.Platform;

/// <summary>A resource path that names nothing; the message names the path.</summary>
public sealed class MissingResourceException(string path, string kind)
    : Exception($"No {kind} at resource path \"{path}\".")
{
    public string ResourcePath { get; } = path;
}
