/*
 * Checks text fields with scripted clicks, typing and keys. Field builds one from a rect, an
 * image, the InputField and a child UIText that shows its content. A field must be clicked to get
 * the focus before typed characters reach it, and they arrive with the next step. Key repeat and
 * the caret's blinking are timed by counting frames, 60 to a second.
 */
namespace Stackfort.Platform.Tests;

public class InputFieldTests
{
    /// <summary>
    /// The child text comes back as the field's TextComponent. Its black is the colour that the
    /// placeholder test expects for typed text.
    /// </summary>
    private static InputField Field(UIScene ui, string name, Vec2 position)
    {
        var o = new SceneObject(name) { LocalPosition = new Vec3(position, 0) };
        o.AddComponent(new UIRect { Size = new Vec2(300, 60) });
        o.AddComponent(new UIImage());
        InputField f = o.AddComponent<InputField>();
        var text = new SceneObject("Text");
        text.AddComponent(new UIRect { Size = new Vec2(280, 50) });
        text.AddComponent(new UIText { FontSize = 20, Color = Rgba.Black });
        text.SetParent(o);
        o.SetParent(ui.Canvas);
        return f;
    }

    /// <summary>
    /// The key is down for one frame and its release gets another, so that two calls in a row are
    /// two presses.
    /// </summary>
    private static void Press(UIScene ui, Key k)
    {
        ui.Input.KeyDown(k);
        ui.Step();
        ui.Input.KeyUp(k);
        ui.Step();
    }

    [Fact]
    public void ClickFocusesThenTypingBackspaceAndEnterSubmit()
    {
        var ui = new UIScene();
        InputField f = Field(ui, "Name", Vec2.Zero);
        var changes = new List<string>();
        var submits = new List<string>();
        f.OnValueChanged.AddListener(changes.Add);
        f.OnSubmit.AddListener(submits.Add);
        ui.Step();

        // Without focus the characters are dropped, not kept: after the click the text is "hello"
        // alone.
        ui.Input.Type("ignored");
        ui.Step();
        Assert.Equal("", f.Text);

        ui.Click(f.Owner);
        Assert.True(f.IsFocused);
        Assert.Same(f, ui.World.UI.Focused);
        ui.Input.Type("hello");
        ui.Step();
        Assert.Equal("hello", f.Text);
        Assert.Equal("hello", f.TextComponent!.Text);

        Press(ui, Key.Backspace);
        Assert.Equal("hell", f.Text);
        ui.Input.Type("\b\r\t!");
        ui.Step();
        Assert.Equal("hell!", f.Text); // control characters are not text

        Press(ui, Key.Enter);
        Assert.Equal(["hell!"], submits);
        Assert.False(f.IsFocused);
        // One change for each step that altered the text, not for each character; Enter adds none.
        Assert.Equal(["hello", "hell", "hell!"], changes);
    }

    [Fact]
    public void HeldBackspaceRepeatsAfterAPause()
    {
        var ui = new UIScene();
        InputField f = Field(ui, "Name", Vec2.Zero);
        f.Text = "abcdefghijklmnopqrstuvwxyz";
        ui.Step();
        ui.Click(f.Owner);
        ui.Input.KeyDown(Key.Backspace);
        ui.Step();
        // The first letter goes with the press itself: 26 - 1 = 25.
        Assert.Equal(25, f.Text.Length);
        ui.World.RunFrames(20); // within the first half second nothing more goes
        Assert.Equal(25, f.Text.Length);
        // 50 frames by now, about 0.83 seconds, which leaves a third of a second for repeats. The
        // range below accepts 3 to 10 more letters gone, so the exact rate is left open.
        ui.World.RunFrames(30);
        Assert.InRange(f.Text.Length, 15, 22);
        ui.Input.KeyUp(Key.Backspace);
        // Read before the step that takes in the release; from that step on no further letter may
        // go.
        int left = f.Text.Length;
        ui.Step(10);
        Assert.Equal(left, f.Text.Length);
    }

