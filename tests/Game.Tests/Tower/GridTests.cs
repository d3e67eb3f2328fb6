/*
 * Plays the tower grid through a running match: cells are tapped as a player would tap them, then
 * the tilemap, the price label, the sounds and the static state of GridScript, ModuleManager and
 * GameManager are read back. That state is filled in when the match starts, so StartGame has to
 * run before anything reads it. A match opens with 800 coins, one floor and room for two more;
 * tests that need a taller tower raise FloorPlusLeft first. BuyNextFloor follows the plus tile
 * upward as it moves, while fixed cells in TapCell check where the plus is expected to be.
 */
using static Stackfort.Game.Statistics;

namespace Stackfort.Game.Tests.Tower;

/// <summary>The tower grid: the lowest floor, the plus tile and its price label, buying floors, upgrade zones.</summary>
public sealed class GridTests
{
    /// <summary>
    /// The cell right above the middle block of the lowest floor, which lies in row -14. Each floor
    /// bought moves the plus up one row, so the first purchase puts it at (4, -12).
    /// </summary>
    private static readonly CellPos FirstPlus = new(4, -13, 0);

    /// <summary>
    /// The caller owns the harness and disposes it with using. The two frames let the match draw
    /// its lowest floor and plus tile before a test looks at them.
    /// </summary>
    private static GameHarness StartGame()
    {
        GameHarness h = GameHarness.Start();
        h.Step(2);
        return h;
    }

    /// <summary>
    /// Gives null for a cell without a tile, which is how the tests tell an empty cell from a block
    /// or the plus.
    /// </summary>
    private static string? TileName(int x, int y) => GridScript.tilemap1!.GetTile(new CellPos(x, y, 0))?.Name;

    private static UIText Label(GameHarness h) => h.Find(GridScript.PriceLabelName).GetComponent<UIText>()!;

    /// <summary>
    /// Reads the position of the plus at the moment of the tap, so calling it in a loop climbs the
    /// tower. It buys only while floors are left and the coins reach the price.
    /// </summary>
    private static void BuyNextFloor(GameHarness h) => h.TapCell(GridScript.plusCellPosition.X, GridScript.plusCellPosition.Y);

    [Fact]
    public void TheMatchOpensWithTheLowestFloorAndAPlusPricedTen()
    {
        using GameHarness h = StartGame();

        Assert.Equal(new[] { "BaseBlockLeft", "BaseBlockMiddle", "BaseBlockRight" }, new[] { TileName(3, -14), TileName(4, -14), TileName(5, -14) });
        Assert.Equal("plus", TileName(4, -13));
        Assert.Equal(FirstPlus, GridScript.plusCellPosition);
        Assert.Equal(1, ModuleManager.TowerHeight);
        Assert.Equal(2, ModuleManager.FloorPlusLeft);
        Assert.Equal(10, GridScript.NewFloorPrice);
        // Three blocks of the lowest floor and the plus tile; a larger count would mean stray
        // tiles.
        Assert.Equal(4, GridScript.tilemap1!.Count);

        SceneObject label = h.Find(GridScript.PriceLabelName);
        Assert.True(label.ActiveSelf);
        Assert.Equal("10", Label(h).Text);
        // Beside the plus tile (centre 4.5, -12.5), not over it: the right-aligned price ends left of the tile.
        Assert.Equal(4.5f - GridScript.PriceLabelGap, label.Position.X, 4);
        Assert.Equal(-12.5f, label.Position.Y, 4);
        Assert.Equal(TextAlignment.Right, Label(h).Alignment);
        // The text bounds are in the label's own units, so they are scaled and shifted into the
        // world first. Cell 4 is centred at 4.5 and one unit wide, which puts its left edge at 4.
        Assert.True(Label(h).TextBounds.MaxX * label.LossyScale.X + label.Position.X <= 4f, "The price reaches into the plus tile.");
        // The lowest floor is drawn silently.
        Assert.DoesNotContain(h.Sounds, s => s.Clip == "placeFloor");
    }

