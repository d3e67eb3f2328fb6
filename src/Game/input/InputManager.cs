using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The one place that reads the pointer. Each frame it turns the primary button's going down, being held and
/// coming up into events carrying the object under the pointer (found on the "Modules" and "UI" layers).
/// Everything is static, subscriber lists included, so listeners need no reference to the behaviour.
/// </summary>
public sealed class InputManager : Behaviour
{
    /// <summary>A down and its release are "the same place" when their world points are closer than this.</summary>
    public const float PressDistance = 0.5f;

    /// <summary>Object under the pointer at the last down; kept after the release.</summary>
    public static SceneObject? onDownClickedObject;

    /// <summary>World point of the last down: the hit point (z 0) or the ray's origin on the camera's near plane.</summary>
    public static Vec3 onDownWorldPosition;

    /// <summary>Screen pixels of the last down; z is 0.</summary>
    public static Vec3 onDownScreenPosition;

    public static bool isHolding;
    public static Vec3 lastHoldScreenPosition;

    /// <summary>While set, nothing is read and no event is raised.</summary>
    public static bool isInputDisabled;

    /// <summary>The pointer went down on an interface widget (a panel's button, slider or cover): that press is not the game's.</summary>
    public static bool isPointerOnInterface;

    public static event Action<SceneObject>? OnDownOverObject;
    public static event Action? OnDownWithoutObjects;
    public static event Action<SceneObject, Vec3>? OnHoldMoveWithObject;
    public static event Action<Vec3>? OnHoldMoveWithoutObject;
    public static event Action<SceneObject>? OnUpOverObject;
    public static event Action? OnUpWithoutObjects;
    public static event Action<SceneObject>? OnPressWithObject;
    public static event Action? OnPressWithoutObject;
    public static event Action<Data>? OnInputUpDown;

    // Reused by every cast; the frame loop never allocates for the pointer.
    private static readonly List<RayHit> Hits = new();
    private static int _layerMask;
    private static World? _maskWorld;

    static InputManager()
    {
        // The reset is the one place the static fields get their first values.
        ResetStatics();
        StaticState.Register(ResetStatics);
    }

    /// <summary>One down or one release, as the listeners of <see cref="OnInputUpDown"/> see it. A new one per raise.</summary>
    public sealed class Data
    {
        public bool isDown;
        public bool isPress;

        /// <summary>The object of the down (also in a release record).</summary>
        public SceneObject? onDownObject;

        public Vec3 downScreenPosition;
        public Vec3 screenPosition;
        public Vec3 downWorldPosition;
        public Vec3 worldPosition;

        /// <summary>The object under the pointer at this down or release.</summary>
        public SceneObject? objectBelow;
    }

    protected override void OnEnable()
    {
        isInputDisabled = false;
        isPointerOnInterface = false;
    }

    protected override void OnDisable()
    {
        // The listeners belong to the scene being left, whoever they are.
        ClearListeners();
    }

    protected override void Update()
    {
        if (isInputDisabled) return;
        InputState input = World.Input;
        var pointer = new Vec3(input.PointerPosition.X, input.PointerPosition.Y, 0f);

        if (input.PointerWentDown && World.UI.DownTakenByWidget) isPointerOnInterface = true;
        if (isPointerOnInterface)
        {
            if (!input.PointerHeld) isPointerOnInterface = false;
            return;
        }
        if (input.PointerWentDown) Down(pointer);
        if (input.PointerHeld && isHolding) Hold(pointer);
        if (input.PointerWentUp) Release(pointer);
    }

    /// <summary>
    /// The object whose area contains the pointer on the "Modules" or "UI" layers (the first the cast reports), or
    /// none. The world point is the hit point with z 0, or the ray's origin on the near plane when nothing is hit.
    /// </summary>
    public static SceneObject? GetObjectFromRayAtScreen(Vec3 screenPoint, out Vec3 worldPoint)
    {
        World world = World.Current;
        Camera? cam = world.MainCamera;
        if (cam == null)
        {
            worldPoint = screenPoint;
            return null;
        }
        Ray ray = cam.ScreenPointToRay(screenPoint);
        var origin = new Vec2(ray.Origin.X, ray.Origin.Y);
        var direction = new Vec2(ray.Direction.X, ray.Direction.Y);
        int n = world.Triggers.RayCast(origin, direction, float.PositiveInfinity, LayerMask(world), Hits);
        if (n > 0)
        {
            RayHit hit = Hits[0];
            Hits.Clear();
            worldPoint = new Vec3(hit.Point.X, hit.Point.Y, 0f);
            return hit.Object;
        }
        worldPoint = ray.Origin;
        return null;
    }

