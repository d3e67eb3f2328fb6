namespace Stackfort.Game.Tests.Enemies;

public sealed class KillAllocationTests : IDisposable
{
    private readonly WaveKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private static readonly string[] Kinds = [EnemyTemplates.GruntPath, EnemyTemplates.RatPath, EnemyTemplates.ChunkyPath];

    // Kills one enemy of each kind in turn: some close enough for the coin popup to sum them, some apart.
    // Returns the bytes allocated from each kill to the end of the frames after it (not the spawning).
    private long KillRound(int round)
    {
        long bytes = 0;
        for (int i = 0; i < Kinds.Length; i++)
        {
            BaseEnemy e = _kit.Spawn(Kinds[i], new Vec3(4.5f, -3f, 0f));
            e.isMovementOverridenInt = 1;
            _kit.H.Step(10);
            long before = GC.GetAllocatedBytesForCurrentThread();
            e.GetComponent<Destructible>()!.Kill();
            _kit.H.Step(i == Kinds.Length - 1 ? 200 : 30);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return bytes;
    }

    [Fact]
    public void AKillPaysShowsItsCoinsAndPopsUpTheGainWithoutAllocating()
    {
        _kit.World.Audio.RecordPlayed = false; // the harness's own record of sounds grows as it likes
        _kit.World.Prefs.SaveDelaySeconds = 1e9f; // and a timed save would fall into the window
        EnemyManager.currentWave = 0;
        GameManager.Coins = 99_950f; // the count grows a digit while measured
        for (int round = 0; round < 3; round++) KillRound(round);
        float coinsBefore = GameManager.Coins;

        long bytes = 0;
        for (int round = 0; round < 5; round++) bytes += KillRound(round);

        Assert.Equal(0L, bytes);
        // The kills were paid and shown: 5 + 3 + 12 a round at level 0, summed by the popup within a round.
        Assert.Equal(coinsBefore + 5 * 20f, GameManager.Coins);
        Assert.Equal(GameManager.Coins.ToString("G7", System.Globalization.CultureInfo.InvariantCulture), GameCanvas.coinText!.Text);
        Assert.True(GameManager.Coins >= 100_000f);
        Assert.Equal("+20", _kit.H.Find(GameCanvas.NewCoinsTextName).GetComponent<UIText>()!.Text);
    }
}