    [Fact]
    public void TappingThePlusBuysFloorsAtTenThenTwelveUntilNoneAreLeft()
    {
        using GameHarness h = StartGame();
        // Kept from before the purchase: with 790 coins left against a price of 12, the label must
        // still have this colour and not the red one.
        Rgba ownColour = Label(h).Color;

        h.TapCell(4, -13);

        Assert.Equal(790f, GameManager.Coins);
        Assert.Equal("BaseBlockMiddle", TileName(4, -13));
        Assert.Equal("BaseBlockLeft", TileName(3, -13));
        Assert.Equal("plus", TileName(4, -12));
        Assert.Equal(new CellPos(4, -12, 0), GridScript.plusCellPosition);
        Assert.Equal("12", Label(h).Text);
        Assert.Equal(ownColour, Label(h).Color);
        Assert.Equal(2, GridScript.floorCount);
        Assert.Equal(2, ModuleManager.TowerHeight);
        Assert.Equal(1, ModuleManager.FloorPlusLeft);
        // The row of the floor just bought: one above the lowest floor's -14.
        Assert.Equal(-13f, GameManager.highestBlockY);
        Assert.Equal(1, statisticsByKey[StatisticKey.floorsBought].GetTotal(0));
        Assert.Single(h.Sounds, s => s.Clip == "placeFloor");

        BuyNextFloor(h);

        // The second floor costs the 12 that the label showed: 790 - 12 = 778.
        Assert.Equal(778f, GameManager.Coins);
        Assert.Equal("BaseBlockMiddle", TileName(4, -12));
        // Two floors bought: the plus is gone with its label.
        Assert.Null(TileName(4, -11));
        Assert.Equal(0, ModuleManager.FloorPlusLeft);
        Assert.False(h.Find(GridScript.PriceLabelName).ActiveSelf);
        // The id map has to agree with the tilemap: the cell where a third plus would have stood
        // holds no id either.
        Assert.Equal(0, GridScript.tileIDs[new CellPos(4, -11, 0)]);

        // A tap where the plus was buys nothing.
        h.TapCell(4, -11);
        Assert.Equal(778f, GameManager.Coins);
        Assert.Equal(2, statisticsByKey[StatisticKey.floorsBought].GetTotal(0));
    }

    [Fact]
    public void TheFloorBoughtThisFrameIsRecorded()
    {
        using GameHarness h = StartGame();
        // Stays -1 if the press event does not fire, so the comparison below fails instead of
        // passing by chance. The handler must be added before the tap, because it notes the frame
        // in which the press is reported.
        int frame = -1;
        InputManager.OnPressWithoutObject += () => frame = h.World.Time.FrameCount;

        h.TapCell(4, -13);

        Assert.Equal(frame, ModuleManager.lastFloorPlaceTimestamp);
    }

    [Fact]
    public void ExactlyThePriceBuysTheFloorAndLeavesNothing()
    {
        using GameHarness h = StartGame();
        // The boundary case: the purchase needs at least the price, not more than it, so 10 coins
        // buy the floor and leave 0.
        GameManager.Coins = 10;

        h.TapCell(4, -13);

        Assert.Equal(0f, GameManager.Coins);
        Assert.Equal("BaseBlockMiddle", TileName(4, -13));
    }

    [Fact]
    public void TooFewCoinsRefuseTheFloorWithALineAndTheDeclineSound()
    {
        using GameHarness h = StartGame();
        // Half a coin short. A check against a rounded count would see 10 and sell the floor, so
        // the comparison has to use the exact fraction.
        GameManager.Coins = 9.5f;

        h.TapCell(4, -13);

        Assert.Equal(9.5f, GameManager.Coins);
        Assert.Equal("plus", TileName(4, -13));
        Assert.True(h.Logged("[Game] Not enough monies for next floor!"));
        Assert.Contains(h.Sounds, s => s.Clip == "uiDecline");
        Assert.DoesNotContain(h.Sounds, s => s.Clip == "placeFloor");
        Assert.Equal(0, statisticsByKey[StatisticKey.floorsBought].GetTotal(0));
    }

