/*
 * Checks how Sampler plays clips at a place or on the camera, and how long the object made for
 * each sound lives. The constructor starts a harness for each case, and tests call Sampler.Play or
 * PlayUI, step frames, then read the sounds the world recorded. Sampler keeps its instance and
 * common clips in static state, which outlives a scene change and must be reset before a second
 * world is built. Removal follows game time, while the tests measure it against real time.
 */
namespace Stackfort.Game.Tests;

public sealed class SamplerTests : IDisposable
{
    /// <summary>
    /// Compared in sorted order with the loaded keys, so the order here does not matter, but the
    /// counts 6 and 5 below depend on its length.
    /// </summary>
    private static readonly string[] CommonNames = ["uiSwitch", "waveStart", "uiWhoosh", "coinsPickup", "uiDecline", "uiClock"];

    private readonly GameHarness _h;

    public SamplerTests()
    {
        _h = GameHarness.Start();
        MatchObjects.Ensure(_h);
    }

    public void Dispose() => _h.Dispose();

    private Vec3 CameraPosition => _h.Camera.Owner.Position;

    /// <summary>A silent clip of the given length.</summary>
    private static AudioClip Clip(float seconds, string name = "testClip")
        => new(name, "Sounds/" + name, 1000, 1, new short[(int)MathF.Round(seconds * 1000)]);

    /// <summary>
    /// Volume falls linearly to zero at the range of 15 passed to Play: 3 units away gives 1 - 3/15
    /// = 0.8. The offset (-4.5, 6) is 7.5 units long and gives 0.5, and 40 units stays at 0 instead
    /// of going negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(7.5f, 0f, 0.5f)]
    [InlineData(0f, -7.5f, 0.5f)]
    [InlineData(-4.5f, 6f, 0.5f)]
    [InlineData(3f, 0f, 0.8f)]
    [InlineData(15f, 0f, 0f)]
    [InlineData(0f, 40f, 0f)]
    public void APositionalSoundFadesWithItsDistanceFromTheCamera(float dx, float dy, float volume)
    {
        Vec3 cam = CameraPosition;
        AudioClip clip = Clip(0.5f);
        // The depth of the source does not count: the sound is put on the camera's plane.
        AudioSource source = Sampler.Play(_h.World, clip, new Vec3(cam.X + dx, cam.Y + dy, 37f), 15f);
        Assert.Equal(volume, source.Volume, 5);
        Assert.Equal(1f, source.Pitch);
        Assert.Equal(new Vec3(cam.X + dx, cam.Y + dy, cam.Z), source.Owner.Position);
        Assert.Equal("testClip", source.Owner.Name);
        Assert.Same(GameManager.Misc, source.Owner.Parent);

        // The sound enters the record during the step, not inside Play.
        _h.Step();
        PlayedSound played = Assert.Single(_h.Sounds, p => p.Clip == "testClip");
        Assert.Equal(volume, played.Volume, 5);
    }

    /// <summary>
    /// Because the sound only starts with the next step, values written right after Play are the
    /// ones heard. Three units away gives 0.8, less 0.2 makes 0.6.
    /// </summary>
    [Fact]
    public void TheCallerChangesVolumeAndPitchRightAfterPlay()
    {
        Vec3 cam = CameraPosition;
        AudioSource source = Sampler.Play(_h.World, Clip(0.5f), new Vec3(cam.X + 3f, cam.Y, 0), 15f);
        source.Volume += -0.2f;
        source.Pitch = 1.15f;
        _h.Step();
        PlayedSound played = Assert.Single(_h.Sounds, p => p.Clip == "testClip");
        Assert.Equal((0.6f, 1.15f), (played.Volume, played.Pitch), new ApproxPair());
    }

