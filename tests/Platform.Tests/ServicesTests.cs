/*
 * Checks small services that need no scene: random ranges, the language tag test, the filters for
 * URLs and resource paths, and the log's verbose switch. Most tests call one service directly with
 * literal input and compare the answer; the URL test also starts a run first and looks at what the
 * recording opener received.
 */
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests;

public class ServicesTests
{
    [Fact]
    public void Integer_ranges_include_the_minimum_and_exclude_the_maximum()
    {
        var rng = new RandomSource(7);
        var seen = new HashSet<int>();
        // With a fixed seed the 2000 draws repeat on each run, and they are enough to hit all ten
        // values; an 11 would also fail the comparison.
        for (var i = 0; i < 2000; i++)
            seen.Add(rng.Range(1, 11));
        Assert.Equal(Enumerable.Range(1, 10), seen.Order());
        // Equal bounds leave an empty range, and the minimum comes back instead of an error.
        Assert.Equal(5, rng.Range(5, 5));
    }

    [Fact]
    public void Float_ranges_stay_within_both_ends_and_a_seed_repeats()
    {
        var a = new RandomSource(3);
        var b = new RandomSource(3);
        for (var i = 0; i < 1000; i++)
        {
            var x = a.Range(-2f, 2f);
            Assert.InRange(x, -2f, 2f);
            // Both sources must be drawn in step, because a seed repeats a sequence, not a single
            // value.
            Assert.Equal(x, b.Range(-2f, 2f));
        }
        Assert.Equal(4f, a.Range(4f, 4f));
    }

    [Theory]
    [InlineData("ja_JP.UTF-8", true)]
    [InlineData("ja-JP", true)]
    [InlineData("ja", true)]
    [InlineData("en_US.UTF-8", false)]
    [InlineData("fr", false)]
    [InlineData("jav", false)]
    [InlineData("", false)]
    public void Japanese_is_told_from_the_language_tag(string tag, bool japanese)
    {
        // The case "jav" shows that starting with "ja" is not enough: the language part has to end
        // there, at a separator or the end of the tag.
        Assert.Equal(japanese, SystemLanguageDetector.IsJapanese(tag));
    }

    [Theory]
    [InlineData("market://details?id=com.reefbounce.game", true)]
    [InlineData("https://example.org/a?b=c", true)]
    [InlineData("--help", false)]
    [InlineData("-dhttp://x", false)]
    [InlineData("market://details?id=a b", false)]
    [InlineData("market://details?id=a\nrm -rf", false)]
    [InlineData("details", false)]
    [InlineData("", false)]
    public void Only_whole_urls_reach_the_system_opener(string url, bool accepted)
    {
        Run.Start(new RunOptions());
        var opener = new RecordingUrlOpener();
        Assert.Equal(accepted, opener.Open(url));
        // A refused string must also leave Opened empty, so returning false after passing it on
        // would fail.
        Assert.Equal(accepted ? new[] { url } : Array.Empty<string>(), opener.Opened);
    }

    [Theory]
    [InlineData("StagePrefab/Stage1", true)]
    [InlineData("Framework/CSV/Language", true)]
    [InlineData("../secret", false)]
    [InlineData("a/../../b", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:/x", false)]
    [InlineData("a//b", false)]
    [InlineData("", false)]
    public void Resource_paths_never_leave_the_assets_folder(string path, bool safe)
    {
        Assert.Equal(safe, AssetPaths.IsSafeRelative(path));
    }

    [Fact]
    public void Verbose_lines_are_off_unless_asked_for()
    {
        var log = new LogBook();
        log.Write(LogLevel.Verbose, "魚数5");
        log.Write(LogLevel.Info, "接触");
        // A verbose line written while the switch is off is dropped, not stored and hidden, so it
        // has to be written again below.
        Assert.Equal(new[] { "接触" }, log.Recent.Select(l => l.Text));
        log.VerboseEnabled = true;
        log.Write(LogLevel.Verbose, "魚数5");
        Assert.True(log.Contains(LogLevel.Verbose, "魚数5"));
    }
}
