using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Whether the next wave comes in from the sides, decided at each wave end: never below five floors; otherwise
/// with the running chance, which grows by 0.05 at every wave end that did not choose one and falls by 0.5 when
/// one is chosen (from six floors up). The row is random between the sixth floor's and three below the top floor.
/// </summary>
public static class SideWaveChoice
{
    public const int LeastHeightForChance = 5;
    public const int LeastHeightForSideWave = 6;
    public const float ChanceStep = 0.05f;
    public const float ChanceDrop = 0.5f;

    /// <summary>True for a side wave, with its row and that row's world y; updates the chance either way.</summary>
    public static bool Decide(World world, int towerHeight, ref float chance, out int row, out float rowY)
    {
        row = 0;
        rowY = 0f;
        if (towerHeight < LeastHeightForChance) return false;
        if (!(world.Random.Value < chance))
        {
            chance += ChanceStep;
            return false;
        }
        if (towerHeight < LeastHeightForSideWave) return false;
        chance = MathF.Max(0f, chance - ChanceDrop);

        // The highest possible row is three below the top floor.
        row = world.Random.Range(EnemyManager.LowestSideWaveRow, towerHeight - 17);
        if (row < EnemyManager.LowestSideWaveRow) row = EnemyManager.LowestSideWaveRow;
        TileMap? map = GridScript.tilemap1;
        if (map != null) rowY = map.CellToWorld(new CellPos(0, row, 0)).Y;
        else
        {
            world.Log.Warning("EnemyManager: no tile map to place the side wave's row; one cell is taken as one unit.");
            rowY = row;
        }
        return true;
    }
}
