using System.Globalization;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The interstitial card, built in the modal window frame over the scene's interface: the heading, the wave just
/// survived, one tip about the game, the match's figures so far, how to go on, and the button that turns the
/// cards off. The whole cover is the card's close button; the texts and the plate let the click through to it.
/// One card is built per match and shown again at each advert.
/// </summary>
public static class InterstitialObjects
{
    public const string Name = "Interstitial";
    public const string Heading = "BETWEEN WAVES";
    public const string WaveLineName = "WaveLine";
    public const string TipName = "Tip";
    public const string FiguresName = "Figures";
    public const string PromptName = "Prompt";
    public const string TurnOffButtonName = "TurnOffButton";
    public const string Prompt = "Click, Esc or Space to go on";
    public const string TurnOffLabel = "NO MORE CARDS";
    private const string Who = "Interstitial card";

    /// <summary>One tip per card, taken in turn by the wave number. Every line says something true of this game.</summary>
    public static readonly string[] Tips =
    [
        "Every sixth floor is an upgrade zone: modules standing on it are a quarter stronger.",
        "Every module standing makes the next one dearer. Removing a module lowers the prices again.",
        "Banks add to the credits of every kill. Build them early and keep them out of harm's way.",
        "Repairers heal the most damaged module within their reach.",
        "Flamers burn every enemy in front of them: put them where the enemies come close.",
        "Side waves come in from the left and right at one row: guard the flanks, not only the top.",
        "Drag on empty space, or turn the mouse wheel, to move along the tower.",
        "The match is saved at the end of every wave: Continue in the menu picks it up again.",
        "Click a module to see its upgrades. The first click on a track shows it, the second buys it.",
    ];

    private static readonly Vec2 TextSize = new(480f, 60f);
    private static readonly Vec2 TipSize = new(480f, 200f);
    private static readonly Vec2 FiguresSize = new(480f, 220f);
    private static readonly Vec2 TurnOffSize = new(300f, 72f);

    /// <summary>
    /// Builds the card under the canvas, hidden, once for the match: a wave end only fills it in and shows it
    /// (<see cref="Show"/>), so that frame builds nothing. The texts are filled in once here too, which runs their
    /// code ahead of the first wave end.
    /// </summary>
    public static InterstitialCard BuildHidden(World world, SceneObject canvas)
    {
        SceneObject root = ModalWindowObjects.BuildFrame(world, canvas, Name, Heading, 44f, Who, out SceneObject panel);
        UIButton cover = root.AddComponent<UIButton>();
        // The plate passes the click on to the cover behind it.
        UIImage? plate = panel.GetComponent<UIImage>();
        if (plate != null) plate.RaycastTarget = false;

        float top = ModalWindowObjects.PanelTop;
        UIText waveLine = AddText(panel, WaveLineName, new Vec3(0f, top - 150f, 0f), TextSize, 34f, true, ModalWindowObjects.GoldColor);
        UIText tip = AddText(panel, TipName, new Vec3(0f, top - 310f, 0f), TipSize, 30f, false, ModalWindowObjects.RowTitleColor, wrap: true);
        UIText figures = AddText(panel, FiguresName, new Vec3(0f, top - 540f, 0f), FiguresSize, 28f, false, ModalWindowObjects.SubtleColor, wrap: true);
        AddText(panel, PromptName, new Vec3(0f, top - 700f, 0f), TextSize, 28f, true, ModalWindowObjects.HeadingColor).Text = Prompt;

        UIButton turnOff = TurnOffButton(world, panel, new Vec3(0f, top - 820f, 0f));

        InterstitialCard card = root.AddComponent<InterstitialCard>();
        card.cover = cover;
        card.turnOffButton = turnOff;
        card.waveLine = waveLine;
        card.tip = tip;
        card.figures = figures;
        Fill(card, 0);
        root.SetActive(false);
        root.SetParent(canvas);
        // Laid out once while hidden: the layout's code is then compiled before the first showing.
        waveLine.EnsureLayout();
        tip.EnsureLayout();
        figures.EnsureLayout();
        return card;
    }

    /// <summary>Fills the card in for the wave just ended (1-based) and shows it above the rest of the interface.</summary>
    public static void Show(InterstitialCard card, int waveNumber)
    {
        Fill(card, waveNumber);
        card.Owner.SetAsLastSibling();
        card.Owner.SetActive(true);
    }

    private static void Fill(InterstitialCard card, int waveNumber)
    {
        if (card.waveLine != null)
            card.waveLine.Text = waveNumber > 0 ? $"Wave {waveNumber.ToString(CultureInfo.InvariantCulture)} held" : "The tower holds";
        if (card.tip != null) card.tip.Text = Tips[Math.Max(0, waveNumber) % Tips.Length];
        if (card.figures != null) card.figures.Text = Figures();
    }

    // What the match has come to so far, from the statistics' match values.
    private static string Figures()
    {
        int killed = Match(Statistics.StatisticKey.enemiesKilled);
        int earned = Match(Statistics.StatisticKey.coinsEarned);
        int floors = Match(Statistics.StatisticKey.floorsBought);
        int modules = Match(Statistics.StatisticKey.modulesBought);
        return string.Create(CultureInfo.InvariantCulture,
            $"Enemies killed: {killed}\nCredits earned: {earned}\nFloors bought: {floors}\nModules bought: {modules}");
    }

    private static int Match(Statistics.StatisticKey key)
        => Statistics.statisticsByKey.TryGetValue(key, out Statistics.Statistic? s) ? s.GetMatch(0) : 0;

    private static UIText AddText(SceneObject panel, string name, Vec3 position, Vec2 size, float fontSize, bool bold, Rgba color,
        bool wrap = false)
    {
        SceneObject o = ModalWindowObjects.Text(name, "", position, size, fontSize, bold, TextAlignment.Centre, color);
        UIText text = o.GetComponent<UIText>()!;
        text.Wrap = wrap;
        o.SetParent(panel);
        return text;
    }

    private static UIButton TurnOffButton(World world, SceneObject panel, Vec3 position)
    {
        var o = new SceneObject(TurnOffButtonName) { LocalPosition = position };
        o.AddComponent<UIRect>().Size = TurnOffSize;
        UIImage image = o.AddComponent<UIImage>();
        image.Sprite = world.Resources.TrySprite(MenuSceneBuilder.ButtonSpritePath, Who);
        image.SortingOrder = ModalWindowObjects.ListOrder;
        UIButton button = o.AddComponent<UIButton>();
        o.AddComponent<DefaultButton>();
        ModalWindowObjects.Text("Text", TurnOffLabel, Vec3.Zero, TurnOffSize, 26f, true, TextAlignment.Centre, Rgba.White).SetParent(o);
        o.SetParent(panel);
        return button;
    }
}
