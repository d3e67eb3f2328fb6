namespace Stackfort.Platform;

/// <summary>Interface widgets' pointer handling and layout. (Placeholder until the widgets land.)</summary>
public sealed class UISystem
{
    private readonly World _world;

    internal UISystem(World world) => _world = world;

    internal void ProcessInput() => _ = _world;

    internal void Layout() { }
}
