namespace ReefBounce.Platform;

/// <summary>
/// A slider of the UI. Its value always lies within its minimum and maximum; changing them clamps it again. A gauge
/// (the default) is not <see cref="UiControl.Interactable"/> and lets the pointer through; an interactable slider
/// follows the held pointer across its width. Whenever a live slider's value changes, its handlers from data
/// (<see cref="OnValueChanged"/>) and then its listeners are told the new value.
/// </summary>
public sealed class Slider : UiControl
{
    /// <summary>Scene data: the image that fills the slider from its left edge, as wide as the value's share.</summary>
    public Image? FillImage;

    /// <summary>Scene data: the colour of the slider's track.</summary>
    public Color BackgroundColor = new(0f, 0f, 0f, 0.35f);

    /// <summary>Scene data: rounded corners of the track, in canvas units.</summary>
    public float CornerRadius;

    /// <summary>Scene data: the script methods (PointerUp… or OnClick…, taking the new value or nothing) called when the value changes.</summary>
    public List<ControlHandler<float>> OnValueChanged = new();

    private readonly List<Action<float>> _listeners = new();
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public Slider()
    {
        Interactable = false; // a gauge unless the data says otherwise
        PressedScale = 1f;
        HoverScale = 1f;
        NormalColor = Color.White;
    }

    [SceneData]
    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value); }
    }

    [SceneData]
    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value); }
    }

    /// <summary>The value rounds to whole numbers.</summary>
    [SceneData]
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value); }
    }

    [SceneData]
    public float Value
    {
        get => _value;
        set => Set(value);
    }

    /// <summary>How full the slider is, 0..1.</summary>
    public float NormalizedValue => _max - _min <= 0 ? 0f : (_value - _min) / (_max - _min);

    /// <summary>A gauge shows no state: its images keep their own colours.</summary>
    public override Color CurrentColor => Interactable ? base.CurrentColor : Color.White;

    public void AddListener(Action<float> listener) => _listeners.Add(listener);

    public bool RemoveListener(Action<float> listener) => _listeners.Remove(listener);

    /// <summary>The held pointer is at canvas x <paramref name="x"/>: the value is that share of the track.</summary>
    internal void Follow(float x)
    {
        var rect = GetComponent<UiRect>();
        if (rect == null)
            return;
        var (min, size) = rect.CanvasRect;
        if (size.X <= 0f)
            return;
        var share = Math.Clamp((x - min.X) / size.X, 0f, 1f);
        Set(_min + share * (_max - _min));
    }

    internal override void Released(UiControls controls)
    {
    }

    private void Set(float v)
    {
        var clamped = Clamp(v);
        if (clamped == _value)
            return;
        _value = clamped;
        if (IsActiveAndEnabled && !GameObject.IsDestroyPending)
            Tell(OnValueChanged, _listeners, clamped);
    }

    private float Clamp(float v)
    {
        if (_wholeNumbers)
            v = MathF.Round(v);
        if (float.IsNaN(v))
            v = _min;
        return Math.Clamp(v, _min, MathF.Max(_min, _max));
    }
}
