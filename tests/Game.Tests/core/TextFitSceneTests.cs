using ReefBounce.Platform;

namespace ReefBounce.Game.Tests.Core;

/// <summary>
/// Every text of every scene fits its rectangle on the reference canvas, in both languages, by the rule the desktop
/// draws with (wrapped, or at worst made a little smaller, never spilling out).
/// </summary>
public class TextFitSceneTests
{
    private static readonly FontMetrics Metrics =
        FontMetrics.Load(Path.Combine(AssetPaths.FindAssetsRoot(), "fonts", "MTLmr3m.ttf"), out _) ?? throw new InvalidOperationException("no font");

    private static string? Misfit(string where, TextLabel label, string text)
    {
        var rect = label.GetComponent<UiRect>();
        if (rect == null || text.Length == 0)
            return null;
        // Texts keep their size when their object is scaled (a pop-in), so they fit the rectangle's own size.
        var size = rect.EffectiveSize;
        var layout = TextFit.Fit(text, label.FontSize, size, Metrics, label.Outline);
        // Fits, and without being shrunk past four fifths of its size: the layout leaves texts room to be read.
        return layout.Fits && layout.FontSize >= label.FontSize * 0.8f ? null
            : $"{where}: \"{text.Replace('\n', '|')}\" needs {layout.Width:0}x{layout.Height:0} at {layout.FontSize:0} in {size.X:0}x{size.Y:0}";
    }

    public static TheoryData<string> Languages => new() { "ja-JP", "en-US" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_label_of_every_scene_fits_with_the_text_its_key_names(string language)
    {
        var misfits = new List<string>();
        var labels = 0;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AssetPaths.FindAssetsRoot(), "Scenes"), "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var host = new HeadlessHost(new RunOptions { Game = new ReefBounceGame(), SystemLanguage = language, Seed = 1, LogBook = new LogBook() }, name);
            host.Step();
            foreach (var o in World.CurrentScene!.Objects)
            {
                if (o.GetComponent<TextLabel>() is not { } label)
                    continue;
                var key = o.GetComponent<TextKeyScript>()?.Key;
                var text = string.IsNullOrEmpty(key) ? label.Text : LanguageScript.GetStr(key);
                labels++;
                if (Misfit($"{name}/{o.Name}", label, text) is { } m)
                    misfits.Add(m);
            }
        }
        Assert.True(labels > 20, labels.ToString());
        Assert.True(misfits.Count == 0, language + ":\n" + string.Join("\n", misfits));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_the_play_scene_shows_fits(string language)
    {
        var misfits = new List<string>();
        foreach (var level in new[] { 1, 2 }) // the tutorial's two captions
        {
            foreach (var (screen, texts) in SceneTextTests.PlayScreens(language, level))
                misfits.AddRange(texts.Select(t => Misfit($"{screen}/{t.Name}", t.Label, t.Text)).OfType<string>());
        }
        Assert.True(misfits.Count == 0, language + ":\n" + string.Join("\n", misfits.Distinct()));
    }

    /// <summary>
    /// The review prompt's message is two written lines; each is shown whole, at the size it was laid out for, so the
    /// Japanese request is not broken in the middle of a phrase.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void The_review_prompt_keeps_each_line_of_its_message_whole(string language)
    {
        var (_, texts) = SceneTextTests.PlayScreens(language).First(s => s.Screen == "review prompt");
        var message = texts.Single(t => t.Name == "TxtMsg");
        var layout = TextFit.Fit(message.Text, message.Label.FontSize, message.Label.GetComponent<UiRect>()!.EffectiveSize, Metrics, message.Label.Outline);

        Assert.Equal(message.Text.Split('\n'), layout.Lines);
        Assert.Equal(message.Label.FontSize, layout.FontSize);
    }
}
