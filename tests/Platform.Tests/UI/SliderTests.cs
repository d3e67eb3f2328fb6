/*
 * Checks how a slider turns pointer positions into values and values into the placement of its
 * handle and fill. Make builds a bar 400 wide, so by default a pointer at local x gives (x + 200)
 * / 400 of the range from 0 to 10. Pointer input takes effect at the next Step, while values and
 * limits set from code are corrected at once. The handle and fill are moved during a step.
 */
namespace Stackfort.Platform.Tests;

public class SliderTests
{
    private static (Slider slider, SceneObject handle) Make(UIScene ui, float min = 0, float max = 10)
    {
        var o = new SceneObject("Volume");
        o.AddComponent(new UIRect { Size = new Vec2(400, 40) });
        o.AddComponent(new UIImage());
        Slider s = o.AddComponent(new Slider { Min = min, Max = max });
        // The handle's y of 3 is there so that a test can see it left alone. Neither Handle nor
        // Fill is assigned to the slider, which finds them among its children.
        var handle = new SceneObject("Handle") { LocalPosition = new Vec3(0, 3, 0) };
        handle.AddComponent(new UIRect { Size = new Vec2(30, 30) });
        handle.AddComponent(new UIImage());
        handle.SetParent(o);
        var fill = new SceneObject("Fill");
        // With its pivot on the left edge, the fill grows to the right as its width changes.
        fill.AddComponent(new UIRect { Size = new Vec2(0, 20), Pivot = new Vec2(0, 0.5f) });
        fill.SetParent(o);
        o.SetParent(ui.Canvas);
        return (s, handle);
    }

    [Fact]
    public void PressJumpsToThePointerAndDragMovesTheHandle()
    {
        var ui = new UIScene();
        var (s, handle) = Make(ui);
        var values = new List<float>();
        s.OnValueChanged.AddListener(values.Add);
        ui.Step();
        Assert.Equal(-200, handle.LocalPosition.X, 3);

        ui.Input.Press(ui.Screen(s.Owner, new Vec2(100, 0)));
        ui.Step();
        // (100 + 200) / 400 is 0.75 of the range, so the value is 7.5 and the fill is 300 wide.
        Assert.Equal(7.5f, s.Value, 2);
        Assert.Equal(100, handle.LocalPosition.X, 1);
        Assert.Equal(3, handle.LocalPosition.Y); // only x moves
        Assert.Equal(300, s.Owner.FindChild("Fill")!.GetComponent<UIRect>()!.Width, 1);

        ui.Input.MoveTo(ui.Screen(s.Owner, new Vec2(-100, 30))); // off the bar vertically still drags
        ui.Step();
        Assert.Equal(2.5f, s.Value, 2);
        // Far past the right end, the value stops at Max and the handle at 200.
        ui.Input.MoveTo(ui.Screen(s.Owner, new Vec2(900, 0)));
        ui.Step();
        Assert.Equal(10, s.Value);
        ui.Input.Release();
        ui.Step();
        // One call each for the press and the two moves; the release changes nothing and adds
        // none.
        Assert.Equal(3, values.Count);
        Assert.Equal(10, values[^1]);
        Assert.Equal(200, handle.LocalPosition.X, 3);
    }

    /// <summary>
    /// The raw values are 0.25, 5.75, 5.475 and 9.875, each rounded to the nearest whole number.
    /// </summary>
    [Theory]
    [InlineData(-190, 0)]
    [InlineData(30, 6)]
    [InlineData(19, 5)]
    [InlineData(195, 10)]
    public void WholeNumbersRoundThePointerValue(float localX, float expected)
    {
        var ui = new UIScene();
        var (s, _) = Make(ui);
        s.WholeNumbers = true;
        ui.Step();
        ui.Click(s.Owner, new Vec2(localX, 0));
        Assert.Equal(expected, s.Value);
    }

    /// <summary>
    /// Values outside the range go to the nearer limit, and NaN ends at 0, the minimum here.
    /// </summary>
    [Theory]
    [InlineData(20f, 10f)]
    [InlineData(-5f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(3.25f, 3.25f)]
    public void AssignedValuesAreClamped(float assigned, float expected)
    {
        var ui = new UIScene();
        var (s, _) = Make(ui);
        s.Value = assigned;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void ShrinkingTheRangeClampsAndWholeNumbersRoundTheValue()
    {
        var ui = new UIScene();
        var (s, handle) = Make(ui, 0, 1);
        s.Value = 0.8f;
        // Lowering Max under the current value pulls the value down with it, without waiting for a
        // frame.
        s.Max = 0.5f;
        Assert.Equal(0.5f, s.Value);
        s.Max = 10;
        s.Value = 4.4f;
        // Turning the option on rounds the value already held, 4.4 to 4.
        s.WholeNumbers = true;
        Assert.Equal(4, s.Value);
        ui.Step();
        // 4 of 10 is 160 along the bar, and 160 - 200 = -40.
        Assert.Equal(-40, handle.LocalPosition.X, 3);
    }

    [Fact]
    public void MovementOnTheReleaseFrameStillCounts()
    {
        var ui = new UIScene();
        var (s, _) = Make(ui);
        ui.Step();
        ui.Input.Press(ui.Screen(s.Owner, new Vec2(-100, 0)));
        ui.Step();
        // The pointer moves and lets go in one frame. Ending the drag before reading the new
        // position would leave the value at 2.5.
        ui.Input.Release(ui.Screen(s.Owner, new Vec2(100, 0)));
        ui.Step();
        Assert.Equal(7.5f, s.Value, 2);
    }

    [Fact]
    public void DisabledSliderIgnoresThePointer()
    {
        var ui = new UIScene();
        var (s, _) = Make(ui);
        s.Interactable = false;
        ui.Step();
        // On an enabled slider this click would give 7.5.
        ui.Click(s.Owner, new Vec2(100, 0));
        Assert.Equal(0, s.Value);
    }
}
