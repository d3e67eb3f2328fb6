/*
 * Each test starts its own GameHarness and disposes it on leaving, so none depends on what another
 * did to the world. The theories ask World.Resources for tiles, sprites and sounds by path and
 * take a width or length above zero as proof that real content came back. The other scene tests
 * read what the harness builds by default: names, tags, parents, root order, the ground's edge and
 * the layer table. Only the clean-start test steps frames; the rest see the world just as Start
 * leaves it.
 */
namespace Stackfort.Game.Tests.Content;

/// <summary>The "Game" scene as built, its layers and every resource the slice loads.</summary>
public sealed class GameSceneTests
{
    [Theory]
    [InlineData("Tilemaps/Tiles/BaseBlockLeft")]
    [InlineData("Tilemaps/Tiles/BaseBlockMiddle")]
    [InlineData("Tilemaps/Tiles/BaseBlockRight")]
    [InlineData("Tilemaps/Tiles/plus")]
    public void EveryTileLoads(string path)
    {
        using GameHarness h = GameHarness.Start();
        Tile tile = h.World.Resources.Tile(path);
        // The range keeps what follows the last slash, so "Tilemaps/Tiles/plus" must give a tile
        // named "plus". A path without a slash would be compared whole, since LastIndexOf then
        // gives -1 and the range starts at 0.
        Assert.Equal(path[(path.LastIndexOf('/') + 1)..], tile.Name);
        Assert.True(tile.Sprite.Width > 0);
    }

    [Theory]
    [InlineData("Sprites/Juice/UpgradeZone")]
    [InlineData("Sprites/Juice/upgradeZoneGhost")]
    [InlineData("Sprites/World/Backdrop")]
    [InlineData("Sprites/World/Ground")]
    [InlineData("Sprites/UI/Panel")]
    [InlineData("Sprites/UI/Coin")]
    [InlineData("Sprites/UI/Heart")]
    public void EverySpriteLoads(string path)
    {
        using GameHarness h = GameHarness.Start();
        Assert.True(h.World.Resources.Sprite(path).Width > 0);
    }

    [Theory]
    [InlineData("Sounds/placeFloor")]
    [InlineData("Sounds/uiSwitch")]
    [InlineData("Sounds/waveStart")]
    [InlineData("Sounds/uiWhoosh")]
    [InlineData("Sounds/coinsPickup")]
    [InlineData("Sounds/uiDecline")]
    [InlineData("Sounds/uiClock")]
    public void EverySoundLoads(string path)
    {
        using GameHarness h = GameHarness.Start();
        Assert.True(h.World.Resources.Clip(path).Length > 0);
    }

    [Fact]
    public void TheFlashMaterialPaintsWhite()
    {
        using GameHarness h = GameHarness.Start();
        Material m = h.World.Resources.Material("Materials/FlashWhite");
        Assert.True(m.WhiteFlash);
        Assert.Equal(Rgba.White, m.Color);
    }

