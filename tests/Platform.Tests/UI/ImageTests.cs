/*
 * Checks the command that a UIImage adds to the draw list: its sprite, size, pivot, position and
 * colour. The Image helper places an image at (120, 60) on the canvas, the test steps the scene,
 * and CommandsOf finds what was drawn. Sizes are set in canvas units and reach the command
 * multiplied by UIScene.CanvasScale. Further tests cover a missing sprite and whether the pointer
 * is over the interface.
 */
namespace Stackfort.Platform.Tests;

public class ImageTests
{
    /// <summary>
    /// An asset source that holds nothing, so that even the plain white sprite cannot be found.
    /// </summary>
    private sealed class NoAssets : IAssetSource
    {
        public bool Exists(string file) => false;

        public Stream Open(string file) => throw new FileNotFoundException(file);

        public IEnumerable<string> List(string folder, string extension) => [];
    }

    /// <summary>
    /// A null rect leaves out the UIRect, so the image must find its own size; a null pivot means
    /// the centre.
    /// </summary>
    private static UIImage Image(UIScene ui, Sprite? sprite, Vec2? rect, Vec2? pivot = null)
    {
        var o = new SceneObject("Image") { LocalPosition = new Vec3(120, 60, 0) };
        if (rect is Vec2 size) o.AddComponent(new UIRect { Size = size, Pivot = pivot ?? new Vec2(0.5f, 0.5f) });
        UIImage img = o.AddComponent(new UIImage { Sprite = sprite });
        o.SetParent(ui.Canvas);
        return img;
    }

    [Fact]
    public void StretchesOverItsRectAroundThePivot()
    {
        var ui = new UIScene();
        var sprite = new Sprite("Test/Wide", 200, 100, 100);
        // The rect is 5:1 and the sprite 2:1, so an image that kept its aspect would give another
        // size.
        UIImage img = Image(ui, sprite, new Vec2(300, 60), new Vec2(0, 1));
        img.Color = new Rgba(1, 0, 0, 0.5f);
        ui.Step();
        DrawCommand c = Assert.Single(ui.CommandsOf(img));
        Assert.Same(sprite, c.Sprite);
        Assert.Equal(300 * UIScene.CanvasScale, c.Size.X, 5);
        Assert.Equal(60 * UIScene.CanvasScale, c.Size.Y, 5);
        Assert.Equal(new Vec2(0, 1), c.Pivot);
        Assert.Equal(new Rgba(1, 0, 0, 0.5f), c.Color);
        Assert.True(c.Overlay);
        // 120 and 60 canvas units become 2 and 1 in the world, 60 to a unit. The position is that
        // of the pivot, not of the rect's centre.
        Assert.True(Vec3.Distance(new Vec3(2, 1, 0), c.Position) < 1e-4f);
    }

    /// <summary>
    /// The sprite is 2:1. At 300 wide it would need a height of 150, so the height of 60 limits it
    /// and the width is 120; in the tall box 100 wide gives 50 high.
    /// </summary>
    [Theory]
    [InlineData(300, 60, 120, 60)] // wide box: the height limits
    [InlineData(100, 300, 100, 50)] // tall box: the width limits
    public void PreserveAspectFitsTheSpriteCentredInTheRect(float w, float h, float drawnW, float drawnH)
    {
        var ui = new UIScene();
        UIImage img = Image(ui, new Sprite("Test/Wide", 200, 100, 100), new Vec2(w, h), Vec2.Zero);
        img.PreserveAspect = true;
        ui.Step();
        DrawCommand c = Assert.Single(ui.CommandsOf(img));
        Assert.Equal(drawnW * UIScene.CanvasScale, c.Size.X, 5);
        Assert.Equal(drawnH * UIScene.CanvasScale, c.Size.Y, 5);
        Assert.Equal(new Vec2(0.5f, 0.5f), c.Pivot);
        // With the pivot at zero the rect runs from the origin to (w, h), so its centre is at half
        // of both.
        Vec3 centre = img.Owner.TransformPoint(new Vec3(w / 2, h / 2, 0));
        Assert.True(Vec3.Distance(centre, c.Position) < 1e-4f);
    }

    [Fact]
    public void WithoutARectItTakesTheSpritesNaturalSizeAndPivot()
    {
        var ui = new UIScene();
        var sprite = new Sprite("Test/Icon", 64, 32, 32, new Vec2(0.25f, 0));
        UIImage img = Image(ui, sprite, null);
        ui.Step();
        DrawCommand c = Assert.Single(ui.CommandsOf(img));
        // 64 / 32 = 2 and 32 / 32 = 1: the pixel size divided by the sprite's pixels per unit.
        Assert.Equal(2 * UIScene.CanvasScale, c.Size.X, 5);
        Assert.Equal(1 * UIScene.CanvasScale, c.Size.Y, 5);
        Assert.Equal(new Vec2(0.25f, 0), c.Pivot);
    }

    [Fact]
    public void NoSpriteDrawsThePlainWhiteSprite()
    {
        var ui = new UIScene();
        UIImage img = Image(ui, null, new Vec2(50, 50));
        ui.Step();
        Assert.Equal("Sprites/UI/White", Assert.Single(ui.CommandsOf(img)).Sprite!.Path);
    }

    [Fact]
    public void NoSpriteAndNoWhiteSpriteIsSkippedWithOneWarning()
    {
        World w = World.Create(new WorldOptions { Seed = 1, EchoLog = false, DataFolder = null, Assets = new NoAssets() });
        var o = new SceneObject("Plain");
        o.AddComponent(new UIRect { Size = new Vec2(5, 5) });
        var img = o.AddComponent(new UIImage());
        w.Spawn(o);
        // Three frames, so that a warning repeated on each frame would break the Single below.
        w.RunFrames(3);
        Assert.DoesNotContain(w.DrawList.Items.ToArray(), c => c.Renderer == img);
        Assert.Single(w.Log.History, e => e.Type == LogType.Warning && e.Text.Contains("Sprites/UI/White"));
    }

    [Fact]
    public void PointerOverUIIsTrueOnlyOverInterfaceElements()
    {
        var ui = new UIScene();
        UIButton b = ui.Button("B", new Vec2(200, 80), new Vec2(0, 200));
        UIImage panel = Image(ui, null, new Vec2(100, 100));
        ui.Step();
        ui.Input.MoveTo(ui.Screen(b.Owner));
        ui.Step();
        Assert.True(ui.World.UI.IsPointerOverUI);
        ui.Input.MoveTo(ui.Screen(panel.Owner));
        ui.Step();
        Assert.True(ui.World.UI.IsPointerOverUI);
        // Clear of both: the button spans -100 to 100 across and 160 to 240 up, the panel 70 to
        // 170 and 10 to 110.
        ui.Input.MoveTo(ui.Screen(ui.Canvas, new Vec2(-250, -450)));
        ui.Step();
        Assert.False(ui.World.UI.IsPointerOverUI);
        // WidgetAt takes a world position, so the pointer's screen position goes through the
        // camera first.
        Assert.Null(ui.World.UI.WidgetAt(ui.Camera.ScreenToWorldPoint(new Vec3(ui.Input.Position, 0)).XY()));
    }
}
