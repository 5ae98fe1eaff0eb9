using ReefBounce.Game.Tests.Stage;
using System.Text.Json;
using System.Text.RegularExpressions;
using ReefBounce.Platform;
using Mode = ReefBounce.Game.GlobalDataScript.E_GAME_MODE;
using Reason = ReefBounce.Game.StageController.E_FAIL_REASON;

namespace ReefBounce.Game.Tests.Core;

/// <summary>
/// Every text the game shows follows the player's language: scene data names texts by the text table's keys, and
/// the only English written out is the handful of texts that the game fixes in every language.
/// </summary>
public class SceneTextTests
{
    /// <summary>Texts that stay as they are in every language (tutorial captions, the review prompt's cancel, the prize).</summary>
    private static readonly HashSet<string> FixedTexts = new(StringComparer.Ordinal)
    {
        "Tap here!", "Slide and release!", "no thanks", "Coin Get !",
    };

    // Numbers with the prefixes the game gives them ("x5", "+20") are not words.
    private static readonly Regex Word = new("[A-Za-z]", RegexOptions.CultureInvariant);
    private static readonly Regex Number = new(@"^[x+]?\d+$", RegexOptions.CultureInvariant);

    // The game's name is a name in every language.
    private static bool IsHardCodedEnglish(string text) =>
        Word.IsMatch(text.Replace("ReefBounce", "", StringComparison.Ordinal)) && !FixedTexts.Contains(text) && !Number.IsMatch(text);

    private static IEnumerable<string> AssetFiles() =>
        Directory.EnumerateFiles(AssetPaths.FindAssetsRoot(), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal);

