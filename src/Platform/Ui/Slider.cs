namespace ReefBounce.Platform;

/// <summary>A slider of the UI. Its value always lies within its minimum and maximum; changing them clamps it again.</summary>
public sealed class Slider : Behaviour
{
    /// <summary>Scene data: the image that fills the slider from its left edge, as wide as the value's share.</summary>
    public Image? FillImage;

    /// <summary>Scene data: the colour of the slider's track.</summary>
    public Color BackgroundColor = new(0f, 0f, 0f, 0.35f);

    /// <summary>Scene data: rounded corners of the track, in canvas units.</summary>
    public float CornerRadius;

    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    [SceneData]
    public float MinValue
    {
        get => _min;
        set { _min = value; _value = Clamp(_value); }
    }

    [SceneData]
    public float MaxValue
    {
        get => _max;
        set { _max = value; _value = Clamp(_value); }
    }

    /// <summary>The value rounds to whole numbers.</summary>
    [SceneData]
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; _value = Clamp(_value); }
    }

    [SceneData]
    public float Value
    {
        get => _value;
        set => _value = Clamp(value);
    }

    /// <summary>How full the slider is, 0..1.</summary>
    public float NormalizedValue => _max - _min <= 0 ? 0f : (_value - _min) / (_max - _min);

    private float Clamp(float v)
    {
        if (_wholeNumbers)
            v = MathF.Round(v);
        return Math.Clamp(v, _min, MathF.Max(_min, _max));
    }
}
