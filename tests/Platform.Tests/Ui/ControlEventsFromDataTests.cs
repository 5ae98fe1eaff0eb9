/*
 * Checks that handlers and component references written in a JSON object file end up on the right
 * object's script, or that the file is refused with a readable reason. Each test writes a file
 * into its own UiStage and then instantiates its template or tries to load it. One test drives the
 * controls with pointer and key frames and reads back what the Form scripts recorded; the others
 * look at the load errors or at the references that were resolved. The Form type has to be
 * registered before a file that names it is loaded.
 */
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Ui;

/// <summary>Every control's event bound from data, with references relative to the object that holds them.</summary>
public class ControlEventsFromDataTests : IDisposable
{
    private readonly UiStage _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Every Form component keeps its own list, so an entry shows both which method ran and which
    /// object it ran on. That is how the tests tell a "." reference from one to the root or to a
    /// child.
    /// </summary>
    public class Form : Script
    {
        public readonly List<string> Calls = new();
        public void OnClickOk() => Calls.Add("ok");
        /// <summary>
        /// Uses the other accepted name prefix, PointerUp, and takes the Boolean a toggle passes:
        /// switched on by a tap, it records "sound True".
        /// </summary>
        public void PointerUpSound(bool on) => Calls.Add("sound " + on);
        public void OnClickNameChanged(string text) => Calls.Add("typing " + text);
        public void OnClickNameDone(string text) => Calls.Add("name " + text);
        public void OnClickVolume(float v) => Calls.Add("volume " + v);
        public void OnClickAny() => Calls.Add("any");
        /// <summary>
        /// Has neither accepted prefix, so naming it in a file must get that file refused, although
        /// it is public and takes no parameters.
        /// </summary>
        public void Submit() => Calls.Add("submit");
    }

    /// <summary>
    /// A form whose controls each carry a <c>Form</c> script of their own (bound with ".") or call the one on the
    /// form's root ("") or on a child of their own ("Mark").
    /// </summary>
    private GameObject BuildForm()
    {
        _ui.Files.Registry.Register<Form>();
        // Leaving "ref" out means the object holding the control, as "." does, so Ok's second
        // handler reaches Ok's own Form. An explicit empty "ref" means the root instead, which is
        // how the toggle's second handler gets there.
        _ui.Files.Write("Form", """
            { "name": "Form", "components": [ { "type": "Form" } ],
              "children": [
                { "name": "Ok", "position": [0, 600, 0],
                  "components": [ { "type": "UiRect", "Size": [300, 120] }, { "type": "Form" },
                    { "type": "Button", "OnRelease": [ { "ref": ".", "script": "Form", "method": "OnClickOk" }, { "script": "Form", "method": "OnClickAny" } ] } ] },
                { "name": "Sound", "position": [0, 300, 0],
                  "components": [ { "type": "UiRect", "Size": [300, 120] },
                    { "type": "Toggle", "Graphic": { "ref": "Mark" },
                      "OnValueChanged": [ { "ref": "Mark", "script": "Form", "method": "PointerUpSound" }, { "ref": "", "script": "Form", "method": "OnClickAny" } ] } ],
                  "children": [ { "name": "Mark", "components": [ { "type": "UiRect" }, { "type": "Image" }, { "type": "Form" } ] } ] },
                { "name": "Name", "position": [0, 0, 0],
                  "components": [ { "type": "UiRect", "Size": [600, 120] }, { "type": "Form" },
                    { "type": "TextInput",
                      "OnValueChanged": [ { "ref": ".", "script": "Form", "method": "OnClickNameChanged" } ],
                      "OnEndEdit": [ { "ref": ".", "script": "Form", "method": "OnClickNameDone" } ] } ] },
                { "name": "Volume", "position": [0, -300, 0],
                  "components": [ { "type": "UiRect", "Size": [1000, 100] }, { "type": "Form" },
                    { "type": "Slider", "Interactable": true, "MaxValue": 10, "WholeNumbers": true,
                      "OnValueChanged": [ { "ref": ".", "script": "Form", "method": "OnClickVolume" } ] } ] } ] }
            """);
        return World.Instantiate(_ui.Files.Template("Form"))!;
    }

    /// <summary>
    /// The empty path stands for the form's root itself. A wrong path or an object without a Form
    /// throws here and fails the test.
    /// </summary>
    private static List<string> CallsOf(GameObject form, string path) =>
        (path.Length == 0 ? form : form.Transform.Find(path)!.GameObject).GetComponent<Form>()!.Calls;

