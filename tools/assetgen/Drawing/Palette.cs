/*
 * Supplies the fixed colours that the drawing helpers and style classes pass to Skia, together
 * with one helper that changes a colour's opacity. The fields are readonly and set when the class
 * is initialised, so drawing code can read them in any order and cannot reassign them. Colours
 * built from three components are fully opaque; PanelFill alone passes a fourth, alpha 0xEE or 238
 * of 255, which lets about 7% of what lies beneath show through. Changing a value here recolours
 * whatever is drawn with it the next time it is drawn.
 */
using SkiaSharp;

namespace Stackfort.AssetGen.Drawing;

/// <summary>The game's colours in one place, so every sprite shares one look.</summary>
public static class Palette
{
    // Night sky.
    public static readonly SKColor SkyTop = new(0x0A, 0x12, 0x33);
    public static readonly SKColor SkyMiddle = new(0x1C, 0x1F, 0x5A);
    public static readonly SKColor SkyBottom = new(0x4B, 0x2A, 0x78);
    public static readonly SKColor Star = new(0xFF, 0xF8, 0xE6);
    public static readonly SKColor HillFar = new(0x2A, 0x22, 0x5C);
    public static readonly SKColor HillNear = new(0x16, 0x14, 0x3A);

    // Ground.
    public static readonly SKColor GrassLight = new(0x6F, 0xC2, 0x5A);
    public static readonly SKColor GrassDark = new(0x35, 0x7E, 0x3C);
    public static readonly SKColor EarthTop = new(0x6B, 0x4A, 0x36);
    public static readonly SKColor EarthBottom = new(0x2E, 0x1F, 0x22);
    public static readonly SKColor Pebble = new(0x8A, 0x6C, 0x58);

    // Stone-blue floor blocks.
    public static readonly SKColor StoneLight = new(0x8B, 0xA0, 0xCC);
    public static readonly SKColor Stone = new(0x5A, 0x6E, 0x9E);
    public static readonly SKColor StoneDark = new(0x3A, 0x4A, 0x73);
    public static readonly SKColor StoneSeam = new(0x2C, 0x38, 0x5A);
    public static readonly SKColor StoneOutline = new(0x17, 0x1E, 0x36);

    // Modules.
    public static readonly SKColor Steel = new(0x8E, 0xA0, 0xB8);
    public static readonly SKColor SteelLight = new(0xC4, 0xD0, 0xE0);
    public static readonly SKColor SteelDark = new(0x55, 0x64, 0x7C);
    public static readonly SKColor Plinth = new(0x33, 0x3C, 0x58);
    public static readonly SKColor PlinthLight = new(0x55, 0x61, 0x86);
    public static readonly SKColor PlinthDark = new(0x20, 0x26, 0x3A);
    public static readonly SKColor FlamerOrange = new(0xF3, 0x84, 0x2E);
    public static readonly SKColor FlamerLight = new(0xFF, 0xB8, 0x6A);
    public static readonly SKColor FlamerRed = new(0xD0, 0x33, 0x2B);
    public static readonly SKColor FlamerDark = new(0x7A, 0x1C, 0x18);
    public static readonly SKColor RepairGreen = new(0x4F, 0xC4, 0x6E);
    public static readonly SKColor RepairLight = new(0x9B, 0xEE, 0xA8);
    public static readonly SKColor RepairDark = new(0x23, 0x7A, 0x3E);
    public static readonly SKColor Gold = new(0xF4, 0xC2, 0x4C);
    public static readonly SKColor GoldLight = new(0xFF, 0xE5, 0x8F);
    public static readonly SKColor GoldDark = new(0xA6, 0x74, 0x18);
    public static readonly SKColor Outline = new(0x16, 0x1A, 0x28);

    // Enemies are drawn light so that the evolution tint carries their colour.
    public static readonly SKColor EnemyWhite = new(0xFA, 0xFA, 0xFC);
    /// <summary>
    /// Light enough to survive being multiplied by a tint: for a tint channel of 200, the red value
    /// 0xCF gives about 162 where EnemyWhite gives about 196, so the shading stays visible without
    /// hiding the hue. A much darker grey would muddy the tint.
    /// </summary>
    public static readonly SKColor EnemyShade = new(0xCF, 0xD3, 0xDC);
    public static readonly SKColor EnemyDeep = new(0xA4, 0xA9, 0xB6);
    /// <summary>
    /// Close to black, so multiplying by a tint barely changes it: 0x14 under a tint channel of 200
    /// becomes about 16. CreatureStyle also uses it for the eye and the brow, so a change here
    /// reaches more than outlines.
    /// </summary>
    public static readonly SKColor EnemyOutline = new(0x14, 0x14, 0x1E);

    // Interface.
    public static readonly SKColor PanelFill = new(0x1B, 0x21, 0x40, 0xEE);
    public static readonly SKColor PanelBorder = new(0x42, 0x4F, 0x82);
    public static readonly SKColor ButtonFill = new(0x24, 0x2F, 0x57);
    public static readonly SKColor ButtonBorder = new(0x55, 0x69, 0xA8);
    public static readonly SKColor ButtonActiveFill = new(0x2E, 0x47, 0x7C);
    public static readonly SKColor ButtonActiveBorder = new(0xF4, 0xD2, 0x6A);
    /// <summary>
    /// The fill that IconStyle.White hands to IconStyle.Draw; icons drawn with their own fill do
    /// not read it.
    /// </summary>
    public static readonly SKColor Icon = new(0xF4, 0xF6, 0xFF);
    public static readonly SKColor IconOutline = new(0x12, 0x16, 0x2A);
    public static readonly SKColor HeartRed = new(0xF0, 0x48, 0x5C);
    public static readonly SKColor HeartDark = new(0x9A, 0x1E, 0x34);
    public static readonly SKColor CrossRed = new(0xFF, 0x6B, 0x6B);
    public static readonly SKColor PlusGreen = new(0x6E, 0xE5, 0x8C);
    public static readonly SKColor PlusBadge = new(0x15, 0x30, 0x22);
    public static readonly SKColor PlusBorder = new(0x3F, 0xB0, 0x60);
    public static readonly SKColor Wood = new(0xB0, 0x74, 0x3C);
    public static readonly SKColor WoodDark = new(0x6E, 0x43, 0x1E);

    // Effects.
    public static readonly SKColor ZoneGold = new(0xFF, 0xC8, 0x4A);
    public static readonly SKColor ZonePale = new(0xFF, 0xF0, 0xC4);
    public static readonly SKColor FlameCore = new(0xFF, 0xF6, 0xC8);
    public static readonly SKColor FlameMid = new(0xFF, 0xA8, 0x30);
    public static readonly SKColor FlameEdge = new(0xE0, 0x3A, 0x1C);
    public static readonly SKColor BulletCore = new(0xFF, 0xF7, 0xD6);
    public static readonly SKColor BulletGlow = new(0xFF, 0xB0, 0x38);
    public static readonly SKColor EnemyShot = new(0xFF, 0x4A, 0x78);

    /// <summary>
    /// Takes opacity as a fraction and replaces the colour's existing alpha instead of multiplying
    /// it: 0.14 gives 35.7, rounded to 36, and 1.5 is clamped to 255. The inner call has a byte
    /// argument, so it binds to SKColor's own method and does not recurse. Callers must pass a
    /// float for the same reason: a literal 1 converts to byte and selects the built-in method,
    /// giving alpha 1 of 255.
    /// </summary>
    public static SKColor WithAlpha(this SKColor color, float alpha) =>
        color.WithAlpha((byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255));
}
