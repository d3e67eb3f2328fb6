namespace Stackfort.Platform;

/// <summary>Whether live particles stay where they were emitted (World) or move with their object (Local).</summary>
public enum SimulationSpace
{
    World,
    Local,
}
