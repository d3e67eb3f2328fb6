namespace Stackfort.Platform;

/// <summary>
/// One frame of the game, the same headless and in the window. The phases, in order:
///  1. time      - real time advances; game time by real time x the time scale; the frame counter.
///  2. input     - the host's source fills the pointer and keys; interface widgets take their clicks.
///  3. triggers  - overlaps are recomputed after last frame's movement; begin and end calls go out.
///  4. starts    - every pending before-first-frame call (including ones queued by other starts);
///                 then the games service's answers that arrived since the last frame are delivered.
///  5. update    - every-frame calls, in birth order; objects born now wait for the next frame.
///  6. routines  - timed routines waiting for a frame, game time or real time resume.
///  7. tweens    - value tweens advance by game time; completions start their chained successors.
///  8. late      - late calls.
///  9. particles - particle systems simulate.
/// 10. snapshot  - interface layout, then the draw list is rebuilt and sorted for the backend.
/// 11. audio     - sounds started this frame go to the backend with their final volume and pitch.
/// 12. end       - objects released at the end of the frame are released; routines waiting for it resume.
/// 13. destroys  - objects destroyed this frame are disabled, destroyed and removed.
/// 14. garbage   - the collection the game asked for this frame, if any (and if the host lets it run).
/// 15. scene     - a requested scene load replaces the scene; the preference store is saved (off the main thread).
/// 16. store     - the preference store's delayed save runs when it is due.
/// </summary>
public static class FrameLoop
{
    public static void RunFrame(World world, float realDelta)
    {
        world.Time.BeginFrame(realDelta);

        world.Input.BeginFrame();
        try
        {
            world.InputSource.Poll(world.Input);
        }
        catch (Exception e)
        {
            world.Log.Exception(e, "Input poll");
        }
        world.UI.ProcessInput();

        world.Triggers.Step();

        world.Lifecycle.RunStarts();
        world.GamesService.DeliverAnswers();
        world.Lifecycle.RunUpdates(Lifecycle.Phase.Update);
        world.Routines.ResumeTimed();
        world.Tweens.Advance(world.Time.DeltaTime);
        world.Lifecycle.RunUpdates(Lifecycle.Phase.LateUpdate);

        world.Particles.Simulate(world.Time.DeltaTime);

        world.UI.Layout();
        Snapshot(world);

        world.Audio.Flush();
        world.Lifecycle.ReleaseDue();
        world.Routines.ResumeEndOfFrame();
        world.Lifecycle.FlushDestroys();

        world.Collections.RunRequested();
        if (world.Scenes.Pending != null)
        {
            world.Scenes.ApplyPending();
            world.Prefs.SaveInBackground();
        }
        world.Prefs.Tick(realDelta);
    }

    /// <summary>
    /// Rebuilds the draw list from every renderer that can draw, culled to the main camera's view. The table's
    /// drawable bits skip the hidden renderers without reading them; the rest go in the order they joined the world.
    /// </summary>
    private static void Snapshot(World world)
    {
        DrawList list = world.DrawList;
        list.Clear();
        Camera? cam = world.MainCamera;
        list.HasView = cam != null;
        if (cam != null) list.View = cam.WorldBounds;
        RendererTable renderers = world.Renderers;
        int far = renderers.NextDrawable(0), near = far;
        for (int i = 0; i < FetchAhead && far >= 0; i++) far = renderers.NextDrawable(far + 1);
        for (int i = 0; i < FetchAhead / 2 && near >= 0; i++) near = renderers.NextDrawable(near + 1);
        for (int slot = renderers.NextDrawable(0); slot >= 0; slot = renderers.NextDrawable(slot + 1))
        {
            if (far >= 0)
            {
                MemoryHint.Fetch(renderers[far], RendererLines);
                far = renderers.NextDrawable(far + 1);
            }
            if (near >= 0)
            {
                MemoryHint.Fetch(renderers[near].OwnerOrNull, ObjectLines);
                near = renderers.NextDrawable(near + 1);
            }
            Renderer r = renderers[slot];
            try
            {
                Canvas? canvas = r.OverlayCanvas;
                int first = list.Count;
                r.Emit(list, canvas != null);
                if (canvas != null && canvas.SortingOrder != 0) list.SetCanvasOrder(first, canvas.SortingOrder);
            }
            catch (Exception e)
            {
                world.Log.Exception(e, $"Drawing {r}");
            }
        }
        list.Sort();
    }

    private const int FetchAhead = 16;

    // A sprite renderer spans two cache lines and its object four, but neither starts on a line's edge: each is
    // asked for with the line it reaches into past them.
    private const int RendererLines = 3, ObjectLines = 5;
}
