/*
 * Tests the text form of a match history, from WaveSample records to a string and back. Parse
 * wraps TryParse with the game's own wave cap and returns the list with the verdict and the
 * reason. The three-wave Fixture is formatted for the round trip and again as the text to be
 * damaged, while the malformed cases are written out by hand.
 */
namespace Stackfort.Game.Tests;

/// <summary>The history's stored text: round trips, strict refusals, and no damage that throws.</summary>
public sealed class WaveSampleTextTests
{
    /// <summary>
    /// The waves rise, as the parser demands, and the last sample has a health of 0, the lowest
    /// value allowed.
    /// </summary>
    private static readonly WaveSample[] Fixture =
    [
        new(1, 900f, 100f, 2, 5),
        new(2, 1016.666f, 88f, 3, 14),
        new(3, 0.5f, 0f, 0, 27),
    ];

    /// <summary>
    /// The list is returned even after a refusal, so callers must look at ok before they use it.
    /// </summary>
    private static List<WaveSample> Parse(string text, out bool ok, out string reason)
    {
        var list = new List<WaveSample>();
        ok = WaveSampleText.TryParse(text, MatchHistory.MaxWaves, list, out reason);
        return list;
    }

    [Fact]
    public void AHistoryComesBackExactly()
    {
        string text = WaveSampleText.Format(Fixture);
        Assert.Equal(Fixture, Parse(text, out bool ok, out string reason));
        Assert.True(ok, reason);
        // An empty history must be accepted although the empty string is refused below, so Format
        // writes something even for no waves.
        Assert.Empty(Parse(WaveSampleText.Format([]), out ok, out _));
        Assert.True(ok);
    }

    /// <summary>
    /// A good text is the version, a bar, then samples of five fields split by semicolons. 1e40 is
    /// refused like Infinity because it exceeds the largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1,900,100,2,5")] // no version
    [InlineData("2|1,900,100,2,5")] // another version
    [InlineData("1|1,900,100,2")] // a field missing
    [InlineData("1|1,900,100,2,5,6")] // a field too many
    [InlineData("1|0,900,100,2,5")] // wave 0
    [InlineData("1|2,900,100,2,5;1,900,100,2,5")] // waves out of order
    [InlineData("1|1,900,100,2,5;1,900,100,2,5")] // a wave twice
    [InlineData("1|1,-900,100,2,5")] // negative credits
    [InlineData("1|1,NaN,100,2,5")]
    [InlineData("1|1,Infinity,100,2,5")]
    [InlineData("1|1,1e40,100,2,5")]
    [InlineData("1|1,900,2e6,2,5")] // health out of range
    [InlineData("1|1,900,100,-2,5")]
    [InlineData("1|1,900,100,2,+5")]
    [InlineData("1|1,900,100,2, 5")]
    [InlineData("1|1,900,100,2,5;")]
    [InlineData("1|1,9\u00e900,100,2,5")]
    public void AnythingButAWellFormedHistoryIsRefused(string text)
    {
        Parse(text, out bool ok, out string reason);
        Assert.False(ok);
        Assert.NotEmpty(reason);
    }

    [Fact]
    public void TruncationsAndBitFlipsAreRefusedOrReadAsAShorterRisingHistoryAndNeverThrow()
    {
        string text = WaveSampleText.Format(Fixture);
        // The fixed seed damages the same places on every run, so a failure can be repeated.
        var random = new Random(7);
        var damaged = new List<string>();
        for (int length = 0; length < text.Length; length++) damaged.Add(text[..length]);
        for (int i = 0; i < 400; i++)
        {
            char[] c = text.ToCharArray();
            int at = random.Next(c.Length);
            // Only the low seven bits are flipped, so ASCII stays ASCII. Some results are still
            // valid: '1' with bit 1 flipped is '3'.
            c[at] = (char)(c[at] ^ (1 << random.Next(7)));
            damaged.Add(new string(c));
        }
        int refused = 0;
        foreach (string d in damaged)
        {
            List<WaveSample> read = Parse(d, out bool ok, out _);
            if (!ok)
            {
                refused++;
                continue;
            }
            // Damage can leave a well-formed text, as when the closing 27 is cut to 2, so an
            // accepted text is held to the format's rules and not to the fixture's values.
            Assert.True(read.Count <= Fixture.Length);
            for (int i = 1; i < read.Count; i++) Assert.True(read[i].Wave > read[i - 1].Wave);
            Assert.All(read, w => Assert.True(float.IsFinite(w.Credits) && w.Credits >= 0f && w.TowerHealth >= 0f));
        }
        // This keeps the loop from passing with a parser that accepts nearly everything.
        Assert.True(refused > damaged.Count / 2, $"only {refused} of {damaged.Count} damaged texts were refused");
    }

    [Fact]
    public void MoreWavesThanTheCapAreRefused()
    {
        // The five waves are valid and in order, so the cap of 4 is the only ground for refusal.
        var many = Enumerable.Range(1, 5).Select(w => new WaveSample(w, 1f, 1f, 1, 1)).ToArray();
        var list = new List<WaveSample>();
        Assert.False(WaveSampleText.TryParse(WaveSampleText.Format(many), 4, list, out _));
    }
}
