/*
 * Tags a draw command with what it draws; Sprite is the zero default.
 */
namespace Stackfort.Platform;

public enum DrawKind
{
    Sprite,
    Text,
    Mesh,
    Particles,
}
