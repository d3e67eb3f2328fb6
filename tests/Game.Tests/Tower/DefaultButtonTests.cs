namespace Stackfort.Game.Tests.Tower;

/// <summary>The click sound that ordinary buttons carry.</summary>
public sealed class DefaultButtonTests
{
    [Fact]
    public void ClickingAButtonPlaysTheSwitchSound()
    {
        using GameHarness h = GameHarness.Start();
        h.Step(2);
        var o = new SceneObject("TestButton") { LocalPosition = new Vec3(0, -200, 0) };
        o.AddComponent<UIRect>().Size = new Vec2(200, 100);
        o.AddComponent<UIImage>();
        o.AddComponent<UIButton>();
        o.AddComponent<DefaultButton>();
        o.SetParent(h.Find("Canvas"));
        h.Step();

        h.TapWorld(o.Position);
        Assert.Single(h.Sounds, s => s.Clip == "uiSwitch");

        // A press that leaves the button before it comes up is no click.
        h.DragScreen(h.ToScreen(o.Position), h.ToScreen(o.Position + new Vec3(0, 4, 0)), frames: 3);
        Assert.Single(h.Sounds, s => s.Clip == "uiSwitch");
    }
}
