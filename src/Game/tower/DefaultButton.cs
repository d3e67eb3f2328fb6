/*
 * Looks up the UIButton on its own object once at start and subscribes a handler that plays the
 * shared "uiSwitch" clip on each click.
 */
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>Gives an ordinary interface button its click sound.</summary>
public sealed class DefaultButton : Behaviour
{
    protected override void Start()
    {
        UIButton? button = Owner.GetComponent<UIButton>();
        if (button == null)
        {
            World.Log.Warning($"DefaultButton on \"{Owner.Name}\" finds no button to give a click sound.");
            return;
        }
        button.OnClick.AddListener(PlayClick);
    }

    private void PlayClick()
    {
        // Looked up at click time, so a clip not registered by then means a silent click, not an
        // exception.
        if (Sampler.commonClips.TryGetValue("uiSwitch", out AudioClip? click)) Sampler.PlayUI(World, click);
    }
}
