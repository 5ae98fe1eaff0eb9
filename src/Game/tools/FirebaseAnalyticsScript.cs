using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// Keeps the time the game was last running under "NowTime" (whole seconds since 1970 on the local wall clock):
/// written when its scene starts and at every pause and resume, each time followed by an explicit save. At the
/// start it first measures how long the player was away and reports a return within five days to the event sink.
/// </summary>
/// <remarks>
/// The stored value is a signed 32-bit integer, so only local times from 1901-12-13 20:45:52 to 2038-01-19 03:14:07
/// can be stored. A time outside that range (a clock past 2038) is not converted: it is never wrapped or
/// clamped into a wrong value. Then nothing is measured or reported, "NowTime" keeps the last time that fitted,
/// an error line says why, and the store is still saved.
/// </remarks>
public sealed class FirebaseAnalyticsScript : Script
{
    private const string SAVE_NOW_TIME = "NowTime";

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, 0);

    /// <summary>The last second of the first to fifth day away, and the event each one reports.</summary>
    private static readonly (long Limit, string EventName)[] ReturnEvents =
    {
        (86399, "OneDay_LoginLevel"),
        (172799, "TwoDay_LoginLevel"),
        (259199, "ThreeDay_LoginLevel"),
        (345599, "FourDay_LoginLevel"),
        (431999, "FiveDay_LoginLevel"),
    };

    public override void Start()
    {
        var now = Application.Now;
        if (ToUnixDateTime(now) is int nowTime && Prefs.HasKey(SAVE_NOW_TIME))
        {
            // In 64 bits: two far-apart 32-bit times differ by more than 32 bits hold.
            var elapsed = (long)nowTime - Prefs.GetInt(SAVE_NOW_TIME);
            if (ReturnEventName(elapsed) is string eventName)
                FirebaseControllerScript.FirebaseEventSend("Level", GlobalDataScript.NowLevel, eventName);
        }
        WriteNowTime(now);
    }

    /// <summary>Paused or resumed alike: the time is written and saved.</summary>
    public override void OnApplicationPause(bool paused) => WriteNowTime(Application.Now);

    /// <summary>
    /// The event for a return after <paramref name="elapsed"/> seconds: the first day boundary it does not pass;
    /// none after five days. A clock set back (negative) counts as the first day.
    /// </summary>
    internal static string? ReturnEventName(long elapsed)
    {
        foreach (var (limit, eventName) in ReturnEvents)
        {
            if (elapsed <= limit)
                return eventName;
        }
        return null;
    }

    /// <summary>
    /// Whole seconds from 1970-01-01 00:00:00 to <paramref name="dateTime"/>, both taken as plain calendar values
    /// (no time zone conversion), truncated toward zero; none when that does not fit a signed 32-bit integer.
    /// </summary>
    private static int? ToUnixDateTime(DateTime dateTime)
    {
        var seconds = Math.Truncate((dateTime - Epoch).TotalSeconds);
        if (seconds < int.MinValue || seconds > int.MaxValue)
            return null;
        return (int)seconds;
    }

    private static void WriteNowTime(DateTime now)
    {
        if (ToUnixDateTime(now) is int nowTime)
            Prefs.SetInt(SAVE_NOW_TIME, nowTime);
        else
            Log.Error($"the local time {now.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture)} does not fit the last-played time; {SAVE_NOW_TIME} keeps its last value");
        Prefs.Save();
    }
}
