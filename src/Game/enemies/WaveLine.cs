using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Keeps the wave line's companions current: the caption "WAVE" shows beside a bare wave number (the line itself
/// reads as the waves write it), the call button while a countdown runs, and the start hint in a new match until
/// its first module stands.
/// </summary>
public sealed class WaveLine : Behaviour
{
    public SceneObject? caption;
    public UIButton? callButton;
    public SceneObject? hint;

    private string? _shownText;
    private bool _hintDone;
    private float? _captionX;

    protected override void Start()
    {
        callButton?.OnClick.AddListener(() => CallNextWave());
        // A continued match has its modules already.
        _hintDone = SaveManager.shouldLoadSave;
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>The button and N: the next wave now, if a countdown runs.</summary>
    public static bool CallNextWave() => World.Current.FindBehaviour<EnemyManager>()?.CallNextWave() ?? false;

    private void Refresh()
    {
        string? text = GameCanvas.waveText?.Text;
        if (!ReferenceEquals(text, _shownText))
        {
            _shownText = text;
            bool number = IsWaveNumber(text);
            if (caption != null)
            {
                SetShown(caption, number);
                if (number) KeepCaptionGap(caption, text!.Length);
            }
        }
        bool playing = !GameManager.executingGameOver;
        if (callButton != null) SetShown(callButton.Owner, playing && EnemyManager.isCountingDown);
        if (!_hintDone && ModuleManager.GetTotalModuleCount() > 0) _hintDone = true;
        if (hint != null) SetShown(hint, playing && !_hintDone);
    }

    // The number is centred where it stands: each digit past the first widens it by half a digit on the left, so
    // the caption steps left by as much and keeps the gap it has beside one digit.
    private void KeepCaptionGap(SceneObject caption, int digits)
    {
        if (_captionX == null) _captionX = caption.LocalPosition.X;
        UIText? number = GameCanvas.waveText;
        float halfDigit = number != null ? number.PreferredWidth / digits / 2f * number.Owner.LocalScale.X : 0f;
        Vec3 p = caption.LocalPosition;
        caption.LocalPosition = new Vec3(_captionX.Value - (digits - 1) * halfDigit, p.Y, p.Z);
    }

    private static bool IsWaveNumber(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (char c in text)
            if (c < '0' || c > '9') return false;
        return true;
    }

    private static void SetShown(SceneObject o, bool shown)
    {
        if (o.ActiveSelf != shown) o.SetActive(shown);
    }
}