    /// <summary>Every component object in a scene or template file, with the file it came from.</summary>
    private static IEnumerable<(string File, JsonElement Component, bool UiTemplate)> Components()
    {
        var templates = Path.Combine(AssetPaths.FindAssetsRoot(), "Resources", "Framework", "Ui") + Path.DirectorySeparatorChar;
        foreach (var file in AssetFiles())
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var c in Walk(doc.RootElement))
                yield return (Path.GetFileName(file), c.Clone(), file.StartsWith(templates, StringComparison.Ordinal));
        }
    }

    private static IEnumerable<JsonElement> Walk(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            if (e.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String)
                yield return e;
            // What an instance sets on its template's components counts as that component's data.
            if (e.TryGetProperty("set", out var set) && set.ValueKind == JsonValueKind.Object)
            {
                foreach (var entry in set.EnumerateObject())
                {
                    if (entry.Value.ValueKind != JsonValueKind.Object)
                        continue;
                    var fields = entry.Value.EnumerateObject().ToDictionary(f => f.Name, f => f.Value);
                    fields["type"] = JsonSerializer.SerializeToElement(entry.Name[(entry.Name.LastIndexOf(':') + 1)..]);
                    yield return JsonSerializer.SerializeToElement(fields);
                }
            }
            foreach (var p in e.EnumerateObject())
                foreach (var c in Walk(p.Value))
                    yield return c;
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
                foreach (var c in Walk(item))
                    yield return c;
        }
    }

    [Fact]
    public void Scene_files_write_out_no_english_and_name_only_keys_the_table_has_in_both_languages()
    {
        var keys = new List<(string File, string Key)>();
        var written = new List<string>();
        foreach (var (file, c, template) in Components())
        {
            var type = c.GetProperty("type").GetString();
            if (type == "TextLabel" && c.TryGetProperty("Text", out var text) && IsHardCodedEnglish(text.GetString() ?? ""))
                written.Add($"{file}: \"{text.GetString()}\"");
            // A UI template's caption names no key until an instance sets one.
            if (type == "TextKeyScript" && !(template && c.GetProperty("Key").GetString() == ""))
                keys.Add((file, c.GetProperty("Key").GetString() ?? ""));
        }
        Assert.True(written.Count == 0, "texts written out in scene data:\n" + string.Join("\n", written));
        Assert.NotEmpty(keys);

        foreach (var language in new[] { "ja-JP", "en-US" })
        {
            var run = GameRun.Start(language: language);
            var missing = keys.Where(k => LanguageScript.GetStr(k.Key).Length == 0).Select(k => $"{k.File}: {k.Key}").ToList();
            Assert.True(missing.Count == 0, language + ": keys without a text:\n" + string.Join("\n", missing));
            Assert.Empty(run.Errors);
        }
    }

    [Fact]
    public void The_specified_rows_keep_their_numbers_and_the_games_own_rows_follow_them()
    {
        var file = File.ReadAllLines(Path.Combine(AssetPaths.FindAssetsRoot(), "Resources", "Framework", "CSV", "Language.csv"))
            .Where(l => l.Length > 0).ToList();
        foreach (var language in new[] { "ja-JP", "en-US" })
        {
            GameRun.Start(language: language);
            foreach (var row in Enum.GetValues<LanguageScript.eDISPLAY_NO>())
                Assert.Equal(LanguageScript.GetStr(row), LanguageScript.GetStr(row.ToString()));
            var own = file.Skip(21).Select(l => l.Split(',')[LanguageScript.KEY_COLUMN]).ToList();
            Assert.Contains("FAILED_TITLE", own);
            Assert.All(own, key => Assert.False(Enum.TryParse<LanguageScript.eDISPLAY_NO>(key, out _), key + " is a specified row"));
        }
    }

    /// <summary>Every shown label of the scene that has a text, with its object's name and its text as it stands now.</summary>
    private static List<(string Name, string Text, TextLabel Label)> ShownTexts() =>
        World.CurrentScene!.Objects
            .Where(o => o.ActiveInHierarchy && !o.IsDestroyed)
            .Select(o => (o.Name, Label: o.GetComponent<TextLabel>()))
            .Where(x => x.Label is { Enabled: true, Text.Length: > 0 })
            .Select(x => (x.Name, x.Label!.Text, x.Label!))
            .ToList();

    /// <summary>
    /// The play scene's screens with every dormant control switched on: play with the tutorial, the bonus clear,
    /// the plain clear, each failure with its reason, and the review prompt over the clear panel.
    /// </summary>
    internal static IEnumerable<(string Screen, List<(string Name, string Text, TextLabel Label)> Texts)> PlayScreens(string language, int level = 1)
    {
        var play = PlayScene.Start(new() { ["NowLevel"] = level, ["StageNum"] = level }, language: language);
        GlobalDataScript.GameSkipFlg = true;
        GlobalDataScript.FailedSkipFlg = true;
        GlobalDataScript.SkinsFlg = true;
        GlobalDataScript.CollectionCoinNum = 20;
        play.Host.Step();
        yield return ("play", ShownTexts());

        GlobalDataScript.GameMode = Mode.BONUS_CLEAR;
        play.Host.Step();
        yield return ("bonus clear", ShownTexts());

        GlobalDataScript.GameMode = Mode.CLEAR;
        play.Host.Step();
        yield return ("clear", ShownTexts());

        var outcome = World.CurrentScene!.Objects.Select(o => o.GetComponent<GameModeControllerScript>()).First(c => c != null)!;
        outcome.ReviewShow();
        play.Host.Step();
        yield return ("review prompt", ShownTexts());
        outcome.CancelEvent();

        foreach (var reason in new[] { Reason.TOO_EARLY, Reason.NET, Reason.DIVER, Reason.AWAY })
        {
            StageController.FailReason = reason;
            StageController.FailFishShort = 2;
            GlobalDataScript.GameMode = Mode.FAILED;
            play.Host.Step();
            yield return ("failed: " + reason, ShownTexts());
        }
    }

    [Fact]
    public void In_japanese_the_play_scene_shows_no_english_but_the_fixed_texts()
    {
        var english = new List<string>();
        var screens = 0;
        foreach (var (screen, texts) in PlayScreens("ja-JP"))
        {
            screens++;
            english.AddRange(texts.Where(t => IsHardCodedEnglish(t.Text)).Select(t => $"{screen}: {t.Name} \"{t.Text}\""));
            if (screen.StartsWith("failed", StringComparison.Ordinal))
                Assert.Contains(texts, t => t.Name == "TxtFailReason");
        }
        Assert.Equal(8, screens);
        Assert.True(english.Count == 0, "English in the Japanese game:\n" + string.Join("\n", english));
    }

    [Theory]
    [InlineData(Reason.TOO_EARLY, "2 more fish needed before the goal!")]
    [InlineData(Reason.NET, "Caught in a fishing net!")]
    [InlineData(Reason.DIVER, "Caught by a diver!")]
    [InlineData(Reason.AWAY, "Swam out of the sea!")]
    public void The_failure_panel_says_why_under_its_title(Reason reason, string expected)
    {
        var texts = PlayScreens("en-US").First(s => s.Screen == "failed: " + reason).Texts;
        Assert.Contains(texts, t => t.Name == "TxtFailReason" && t.Text == expected);
        Assert.Contains(texts, t => t.Text == "FAILED...");
    }
}