    [Fact]
    public void Each_control_calls_the_handlers_its_data_names_on_the_objects_its_relative_references_name()
    {
        var form = BuildForm();
        _ui.Tap(0, 600);
        _ui.Tap(0, 300);
        // The tap gives the field the focus; without it the typed frames below would not reach it.
        _ui.Tap(0, 0);
        _ui.Frame(new FrameInput { TypedText = "B" });
        _ui.Frame(new FrameInput { TypedText = "o" });
        _ui.Frame(new FrameInput { KeysDown = { "Enter" } });
        // The slider is 1000 wide around x = 0, so -500, 0 and 500 stand for 0, 5 and 10. The
        // press lands on the value it already has and reports nothing, which leaves two calls.
        _ui.Down(-500, -300);
        _ui.Move(0, -300);
        _ui.Up(500, -300);

        Assert.Equal(new[] { "ok", "any" }, CallsOf(form, "Ok"));
        Assert.Equal(new[] { "sound True" }, CallsOf(form, "Sound/Mark"));
        // The single entry comes from the toggle. Ok's "any" would show up here too if a missing
        // "ref" meant the root.
        Assert.Equal(new[] { "any" }, CallsOf(form, ""));
        Assert.Equal(new[] { "typing B", "typing Bo", "name Bo" }, CallsOf(form, "Name"));
        Assert.Equal(new[] { "volume 5", "volume 10" }, CallsOf(form, "Volume"));
    }

    /// <summary>
    /// One case for each way a handler can fail to fit: a name without an accepted prefix, a
    /// parameter type the toggle cannot supply (float instead of Boolean), a path that leads to no
    /// object, and an object that exists but carries no Form.
    /// </summary>
    [Theory]
    [InlineData("""{ "ref": ".", "script": "Form", "method": "Submit" }""", "only methods named PointerUp… or OnClick…")]
    [InlineData("""{ "ref": ".", "script": "Form", "method": "OnClickVolume" }""", "has no method OnClickVolume without parameters or taking one Boolean")]
    [InlineData("""{ "ref": "./Nothing", "script": "Form", "method": "OnClickAny" }""", "no object at \"./Nothing\" in this file")]
    [InlineData("""{ "ref": "Mark", "script": "Form", "method": "OnClickAny" }""", "Mark has no Form")]
    public void A_handler_that_does_not_fit_refuses_the_file(string handler, string problem)
    {
        _ui.Files.Registry.Register<Form>();
        // With two dollar signs only double braces interpolate, so the single braces of the JSON
        // stay literal and the handler is pasted in as it is.
        _ui.Files.Write("Bad", $$"""
            { "name": "Bad", "components": [ { "type": "Form" }, { "type": "UiRect" }, { "type": "Toggle", "OnValueChanged": [ {{handler}} ] } ],
              "children": [ { "name": "Mark", "components": [ { "type": "UiRect" } ] } ] }
            """);
        _ = _ui.Host;
        // A handler that does not fit costs the whole file, not just the one binding: the load
        // gives null and the reason goes to Errors.
        Assert.Null(_ui.Files.Store.Load<Template>("Bad"));
        Assert.Contains(problem, _ui.Files.Errors);
    }

    [Fact]
    public void A_relative_path_finds_the_holders_child_before_one_of_the_same_name_at_the_root()
    {
        // Both inputs use the same reference, "Label". Field has a child of that name, while Other
        // has none and falls back to the path from the root.
        _ui.Files.Write("Twins", """
            { "name": "Twins",
              "children": [
                { "name": "Label", "components": [ { "type": "TextLabel", "Text": "root's" } ] },
                { "name": "Field", "components": [ { "type": "UiRect" }, { "type": "TextInput", "TextComponent": { "ref": "Label" } } ],
                  "children": [ { "name": "Label", "components": [ { "type": "TextLabel", "Text": "field's" } ] } ] },
                { "name": "Other", "components": [ { "type": "UiRect" }, { "type": "TextInput", "TextComponent": { "ref": "Label" } } ] } ] }
            """);
        var twins = World.Instantiate(_ui.Files.Template("Twins"))!;
        Assert.Equal("field's", twins.Transform.Find("Field")!.GameObject.GetComponent<TextInput>()!.TextComponent!.Text);
        Assert.Equal("root's", twins.Transform.Find("Other")!.GameObject.GetComponent<TextInput>()!.TextComponent!.Text);
    }
}