    /// <summary>
    /// Being a child of the camera at local zero, the sound keeps its place when the camera
    /// scrolls.
    /// </summary>
    [Fact]
    public void AnInterfaceSoundRidesOnTheCameraAtFullVolume()
    {
        AudioSource source = Sampler.PlayUI(_h.World, Clip(0.5f, "uiTest"));
        Assert.Same(_h.Camera.Owner, source.Owner.Parent);
        Assert.Equal(Vec3.Zero, source.Owner.LocalPosition);
        Assert.Equal((1f, 1f), (source.Volume, source.Pitch));
        _h.Step();
        PlayedSound played = Assert.Single(_h.Sounds, p => p.Clip == "uiTest");
        Assert.Equal(1f, played.Volume);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(false, 1.35f)]
    [InlineData(false, 1.7f)]
    [InlineData(true, 1f)]
    [InlineData(true, 1.7f)]
    public void TheSoundObjectGoesBackToThePoolOnceTheClipLengthHasPassedInGameTime(bool ui, float timeScale)
    {
        _h.World.Time.TimeScale = timeScale;
        AudioClip clip = Clip(2f);
        AudioSource source = ui ? Sampler.PlayUI(_h.World, clip) : Sampler.Play(_h.World, clip, CameraPosition, 15f);
        SceneObject o = source.Owner;
        // The object's life runs in game time, so real time is read here to show the effect of the
        // time scale.
        double start = _h.World.Time.RealTime;
        _h.StepUntil(() => o.IsInPool, 5f);
        double real = _h.World.Time.RealTime - start;
        // 2 s of game time: about 1.18 s of real time at 1.7, to within a frame.
        Assert.InRange(real, 2.0 / timeScale, 2.0 / timeScale + GameHarness.Dt * 1.01);
    }

    /// <summary>
    /// Five real seconds pass at time scale 0 without using up any of the clip's two. The clock
    /// restarts at the resume, and the full two seconds must still follow.
    /// </summary>
    [Fact]
    public void WhilePausedTheObjectStaysUntilPlayResumesAndTheClipLengthPasses()
    {
        _h.World.Time.TimeScale = 0f;
        SceneObject o = Sampler.Play(_h.World, Clip(2f), CameraPosition, 15f).Owner;
        _h.StepSeconds(5f);
        Assert.False(o.IsInPool || o.IsDestroyed);
        _h.World.Time.TimeScale = 1f;
        double start = _h.World.Time.RealTime;
        _h.StepUntil(() => o.IsInPool, 5f);
        Assert.InRange(_h.World.Time.RealTime - start, 2.0, 2.0 + GameHarness.Dt * 1.01);
    }

