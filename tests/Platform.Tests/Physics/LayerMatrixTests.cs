/*
 * Spawns overlapping areas on numbered layers, steps the world and reads the begin (+) and end (-)
 * calls from a journal to show which layer pairs may meet. The matrix is changed while the areas
 * stand still, so every call after the first frames comes from the change alone. The last test
 * needs no world and checks the name lookups directly.
 */
namespace Stackfort.Platform.Tests;

public class LayerMatrixTests
{
    private const int Enemies = 8, Modules = 9, Bullets = 10;

    [Fact]
    public void APairWhoseLayersMayNotMeetNeverBeginsUntilTheMatrixAllowsIt()
    {
        World w = TestWorld.Create();
        w.Layers.SetCollision(Enemies, Modules, false);
        var j = new List<string>();
        w.Spawn(Areas.Circle("Enemy", 0, 0, 1, j, Enemies));
        w.Spawn(Areas.Box("Module", 0.5f, 0, 1, 1, j, layer: Modules));
        w.RunFrames(5);
        Assert.Empty(j.Calls());

        // The layers are given in the opposite order to the call that parted them, so this also
        // shows that one entry serves both orders.
        w.Layers.SetCollision(Modules, Enemies, true);
        w.RunFrames(1);
        Assert.Equal(new[] { "Enemy+Module", "Module+Enemy" }, j.Calls());

        j.Clear();
        // Both shapes still overlap here; losing permission alone ends the pair, and each side
        // hears of it.
        w.Layers.SetCollision(Enemies, Modules, false);
        w.RunFrames(1);
        Assert.Equal(new[] { "Enemy-Module", "Module-Enemy" }, j.Calls());
    }

    [Fact]
    public void CollideOnlyWithLetsABulletMeetEnemiesAlone()
    {
        World w = TestWorld.Create();
        w.Layers.CollideOnlyWith(Bullets, Enemies);
        var j = new List<string>();
        w.Spawn(Areas.Circle("Bullet", 0, 0, 0.2f, j, Bullets));
        w.Spawn(Areas.Circle("Enemy", 0.3f, 0, 0.5f, j, Enemies));
        w.Spawn(Areas.Circle("Module", -0.3f, 0, 0.5f, j, Modules));
        // All four circles overlap one another, so the matrix alone decides: of six possible pairs
        // only three begin, two calls each.
        w.Spawn(Areas.Circle("Other bullet", 0, 0.1f, 0.2f, j, Bullets));
        w.RunFrames(1);
        // The enemy and the module meet each other (default matrix); bullets meet only the enemy.
        Assert.Equal(new[] { "Bullet+Enemy", "Enemy+Bullet", "Enemy+Module", "Enemy+Other bullet", "Module+Enemy", "Other bullet+Enemy" },
                     j.Calls().Order());
        Assert.False(w.Layers.CanCollide(Bullets, Bullets));
        Assert.True(w.Layers.CanCollide(Enemies, Bullets));
    }

    [Fact]
    public void LayersAreFoundByNameAndNumber()
    {
        var layers = new Layers();
        layers.Name(Modules, "Modules");
        Assert.Equal(Modules, layers.NameToLayer("Modules"));
        Assert.Equal(5, layers.NameToLayer("UI"));
        Assert.Equal(-1, layers.NameToLayer("Nowhere"));
        Assert.Equal("Modules", layers.LayerToName(Modules));
        // An unknown name adds no bit, although its lookup gives -1: the mask is 512 + 32 = 544.
        Assert.Equal((1 << Modules) | (1 << 5), layers.GetMask("Modules", "UI", "Nowhere"));
    }
}
