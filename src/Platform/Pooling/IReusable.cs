namespace Stackfort.Platform;

/// <summary>
/// A component of a pooled object that keeps state between uses. When the pool hands the object out again, before
/// its behaviours are enabled, it calls this on every such component of the object's tree, so the new use starts as
/// clean as a fresh clone of the template.
/// </summary>
public interface IReusable
{
    void ResetForReuse();
}