    [Fact]
    public void TheCommonSoundsAreLoadedByTheFirstSampler()
    {
        Assert.Same(_h.World.FindBehaviour<Sampler>(), Sampler.instance);
        // Both sides are sorted because a dictionary promises no order.
        Assert.Equal(CommonNames.Order(), Sampler.commonClips.Keys.Order());
        foreach (string name in CommonNames)
        {
            AudioClip clip = Sampler.commonClips[name];
            Assert.Equal(("Sounds/" + name, name), (clip.Path, clip.Name));
            Assert.True(clip.Length > 0);
        }
        Assert.DoesNotContain(_h.World.Log.History, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void ASamplerInALaterSceneTakesOverButDoesNotReloadTheCommonSounds()
    {
        // The marker stands in a static table; a second load would overwrite it, so finding it
        // again proves that none took place.
        AudioClip marker = Clip(0.1f, "marker");
        Sampler.commonClips["uiSwitch"] = marker;
        _h.World.Scenes.Register("Later", w =>
        {
            var o = new SceneObject("Sampler");
            o.AddComponent<Sampler>();
            w.Spawn(o);
        });
        _h.World.Scenes.Load("Later");
        _h.Step(2);

        Sampler? later = _h.World.FindBehaviour<Sampler>();
        Assert.NotNull(later);
        Assert.Same(later, Sampler.instance);
        Assert.Same(marker, Sampler.commonClips["uiSwitch"]);
        Assert.Equal(6, Sampler.commonClips.Count);
    }

    [Fact]
    public void AMissingCommonSoundIsNamedInTheLogAndTheOthersStillLoad()
    {
        // The harness from the constructor has already filled the static clips. Without this reset
        // the new sampler would have nothing to load and the missing file would go unnoticed.
        StaticState.ResetAll();
        World w = World.Create(new WorldOptions
        {
            Seed = 1,
            EchoLog = false,
            DataFolder = null,
            Assets = new WithoutFile(new FolderAssetSource(FolderAssetSource.FindDefaultRoot()), "Sounds/uiClock.wav"),
        });
        var o = new SceneObject("Sampler");
        o.AddComponent<Sampler>();
        w.Spawn(o);
        // The sampler loads its clips during this first step.
        w.Step(GameHarness.Dt);

        Assert.Equal(5, Sampler.commonClips.Count);
        Assert.False(Sampler.commonClips.ContainsKey("uiClock"));
        LogEntry error = Assert.Single(w.Log.History, e => e.Type == LogType.Error);
        Assert.Contains("Sounds/uiClock", error.Text);
        // The harness does not own this second world, so the test shuts it down itself.
        w.Shutdown();
    }

    [Fact]
    public void WithoutALiveSamplerTheSoundStillPlaysAndTheObjectStaysWithTheScene()
    {
        // The step after Destroy lets the removal finish, so that Play meets a Sampler that is
        // gone.
        _h.World.FindBehaviour<Sampler>()!.Owner.Destroy();
        _h.Step();
        AudioSource source = Sampler.Play(_h.World, Clip(0.2f), CameraPosition, 15f);
        // Five times the clip's length: nothing returns the object to the pool without a sampler,
        // and it lasts until the scene is left.
        _h.StepSeconds(1f);
        Assert.Single(_h.Sounds, p => p.Clip == "testClip");
        Assert.False(source.Owner.IsDestroyed);
        Assert.Contains(_h.World.Log.History, e => e.Type == LogType.Warning && e.Text.Contains("no live sampler"));

        MatchObjects.LeaveGame(_h);
        Assert.True(source.Owner.IsDestroyed);
    }

    /// <summary>
    /// Both clips are still running when the scene goes. The positional object hangs under Misc and
    /// the interface one under the camera, so both parents are covered.
    /// </summary>
    [Fact]
    public void LeavingTheSceneRemovesTheSoundObjectsWithIt()
    {
        SceneObject positional = Sampler.Play(_h.World, Clip(3f), CameraPosition, 15f).Owner;
        SceneObject ui = Sampler.PlayUI(_h.World, Clip(3f)).Owner;
        MatchObjects.LeaveGame(_h);
        Assert.True(positional.IsDestroyed);
        Assert.True(ui.IsDestroyed);
    }

    /// <summary>Compares pairs of floats to five decimals.</summary>
    private sealed class ApproxPair : IEqualityComparer<(float, float)>
    {
        /// <summary>
        /// Needed because 0.8f - 0.2f need not equal 0.6f exactly.
        /// </summary>
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-5f && MathF.Abs(a.Item2 - b.Item2) < 1e-5f;

        /// <summary>
        /// Equal pairs must share a hash code, and pairs that are only nearly the same count as
        /// equal here, so a hash of the values would break that rule.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }

    /// <summary>The game's assets with one file taken away.</summary>
    private sealed class WithoutFile(IAssetSource inner, string missing) : IAssetSource
    {
        /// <summary>
        /// The file is hidden from all three members alike, so a loader that checks, opens or lists
        /// gets the same answer.
        /// </summary>
        public bool Exists(string file) => file != missing && inner.Exists(file);

        public Stream Open(string file) => file == missing ? throw new FileNotFoundException(file) : inner.Open(file);

        public IEnumerable<string> List(string folder, string extension) => inner.List(folder, extension).Where(f => f != missing);
    }
}
