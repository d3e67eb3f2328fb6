using Stackfort.Game;
using Stackfort.Platform;

namespace Stackfort.Bench;

/// <summary>
/// The benchmarks' player: it taps through the real pointer path, opening the build panel, picking the next kind
/// of its build order, placing modules on free floor cells, buying floors when it can and scrolling the camera to
/// what it wants to tap. It decides every few frames, then taps: down in one frame, up in the next, like a quick
/// finger.
/// </summary>
internal sealed class ScriptedPlayer(World world, ScriptedInput input, int seed, ModuleManager.ModuleTypes[] order)
{
    private const float Dt = ScriptedMatch.Dt;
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
