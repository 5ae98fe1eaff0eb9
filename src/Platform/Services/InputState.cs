using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// The input of the current frame, as the host fed it. A position that is not a number (or is infinite) is dropped,
/// keeping the last one, and a position far off the screen is brought back to <see cref="OffScreenReach"/> screens
/// beyond its edges: whatever a device reports, the scripts only ever see a point they can compute with.
/// </summary>
public sealed class InputState
{
    public const float DefaultScreenWidth = 1080f;
    public const float DefaultScreenHeight = 1920f;

    /// <summary>How many screen widths (heights) beyond the screen's edges a pointer position may lie.</summary>
    public const float OffScreenReach = 4f;

    /// <summary>The key that takes hold of what a script offers to the keys, and lets it go (a gamepad's main button comes as it).</summary>
    public const string GrabKey = "Space";

    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public bool PointerHeld { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public IReadOnlyList<string> KeysDown => _keys;
    public IReadOnlyList<string> KeysHeld => _held;
    public string TypedText { get; private set; } = "";

    /// <summary>The mouse wheel's turn this frame, in notches: positive away from the player.</summary>
    public float Wheel { get; private set; }

    /// <summary>
    /// The UI took the pointer: it went down on an active control or on an image that takes the pointer. From the
    /// control step of that frame until it comes up again, the world does not see it go down or up
    /// (<see cref="PointerDown"/> and <see cref="PointerUp"/> read false), so a press on a button never grabs what
    /// lies behind the button.
    /// </summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>True while the keys hold the pointer (<see cref="OfferKeyGrab"/>): it moves with Left/Right and A/D.</summary>
    public bool KeyPointerHeld { get; private set; }

    /// <summary>
    /// Shift is held, went down in this frame or was held as the frame began: a quick Shift+Tab whose Shift is up again
    /// before the frame reads the keys still goes back.
    /// </summary>
    internal bool Shifted => _shiftedBefore || IsShift(_held) || IsShift(_keys);

    private bool _shiftedBefore;

    private static bool IsShift(List<string> keys) => keys.Contains("LeftShift") || keys.Contains("RightShift");

    /// <summary>The keys took, held or let go of the pointer in this frame: they are not the UI's (<see cref="KeyboardFocus"/>).</summary>
    internal bool KeysTakenByGrab { get; private set; }

    /// <summary>A script claimed the grab key for this frame (<see cref="ClaimGrabKey"/>): it presses no control.</summary>
    internal bool GrabKeyClaimed { get; private set; }

    /// <summary>The UI is being worked with the keys: the focus ring shows, in this scene and the next (until the pointer goes down).</summary>
    public bool KeyNavigation { get; internal set; }

    public float ScreenWidth { get; set; } = DefaultScreenWidth;
    public float ScreenHeight { get; set; } = DefaultScreenHeight;

    private readonly List<string> _keys = new();
    private readonly List<string> _held = new();
    private Vector2? _offer;
    private float _offerSpeed;
    private float _keySpeed;
    private bool _cancelKeyPointer;
    private bool _grabKeyClaim;

    internal void Apply(FrameInput? input, float deltaTime = 0f)
    {
        _shiftedBefore = IsShift(_held);
        _keys.Clear();
        _held.Clear();
        var offer = _offer;
        _offer = null;
        GrabKeyClaimed = _grabKeyClaim;
        _grabKeyClaim = false;
        if (input == null)
        {
            PointerDown = PointerUp = false;
            TypedText = "";
            Wheel = 0f;
        }
        else
        {
            Wheel = float.IsFinite(input.Wheel) ? input.Wheel : 0f;
            _keys.AddRange(input.KeysDown);
            _held.AddRange(input.KeysHeld);
            TypedText = input.TypedText;
            if (!KeyPointerHeld)
            {
                PointerDown = input.PointerDown;
                PointerUp = input.PointerUp;
                if (input.PointerPosition is Vector2 p && float.IsFinite(p.X) && float.IsFinite(p.Y))
                    PointerPosition = Clamp(p);
            }
        }
        var keyHeldBefore = KeyPointerHeld;
        if (KeyPointerHeld || offer != null)
            ApplyKeyPointer(offer, deltaTime);
        KeysTakenByGrab = keyHeldBefore || KeyPointerHeld;
        if (PointerDown)
            PointerHeld = true;
        if (PointerUp)
            PointerHeld = false;
        _uiUpHidden = false;
        if (PointerDown || (!PointerHeld && !PointerUp))
            PointerOverUi = false; // a new press is the UI's only once it says so
    }

    private bool _uiUpHidden;

    /// <summary>
    /// The UI has handled this frame's pointer: a press it took (<paramref name="taken"/>) is hidden from the world
    /// until the pointer comes up, and that release too.
    /// </summary>
    internal void UiHandledPointer(bool taken)
    {
        if (KeyPointerHeld)
            return; // the keys aim at what offered them the grab, never at the UI
        if (PointerDown)
            PointerOverUi = taken;
        if (!PointerOverUi)
            return;
        PointerDown = false;
        if (PointerUp)
        {
            PointerUp = false;
            _uiUpHidden = true;
            PointerOverUi = false;
        }
    }

    /// <summary>The pointer came up this frame, whether or not the UI hid the release from the world.</summary>
    internal bool PointerCameUp => PointerUp || _uiUpHidden;

    /// <summary>
    /// The keys as a pointer: with a grab offered and the pointer free, <see cref="GrabKey"/> puts the pointer down at
    /// the offered point; while it is held, Left/Right (A/D) move it across at the offered pace, the pointer's own
    /// moves are let go by, and the grab key brings it up where it is.
    /// </summary>
    private void ApplyKeyPointer(Vector2? offer, float deltaTime)
    {
        if (!KeyPointerHeld)
        {
            if (offer is not Vector2 at || PointerHeld || PointerDown || !_keys.Contains(GrabKey))
                return;
            KeyPointerHeld = true;
            KeyNavigation = true; // a player on the keys: the next panel's controls get the focus ring at once
            _keySpeed = _offerSpeed;
            PointerDown = true;
            PointerUp = false;
            PointerPosition = at;
            return;
        }
        PointerDown = false;
        PointerUp = false;
        if (_cancelKeyPointer || _keys.Contains(GrabKey))
        {
            _cancelKeyPointer = false;
            KeyPointerHeld = false;
            PointerUp = true;
            return;
        }
        var direction = (Pressed("Right") || Pressed("D") ? 1f : 0f) - (Pressed("Left") || Pressed("A") ? 1f : 0f);
        if (direction != 0f)
        {
            var x = Math.Clamp(PointerPosition.X + direction * _keySpeed * deltaTime, 0f, ScreenWidth);
            PointerPosition = new Vector2(x, PointerPosition.Y);
        }
    }

    private Vector2 Clamp(Vector2 p)
    {
        var w = float.IsFinite(ScreenWidth) && ScreenWidth > 0 ? ScreenWidth : DefaultScreenWidth;
        var h = float.IsFinite(ScreenHeight) && ScreenHeight > 0 ? ScreenHeight : DefaultScreenHeight;
        return new Vector2(
            Math.Clamp(p.X, -OffScreenReach * w, (1 + OffScreenReach) * w),
            Math.Clamp(p.Y, -OffScreenReach * h, (1 + OffScreenReach) * h));
    }

    /// <summary>Held as the frame began, or pressed during it (a press shorter than a frame still moves for one frame).</summary>
    private bool Pressed(string key) => _held.Contains(key) || _keys.Contains(key);

    /// <summary>
    /// Offers the keys a grab for the next frame: the grab key will put the pointer down at <paramref name="screenPoint"/>
    /// and the arrows move it at <paramref name="screenSpeed"/> screen units a second. A script offers it every frame
    /// in which a grab is possible; the offer lasts one frame.
    /// </summary>
    public void OfferKeyGrab(Vector2 screenPoint, float screenSpeed)
    {
        if (!float.IsFinite(screenPoint.X) || !float.IsFinite(screenPoint.Y) || !float.IsFinite(screenSpeed))
            return;
        _offer = screenPoint;
        _offerSpeed = screenSpeed;
    }

    /// <summary>
    /// Keeps the grab key a script's for the next frame: pressed then, it does not press the control in the focus ring
    /// (Enter still does). A script claims it every frame in which the key is still its own, as the creature's is
    /// while it swims; the claim lasts one frame.
    /// </summary>
    public void ClaimGrabKey() => _grabKeyClaim = true;

    /// <summary>The keys let go of the pointer at the next frame (the app was paused), as a window lets go of a held button.</summary>
    internal void CancelKeyPointer()
    {
        if (KeyPointerHeld)
            _cancelKeyPointer = true;
    }
}
