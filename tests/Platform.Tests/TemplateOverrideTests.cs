/*
 * Builds a chain of UI templates on disk, with Small set over Button and Dialog using both, then
 * instantiates it and reads the components back. Keys under "set" name a component on the
 * template's root, or a child and a component joined by a colon; GameObject in that place
 * addresses the object's own position, tag and active flag. Values are laid on from the innermost
 * template outwards, so the outermost level that names a field wins. A key or value that does not
 * fit makes the whole file fail to load and logs the place.
 */
using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests;

/// <summary>UI templates used through templates of templates: what each level sets, and what a bad override says.</summary>
public class TemplateOverrideTests : IDisposable
{
    private readonly TestWorld _world = new();

    public TemplateOverrideTests()
    {
        // TestWorld registers its own scripts but no UI types, and a file that names an
        // unregistered type does not load, so this comes before any template is read.
        UiComponents.Register(_world.Registry);
        // A button: a picture and a caption. A small button is the button with overrides; a dialog uses both.
        _world.Write("Ui/Button", """
            { "name": "Button", "components": [ { "type": "UiRect", "Size": [520, 170] }, { "type": "Image", "Color": [0.4, 0.8, 0.3, 1] }, { "type": "Button" } ],
              "children": [ { "name": "Caption", "position": [0, 4, 0], "components": [ { "type": "UiRect", "Size": [480, 150] }, { "type": "TextLabel", "FontSize": 92 } ] } ] }
            """);
        // Names two fields only; the picture's colour and the caption's Size have to come through
        // from Button.
        _world.Write("Ui/Small", """
            { "template": "Ui/Button", "name": "Small",
              "set": { "UiRect": { "Size": [340, 110] }, "Caption:TextLabel": { "FontSize": 58 } } }
            """);
        // Later brings its own Clicker because its handler has no "ref" and therefore looks for
        // the script on the button object itself.
        _world.Write("Dialog", """
            { "name": "Dialog", "components": [ { "type": "Clicker" } ],
              "children": [
                { "template": "Ui/Button", "name": "Ok", "position": [0, 100, 0],
                  "set": { "Caption:TextLabel": { "Text": "OK" }, "Button": { "OnRelease": [ { "ref": "", "script": "Clicker", "method": "OnClickGo" } ] } } },
                { "template": "Ui/Small", "name": "Later", "position": [0, -100, 0], "components": [ { "type": "Clicker" } ],
                  "set": { "Image": { "Color": [0.3, 0.6, 0.9, 1] }, "Caption:TextLabel": { "Text": "Later" },
                           "Caption:GameObject": { "position": [-70, 0, 0], "tag": "Caption" },
                           "Button": { "OnRelease": [ { "script": "Clicker", "method": "PointerUpGo" } ] } },
                  "children": [ { "name": "Price", "components": [ { "type": "TextLabel", "Text": "x5" } ] } ] } ] }
            """);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A wrong path throws here on the null child, while a missing component comes back as null and
    /// fails where the caller reads it.
    /// </summary>
    private static T At<T>(GameObject root, string path) where T : Component => root.Transform.Find(path)!.GameObject.GetComponent<T>()!;

    [Fact]
    public void Each_level_sets_its_own_fields_over_the_one_below_and_the_rest_comes_through()
    {
        var dialog = World.Instantiate(_world.Template("Dialog"))!;

        // Size and FontSize are Button's own values, and the text is set by the dialog.
        Assert.Equal((new Vector2(520, 170), "OK", 92f), (At<UiRect>(dialog, "Ok").Size, At<TextLabel>(dialog, "Ok/Caption").Text, At<TextLabel>(dialog, "Ok/Caption").FontSize));
        Assert.Equal(new Color(0.4f, 0.8f, 0.3f, 1f), At<Image>(dialog, "Ok").Color);

        // The small button's own overrides, then the dialog's over them.
        Assert.Equal((new Vector2(340, 110), "Later", 58f), (At<UiRect>(dialog, "Later").Size, At<TextLabel>(dialog, "Later/Caption").Text, At<TextLabel>(dialog, "Later/Caption").FontSize));
        Assert.Equal(new Color(0.3f, 0.6f, 0.9f, 1f), At<Image>(dialog, "Later").Color);
        var caption = dialog.Transform.Find("Later/Caption")!;
        // A position override replaces the whole vector: y becomes 0, and the template's 4 is not
        // added.
        Assert.Equal((new Vector3(-70, 0, 0), "Caption"), (caption.LocalPosition, caption.GameObject.Tag));
        // Children that come with the template keep their place, and those the instance adds
        // follow them.
        Assert.Equal(new[] { "Caption", "Price" }, Enumerable.Range(0, 2).Select(i => dialog.Transform.Find("Later")!.GetChild(i).GameObject.Name));

        // The handlers go to the dialog's root ("") and to the button's own script (no "ref": the object itself).
        var ok = At<Button>(dialog, "Ok").OnRelease.Single();
        var later = At<Button>(dialog, "Later").OnRelease.Single();
        Assert.Same(dialog, ok.Target.GameObject);
        Assert.Same(dialog.Transform.Find("Later")!.GameObject, later.Target.GameObject);

        // The templates themselves are untouched by what their instances set.
        var plain = World.Instantiate(_world.Template("Ui/Button"))!;
        // Had an instance written into the shared template, the caption would now read "OK" or
        // "Later", or stand at (-70,0,0).
        Assert.Equal((new Vector2(520, 170), "", new Vector3(0, 4, 0)), (plain.GetComponent<UiRect>()!.Size, At<TextLabel>(plain, "Caption").Text, plain.Transform.Find("Caption")!.LocalPosition));
    }

    /// <summary>
    /// The cases go from the outside in: a child that does not exist, a component the child lacks,
    /// a key that cannot be set, and a value of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("\"Nothing:TextLabel\": { \"Text\": \"x\" }", "no child \"Nothing\" in Bad")]
    [InlineData("\"Caption:Image\": { \"Color\": [1, 1, 1] }", "Caption has no Image to set")]
    [InlineData("\"Caption:GameObject\": { \"name\": \"Other\" }", "unknown key \"name\"")]
    [InlineData("\"Caption:GameObject\": { \"active\": 3 }", "$.set.Caption:GameObject.active")]
    public void An_override_that_does_not_fit_refuses_the_file_with_its_place(string entry, string problem)
    {
        // With two dollar signs only doubled braces interpolate, so the single ones stay as plain
        // JSON.
        _world.Write("Bad", $$"""{ "template": "Ui/Button", "name": "Bad", "set": { {{entry}} } }""");
        _ = _world.Host;
        // Loads through the store, because the Template helper asserts success and would fail the
        // test before the error could be read.
        Assert.Null(_world.Store.Load<Template>("Bad"));
        Assert.Contains(problem, _world.Errors);
    }
}
