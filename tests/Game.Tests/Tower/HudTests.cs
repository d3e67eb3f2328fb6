/*
 * Checks the HUD by writing GameManager.Coins and TowerHealth and reading the texts of GameCanvas.
 * The texts change within the write itself, while the popup's place, size and colour are animated
 * and need frames to pass. Coin changes of the same sign add up in the popup until about two
 * seconds pass without one, so tests wait longer than that when they need a fresh sum. The last
 * tests cover the HUD panel's slides and the canvas size in world units.
 */
namespace Stackfort.Game.Tests.Tower;

/// <summary>The HUD texts and the coin popup beside the coin count.</summary>
public sealed class HudTests
{
    private static GameHarness StartGame()
    {
        GameHarness h = GameHarness.Start();
        h.Step(2);
        return h;
    }

    private static UIText Popup(GameHarness h) => h.Find(GameCanvas.NewCoinsTextName).GetComponent<UIText>()!;

    [Fact]
    public void TheHudShowsCoinsHealthAndTheirChanges()
    {
        using GameHarness h = StartGame();
        Assert.Equal("800", GameCanvas.coinText!.Text);
        Assert.Equal("100", GameCanvas.healthText!.Text);
        Assert.NotNull(GameCanvas.waveText);

        // The count drops its fraction, 123.9 to 123, while the health keeps it.
        GameManager.Coins = 123.9f;
        GameManager.TowerHealth = 97.5f;

        Assert.Equal("123", GameCanvas.coinText.Text);
        Assert.Equal("97.5", GameCanvas.healthText.Text);
    }

    // The labels are written into their own buffers; they must read exactly as the strings they used to be made
    // from: the count floored in the general form of at most seven digits, the popup's whole part signed on gains.
    [Theory]
    [InlineData(800f, 0f, 37.25f)]
    [InlineData(0f, 0.5f, 2.5f)]
    [InlineData(100f, 99.5f, 100f)]
    [InlineData(10f, 9999999f, 0.125f)]
    [InlineData(800f, 12345678.9f, 99f)]
    [InlineData(5e9f, 2.5e8f, 1e7f)]
    public void TheCountThePopupAndTheHealthReadAsTheirStringsWould(float start, float coins, float health)
    {
        using GameHarness h = StartGame();
        GameManager.Coins = start;
        h.StepSeconds(3f); // the popup's sum starts afresh
        GameManager.Coins = coins;
        GameManager.TowerHealth = health;

        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        float change = h.Find("Canvas").GetComponent<GameCanvas>()!.CoinsChangeCount;
        Assert.Equal(coins - start, change);
        // The cast cuts toward zero, unlike the floor used for the count, so a loss of 0.9 would
        // give 0 and not -1.
        long whole = (long)change;
        Assert.Equal(MathF.Floor(coins).ToString("G7", invariant), GameCanvas.coinText!.Text);
        Assert.Equal(change > 0 ? whole.ToString("+0", invariant) : whole.ToString(invariant), Popup(h).Text);
        Assert.Equal(health.ToString("G7", invariant), GameCanvas.healthText!.Text);
    }

    // The popup stands right of the count whatever its width, and never runs into the heart, even at its largest.
    [Theory]
    [InlineData(800f, 5f)]
    [InlineData(10800f, 10000f)]
    [InlineData(990800f, 100000f)]
    public void ThePopupStandsBetweenTheCountAndTheHeart(float start, float gain)
    {
        using GameHarness h = StartGame();
        GameManager.Coins = start;
        h.StepSeconds(3f);
        GameManager.Coins += gain;
        // One frame places the popup and leaves it close to its largest size, the tightest moment
        // for the gap.
        h.Step();

        UIText count = GameCanvas.coinText!;
        SceneObject popup = h.Find(GameCanvas.NewCoinsTextName);
        // Preferred widths are in text units, so each is scaled before it is added to a position:
        // the count by the canvas unit, the popup by its current, enlarged scale.
        float countRight = count.Owner.LocalPosition.X + count.PreferredWidth * GameCanvas.CanvasUnit;
        float popupLeft = popup.LocalPosition.X;
        float popupRight = popupLeft + Popup(h).PreferredWidth * popup.LocalScale.X;
        float heartLeft = h.Find(GameCanvas.HeartIconName).LocalPosition.X - 0.4f;
        Assert.True(popupLeft > countRight, $"The popup starts at {popupLeft}, inside the count ending at {countRight}.");
        Assert.True(popupRight < heartLeft, $"The popup ends at {popupRight}, over the heart starting at {heartLeft}.");
    }

    [Fact]
    public void GainsWithinTwoSecondsAddUpAndALaterOneStartsAgain()
    {
        using GameHarness h = StartGame();

        // The second gain comes after one second and joins the sum, 5 + 7 = 12. The third comes
        // after three seconds and starts again at 5.
        GameManager.Coins += 5;
        Assert.Equal("+5", Popup(h).Text);
        h.StepSeconds(1f);
        GameManager.Coins += 7;
        Assert.Equal("+12", Popup(h).Text);
        h.StepSeconds(3f);
        GameManager.Coins += 5;
        Assert.Equal("+5", Popup(h).Text);
    }

    [Fact]
    public void ALossAfterAGainStartsANewSum()
    {
        using GameHarness h = StartGame();
        GameManager.Coins += 12;

        // A change of sign starts over even inside the two seconds: the popup shows -26, not the
        // net 12 - 26 = -14.
        GameManager.Coins -= 26;

        Assert.Equal("-26", Popup(h).Text);
        Assert.Equal(-26f, h.Find("Canvas").GetComponent<GameCanvas>()!.CoinsChangeCount);
    }

