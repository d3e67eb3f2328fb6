using SkiaSharp;

namespace Stackfort.AssetGen.Core;

/// <summary>Draws one sprite onto a cleared canvas of the given pixel size (y grows downward, as in Skia).</summary>
public delegate void SpritePainter(SKCanvas canvas, float width, float height);
