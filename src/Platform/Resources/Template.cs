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

    /// <summary>
    /// Builds a copy and drops it unborn, for a scene's set-up: what the builder loads (sounds, pictures) and the code
    /// it runs for the first time are done then, not in the frame that builds the first copy for use.
    /// </summary>
    public void WarmUp() => _build();
}
