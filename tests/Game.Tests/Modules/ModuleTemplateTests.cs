/*
 * Checks the module templates as cloned objects: their upgrade tracks, the components and children
 * they are wired to, and the order their pictures are drawn in. Each test clones through
 * ModuleKit.Place, which writes the cell fields but runs no frame. Checks made before the step
 * therefore see the clone as placed, and those after it see what the first frame did.
 */
namespace Stackfort.Game.Tests;

public sealed class ModuleTemplateTests : IDisposable
{
    private readonly ModuleKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Theory]
    [InlineData("Prefabs/Modules/Cannon", new[] { "Firerate", "Health", "Range", "Rotation Speed" })]
    [InlineData("Prefabs/Modules/Flamer", new[] { "Health", "Range", "Rotation Speed" })]
    [InlineData("Prefabs/Modules/Repairer", new[] { "Health", "Range", "Repairer Efficency", "Rotation Speed" })]
    [InlineData("Prefabs/Modules/Bank", new[] { "Bank Efficency", "Health" })]
    public void EachKindCarriesItsOwnTracksOfThreeLevelsEachAtLevelZero(string path, string[] tracks)
    {
        BaseModule m = _kit.Place(path, new CellPos(5, -14));
        // Runs the first frame before the tracks are read, so a track added in a Start method is
        // in the list by then.
        _kit.H.Step();
        // The names are sorted ordinally, so the InlineData arrays must be written in that order;
        // the order of creation plays no part.
        Assert.Equal(tracks, m.availableUpgrades.Select(u => u.name).OrderBy(n => n, StringComparer.Ordinal));
        Assert.All(m.availableUpgrades, u => Assert.Equal((3, 0), (u.maxLevel, u.Level)));
        Assert.All(m.availableUpgrades, u => Assert.NotNull(u.sprite));
        Assert.All(m.availableUpgrades, u => Assert.NotEmpty(u.description));
        // Three levels a track: the cannon's four tracks make 12, the bank's two make 6.
        Assert.Equal((3 * tracks.Length, 0), (m.totalMaxLevels, m.totalLevels));
        Assert.Empty(_kit.H.Exceptions);
    }

    [Theory]
    [InlineData("Prefabs/Modules/Cannon", "Sprites/Modules/Cannon")]
    [InlineData("Prefabs/Modules/Flamer", "Sprites/Modules/Flamer")]
    [InlineData("Prefabs/Modules/Repairer", "Sprites/Modules/Repairer")]
    [InlineData("Prefabs/Modules/Bank", "Sprites/Modules/Bank")]
    public void EveryTemplateIsARealModule(string path, string picture)
    {
        BaseModule m = _kit.Place(path, new CellPos(5, -14));
        SceneObject root = m.Owner;
        int modules = _kit.World.Layers.NameToLayer("Modules");
        Assert.Equal(8, modules);
        Assert.Equal(modules, root.Layer);
        Assert.Equal(-1, m.moduleType); // placement writes the kind

        Destructible d = root.GetComponent<Destructible>()!;
        Assert.NotNull(d);
        Assert.Same(d, m.destructible);
        Assert.Equal(100f, d.startHealth);

        BoxArea area = root.GetComponent<BoxArea>()!;
        Assert.NotNull(area);
        Assert.InRange(area.WorldSize.X, 0.9f, 1f);
        Assert.InRange(area.WorldSize.Y, 0.9f, 1f);

        SceneObject sprite = root.Find("UniversalModuleChild/Visual/Sprite")!;
        Assert.Equal(picture, sprite.GetComponent<SpriteRenderer>()!.Sprite!.Path);
        // Compared by identity: the field has to refer to the component on this clone's own child.
        Assert.Same(sprite.GetComponent<Flash>(), m.spriteFlash);

        SceneObject ring = root.Find("UniversalModuleChild/Visual/UpgradeColor")!;
        SpriteRenderer ringRenderer = ring.GetComponent<SpriteRenderer>()!;
        Assert.Equal("Sprites/Modules/UpgradeColor", ringRenderer.Sprite!.Path);
        Assert.Same(ringRenderer.SharedMaterial, m.upgradeColorMaterial);
        Assert.Equal(ModuleTemplates.UpgradeRingColor, m.upgradeInitialColor);

        Assert.Equal("Sprites/Modules/Base", root.GetComponentInChildren<SpriteRenderer>()!.Sprite!.Path);

        // The pointer finds the module by its area, anywhere in its cell but the very edge.
        int mask = 1 << modules;
        // The clone stands at (5.5, -13.5), the middle of its cell. The second point is 0.4 off
        // the middle on both axes, still inside the smallest half width allowed above, 0.45. The
        // third is the middle of the next cell.
        Assert.Same(root, _kit.World.ObjectAt(new Vec2(5.5f, -13.5f), mask));
        Assert.Same(root, _kit.World.ObjectAt(new Vec2(5.1f, -13.9f), mask));
        Assert.Null(_kit.World.ObjectAt(new Vec2(6.5f, -13.5f), mask));

        _kit.H.Step();
        Assert.Empty(_kit.H.Exceptions);
        // A warning throws nothing, so the empty Exceptions list alone would not reveal it.
        Assert.DoesNotContain(_kit.World.Log.History, e => e.Type == LogType.Warning && e.Text.Contains("BaseModule"));
    }

    [Fact]
    public void EveryCloneHasItsOwnRingMaterial()
    {
        BaseModule a = _kit.Place(ModuleTemplates.CannonPath, new CellPos(3, -14));
        BaseModule b = _kit.Place(ModuleTemplates.CannonPath, new CellPos(4, -14));
        // With one material between them, tinting one module's ring would tint the other's too.
        Assert.NotSame(a.upgradeColorMaterial, b.upgradeColorMaterial);
    }

    [Fact]
    public void ThePicturesAreDrawnAboveTheFloorInPlateRingTurretOrder()
    {
        BaseModule m = _kit.Place(ModuleTemplates.BankPath, new CellPos(4, -14));
        _kit.H.Step();
        var order = new List<string>();
        // The draw list covers the whole scene, so it is narrowed to renderers under this module's
        // root, keeping the list's order.
        foreach (DrawCommand c in _kit.World.DrawList.Items)
            if (c.Renderer != null && c.Renderer.Owner.Root == m.Owner) order.Add(c.Sprite!.Path);
        Assert.Equal(new[] { "Sprites/Modules/Base", "Sprites/Modules/UpgradeColor", "Sprites/Modules/Bank" }, order);
    }
}
