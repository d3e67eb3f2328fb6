using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Holds a part of a turning object level: the square base plate under a turret stays put while the turret
/// above it turns. Runs late, after the aim has turned the turret this frame.
/// </summary>
public sealed class KeepUpright : Behaviour
{
    protected override void LateUpdate()
    {
        if (Owner.Rotation != 0f) Owner.Rotation = 0f;
    }
}
