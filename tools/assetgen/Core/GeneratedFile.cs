namespace Stackfort.AssetGen.Core;

/// <summary>A file the generator wrote (or found already identical), relative to the output folder.</summary>
public sealed record GeneratedFile(string RelativePath, long Bytes, bool Changed);
