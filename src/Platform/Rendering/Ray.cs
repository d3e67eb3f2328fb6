/*
 * Carries an origin and a direction, stored as given without normalising.
 */
namespace Stackfort.Platform;

public readonly record struct Ray(Vec3 Origin, Vec3 Direction);