    [Fact]
    public void TheSceneStartsCleanWithItsNamedObjects()
    {
        using GameHarness h = GameHarness.Start();
        h.Step(3);

        // The whole log since the start counts, including what was written while the scene was
        // built, and a mere warning fails the test too.
        Assert.DoesNotContain(h.World.Log.History, e => e.Type is LogType.Error or LogType.Warning or LogType.Exception);
        Camera cam = h.Camera;
        Assert.Equal("MainCamera", cam.Owner.Tag);
        Assert.Equal(9f, cam.OrthographicSize);
        Assert.Equal(new Vec3(4.5f, -9.3f, -10f), cam.Owner.Position);
        Assert.NotNull(cam.Owner.GetComponent<Shake>());

        SceneObject tilemap = h.Find("Tilemap1");
        Assert.Equal("TileMap", tilemap.Tag);
        // Found by name and found by tag must be the same object, so a second object tagged
        // "TileMap" that the lookup met first would fail here.
        Assert.Same(tilemap, h.World.FindWithTag("TileMap"));
        Assert.NotNull(tilemap.Parent!.GetComponent<GridScript>());
        // GetComponentInParent walks up the ancestors, so a null means the price label is placed
        // in the world and not on the HUD.
        Assert.Null(h.Find("NewFloorPlusPrice").GetComponentInParent<Canvas>());

        SceneObject canvas = h.Find("Canvas");
        Assert.Same(cam.Owner, canvas.Parent);
        // Three numbers hang together here: 1080 canvas units at a scale of 1/60 are 18 world
        // units, the full height seen by a camera whose orthographic size, half that height, is 9.
        // Change one and the others must follow, or the HUD no longer fills the view.
        Assert.Equal(1f / 60f, canvas.LocalScale.Y, 6);
        Assert.Equal(1080f, canvas.GetComponent<UIRect>()!.Height);
        foreach (string name in new[] { "HudPanel", "UI_WaveText", "UI_CoinText", "UI_HealthText", "NewCoinsText" })
            Assert.NotNull(canvas.FindInDescendants(name));
        Assert.NotNull(h.Find("Misc"));
        Assert.NotNull(h.Find("Backdrop").GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void TheStatisticsComeAliveBeforeTheMatchState()
    {
        using GameHarness h = GameHarness.Start();
        List<string> roots = h.World.Roots.Select(r => r.Name).ToList();

        Assert.True(roots.IndexOf("Statistics") < roots.IndexOf("GameManager"));
        Assert.Contains("InputManager", roots);
        Assert.Contains("ModuleManager", roots);
        Assert.Contains("Sampler", roots);
        // The registry heard this match's start: its match values were flushed.
        Assert.True(Statistics.wasInitialized);
        Assert.Equal(0, Statistics.statisticsByKey[Statistics.StatisticKey.secondsPlayed].GetMatch(-1));
    }

    [Fact]
    public void TheGroundHangsBelowTheLowestFloor()
    {
        using GameHarness h = GameHarness.Start();
        SceneObject ground = h.Find("Ground");
        SpriteRenderer r = ground.GetComponent<SpriteRenderer>()!;
        // Pivot.Y is a fraction of the height measured from the bottom, so (1 - Pivot.Y) times the
        // height is the distance from the position up to the top edge. A sprite 4 high with a
        // pivot of 0.5 placed at -16 would have its top at -14. The object's scale is not part of
        // the sum.
        float top = ground.Position.Y + (1f - r.Sprite!.Pivot.Y) * r.Size.Y;
        Assert.Equal(-14f, top, 4);
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("UI", 5)]
    [InlineData("Modules", 8)]
    [InlineData("Enemies", 9)]
    [InlineData("CannonBullets", 10)]
    [InlineData("EnemyBullets", 11)]
    [InlineData("EnemySensors", 12)]
    [InlineData("FinishLine", 13)]
    [InlineData("ModuleSensors", 14)]
    public void LayersHaveTheirNumbers(string name, int layer)
    {
        using GameHarness h = GameHarness.Start();
        Assert.Equal(layer, h.World.Layers.NameToLayer(name));
    }

    [Fact]
    public void OnlyTheIntendedLayerPairsOverlap()
    {
        using GameHarness h = GameHarness.Start();
        // By the numbers in the theory above, modules meet enemy bullets and module sensors, while
        // enemies meet cannon bullets, enemy sensors and the finish line. Write the lower number
        // first in each pair: the loops only ask for pairs with a <= b, so a reversed pair would
        // never match.
        var open = new HashSet<(int, int)> { (8, 11), (8, 14), (9, 10), (9, 12), (9, 13) };
        for (int a = 0; a < 32; a++)
        {
            // Starting at a includes each layer against itself and visits 528 pairs (32 * 33 / 2);
            // the mirrored half is covered by the symmetry check at the end of the loop body.
            for (int b = a; b < 32; b++)
            {
                bool expected = open.Contains((a, b));
                Assert.True(expected == h.World.Layers.CanCollide(a, b), $"layers {a} and {b}: expected {(expected ? "overlap" : "none")}");
                Assert.Equal(h.World.Layers.CanCollide(a, b), h.World.Layers.CanCollide(b, a));
            }
        }
    }
}
