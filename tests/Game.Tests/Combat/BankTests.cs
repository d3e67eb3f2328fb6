/*
 * Checks how standing banks raise the coins paid for each kill, through a static multiplier that
 * starts at 1 and grows by each bank's share. Tests place banks with PlaceBank, which steps the
 * world before the bank is used, then read the multiplier or measure a payout with Kill. The
 * multiplier and the coins are static and belong to no single bank, so payouts are taken as
 * differences.
 */
namespace Stackfort.Game.Tests;

public sealed class BankTests : IDisposable
{
    private readonly ModuleKit _kit = new();

    public BankTests() => _kit.H.Step(2);

    public void Dispose() => _kit.Dispose();

    private Bank PlaceBank(CellPos cell, float zone = 1f)
    {
        Bank bank = _kit.Place(ModuleTemplates.BankPath, cell, zone).GetComponent<Bank>()!;
        _kit.H.Step();
        return bank;
    }

    private static BaseModule.Upgrade Track(Bank b) => ModuleKit.Track(b.GetComponent<BaseModule>()!, "Bank Efficency");

    /// <summary>What killing one enemy with this reward adds to the coins: the director's pay and the banks'.</summary>
    private float Kill(float reward)
    {
        SceneObject o = EnemyManager.InstantiateEnemy(_kit.World.Resources.Template(EnemyTemplates.GruntPath));
        o.Position = new Vec3(4.5f, 5f, o.Position.Z);
        _kit.H.Step();
        o.GetComponent<BaseEnemy>()!.killCoinReward = reward;
        // Coins are read right on either side of the kill with no step between, so the whole
        // payout has to happen inside Kill().
        float before = GameManager.Coins;
        o.GetComponent<Destructible>()!.Kill();
        float paid = GameManager.Coins - before;
        _kit.H.Step();
        return paid;
    }

    /// <summary>
    /// At level 0 the zone factor changes nothing: three banks give 1 + 3 × 0.045 = 1.135, and 20 ×
    /// 1.135 = 22.7. The statistic gets 20 plus the bonus of 2.7 rounded to 3, hence 23.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 1f, 20f, 20)]
    [InlineData(new[] { 1f }, 1.045f, 20.9f, 21)]
    [InlineData(new[] { 1f, 1f }, 1.09f, 21.8f, 22)]
    [InlineData(new[] { 1f, 1.25f, 1f }, 1.135f, 22.7f, 23)]
    public void EveryBankStandingAddsItsShareToEachKillsPayout(float[] zones, float multiplier, float paid, int earned)
    {
        for (int i = 0; i < zones.Length; i++) PlaceBank(new CellPos(3 + i, -14), zones[i]);
        Assert.Equal(multiplier, Bank.coinMultiplier, 4);
        Statistics.Statistic credits = Statistics.statisticsByKey[Statistics.StatisticKey.coinsEarned];
        int before = credits.GetMatch(0);
        Assert.Equal(paid, Kill(20f), 3);
        // "Credits Earned" counts the director's pay and the banks' bonus, each rounded on its own.
        Assert.Equal(earned, credits.GetMatch(0) - before);
    }

    [Fact]
    public void ThePayoutFallsWhenABankDiesAndWithAllGoneTheMultiplierIsOneAgain()
    {
        Bank a = PlaceBank(new CellPos(3, -14));
        Bank b = PlaceBank(new CellPos(4, -14));
        // Level 1 lifts this bank's share to 0.085, so the total is 1 + 0.045 + 0.085 = 1.13.
        Track(b).Level = 1;
        Assert.Equal(1.13f, Bank.coinMultiplier, 4);
        Assert.Equal(22.6f, Kill(20f), 3);

        b.GetComponent<Destructible>()!.Kill();
        _kit.H.Step();
        Assert.Equal(1.045f, Bank.coinMultiplier, 4);
        Assert.Equal(20.9f, Kill(20f), 3);

        // This bank goes by Destroy instead of Kill; either way out has to take the share back.
        a.Owner.Destroy();
        _kit.H.Step();
        Assert.Equal(1f, Bank.coinMultiplier, 5);
        Assert.Equal(20f, Kill(20f), 4);
    }