    [Fact]
    public void OneFocusedFieldAtATimeAndAPressElsewhereLetsGo()
    {
        var ui = new UIScene();
        InputField a = Field(ui, "A", new Vec2(0, 200));
        InputField b = Field(ui, "B", new Vec2(0, -200));
        ui.Step();
        ui.Click(a.Owner);
        Assert.True(a.IsFocused);
        ui.Click(b.Owner);
        Assert.False(a.IsFocused);
        Assert.True(b.IsFocused);
        ui.Input.Type("x");
        ui.Step();
        Assert.Equal(("", "x"), (a.Text, b.Text));

        // The fields reach 30 up and down from 200 and -200, so 450 hits neither.
        ui.Click(ui.Screen(ui.Canvas, new Vec2(0, 450))); // empty canvas
        Assert.Null(ui.World.UI.Focused);
        ui.Input.Type("y");
        ui.Step();
        Assert.Equal("x", b.Text);
    }

    [Fact]
    public void CharacterLimitCutsTypingAndAssignedText()
    {
        var ui = new UIScene();
        InputField f = Field(ui, "Code", Vec2.Zero);
        f.CharacterLimit = 3;
        ui.Step();
        ui.Click(f.Owner);
        ui.Input.Type("abcdef");
        ui.Step();
        Assert.Equal("abc", f.Text);
        // The limit holds for text set from code too, and keeps the first three characters.
        f.Text = "wxyz";
        Assert.Equal("wxy", f.Text);
    }

    [Fact]
    public void PlaceholderShowsWhileEmptyAndUnfocused()
    {
        var ui = new UIScene();
        InputField f = Field(ui, "Name", Vec2.Zero);
        f.Placeholder = "Your name";
        ui.Step();
        UIText label = f.TextComponent!;
        // One label serves for both: it shows the placeholder in its own colour, then the typed
        // text in the label's.
        Assert.Equal("Your name", label.Text);
        Assert.Equal(f.PlaceholderColor, label.Color);
        ui.Click(f.Owner);
        // Focus alone clears the placeholder, before anything is typed.
        Assert.Equal("", label.Text);
        ui.Input.Type("Al");
        ui.Step();
        Assert.Equal("Al", label.Text);
        Assert.Equal(Rgba.Black, label.Color);
    }

    [Fact]
    public void CaretBlinksInRealTimeWhilePausedAndSitsAtTheEnd()
    {
        var ui = new UIScene();
        InputField f = Field(ui, "Name", Vec2.Zero);
        f.Text = "abc";
        // Game time stands still, so the blinking below has to run on real time.
        ui.World.Time.TimeScale = 0;
        ui.Step();
        ui.Click(f.Owner);
        UIText caret = f.Caret!;
        Assert.True(caret.Enabled);
        // Left/top in a 280 x 50 rect at size 20: three characters end at -140 + 33; the line's middle is 25 - 12.
        Assert.Equal(new Vec3(-107, 13, 0), caret.Owner.LocalPosition);

        var seen = new List<bool>();
        // 70 frames are a little more than one whole blink of 60, half of it on and half off.
        for (int i = 0; i < 70; i++)
        {
            ui.Step();
            seen.Add(caret.Enabled);
        }
        // A switch may fall anywhere within frames 25 to 34 and 55 to 69, so a frame more or less
        // does no harm; from 35 to 54 the caret must be off throughout.
        Assert.Contains(false, seen.GetRange(25, 10)); // off after half a second
        Assert.Contains(true, seen.GetRange(55, 15)); // on again after a second
        Assert.DoesNotContain(true, seen.GetRange(35, 20));

        ui.Input.Type("d");
        ui.Step();
        Assert.True(caret.Enabled); // typing shows the caret at once
        // Four characters of 11 now: -140 + 44 = -96.
        Assert.Equal(-96, caret.Owner.LocalPosition.X, 3);

        // The press on empty canvas takes the focus away, and the caret must go with it.
        ui.Click(ui.Screen(ui.Canvas, new Vec2(0, 450)));
        Assert.False(caret.Enabled);
    }

    [Fact]
    public void DisabledFieldTakesNoFocus()
    {
        var ui = new UIScene();
        InputField f = Field(ui, "Name", Vec2.Zero);
        f.Interactable = false;
        ui.Step();
        ui.Click(f.Owner);
        Assert.False(f.IsFocused);
    }
}
