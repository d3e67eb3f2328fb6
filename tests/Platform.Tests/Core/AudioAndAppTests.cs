/*
 * Exercises sound, web addresses, the camera and the draw list, each in a World of its own from
 * TestWorld.Create. Sounds and drawing are collected per frame, so those tests call RunFrames
 * before they read the result, while the address and camera calls answer at once. The camera's
 * expected numbers belong to a view of 540 by 960 pixels.
 */
namespace Stackfort.Platform.Tests;

public class AudioAndAppTests
{
    [Fact]
    public void SoundsGoToTheBackendAtTheEndOfTheFrameWithTheVolumeSetAfterPlay()
    {
        World w = TestWorld.Create();
        // 50 samples at 100 per second in one channel last half a second.
        var clip = new AudioClip("beep", "Sounds/beep", 100, 1, new short[50]);
        var o = new SceneObject("snd");
        AudioSource src = o.AddComponent<AudioSource>();
        w.Spawn(o);
        src.Clip = clip;
        src.Play();
        src.Volume = 0.25f;
        src.Pitch = 1.5f;
        // Nothing is handed over before the frame ends, which is why the volume and pitch set
        // after Play still count.
        Assert.Empty(w.Audio.Played);
        w.RunFrames(1);
        PlayedSound p = Assert.Single(w.Audio.Played);
        Assert.Equal(("beep", 0.25f, 1.5f), (p.Clip, p.Volume, p.Pitch));
        Assert.True(src.IsPlaying);
        w.RunFrames(30); // 0.5 s at pitch 1.5 lasts a third of a second
        Assert.False(src.IsPlaying);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf /", false)]
    [InlineData("", false)]
    public void OnlyHttpAndHttpsAddressesAreOpened(string address, bool opened)
    {
        World w = TestWorld.Create();
        Uri? seen = null;
        w.App.UrlOpener = u => seen = u;
        Assert.Equal(opened, w.App.OpenUrl(address));
        Assert.Equal(opened, seen != null);
    }

    [Fact]
    public void CameraMapsScreenPixelsToWorldAndBack()
    {
        World w = TestWorld.Create();
        var o = new SceneObject("cam") { Tag = "MainCamera", LocalPosition = new Vec3(4.5f, -9.3f, -10f) };
        Camera cam = o.AddComponent<Camera>();
        cam.OrthographicSize = 9;
        w.Spawn(o);
        Assert.Same(cam, w.MainCamera);
        // The middle pixel maps to the camera's own position. The third number is the distance
        // ahead of the camera: 0 stays at its Z of -10, and 10 further down reaches the plane Z =
        // 0.
        Vec3 centre = cam.ScreenToWorldPoint(new Vec3(270, 480, 0));
        Assert.Equal(new Vec3(4.5f, -9.3f, -10f), centre);
        Vector4Rect b = cam.WorldBounds;
        // The orthographic size is half the height: -9.3 - 9 = -18.3 and -9.3 + 9 = -0.3. The
        // width follows from the aspect, 18 * 540 / 960 = 10.125.
        Assert.Equal(-18.3f, b.MinY, 4);
        Assert.Equal(-0.3f, b.MaxY, 4);
        Assert.Equal(18f * 540 / 960, b.MaxX - b.MinX, 4);
        Vec3 s = cam.WorldToScreenPoint(new Vec3(3.5f, -13.5f, 0));
        Vec3 back = cam.ScreenToWorldPoint(new Vec3(s.X, s.Y, 10));
        Assert.True(Vec3.Distance(new Vec3(3.5f, -13.5f, 0), back) < 1e-4f);
        Ray r = cam.ScreenPointToRay(s);
        // The ray starts 0.3 ahead of the camera, at -10 + 0.3, and runs along positive Z.
        Assert.Equal(-9.7f, r.Origin.Z, 4);
        Assert.Equal(new Vec3(0, 0, 1), r.Direction);
    }

    [Fact]
    public void DrawListIsSortedBackToFrontAndCulledToTheView()
    {
        World w = TestWorld.Create();
        var camObj = new SceneObject("cam") { Tag = "MainCamera", LocalPosition = new Vec3(0, 0, -10) };
        camObj.AddComponent<Camera>().OrthographicSize = 5;
        w.Spawn(camObj);
        var sprite = new Sprite("Sprites/Test", 128, 128);
        SpriteRenderer Add(string name, Vec3 pos, int order)
        {
            var o = new SceneObject(name) { LocalPosition = pos };
            SpriteRenderer r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = order;
            w.Spawn(o);
            return r;
        }
        // The camera looks towards positive Z, so Z 5 is drawn before Z -1. The sorting order
        // outranks depth: "top" lies farthest away at Z 9 but has order 3 and comes after both.
        // "far away" is outside the view and drops out.
        Add("front", new Vec3(0, 0, -1), 0);
        Add("back", new Vec3(0, 0, 5), 0);
        Add("top", new Vec3(0, 0, 9), 3);
        Add("far away", new Vec3(100, 0, 0), 0);
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        // The canvas enters the world by hanging under the spawned camera, without a Spawn of its
        // own. Its sprite is drawn after the world's sprites and marked as overlay.
        canvas.SetParent(camObj);
        var ui = new SceneObject("ui");
        ui.AddComponent<SpriteRenderer>().Sprite = sprite;
        ui.SetParent(canvas);
        w.RunFrames(1);
        string[] names = w.DrawList.Items.ToArray().Select(c => c.Renderer.Owner.Name).ToArray();
        Assert.Equal(new[] { "back", "front", "top", "ui" }, names);
        Assert.True(w.DrawList[3].Overlay);
    }
}
