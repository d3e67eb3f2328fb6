using System.Diagnostics;
using Stackfort.Game;
using Stackfort.Platform;

namespace Stackfort.Bench;

/// <summary>
/// A headless match with a fixed seed and a scripted player who taps through the real pointer path: it opens the
/// build panel, picks a module kind, places modules on free floor cells, buys floors when it can and scrolls the
/// camera to what it wants to tap. With "--build cannons" it buys cannons only; with "--build mixed" it goes round
/// cannon, flamer, bank, cannon, repairer, flamer. Prints how far it got and what a frame costs.
/// </summary>
public static class AutoplayBench
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int seed = 1, waves = 15, maxMinutes = 60;
        string build = "cannons";
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            bool ok = args[i] switch
            {
                "--seed" => int.TryParse(args[i + 1], out seed),
                "--waves" => int.TryParse(args[i + 1], out waves),
                "--minutes" => int.TryParse(args[i + 1], out maxMinutes),
                "--build" => (build = args[i + 1]) is "cannons" or "mixed",
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine("usage: autoplay [--seed N] [--waves N] [--minutes N of game time at most] [--build cannons|mixed]");
                return 2;
            }
        }

        string data = Path.Combine(Path.GetTempPath(), "stackfort-autoplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var input = new ScriptedInput();
        StaticState.ResetAll();
        World world = World.Create(new WorldOptions { DataFolder = data, Seed = seed, Input = input, EchoLog = false });
        GameContent.Register(world);
        world.Scenes.LoadNow(GameContent.GameScene);
        var player = new ScriptedPlayer(world, input, seed, build == "mixed" ? MixedBuild : CannonsOnly);

        long frames = 0, exceptions = 0;
        world.Log.LineWritten += e =>
        {
            if (e.Type == LogType.Exception)
            {
                exceptions++;
                Console.Error.WriteLine(Log.Format(e));
            }
        };
        long limit = (long)(maxMinutes * 60 / Dt);
        long allocated0 = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        var times = new FrameTimes((int)Math.Min(limit, 10_000_000));
        int lastWave = -1;
        while (frames < limit && world.Scenes.Current == GameContent.GameScene && EnemyManager.currentWave < waves)
        {
            long before = player.ExtraFrames;
            player.Act();
            times.Begin();
            world.Step(Dt);
            times.End();
            frames += 1 + player.ExtraFrames - before;
            if (EnemyManager.currentWave != lastWave)
            {
                lastWave = EnemyManager.currentWave;
                Console.WriteLine($"  wave {lastWave + 1,3} starts at {frames * Dt,7:0.0} s: credits {GameManager.Coins,8:0.#}, tower health {GameManager.TowerHealth,5:0.#}, floors {ModuleManager.TowerHeight,3}, modules {ModuleManager.GetTotalModuleCount(),3}");
            }
        }
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocated0;

        bool over = world.Scenes.Current != GameContent.GameScene;
        Console.WriteLine($"autoplay: seed {seed}, {build} build, {(over ? "game over" : "still standing")} in wave {EnemyManager.currentWave + 1}");
        Console.WriteLine($"  credits {GameManager.Coins:0.##}, tower health {GameManager.TowerHealth:0.##}, floors {ModuleManager.TowerHeight}, modules placed {player.Placed} ({string.Join(", ", player.PlacedByKind)} by kind), floors bought {player.FloorsBought}");
        Console.WriteLine($"  frames simulated {frames} ({frames * Dt / 60:0.0} min of game time), exceptions {exceptions}");
        Console.WriteLine($"  {clock.Elapsed.TotalMilliseconds / Math.Max(1, frames) * 1000:0.0} us per frame, {allocated / (double)Math.Max(1, frames):0} bytes allocated per frame (the player's own work included)");
        Console.WriteLine($"  frame loop alone: {times.TimeLine()}; {times.AllocationLine()}");
        world.Shutdown();
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }
        return exceptions == 0 && EnemyManager.currentWave + 1 >= Math.Min(waves, 15) ? 0 : 1;
    }

    private static readonly ModuleManager.ModuleTypes[] CannonsOnly = [ModuleManager.ModuleTypes.cannon];

    private static readonly ModuleManager.ModuleTypes[] MixedBuild =
    [
        ModuleManager.ModuleTypes.cannon, ModuleManager.ModuleTypes.flamer, ModuleManager.ModuleTypes.bank,
        ModuleManager.ModuleTypes.cannon, ModuleManager.ModuleTypes.repairer, ModuleManager.ModuleTypes.flamer,
    ];

    /// <summary>Decides every few frames, then taps: down in one frame, up in the next, like a quick finger.</summary>
    private sealed class ScriptedPlayer(World world, ScriptedInput input, int seed, ModuleManager.ModuleTypes[] order)
    {
        private readonly Random _random = new(seed);
        private int _cooldown;
        private readonly Queue<Vec2> _taps = new();
        private bool _releaseNext;

        /// <summary>Modules bought, counted as the game announces them, in all and by kind.</summary>
        public int Placed => PlacedByKind.Sum();

        public int[] PlacedByKind { get; } = CountPlacements();

        private static int[] CountPlacements()
        {
            var counts = new int[ModuleManager.KindCount];
            ModuleManager.OnModulePlaced += o =>
            {
                int kind = o.GetComponent<BaseModule>()?.moduleType ?? -1;
                if (kind >= 0 && kind < counts.Length) counts[kind]++;
            };
            return counts;
        }
        public int FloorsBought { get; private set; }

        /// <summary>Frames the player stepped itself while dragging.</summary>
        public long ExtraFrames { get; private set; }

        public void Act()
        {
            if (_releaseNext)
            {
                input.Release();
                _releaseNext = false;
                return;
            }
            if (_taps.Count > 0)
            {
                input.Press(_taps.Dequeue());
                _releaseNext = true;
                return;
            }
            if (--_cooldown > 0) return;
            _cooldown = 20 + _random.Next(20);
            Decide();
        }

        private void Decide()
        {
            Camera? cam = world.MainCamera;
            if (cam == null) return;
            int kind = (int)order[Placed % order.Length];
            float coins = GameManager.Coins;
            if (_pendingPick)
            {
                _pendingPick = false;
                TapObject(ModuleManager.buyModulebuttons.Count > kind ? ModuleManager.buyModulebuttons[kind].Name : "", cam);
                return;
            }
            CellPos? free = FreeCell();
            if (free.HasValue && coins >= ModuleManager.GetModulePrice(kind))
            {
                if (ModuleManager.selectedModuleIndex != kind)
                {
                    // Out with the panel first when it is in; then the kind's button.
                    if (!ModuleManager.isPanelShown)
                    {
                        TapObject(ModuleManager.OpenModulesButtonName, cam);
                        _cooldown = 25; // let the panel slide out before the next tap
                    }
                    _pendingPick = true;
                    return;
                }
                TapCell(free.Value, cam);
                return;
            }
            if (ModuleManager.FloorPlusLeft > 0 && coins >= GridScript.NewFloorPrice)
            {
                if (TapCell(GridScript.plusCellPosition, cam)) FloorsBought++;
            }
        }

        private bool _pendingPick;

        private static CellPos? FreeCell()
        {
            int top = (int)MathF.Round(GameManager.highestBlockY);
            for (int y = -14; y <= top; y++)
                for (int x = 3; x <= 5; x++)
                {
                    var c = new CellPos(x, y);
                    if (!ModuleManager.modulesByPosition.ContainsKey(c)) return c;
                }
            return null;
        }

        private void TapObject(string name, Camera cam)
        {
            SceneObject? o = world.Find(name);
            if (o == null) return;
            Vec3 s = cam.WorldToScreenPoint(o.Position);
            _taps.Enqueue(new Vec2(s.X, s.Y));
        }

        /// <summary>Taps a cell's centre, first scrolling the camera with a drag on empty sky when it is out of view.</summary>
        private bool TapCell(CellPos cell, Camera cam)
        {
            var centre = new Vec3(cell.X + 0.5f, cell.Y + 0.5f, 0);
            Vec3 s = cam.WorldToScreenPoint(centre);
            float margin = 120;
            if (s.Y < margin || s.Y > world.Screen.Height - margin)
            {
                // Dragging down by 40 pixels lifts the camera one unit; drag on the left edge, clear of the tower.
                float units = (s.Y - world.Screen.Height / 2f) / (world.Screen.Height / (2 * cam.OrthographicSize));
                Drag(units * 40f);
                return false;
            }
            _taps.Enqueue(new Vec2(s.X, s.Y));
            return true;
        }

        private void Drag(float pixelsDown)
        {
            // A hold on empty space moves the camera by the pointer's offset each frame; do it in one big step.
            var from = new Vec2(30, world.Screen.Height / 2f);
            input.Press(from);
            world.Step(Dt);
            input.MoveTo(from - new Vec2(0, pixelsDown));
            world.Step(Dt);
            input.Release();
            world.Step(Dt);
            ExtraFrames += 3;
        }
    }
}