    [Fact]
    public void TapsBesideThePlusBuyNothing()
    {
        using GameHarness h = StartGame();

        // The left neighbour in the plus row, the block below the plus and the empty cell above
        // it. None of them may count as the plus.
        h.TapCell(3, -13);
        h.TapCell(4, -14);
        h.TapCell(4, -12);

        Assert.Equal(800f, GameManager.Coins);
        Assert.Equal(1, ModuleManager.TowerHeight);
    }

    [Fact]
    public void TheLabelTurnsRedBelowThePriceAndBackAtIt_EvenWhileHidden()
    {
        using GameHarness h = StartGame();
        Rgba ownColour = Label(h).Color;

        // The colour is read with no frame in between, so writing Coins has to recolour the label
        // at once. 9 is below the price of 10 and 10 is not.
        GameManager.Coins = 9;
        Assert.Equal(Rgba.Red, Label(h).Color);
        GameManager.Coins = 10;
        Assert.Equal(ownColour, Label(h).Color);

        // Hides the label as soon as no floors are left. The colour must go on following the
        // coins, or the label would come back with a stale one.
        ModuleManager.FloorPlusLeft = 0;
        Assert.False(h.Find(GridScript.PriceLabelName).ActiveSelf);
        GameManager.Coins = 3;
        Assert.Equal(Rgba.Red, Label(h).Color);
        GameManager.Coins = 500;
        Assert.Equal(ownColour, Label(h).Color);
    }

    [Fact]
    public void TheFloorThatMakesTheTowerSixHighIsAnUpgradeZone()
    {
        using GameHarness h = StartGame();
        // The match allows only two more floors at first, too few to reach the sixth.
        ModuleManager.FloorPlusLeft = 10;

        // The lowest floor counts towards the height, so four purchases make it five, one short of
        // a zone.
        for (int i = 0; i < 4; i++) BuyNextFloor(h);
        Assert.Equal(5, ModuleManager.TowerHeight);
        Assert.Empty(ModuleManager.upgradeZoneList);

        BuyNextFloor(h);

        Assert.Equal(6, ModuleManager.TowerHeight);
        // Zones are keyed by the row of their floor: the sixth floor lies in row -14 + 5 = -9. The
        // position below is the centre of that row, -9 + 0.5 = -8.5.
        SceneObject zone = Assert.Single(ModuleManager.upgradeZoneList, z => z.Key == -9).Value;
        Assert.Equal("UpgradeZone", zone.Name);
        Assert.Equal(new Vec3(4.5f, -8.5f, -1e-4f), zone.Position);
        Assert.Equal("Sprites/Juice/UpgradeZone", zone.GetComponent<SpriteRenderer>()!.Sprite!.Path);

        // The seventh floor must not add a zone of its own.
        BuyNextFloor(h);
        Assert.Single(ModuleManager.upgradeZoneList);
    }

    /// <summary>
    /// The height is the floors bought plus one, and the opacities fit 0.16 x (height mod 6 + 1).
    /// Height 5 gives 0.16 x 6 = 0.96, just before the zone in row -9 is built; height 6 gives
    /// 0.16, as the ghost has jumped six rows up to -3 and starts faint again.
    /// </summary>
    [Theory]
    [InlineData(0, -9, 0.32f)]
    [InlineData(4, -9, 0.96f)]
    [InlineData(5, -3, 0.16f)]
    [InlineData(6, -3, 0.32f)]
    public void TheGhostMarksTheNextZoneAndFillsInAsItNears(int floorsBought, int ghostRow, float alpha)
    {
        using GameHarness h = StartGame();
        ModuleManager.FloorPlusLeft = 10;
        for (int i = 0; i < floorsBought; i++) BuyNextFloor(h);

        SceneObject ghost = ModuleManager.upgradeZoneGhost!;
        Assert.True(ghost.ActiveSelf);
        Assert.Equal(4.5f, ghost.Position.X, 4);
        Assert.Equal(ghostRow + 0.5f, ghost.Position.Y, 4);
        Assert.Equal(alpha, ghost.GetComponent<SpriteRenderer>()!.Color.A, 4);
    }