    [Fact]
    public void FractionalSumsShowTheWholePartTowardZero()
    {
        using GameHarness h = StartGame();
        GameManager.Coins += 2.75f;
        Assert.Equal("+2", Popup(h).Text);
        // The sum keeps its fractions and only the text is cut: 2.75 + 0.5 = 3.25 shows +3, where
        // adding the shown whole parts would stay at +2.
        GameManager.Coins += 0.5f;
        Assert.Equal("+3", Popup(h).Text);
        h.StepSeconds(2.5f);
        GameManager.Coins -= 0.9f;
        // -0.9 is cut to zero and shown without a sign.
        Assert.Equal("0", Popup(h).Text);
    }

    [Fact]
    public void ANoChangeWriteUpdatesTheCountButNotThePopup()
    {
        using GameHarness h = StartGame();
        GameManager.Coins += 5;
        h.StepSeconds(0.5f);
        Rgba colourBefore = Popup(h).Color;

        // Writing the same value still runs the setter. It must not reset the sum, and the
        // different colour after the step shows that the fade goes on.
        GameManager.Coins = GameManager.Coins;
        h.Step();

        Assert.Equal("+5", Popup(h).Text);
        Assert.NotEqual(colourBefore, Popup(h).Color);
        Assert.Equal("805", GameCanvas.coinText!.Text);
    }

    [Fact]
    public void ThePopupStandsRightOfTheCountThenShrinksAndFades()
    {
        using GameHarness h = StartGame();
        SceneObject popup = h.Find(GameCanvas.NewCoinsTextName);
        UIText count = GameCanvas.coinText!;

        GameManager.Coins -= 10;
        h.Step();

        // The popup starts 10 text units right of the count's end, with 0.0166 turning text units
        // into canvas positions. The width is read after the loss, so it belongs to \"790\".
        Vec3 expected = count.Owner.LocalPosition + new Vec3((count.PreferredWidth + 10f) * 0.0166f, 0, 0);
        Assert.Equal(expected.X, popup.LocalPosition.X, 4);
        Assert.Equal(expected.Y, popup.LocalPosition.Y, 4);
        // Early on: nearly 1.3 times the canvas unit and nearly the full loss red.
        Assert.InRange(popup.LocalScale.X, 0.0166f * 1.29f, 0.0166f * 1.3f);
        Assert.InRange(Popup(h).Color.R, 0.8f, 0.81f);
        Assert.InRange(Popup(h).Color.A, 0.99f, 1f);

        // Just past the two seconds the animation has ended at plain size and full transparency.
        h.StepSeconds(2.1f);

        Assert.Equal(0.0166f, popup.LocalScale.X, 6);
        Assert.Equal(new Rgba(1, 1, 1, 0), Popup(h).Color);
    }

    [Fact]
    public void AGainShowsGreen()
    {
        using GameHarness h = StartGame();
        GameManager.Coins += 1;
        h.Step();
        Rgba c = Popup(h).Color;
        Assert.True(c.G > 0.79f && c.R < 0.11f, $"not green: {c}");
    }

    /// <summary>
    /// The panel starts out in the pushed state, so pushing again does nothing and the first
    /// release moves it down by 573. The test calls twice with the same value to show that a repeat
    /// adds no second move.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, -573f)]
    [InlineData(true, 0f, 0f)]
    public void TheVerticalPushMovesThePanelOnceInEachDirection(bool push, float dx, float dy)
    {
        using GameHarness h = StartGame();
        SceneObject panel = GameCanvas.hudPanel!;
        Vec3 rest = panel.LocalPosition;

        GameCanvas.PushHudPanelVertical(push);
        GameCanvas.PushHudPanelVertical(push);
        h.StepSeconds(0.3f);

        Assert.Equal(rest.X + dx, panel.LocalPosition.X, 3);
        Assert.Equal(rest.Y + dy, panel.LocalPosition.Y, 3);

        GameCanvas.PushHudPanelVertical(!push);
        h.StepSeconds(0.3f);
        // The opposite call undoes or makes the one move: after a release it returns to the rest
        // height, after a push it ends 573 below it.
        Assert.Equal(rest.Y + dy + (push ? -573f : 573f), panel.LocalPosition.Y, 3);
    }

    [Fact]
    public void TheHorizontalPushMovesThePanelRightAndBack()
    {
        using GameHarness h = StartGame();
        SceneObject panel = GameCanvas.hudPanel!;
        Vec3 rest = panel.LocalPosition;

        GameCanvas.PushHudPanelHorizontal(true);
        h.StepSeconds(0.1f);
        // Turns back after only 0.1 s, where the other waits allow 0.3 s for a slide. The panel
        // must still end at its rest place, not offset by the part already travelled.
        GameCanvas.PushHudPanelHorizontal(false);
        h.StepSeconds(0.3f);
        Assert.Equal(rest.X, panel.LocalPosition.X, 3);

        GameCanvas.PushHudPanelHorizontal(true);
        h.StepSeconds(0.3f);
        Assert.Equal(rest.X + 125f, panel.LocalPosition.X, 3);
    }

    [Fact]
    public void WorldSizeOfARectangleOnTheCanvas()
    {
        using GameHarness h = StartGame();
        UIRect canvas = h.Find("Canvas").GetComponent<UIRect>()!;

        Vec3 size = GameCanvas.GetWorldSizeFromCanvas(canvas);

        // The canvas covers the whole view: 18 units tall.
        Assert.Equal(18f, size.Y, 3);
        // The width follows from the height and the camera's aspect, so the check holds for
        // whatever screen shape the harness uses.
        Assert.Equal(18f * h.Camera.Aspect, size.X, 3);
    }
}
