namespace Stackfort.Platform.Tests;

/// <summary>
/// Every phase of the frame leaves a mark in one journal, every frame, and the marks must come in the order the
/// frame loop documents. Swapping any two neighbouring phases of the loop changes the order and fails this test.
/// The preference store's delayed save, the last phase, is not marked: nothing runs after it in the frame, and
/// the scene phase's own save has always cleaned the store by then.
/// </summary>
public class FrameOrderTests
{
    private static readonly string[] Documented =
    [
        "time", "input", "ui input", "triggers", "starts", "answers", "update", "routines", "tweens", "late",
        "particles", "layout", "snapshot", "audio", "end of frame", "destroys", "scene",
    ];

    [Fact]
    public void EveryPhaseRunsOncePerFrameInTheDocumentedOrder()
    {
        var rig = new PhaseRig();
        rig.Step(3); // the probes settle in: the first frames start them

        for (int frame = 0; frame < 4; frame++)
        {
            rig.Journal.Clear();
            rig.Step(1);
            Assert.Equal(Documented, rig.Journal);
        }
    }

    /// <summary>A world in which something answers to every phase of the frame.</summary>
    private sealed class PhaseRig
    {
        public readonly List<string> Journal = new();
        private readonly UIScene _ui = new();
        private readonly List<(string Mark, Func<double> Read, double Last)> _watches = new();

        public PhaseRig()
        {
            World world = _ui.World;
            _watches.Add(("time", () => world.Time.FrameCount, 0));

            // Input: the host's poll, and a button pressed and released within every frame's poll.
            UIButton button = _ui.Button("Probe button", new Vec2(200, 80), Vec2.Zero);
            button.OnClick.AddListener(() => Mark("ui input"));
            world.InputSource = new MarkingInput(this, _ui.Input, () => _ui.Screen(button.Owner));

            world.GamesService = new MarkingGamesService(this);
            world.Audio.Backend = new MarkingAudio(this);

            // Triggers: a probe that hops in and out of a still area every frame, so each frame begins or ends an overlap.
            var still = new SceneObject("Still") { SurvivesSceneLoad = true };
            still.AddComponent<CircleArea>().Radius = 0.5f;
            world.Spawn(still);

            var probe = new SceneObject("Phase probe") { SurvivesSceneLoad = true };
            probe.AddComponent<CircleArea>().Radius = 0.5f;
            var clip = new AudioClip("Probe", "Sounds/Probe", 8000, 1, new short[800]);
            probe.AddComponent(new AudioSource { Clip = clip });
            probe.AddComponent(new ParticleSystem { EmissionRate = 0f });
            probe.AddComponent<MarkingRenderer>().Rig = this;
            probe.AddComponent<MarkingBehaviour>().Rig = this;
            world.Spawn(probe);
            ParticleSystem particles = probe.GetComponent<ParticleSystem>()!;
            _watches.Add(("particles", () => particles.Time, 0));

            var widget = new SceneObject("Layout probe") { LocalPosition = new Vec3(0, 300, 0) };
            widget.AddComponent(new UIRect { Size = new Vec2(10, 10) });
            widget.AddComponent<MarkingWidget>().Rig = this;
            widget.SetParent(_ui.Canvas);

            _ui.CameraObject.SurvivesSceneLoad = true;
            world.Scenes.Register("Probe scene", _ => { });
            world.Scenes.Loaded += _ => Mark("scene");
        }

        public void Step(int frames) => _ui.Step(frames);

        /// <summary>Notes a phase; the watched values that changed since the last mark are noted first.</summary>
        public void Mark(string phase)
        {
            for (int i = 0; i < _watches.Count; i++)
            {
                (string mark, Func<double> read, double last) = _watches[i];
                double now = read();
                if (now == last) continue;
                _watches[i] = (mark, read, now);
                Journal.Add(mark);
            }
            Journal.Add(phase);
        }
    }

    private sealed class MarkingInput(PhaseRig rig, ScriptedInput script, Func<Vec2> buttonScreen) : IInputSource
    {
        public void Poll(InputState state)
        {
            rig.Mark("input");
            Vec2 at = buttonScreen();
            script.Press(at);
            script.Release(at);
            script.Poll(state);
        }
    }

    private sealed class MarkingBehaviour : Behaviour
    {
        public PhaseRig Rig = null!;
        private bool _inside;
        private SceneObject? _newborn;
        private SceneObject? _started;

        protected override void Start()
        {
            StartRoutine(EveryFrame());
            StartRoutine(EveryEndOfFrame());
            World.Tweens.Start(0f, 1f, 1e6f, Ease.Linear, _ => Rig.Mark("tweens"), owner: Owner);
            World.Scenes.Loaded += _ => _started?.Destroy();
        }

        protected override void Update()
        {
            Rig.Mark("update");
            // Moved now, seen by the next frame's triggers.
            _inside = !_inside;
            Owner.Position = new Vec3(_inside ? 0f : 5f, 0f, 0f);
            // Last frame's newborn starts this frame and is destroyed by this frame's scene load, which leaves
            // its removal to the next frame's destroys.
            _started = _newborn;
            _newborn = new SceneObject("Newborn") { SurvivesSceneLoad = true };
            _newborn.AddComponent<Newborn>().Rig = Rig;
            World.Spawn(_newborn);
            Owner.GetComponent<AudioSource>()!.Play();
            World.Scenes.Load("Probe scene");
        }

        protected override void LateUpdate() => Rig.Mark("late");

        protected override void OnTriggerBegin(TriggerArea other) => Rig.Mark("triggers");

        protected override void OnTriggerEnd(TriggerArea other) => Rig.Mark("triggers");

        private System.Collections.IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
                Rig.Mark("routines");
            }
        }

        private System.Collections.IEnumerator EveryEndOfFrame()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                Rig.Mark("end of frame");
            }
        }
    }

    private sealed class Newborn : Behaviour
    {
        public PhaseRig Rig = null!;

        protected override void Start() => Rig.Mark("starts");

        protected override void OnDestroy() => Rig.Mark("destroys");
    }

    private sealed class MarkingRenderer : Renderer
    {
        public PhaseRig Rig = null!;

        internal override void Emit(DrawList list, bool overlay) => Rig.Mark("snapshot");
    }

    private sealed class MarkingWidget : UIWidget
    {
        public PhaseRig Rig = null!;

        internal override void LayoutWidget() => Rig.Mark("layout");
    }

    private sealed class MarkingAudio(PhaseRig rig) : IAudioBackend
    {
        public void Play(AudioSource source) => rig.Mark("audio");

        public void Stop(AudioSource source) { }

        public void SetListenerVolume(float volume) { }
    }

    /// <summary>A games service whose every delivery is a mark; nothing else is asked of it here.</summary>
    private sealed class MarkingGamesService(PhaseRig rig) : IGamesService
    {
        public bool IsActive => false;
        public bool IsSignedIn => false;
        public string PlayerName => "";
        public IReadOnlyList<LeaderboardScore> Leaderboards => [];
        public IReadOnlyList<AchievementUnlock> Achievements => [];

        public event Action<GamesServiceScreen>? ScreenRequested
        {
            add { }
            remove { }
        }

        public void Activate() { }
        public void SignIn(Action<bool, string>? answer) { }
        public void SignOut() { }
        public void ReportScore(string leaderboard, long score, Action<bool>? answer) { }
        public void ReportAchievement(string achievement, Action<bool>? answer) { }
        public void ShowLeaderboards() { }
        public void ShowAchievements() { }
        public void DeliverAnswers() => rig.Mark("answers");
        public void WarmUp() { }
        public void Flush() { }
    }
}
