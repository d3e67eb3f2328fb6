namespace Stackfort.Platform;

/// <summary>Vertices in local space, triangles as index triples, and an optional colour per vertex.</summary>
public sealed class Mesh
{
    public Vec3[] Vertices { get; set; } = Array.Empty<Vec3>();
    public int[] Triangles { get; set; } = Array.Empty<int>();
    public Rgba[]? Colors { get; set; }
}
