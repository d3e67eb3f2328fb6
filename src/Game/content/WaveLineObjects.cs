using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// What stands around the HUD's wave line: the caption "WAVE" left of a bare wave number, the button that calls
/// the next wave during a countdown on its right, and above the HUD the hint that the first module starts the
/// match. <see cref="WaveLine"/> on the HUD panel shows each when it applies.
/// </summary>
public static class WaveLineObjects
{
    public const string CaptionName = "WaveCaption";
    public const string CallButtonName = "CallWaveButton";
    public const string HintName = "StartHint";
    public const string Caption = "WAVE";
    public const string CallLabel = "GO NOW (N)";
    public const string Hint = "Build a module to start";

    private static readonly Vec2 CallButtonSize = new(2.3f, 0.62f); // world units, like the HUD
    private const float CallButtonX = 2.55f;
    private const float CaptionX = -0.45f;
    private const float HintY = 0.45f;
    private static readonly Rgba CaptionColor = new(0.62f, 0.68f, 0.9f, 1f);
    private static readonly Rgba HintColor = new(1f, 0.86f, 0.35f, 1f);
    private const string Who = "Wave line";

    public static void Build(World world, SceneObject hud, float rowY)
    {
        SceneObject caption = GameSceneBuilder.HudText(hud, CaptionName, new Vec3(CaptionX, rowY, 0f), 28f, TextAlignment.Right, CaptionColor);
        caption.GetComponent<UIText>()!.Text = Caption;
        SceneObject hint = GameSceneBuilder.HudText(hud, HintName, new Vec3(0f, HintY, 0f), 30f, TextAlignment.Centre, HintColor);
        hint.GetComponent<UIText>()!.Text = Hint;

        var button = new SceneObject(CallButtonName) { LocalPosition = new Vec3(CallButtonX, rowY, 0f) };
        button.AddComponent<UIRect>().Size = CallButtonSize;
        UIImage image = button.AddComponent<UIImage>();
        image.Sprite = world.Resources.TrySprite(ButtonObjects.SpritePath, Who);
        image.SortingOrder = 1;
        UIButton click = button.AddComponent<UIButton>();
        button.AddComponent<DefaultButton>();
        SceneObject label = GameSceneBuilder.HudText(button, ButtonObjects.LabelName, Vec3.Zero, 24f, TextAlignment.Centre, Rgba.White);
        UIText text = label.GetComponent<UIText>()!;
        text.Text = CallLabel;
        text.SortingOrder = 2;
        button.SetParent(hud);

        WaveLine line = hud.AddComponent<WaveLine>();
        line.caption = caption;
        line.callButton = click;
        line.hint = hint;
    }
}
