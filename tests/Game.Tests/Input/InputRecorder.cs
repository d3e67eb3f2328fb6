namespace Stackfort.Game.Tests.Input;

/// <summary>Listens to all nine pointer events and writes down what arrived, in order, with the frame.</summary>
internal sealed class InputRecorder
{
    private readonly World _world;

    public InputRecorder(World world)
    {
        _world = world;
        InputManager.OnDownOverObject += o => Add($"DownOver {o.Name}");
        InputManager.OnDownWithoutObjects += () => Add("DownWithout");
        InputManager.OnHoldMoveWithObject += (o, d) => { Add($"HoldWith {o.Name}"); HoldOffsets.Add(d); };
        InputManager.OnHoldMoveWithoutObject += d => { Add("HoldWithout"); HoldOffsets.Add(d); };
        InputManager.OnUpOverObject += o => Add($"UpOver {o.Name}");
        InputManager.OnUpWithoutObjects += () => Add("UpWithout");
        InputManager.OnPressWithObject += o => Add($"PressWith {o.Name}");
        InputManager.OnPressWithoutObject += () => Add("PressWithout");
        InputManager.OnInputUpDown += d => { Add(d.isDown ? "UpDown down" : "UpDown release"); Records.Add(d); };
    }

    public List<(int Frame, string Event)> Events { get; } = new();
    public List<Vec3> HoldOffsets { get; } = new();
    public List<InputManager.Data> Records { get; } = new();

    public IEnumerable<string> Names => Events.Select(e => e.Event);

    /// <summary>The events without the hold-move ones, which fire every frame of a hold.</summary>
    public List<string> EdgeEvents => Events.Where(e => !e.Event.StartsWith("Hold")).Select(e => e.Event).ToList();

    private void Add(string e) => Events.Add((_world.Time.FrameCount, e));
}
