using System.Globalization;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Binds a slider to the master volume: moving it sets and keeps the volume, and it follows the volume when
/// another slider (the pause panel's or the settings window's) changed it. A child "Value" shows the percentage.
/// </summary>
public sealed class VolumeSlider : Behaviour
{
    public const string ValueChildName = "Value";

    /// <summary>Who sets the volume; the master volume setting unless the scene binds another (the pause panel's).</summary>
    public Action<float>? setVolume;

    private Slider? _slider;
    private UIText? _value;
    private int _shownPercent = -1;

    protected override void Start()
    {
        _slider = GetComponent<Slider>();
        if (_slider == null)
        {
            World.Log.Warning($"VolumeSlider on \"{Owner.Name}\" has no slider.");
            return;
        }
        _value = Owner.FindChild(ValueChildName)?.GetComponent<UIText>();
        _slider.SetValueWithoutNotify(World.Audio.ListenerVolume);
        _slider.OnValueChanged.AddListener(v => (setVolume ?? SetMasterVolume)(v));
        ShowPercent();
    }

    protected override void Update()
    {
        if (_slider == null) return;
        if (World.UI.PressedWidget != _slider && _slider.Value != World.Audio.ListenerVolume)
            _slider.SetValueWithoutNotify(World.Audio.ListenerVolume);
        ShowPercent();
    }

    private void SetMasterVolume(float v) => GameSettings.SetVolume(World, v);

    private void ShowPercent()
    {
        if (_slider == null || _value == null) return;
        int percent = (int)MathF.Round(_slider.Value * 100f);
        if (percent == _shownPercent) return;
        _shownPercent = percent;
        _value.Text = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
