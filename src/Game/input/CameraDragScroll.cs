using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Scrolls the main camera up and down the tower: a drag on empty space moves it at 40 screen pixels per world
/// unit the opposite way, and the mouse wheel moves it one world unit per notch. Either way it stays between
/// the ground (the view's bottom edge never below y -18.3) and a margin of 9 units above the highest floor.
/// Nothing scrolls while the game is paused or the input is switched off.
/// </summary>
public sealed class CameraDragScroll : Behaviour
{
    /// <summary>Screen pixels of pointer movement per world unit of scroll.</summary>
    public const float PixelsPerUnit = 40f;

    /// <summary>The lowest world y the view's bottom edge may show.</summary>
    public const float GroundViewY = -18.3f;

    /// <summary>How far above the highest floor's cells the view's top edge may go.</summary>
    public const float TopMargin = 9f;

    /// <summary>World units one notch of the wheel scrolls.</summary>
    public const float UnitsPerWheelNotch = 1f;

    /// <summary>The lowest camera centre y, fixed before the first frame.</summary>
    public float minY;

    private Camera? _camera;

    protected override void OnEnable()
    {
        InputManager.OnHoldMoveWithoutObject += InputManager_OnHoldMoveWithoutObject;
    }

    protected override void OnDisable()
    {
        InputManager.OnHoldMoveWithoutObject -= InputManager_OnHoldMoveWithoutObject;
    }

    protected override void Start()
    {
        _camera = GetComponent<Camera>() ?? World.MainCamera;
        if (_camera == null)
        {
            World.Log.Warning("CameraDragScroll: no camera to scroll.");
            return;
        }
        minY = _camera.OrthographicSize + GroundViewY;
    }

    /// <summary>A drag step of a hold that began on empty space: the pointer moved this many screen pixels.</summary>
    public void InputManager_OnHoldMoveWithoutObject(Vec3 screenOffsetFromLastEvent)
    {
        ScrollBy(-screenOffsetFromLastEvent.Y / PixelsPerUnit);
    }

    // A desktop convenience: the wheel scrolls like a drag, up the tower for a notch away from the player.
    protected override void Update()
    {
        float notches = World.Input.WheelDelta;
        if (notches == 0f || InputManager.isInputDisabled) return;
        ScrollBy(notches * UnitsPerWheelNotch);
    }

    /// <summary>The highest camera centre y: the view's top edge 9 units above the highest floor's cells.</summary>
    public float MaxY => GameManager.highestBlockY + TopMargin - (_camera?.OrthographicSize ?? 0f);

    private void ScrollBy(float dy)
    {
        if (World.Time.TimeScale == 0f || _camera == null) return;
        SceneObject o = Owner;
        Vec3 candidate = o.Position + new Vec3(0f, dy, 0f);
        // When the upper limit lies below the lower one, the lower one wins.
        float y = MathF.Max(minY, MathF.Min(candidate.Y, MaxY));
        o.Position = new Vec3(candidate.X, y, candidate.Z);
    }
}
