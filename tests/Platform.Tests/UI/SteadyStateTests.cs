namespace Stackfort.Platform.Tests;

/// <summary>Interface and particles allocate nothing per frame once they are steady (the game runs at 60 frames a second).</summary>
public class SteadyStateTests
{
    /// <summary>
    /// The frame loop's phases that belong to the interface and particles, in the loop's order: input routing,
    /// particle simulation, layout and every renderer's draw commands. (The draw list's sort is not ours.)
    /// </summary>
    private static void InterfaceAndParticlePhases(World w)
    {
        w.Time.BeginFrame(TestWorld.Dt);
        w.Input.BeginFrame();
        w.InputSource.Poll(w.Input);
        w.UI.ProcessInput();
        w.Particles.Simulate(w.Time.DeltaTime);
        w.UI.Layout();
        w.DrawList.Clear();
        RendererTable renderers = w.Renderers;
        for (int slot = renderers.NextDrawable(0); slot >= 0; slot = renderers.NextDrawable(slot + 1))
            renderers[slot].Emit(w.DrawList, renderers[slot].IsOverlay);
    }

    [Fact]
    public void LayoutInputDrawingAndParticlesAllocateNothingPerFrame()
    {
        var ui = new UIScene();
        SceneObject panel = ui.Rect("Panel", new Vec2(400, 10), new Vec2(0, 200), pivot: new Vec2(0.5f, 1));
        panel.AddComponent(new VerticalLayout { FitContentHeight = true, ChildControlWidth = true, Spacing = 4 });
        for (int i = 0; i < 5; i++)
        {
            SceneObject row = ui.Rect($"Row{i}", new Vec2(10, 40), Vec2.Zero, parent: panel);
            row.AddComponent(new UIText { Text = $"<b>Row</b> <size=12>{i}</size>", Wrap = true });
        }
        UIButton button = ui.Button("Button", new Vec2(200, 80), new Vec2(0, -300));
        var slider = new SceneObject("Slider") { LocalPosition = new Vec3(0, -400, 0) };
        slider.AddComponent(new UIRect { Size = new Vec2(400, 40) });
        slider.AddComponent<Slider>();
        slider.SetParent(ui.Canvas);
        SceneObject log = ScrollText.Create("Log", new Vec2(300, 120));
        log.SetParent(ui.Canvas);
        log.GetComponent<ScrollText>()!.Text = string.Join("\n", Enumerable.Range(0, 20).Select(i => $"line {i}"));

        var sparks = new SceneObject("Sparks");
        sparks.AddComponent(new ParticleSystem { Loop = true, EmissionRate = 120, StartLifetime = 0.5f, Gravity = new Vec2(0, -5), SizeOverLifetime = 0, AlphaOverLifetime = 0 });
        ui.World.Spawn(sparks);

        // Hold the pointer on the slider and sweep it back and forth: input routing runs every frame.
        Vec2 left = ui.Screen(slider, new Vec2(-150, 0)), right = ui.Screen(slider, new Vec2(150, 0));
        ui.Input.Press(left);
        for (int i = 0; i < 120; i++)
        {
            ui.Input.MoveTo(i % 2 == 0 ? right : left);
            ui.Step();
        }
        _ = ui.World.UI.IsPointerOverUI;
        for (int i = 0; i < 60; i++) InterfaceAndParticlePhases(ui.World); // the measured path warms up too

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            ui.Input.MoveTo(i % 2 == 0 ? right : left);
            InterfaceAndParticlePhases(ui.World);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(8, ui.World.DrawList.Count); // five rows, the button, the log text and the sparks
        Assert.True(ui.World.Particles.LiveParticleCount > 0);
        Assert.True(slider.GetComponent<Slider>()!.Value > 0);
        Assert.False(button.IsPressed);
    }
}