    [Fact]
    public void TheGhostPulsesBetweenItsTwoSizes()
    {
        using GameHarness h = StartGame();
        SceneObject ghost = ModuleManager.upgradeZoneGhost!;
        var seen = new List<float>();

        // Collects one size per frame, long enough to cover both ends of the pulse. The checks
        // need both the limits kept and each end nearly reached, so a pulse that is too small
        // fails as well.
        for (int i = 0; i < 240; i++)
        {
            h.Step();
            seen.Add(ghost.LocalScale.X);
        }

        Assert.All(seen, s => Assert.InRange(s, 0.95f - 1e-4f, 1.05f + 1e-4f));
        Assert.True(seen.Max() > 1.049f);
        Assert.True(seen.Min() < 0.951f);
        // Still growing or shrinking after two full swings: the pulse never ends.
        Assert.NotEqual(seen[^1], seen[^2]);
    }

    [Fact]
    public void FloorsSoundHigherAsTheTowerGrows()
    {
        using GameHarness h = StartGame();
        ModuleManager.FloorPlusLeft = 40;

        for (int i = 0; i < 3; i++) BuyNextFloor(h);

        // Sounds stay in the order they were played, so the pitches line up with heights 2, 3 and
        // 4. The first is 1 + 2 x 0.02 - 0.15 = 0.89.
        float[] pitches = h.Sounds.Where(s => s.Clip == "placeFloor").Select(s => s.Pitch).ToArray();
        // Pitch 1 + min(0.5, height x 0.02) - 0.15, height counted after the floor is drawn.
        Assert.Equal(new[] { 0.89f, 0.91f, 0.93f }, pitches.Select(p => MathF.Round(p, 4)).ToArray());
        // Volume: the distance fall-off from the camera, then 0.2 lower, give or take 0.05.
        Vec3 cam = h.Camera.Owner.Position;
        Assert.All(h.Sounds.Where(s => s.Clip == "placeFloor"), s =>
        {
            // Falls in a straight line from 1 at the camera to 0 at 15 units, measured in the
            // plane without depth. The range below is this value less 0.2, with 0.05 either way
            // and a little slack for float error.
            float fallOff = 1f - Vec2.Distance(new Vec2(s.Position.X, s.Position.Y), new Vec2(cam.X, cam.Y)) / 15f;
            Assert.InRange(s.Volume, fallOff - 0.25f - 1e-4f, fallOff - 0.15f + 1e-4f);
        });
    }

    [Fact]
    public void ANewMatchBuildsTheTowerAfreshWhateverTheLastOneLeft()
    {
        using GameHarness h = StartGame();
        ModuleManager.FloorPlusLeft = 10;
        // Leaves a tower seven floors high with one zone, so each value checked after the reload
        // differs from what the old match held.
        for (int i = 0; i < 6; i++) BuyNextFloor(h);
        Assert.Single(ModuleManager.upgradeZoneList);

        h.World.Scenes.Load(GameContent.GameScene);
        h.Step(2);

        Assert.Equal(1, ModuleManager.TowerHeight);
        Assert.Equal(2, ModuleManager.FloorPlusLeft);
        Assert.Equal(1, GridScript.floorCount);
        Assert.Equal(FirstPlus, GridScript.plusCellPosition);
        Assert.Empty(ModuleManager.upgradeZoneList);
        Assert.Equal(4, GridScript.tilemap1!.Count);
        Assert.Equal("10", Label(h).Text);
        Assert.Equal(-14f, GameManager.highestBlockY);

        h.TapCell(4, -13);
        // The coins were reset too: the floor costs 10 out of a fresh 800, whatever the six
        // earlier purchases had used up.
        Assert.Equal(790f, GameManager.Coins);
    }
}
