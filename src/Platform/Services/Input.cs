/*
 * Forwards each read and call to the input state of `Run.Current`, looked up anew on every access;
 * nothing is stored here, so after the current run changes, the same members answer for the new
 * one.
 */
using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>Input as the scripts see it.</summary>
public static class Input
{
    public static bool PointerDown => Run.Current.Input.PointerDown;
    public static bool PointerUp => Run.Current.Input.PointerUp;
    public static bool PointerHeld => Run.Current.Input.PointerHeld;
    public static Vector2 PointerPosition => Run.Current.Input.PointerPosition;
    /// <summary>
    /// Looks the name up among the current key names, so a misspelt key gives false rather than an
    /// error.
    /// </summary>
    public static bool KeyDown(string key) => Run.Current.Input.KeysDown.Contains(key);
    public static bool KeyHeld(string key) => Run.Current.Input.KeysHeld.Contains(key);
    public static string TypedText => Run.Current.Input.TypedText;
    public static float Wheel => Run.Current.Input.Wheel;

    /// <inheritdoc cref="InputState.PointerOverUi"/>
    public static bool PointerOverUi => Run.Current.Input.PointerOverUi;

    /// <inheritdoc cref="InputState.OfferKeyGrab"/>
    public static void OfferKeyGrab(Vector2 screenPoint, float screenSpeed) => Run.Current.Input.OfferKeyGrab(screenPoint, screenSpeed);

    /// <inheritdoc cref="InputState.ClaimGrabKey"/>
    public static void ClaimGrabKey() => Run.Current.Input.ClaimGrabKey();
}
