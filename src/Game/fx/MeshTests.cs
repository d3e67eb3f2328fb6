using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>Gives its object an octagon: the unit square with its corners cut at 0.3, as a fan around the first vertex.</summary>
public sealed class MeshTests : Behaviour
{
    public static readonly Vec3[] OctagonVertices =
    [
        new(0f, 0.3f, 0f), new(0f, 0.7f, 0f), new(0.3f, 1f, 0f), new(0.7f, 1f, 0f),
        new(1f, 0.7f, 0f), new(1f, 0.3f, 0f), new(0.7f, 0f, 0f), new(0.3f, 0f, 0f),
    ];

    public static readonly int[] OctagonTriangles = [0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5, 0, 5, 6, 0, 6, 7];

    protected override void Start()
    {
        var mesh = new Mesh { Vertices = (Vec3[])OctagonVertices.Clone(), Triangles = (int[])OctagonTriangles.Clone() };
        MeshRenderer? filter = GetComponent<MeshRenderer>() ?? Owner.AddComponent<MeshRenderer>();
        filter.Mesh = mesh;
    }
}
