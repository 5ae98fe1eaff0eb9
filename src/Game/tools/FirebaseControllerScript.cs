namespace ReefBounce.Game;

/// <summary>
/// The analytics event sink. This game sends nothing anywhere: an event is accepted and dropped,
/// so no network, no file and no log sees it.
/// </summary>
public static class FirebaseControllerScript
{
    /// <summary>Reports one analytics event with one integer parameter. Does nothing.</summary>
    public static void FirebaseEventSend(string parameterName, int num, string eventName)
    {
    }
}
