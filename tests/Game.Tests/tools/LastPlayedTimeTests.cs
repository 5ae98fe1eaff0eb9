using ReefBounce.Platform;

namespace ReefBounce.Game.Tests.Tools;

/// <summary>The last-played time, kept by the play scene's analytics script on the real assets.</summary>
public class LastPlayedTimeTests
{
    private static readonly DateTime Christmas = new(2026, 12, 24, 9, 30, 15, 750, DateTimeKind.Local);

    /// <summary>Seconds from 1970 to the calendar value, taken as it stands (no time zone).</summary>
    private static int Seconds(DateTime t) =>
        (int)new DateTimeOffset(DateTime.SpecifyKind(t, DateTimeKind.Unspecified), TimeSpan.Zero).ToUnixTimeSeconds();

    /// <summary>A memory store whose write journal also shows every explicit save as "save".</summary>
    private sealed class SaveJournalStore : MemoryPreferenceStore
    {
        public override void Save()
        {
            Writes.Add("save");
            base.Save();
        }

        // The host's end-of-frame flush is not an explicit save: keep it out of the journal.
        public override void EndOfFrame()
        {
            if (Dirty)
                base.Save();
        }
    }

    private sealed class Play
    {
        public DateTime Now;
        public required SaveJournalStore Store;
        public required HeadlessHost Host;

        public int? NowTime => Store.Snapshot().TryGetValue("NowTime", out var v) ? (int)v : null;

        public List<string> TimeJournal => Store.Writes.Where(w => w.StartsWith("NowTime=") || w == "save").ToList();

        public IReadOnlyList<string> Errors => Host.Run.LogBook.Lines(LogLevel.Error).ToList();
    }

    /// <summary>The play scene started at <paramref name="now"/>, with "NowTime" holding <paramref name="stored"/> if given.</summary>
    private static Play StartPlay(DateTime now, int? stored = null)
    {
        var store = new SaveJournalStore();
        if (stored is int s)
            store.SetInt("NowTime", s);
        store.Writes.Clear();
        Play? play = null;
        var host = new HeadlessHost(new RunOptions
        {
            Game = new ReefBounceGame(),
            Preferences = store, Seed = 1, SystemLanguage = "en-US", LogBook = new LogBook(), Clock = () => play!.Now,
        }, "GameMain");
        play = new Play { Now = now, Store = store, Host = host };
        host.Step();
        return play;
    }

    [Fact]
    public void FirstStart_WritesTheLocalTimeInWholeSecondsAndSaves()
    {
        var play = StartPlay(Christmas);

        Assert.Equal(Seconds(Christmas), play.NowTime); // the 750 ms are cut off, and no zone offset is applied
        Assert.Equal(new[] { $"NowTime={Seconds(Christmas)}", "save" }, play.TimeJournal);
        Assert.Empty(play.Errors);
    }

    [Theory]
    [InlineData(3 * 3600)] // 3 hours away
    [InlineData(6 * 86400)] // 6 days away: nothing to report
    [InlineData(-3600)] // the clock was set back an hour
    [InlineData(-2_000_000_000)] // a stored time far on the other side of 1970: the difference does not fit 32 bits
    public void LaterStart_OverwritesTheStoredTimeWithNowAndSaves(int secondsAway)
    {
        var now = Seconds(Christmas);
        var play = StartPlay(Christmas, stored: (int)Math.Clamp((long)now - secondsAway, int.MinValue, int.MaxValue));

        Assert.Equal(now, play.NowTime);
        Assert.Equal(new[] { $"NowTime={now}", "save" }, play.TimeJournal);
        Assert.Empty(play.Errors);
    }

    [Theory]
    [InlineData(long.MinValue, "OneDay_LoginLevel")]
    [InlineData(-1, "OneDay_LoginLevel")] // clock set back: the first day
    [InlineData(0, "OneDay_LoginLevel")]
    [InlineData(10800, "OneDay_LoginLevel")]
    [InlineData(86399, "OneDay_LoginLevel")]
    [InlineData(86400, "TwoDay_LoginLevel")]
    [InlineData(172799, "TwoDay_LoginLevel")]
    [InlineData(172800, "ThreeDay_LoginLevel")]
    [InlineData(259199, "ThreeDay_LoginLevel")]
    [InlineData(259200, "FourDay_LoginLevel")]
    [InlineData(345599, "FourDay_LoginLevel")]
    [InlineData(345600, "FiveDay_LoginLevel")]
    [InlineData(431999, "FiveDay_LoginLevel")]
    [InlineData(432000, null)]
    [InlineData(6 * 86400, null)]
    [InlineData(long.MaxValue, null)]
    public void TimeAway_ChoosesTheDayOfTheReturnEvent(long elapsed, string? eventName)
    {
        Assert.Equal(eventName, FirebaseAnalyticsScript.ReturnEventName(elapsed));
    }

    [Fact]
    public void PauseAndResumeInQuickSuccession_WriteAndSaveTwice()
    {
        var play = StartPlay(Christmas);
        play.Store.Writes.Clear();

        play.Now = Christmas.AddSeconds(40);
        play.Host.Host.Pause(true);
        play.Now = Christmas.AddSeconds(41);
        play.Host.Host.Pause(false);

        Assert.Equal(new[] { $"NowTime={Seconds(Christmas) + 40}", "save", $"NowTime={Seconds(Christmas) + 41}", "save" }, play.TimeJournal);
        Assert.Equal(Seconds(Christmas) + 41, play.NowTime);
    }

    [Fact]
    public void TheLastSecondThatFits_IsStoredExactly()
    {
        var play = StartPlay(new DateTime(2038, 1, 19, 3, 14, 7, 999));

        Assert.Equal(int.MaxValue, play.NowTime);
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void PastTheYear2038_NothingWrapsOrCrashes_TheLastTimeThatFittedIsKept()
    {
        var before = Seconds(new DateTime(2037, 12, 31, 23, 0, 0));
        var play = StartPlay(new DateTime(2038, 1, 19, 3, 14, 8), stored: before);

        Assert.Equal(before, play.NowTime);
        Assert.Equal(new[] { "save" }, play.TimeJournal);
        Assert.Contains(play.Errors, e => e.Contains("2038-01-19 03:14:08") && e.Contains("NowTime"));

        play.Now = new DateTime(2100, 6, 1);
        play.Host.Host.Pause(true);
        play.Host.Host.Pause(false);
        play.Host.RunFrames(3); // the scene goes on
        Assert.Equal(before, play.NowTime);

        // Back in range (the clock put right): the time is written again.
        play.Now = Christmas;
        play.Host.Host.Pause(false);
        Assert.Equal(Seconds(Christmas), play.NowTime);
    }

    [Fact]
    public void FirstStartPastTheYear2038_StoresNothing()
    {
        var play = StartPlay(new DateTime(2040, 2, 29, 12, 0, 0));

        Assert.Null(play.NowTime);
        Assert.Equal(new[] { "save" }, play.TimeJournal);
    }
}
