namespace Stackfort.Platform;

/// <summary>A sound handed to the backend, as tests read it back.</summary>
public readonly record struct PlayedSound(string Clip, float Volume, float Pitch, int Frame, Vec3 Position);
