/*
 * Checks which tint a control shows in each state and how state looks are read from scene data.
 * One test loads a settings scene, compares the loaded values and defaults, and then takes its
 * text field through hover, press, focus and disabling. The other disables a toggle in the middle
 * of a press. CurrentColor is compared with the control's own state colors, so those steps hold
 * whatever the tints are set to.
 */
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Ui;

/// <summary>The looks every control has for its states, from data and as the pointer and the keys change them.</summary>
public class ControlStateTests : IDisposable
{
    private readonly UiStage _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Scene_data_sets_the_state_tints_every_control_inherits_and_the_marks_and_labels_of_toggles_and_fields()
    {
        // References here are paths from the root, such as "Sound/Tick", although the holder is
        // Sound itself. Values left out, such as the button's DisabledColor and PressedScale, are
        // there to show the defaults.
        _ui.Files.Write("Settings", """
            { "name": "Settings",
              "children": [
                { "name": "Sound", "components": [ { "type": "UiRect", "Size": [120, 120] },
                    { "type": "Toggle", "IsOn": true, "Graphic": { "ref": "Sound/Tick" },
                      "HoverColor": [0.9, 0.8, 0.7, 1], "DisabledColor": [0.2, 0.2, 0.2, 0.4], "PressedScale": 0.9 } ],
                  "children": [ { "name": "Tick", "components": [ { "type": "UiRect" }, { "type": "Image" } ] } ] },
                { "name": "Name", "position": [0, 300, 0], "components": [ { "type": "UiRect", "Size": [600, 100] },
                    { "type": "TextInput", "Placeholder": "your name", "TextComponent": { "ref": "Name/Text" },
                      "PlaceholderColor": [0.5, 0.5, 0.5, 0.5], "FocusedColor": [0.7, 0.9, 1, 1], "NormalColor": [0.9, 0.9, 0.9, 1] } ],
                  "children": [ { "name": "Text", "components": [ { "type": "UiRect" }, { "type": "TextLabel" } ] } ] },
                { "name": "Ok", "position": [0, -300, 0], "components": [ { "type": "UiRect", "Size": [300, 120] },
                    { "type": "Button", "PressedColor": [0.5, 0.5, 0.5, 1], "Interactable": false } ] } ] }
            """);
        var root = World.Instantiate(_ui.Files.Template("Settings"))!;
        // Comes first so that a file with problems fails with its error text rather than with a
        // missing object further down.
        Assert.Equal("", _ui.Files.Errors);
        var toggle = root.Transform.Find("Sound")!.GameObject.GetComponent<Toggle>()!;
        var field = root.Transform.Find("Name")!.GameObject.GetComponent<TextInput>()!;
        var ok = root.Transform.Find("Ok")!.GameObject.GetComponent<Button>()!;

        Assert.Same(root.Transform.Find("Sound/Tick")!.GameObject.GetComponent<Image>(), toggle.Graphic);
        Assert.Equal((new Color(0.9f, 0.8f, 0.7f), new Color(0.2f, 0.2f, 0.2f, 0.4f), 0.9f), (toggle.HoverColor, toggle.DisabledColor, toggle.PressedScale));
        Assert.Same(root.Transform.Find("Name/Text")!.GameObject.GetComponent<TextLabel>(), field.TextComponent);
        Assert.Equal((new Color(0.5f, 0.5f, 0.5f, 0.5f), new Color(0.7f, 0.9f, 1f)), (field.PlaceholderColor, field.FocusedColor));
        Assert.Equal(1f, field.PressedScale); // a field does not sink when held, unless data says so
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), ok.PressedColor);
        // Ok was loaded with Interactable false, so it shows the disabled tint before any input
        // has arrived.
        Assert.Equal(ok.DisabledColor, ok.CurrentColor);
        Assert.Equal(new Color(0.78f, 0.78f, 0.78f, 0.5f), ok.DisabledColor);
        Assert.Equal(0.94f, ok.PressedScale);

        // A field's look: hovered, held, focused (which outlasts the hover), disabled over all of them.
        Assert.Equal(field.NormalColor, field.CurrentColor);
        // The field is centred at (0, 300) and 100 high, so this point is on it, while (0, -800)
        // further down is on none of the three controls.
        _ui.Move(0, 300);
        Assert.Equal(field.HoverColor, field.CurrentColor);
        _ui.Down(0, 300);
        Assert.Equal(field.PressedColor, field.CurrentColor);
        _ui.Up(0, 300);
        // Letting go over the field completes the press and gives it the focus. The pointer is
        // still on it, so this also shows that focus wins over hover.
        Assert.Equal(field.FocusedColor, field.CurrentColor);
        _ui.Move(0, -800);
        Assert.Equal(field.FocusedColor, field.CurrentColor);
        // The color is read straight after the change, with no frame in between, so the tint has
        // to follow Interactable at once.
        field.Interactable = false;
        Assert.Equal(field.DisabledColor, field.CurrentColor);
        // Nothing was typed, so the field is still empty and its placeholder shows.
        Assert.True(field.ShowsPlaceholder);
    }

    [Fact]
    public void A_control_that_cannot_be_used_shows_its_disabled_tint_even_while_the_pointer_is_on_it()
    {
        var toggle = UiStage.Rect("vibe", 0, 0).AddComponent<Toggle>();
        _ui.Down(0, 0);
        Assert.Equal(toggle.PressedColor, toggle.CurrentColor);
        // Disabling happens while the pointer is still down. The tint changes at once, and after
        // the next frame the press itself has been dropped too.
        toggle.Interactable = false;
        Assert.Equal(toggle.DisabledColor, toggle.CurrentColor);
        _ui.Move(0, 0);
        Assert.False(toggle.IsPressed);
        Assert.Equal(toggle.DisabledColor, toggle.CurrentColor);
    }
}
