using Stackfort.AssetGen.Audio;

namespace Stackfort.AssetGen.Core;

/// <summary>One WAV asset: its resource path and the synth recipe that renders it (mastering is applied afterwards).</summary>
public sealed record SoundDefinition(string ResourcePath, Func<SoundBuffer> Render);
