/*
 * Turns a mesh into one draw command that carries placement and tint, while the geometry is
 * reached through the command's Renderer.
 */
namespace Stackfort.Platform;

/// <summary>Draws a mesh at its object's placement in the material's colour.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    internal override void Emit(DrawList list, bool overlay)
    {
        // HasContent is not overridden, so CanDraw can hold without a mesh; this check keeps empty
        // commands out.
        if (Mesh == null || Mesh.Triangles.Length == 0) return;
        SceneObject o = Owner;
        Vec3 s = o.LossyScale;
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Mesh,
            Renderer = this,
            Position = o.Position,
            Rotation = o.Rotation,
            Size = new Vec2(s.X, s.Y),
            Color = Color * SharedMaterial.Color,
            Overlay = overlay,
            Order = SortingOrder,
        });
    }
}