    /// <summary>
    /// A share is 0.045 + 0.04 × level × zone, so level 3 at zone 1.25 gives 0.045 + 0.15 = 0.195.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 0.045f, 0.085f, 0.125f, 0.165f })]
    [InlineData(1.25f, new[] { 0.045f, 0.095f, 0.145f, 0.195f })]
    public void EachLevelRaisesTheBanksShareByFourHundredthsTimesTheZoneFactor(float zone, float[] shares)
    {
        Bank bank = PlaceBank(ModuleKit.FirstFloorMiddle, zone);
        BaseModule.Upgrade track = Track(bank);
        Assert.Same(bank.Track, track);
        Assert.Equal("Sprites/UI/Upgrades/BankEfficency", track.sprite!.Path);
        for (int level = 0; level < shares.Length; level++)
        {
            // No step follows, so setting the level has to replace the old share in the static
            // total at once.
            track.Level = level;
            Assert.Equal(shares[level], bank.MultiplierAdd, 5);
            Assert.Equal(1f + shares[level], Bank.coinMultiplier, 5);
        }
    }

    [Fact]
    public void TheLevelPriceCountsEveryBanksShareAndFiveCreditsAFloor()
    {
        Bank bank = PlaceBank(ModuleKit.FirstFloorMiddle);
        BaseModule.Upgrade track = Track(bank);
        // Shown to two decimals: 1.045 becomes 1.05, and 1.085 at level 1 becomes 1.09.
        Assert.Equal("Next upgrade: 1.05 -> 1.09", track.description);
        // 1.045 in single precision gives a product just below 9: 1 × (8 + 5 + 50) + 45.
        Assert.Equal(108f, track.GetPrice());
        // The second bank raises the price of the first one's track: 1 × (17 + 5 + 50) + 45 = 117.
        PlaceBank(new CellPos(3, -14));
        Assert.Equal(117f, track.GetPrice()); // 1.09: 17
        Assert.Equal(0f, track.GetPrice(4));

        track.Level = 1;
        Assert.Equal(1.13f, Bank.coinMultiplier, 4);
        bank.Owner.Destroy();
        _kit.H.Step();
        Assert.Equal(1.045f, Bank.coinMultiplier, 4); // the whole 0.085 went with it
    }

    [Fact]
    public void AnEnemyAtTheFinishLineWithItsRewardZeroedPaysNoBonusAndTheCoinsStillHearOfIt()
    {
        PlaceBank(ModuleKit.FirstFloorMiddle);
        int writes = 0;
        GameManager.OnCoinsChange += (_, _) => writes++;
        Assert.Equal(0f, Kill(0f));
        Assert.Equal(1, writes); // the bank's write of nothing; the director pays nothing for a zero reward
    }

    [Fact]
    public void EveryBankTossesCoinsWhenAKillPaysAndNoneWhenItPaysNothing()
    {
        Bank a = PlaceBank(new CellPos(3, -14));
        Bank b = PlaceBank(new CellPos(5, -14));
        Assert.NotNull(a.payoutParticles);
        // The kill that pays nothing comes first, because coins tossed by a paying one would still
        // be playing.
        Kill(0f);
        Assert.False(a.payoutParticles!.IsPlaying);

        Kill(20f);
        Assert.True(a.payoutParticles.IsPlaying);
        Assert.True(b.payoutParticles!.ParticleCount > 0);
        _kit.H.StepSeconds(1.5f);
        Assert.False(a.payoutParticles.IsPlaying); // the coins have landed and faded
    }

    [Fact]
    public void AFreshMatchStartsTheMultiplierAtOneWhateverThePreviousMatchLeft()
    {
        PlaceBank(ModuleKit.FirstFloorMiddle);
        // The multiplier is static and outlives the scene, so without a reset the new match would
        // begin at 1.345.
        Bank.coinMultiplier += 0.3f; // rounding or a lost share from the match before
        SaveManager.shouldLoadSave = false;
        _kit.World.Scenes.LoadNow(GameContent.GameScene);
        _kit.H.Step(2);
        Assert.Equal(1f, Bank.coinMultiplier);
        PlaceBank(ModuleKit.FirstFloorMiddle);
        Assert.Equal(1.045f, Bank.coinMultiplier, 5);
    }
}
