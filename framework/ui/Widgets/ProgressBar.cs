using Engine;
using Engine.UI;

namespace OxBasic.UI;

/// <summary>A fill-type image showing a fraction, with an optional label.</summary>
public sealed class ProgressBar : ScriptComponent
{
    /// <summary>The filled image.</summary>
    public UIImage? _value;

    /// <summary>The label; may be unset.</summary>
    public UIText? _num;

    private float _progress = -1f;

    /// <summary>The fill fraction; a new value is passed to the image's fill amount.</summary>
    public float Progress
    {
        get => _progress;
        set
        {
            if (value == _progress)
                return;
            _progress = value;
            if (_value.IsLive())
                _value.FillAmount = value;
        }
    }

    /// <summary>Sets the label's text, when there is a label.</summary>
    public void SetText(string v)
    {
        if (_num.IsLive())
            _num.Text = v;
    }

    protected override void OnDestroyed()
    {
        if (_value is not null)
            _value.Sprite = null;
    }
}
