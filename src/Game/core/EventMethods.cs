using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Every scene change goes through here: a full-screen overlay fades in, the scene is replaced, and the overlay
/// fades out again over the new scene. The overlay is made once per process by the first EventMethods and outlives
/// every scene; each scene carries an EventMethods for its buttons to call.
/// </summary>
public sealed class EventMethods : Behaviour
{
    public const string FadeTweenKey = "fade";
    public const float FadeInSeconds = 0.6f;
    public const float FadeOutSeconds = 0.7f;

    /// <summary>The fade overlay; it survives scene loads.</summary>
    public static SceneObject? fadeObject;

    /// <summary>The overlay's colour as the template authored it: the colour of the fully faded-in screen.</summary>
    public static Rgba targetFadeColor;

    /// <summary>True from the start of a scene change until its fade-in has finished.</summary>
    public static bool changingScene;

    private static UIImage? _fadeImage;
    private static Rgba _fadeStartColor;
    private static string? _targetScene;

    // Made once: a fade allocates nothing per frame.
    private static readonly Action<float> FadeStep = ApplyFade;
    private static readonly Action FadeInDone = FadeInComplete;

    static EventMethods()
    {
        StaticState.Register(ResetStatics);
    }

    protected override void Start()
    {
        EnsureFadeObject(World);
    }

    /// <summary>For interface buttons: changes to the named scene with the fade.</summary>
    public void ChangeScene(string name) => ChangeScene_static(name);

    /// <summary>
    /// Changes to the named scene with the fade. A request made while a fade-in runs is dropped; an unknown name
    /// is logged and leaves the player where they are.
    /// </summary>
    public static void ChangeScene_static(string name)
    {
        if (changingScene) return;
        World world = World.Current;
        if (string.IsNullOrEmpty(name) || !world.Scenes.Has(name))
        {
            world.Log.Error($"EventMethods: there is no scene named '{name}'; the scene change is dropped.");
            return;
        }
        changingScene = true;

        // A new scene never starts paused or fast.
        Pause.Set(false);
        world.Time.TimeScale = 1f;

        SceneObject? fade = EnsureFadeObject(world);
        UIImage? image = fade?.GetComponent<UIImage>();
        if (image == null)
        {
            // Nothing to fade with: change at once rather than not at all.
            world.Log.Warning($"EventMethods: no fade overlay; changing to '{name}' without the fade.");
            _targetScene = name;
            FadeInComplete();
            return;
        }

        _fadeImage = image;
        _fadeStartColor = image.Color.WithAlpha(0f);
        _targetScene = name;
        TweenHandle fadeIn = world.Tweens.Start(0f, 1f, FadeInSeconds, Ease.OutSine, FadeStep, FadeInDone, fade, FadeTweenKey);
        // Chained, so it starts after the fade-in's completion has discarded every other tween, and plays over
        // the new scene.
        fadeIn.Then(1f, 0f, FadeOutSeconds, Ease.InSine, FadeStep, null, fade, FadeTweenKey);
    }

    /// <summary>For interface buttons: back to the main menu.</summary>
    public void LoadMenu() => ChangeScene_static(GameContent.MenuScene);

    /// <summary>For interface buttons: a fresh match, whatever save is stored.</summary>
    public void StartNewMatch() => StartMatch(false);

    /// <summary>For interface buttons: the stored match is loaded once "Game" has started.</summary>
    public void ContinueMatch() => StartMatch(true);

    /// <summary>
    /// Changes to "Game", fresh or loading the stored match. The choice is only written when the change is taken:
    /// a second button pressed during the fade-in must not turn the first one's match into another.
    /// </summary>
    public static void StartMatch(bool loadSave)
    {
        if (changingScene) return;
        SaveManager.shouldLoadSave = loadSave;
        ChangeScene_static(GameContent.GameScene);
    }

    /// <summary>For interface buttons: opens a web address in the browser.</summary>
    public void OpenURL(string url) => OpenURL_static(url);

    /// <summary>Hands an http or https address to the system's browser; anything else is refused with a log line.</summary>
    public static void OpenURL_static(string url) => World.Current.App.OpenUrl(url ?? "");

    /// <summary>For interface buttons: the games service's leaderboard screen.</summary>
    public void ShowLeaderboards() => GPGSHandler.ShowLeaderboards();

    /// <summary>
    /// Ends the application: the preference store goes to disk first, so nothing written since its last timed
    /// save is lost, then the host is asked to close the window.
    /// </summary>
    public void QuitGame()
    {
        World world = World;
        world.Prefs.Save();
        world.App.Quit();
    }

    /// <summary>The overlay of this world, made from the template the first time it is asked for.</summary>
    public static SceneObject? EnsureFadeObject(World world)
    {
        if (SceneObject.Exists(fadeObject) && fadeObject.World == world) return fadeObject;
        if (!world.Resources.HasTemplate(FadeTemplate.Path))
        {
            world.Log.Error($"EventMethods: the fade template \"{FadeTemplate.Path}\" is not registered; scenes change without a fade.");
            return null;
        }
        SceneObject o = world.Instantiate(FadeTemplate.Path);
        o.SurvivesSceneLoad = true;
        UIImage? image = o.GetComponent<UIImage>();
        if (image != null)
        {
            targetFadeColor = image.Color;
            image.Color = Rgba.Clear;
        }
        else
        {
            world.Log.Warning($"EventMethods: the fade template \"{FadeTemplate.Path}\" has no image; scenes change without a fade.");
        }
        fadeObject = o;
        return o;
    }

    private static void ApplyFade(float v)
    {
        if (_fadeImage != null && !_fadeImage.IsDestroyed) _fadeImage.Color = Rgba.Lerp(_fadeStartColor, targetFadeColor, v);
    }

    private static void FadeInComplete()
    {
        changingScene = false;
        World world = World.Current;
        world.Tweens.DiscardAll();
        string? name = _targetScene;
        _targetScene = null;
        if (name != null) world.Scenes.Load(name);
    }

    private static void ResetStatics()
    {
        fadeObject = null;
        targetFadeColor = default;
        changingScene = false;
        _fadeImage = null;
        _fadeStartColor = default;
        _targetScene = null;
    }
}
