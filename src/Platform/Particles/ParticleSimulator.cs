namespace Stackfort.Platform;

/// <summary>Simulates every playing particle system. (Placeholder until particles land.)</summary>
public sealed class ParticleSimulator
{
    private readonly World _world;

    internal ParticleSimulator(World world) => _world = world;

    internal void Simulate(float dt) => _ = (_world, dt);
}