    private static void Down(Vec3 pointer)
    {
        onDownScreenPosition = pointer;
        onDownClickedObject = GetObjectFromRayAtScreen(pointer, out onDownWorldPosition);
        if (onDownClickedObject != null) OnDownOverObject?.Invoke(onDownClickedObject);
        else OnDownWithoutObjects?.Invoke();
        lastHoldScreenPosition = pointer;
        isHolding = true;

        RaiseUpDown(true, false, onDownScreenPosition, onDownWorldPosition, onDownClickedObject);
    }

    private static void Hold(Vec3 pointer)
    {
        Vec3 offset = pointer - lastHoldScreenPosition;
        // No threshold: every frame of a hold moves, with a zero offset when the pointer stood still.
        // An object destroyed under a held pointer counts as none, so the hold goes on as a camera drag.
        if (SceneObject.Exists(onDownClickedObject)) OnHoldMoveWithObject?.Invoke(onDownClickedObject, offset);
        else OnHoldMoveWithoutObject?.Invoke(offset);
        lastHoldScreenPosition = pointer;
    }

    private static void Release(Vec3 pointer)
    {
        SceneObject? objectBelow = GetObjectFromRayAtScreen(pointer, out Vec3 releaseWorld);
        if (objectBelow != null) OnUpOverObject?.Invoke(objectBelow);
        else OnUpWithoutObjects?.Invoke();

        bool press = false;
        if (isHolding)
        {
            if (SceneObject.Exists(onDownClickedObject))
            {
                // No distance limit: dragged away and brought back over the same object still presses it.
                if (onDownClickedObject == objectBelow)
                {
                    OnPressWithObject?.Invoke(onDownClickedObject);
                    press = true;
                }
            }
            else if ((onDownWorldPosition - releaseWorld).Length() < PressDistance)
            {
                // A down on nothing (or on an object destroyed since) presses empty space when it barely moved.
                OnPressWithoutObject?.Invoke();
                press = true;
            }
            isHolding = false;
        }

        RaiseUpDown(false, press, pointer, releaseWorld, objectBelow);
    }

    // Both records carry the last down's object and positions beside the pointer's current ones.
    private static void RaiseUpDown(bool isDown, bool isPress, Vec3 screenPosition, Vec3 worldPosition, SceneObject? objectBelow)
    {
        OnInputUpDown?.Invoke(new Data
        {
            isDown = isDown,
            isPress = isPress,
            onDownObject = onDownClickedObject,
            downScreenPosition = onDownScreenPosition,
            screenPosition = screenPosition,
            downWorldPosition = onDownWorldPosition,
            worldPosition = worldPosition,
            objectBelow = objectBelow,
        });
    }

    private static int LayerMask(World world)
    {
        if (_maskWorld != world || _layerMask < 0)
        {
            _maskWorld = world;
            _layerMask = world.Layers.GetMask(GameLayers.Modules, GameLayers.UI);
        }
        return _layerMask;
    }

    private static void ClearListeners()
    {
        OnDownOverObject = null;
        OnDownWithoutObjects = null;
        OnHoldMoveWithObject = null;
        OnHoldMoveWithoutObject = null;
        OnUpOverObject = null;
        OnUpWithoutObjects = null;
        OnPressWithObject = null;
        OnPressWithoutObject = null;
        OnInputUpDown = null;
    }

    private static void ResetStatics()
    {
        onDownClickedObject = null;
        onDownWorldPosition = default;
        onDownScreenPosition = default;
        isHolding = false;
        lastHoldScreenPosition = default;
        isInputDisabled = false;
        isPointerOnInterface = false;
        ClearListeners();
        Hits.Clear();
        _layerMask = -1;
        _maskWorld = null;
    }
}
