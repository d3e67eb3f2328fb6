using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// What the waves are made of. The waves run in cycles of six; each wave of a cycle has its base count of every
/// enemy kind, and the whole cycle is multiplied by its number (the first cycle by 1, the second by 2, ...). The
/// evolution level rises by one a cycle too and gives the enemies their colour.
/// </summary>
public static class WaveTable
{
    /// <summary>Waves in a cycle: after each cycle the counts grow and the enemies evolve.</summary>
    public const int CycleLength = 6;

    // Base counts by kind, in EnemyIndexes order: Grunt, Chunky, Rat, Spider, SpiderQueen, Korean. Spiders are
    // never sent: queens release them. The cycle opens with grunts alone and adds one new threat a wave, so the
    // player meets rats, Koreans, chunkies and the queen one at a time.
    private static readonly int[][] BaseCounts =
    [
        [5, 0, 0, 0, 0, 0],
        [5, 0, 3, 0, 0, 0],
        [5, 0, 3, 0, 0, 2],
        [6, 1, 3, 0, 0, 2],
        [6, 2, 4, 0, 0, 0],
        [8, 2, 4, 0, 1, 1],
    ];

    /// <summary>
    /// The most enemies of each kind spawned in one group, in the same order: small groups of the tough kinds,
    /// larger ones of the weak, so that a group is a handful the tower can answer before the next.
    /// </summary>
    public static ReadOnlySpan<int> GroupSizes => [2, 1, 4, 3, 1, 5];

    /// <summary>The colour of each evolution level.</summary>
    public static readonly Rgba[] EvolutionColors =
    [
        Rgb255(227, 65, 29),
        Rgb255(152, 201, 28),
        Rgb255(232, 25, 173),
        Rgb255(135, 111, 232),
        Rgb255(224, 186, 36),
        Rgb255(226, 109, 242),
        Rgb255(222, 73, 120),
        Rgb255(41, 227, 221),
        Rgb255(161, 121, 79),
        Rgb255(150, 82, 150),
    ];

    /// <summary>The enemies of each kind in the wave with this 0-based index: the base counts times the cycle's number.</summary>
    public static int[] ContentAtWave(int wave)
    {
        int[] content = new int[EnemyManager.KindCount];
        FillContentAtWave(wave, content);
        return content;
    }

    /// <summary>The same written into an array of one count per kind, so a wave start makes no new one.</summary>
    public static void FillContentAtWave(int wave, int[] content)
    {
        Array.Clear(content);
        if (wave < 0) return;
        int cycle = wave / CycleLength + 1;
        int[] counts = BaseCounts[wave % CycleLength];
        for (int kind = 0; kind < content.Length; kind++) content[kind] = counts[kind] * cycle;
    }

    private static Rgba Rgb255(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
