namespace Stackfort.Platform;

/// <summary>An object template: a registered builder of a scene-object hierarchy, cloned at run time.</summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    internal Template(string path, Func<SceneObject> build)
    {
        Path = path;
        _build = build;
    }

    public string Path { get; }

    /// <summary>A fresh, unborn hierarchy; it comes alive when spawned or parented to a live object.</summary>
    public SceneObject Build() => _build();
}
