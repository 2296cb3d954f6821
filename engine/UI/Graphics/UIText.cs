using Engine.Assets;

namespace Engine.UI;

/// <summary>
/// Text in its rectangle: lines broken at "\n" and, with <see cref="Wrap"/>, at spaces to fit the width (a word
/// wider than the rectangle keeps a line of its own and overflows). Lines are <see cref="FontSize"/> high and
/// <see cref="FontSize"/> × <see cref="LineSpacing"/> apart, placed by <see cref="Alignment"/>; widths come from
/// <see cref="UISystem.TextMeasurer"/>. The layout is kept until the text, font, size, wrapping or width change.
/// </summary>
public sealed class UIText : UIGraphic
{
    private readonly List<string> _lines = new();
    private readonly List<float> _widths = new();
    private string? _laidText;
    private FontAsset? _laidFont;
    private float _laidSize;
    private float _laidWidth;
    private bool _laidWrap;
    private ITextMeasurer? _laidMeasurer;
    private string _text = "";
    private float _fontSize = 32f;
    private float _lineSpacing = 1f;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>The font, or null for the backend's default font.</summary>
    public FontAsset? Font { get; set; }

    /// <summary>Height of a line in canvas units (above 0).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) && value > 0f ? value : _fontSize;
    }

    public TextAlign Alignment { get; set; } = TextAlign.TopLeft;

    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Distance between line tops as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => _lineSpacing = float.IsFinite(value) ? value : 1f;
    }

    protected internal override void Populate(UIDrawList list, in UIDrawContext context)
    {
        var rect = context.LocalRect;
        LayOut(rect.Width);
        if (_lines.Count == 0)
            return;
        var pitch = _fontSize * _lineSpacing;
        var block = (_lines.Count - 1) * pitch + _fontSize;
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + block * 0.5f,
            _ => rect.YMin + block,
        };
        for (var i = 0; i < _lines.Count; i++)
        {
            var width = _widths[i];
            var x = column switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - width * 0.5f,
                _ => rect.XMax - width,
            };
            list.AddText(context, new Rect(x, top - _fontSize, width, _fontSize), _lines[i], Font, _fontSize, Color);
            top -= pitch;
        }
    }

    private void LayOut(float width)
    {
        var measurer = UISystem.TextMeasurer;
        var font = Font;
        var wrapWidth = Wrap ? width : 0f;
        if (ReferenceEquals(_laidText, _text) && ReferenceEquals(_laidFont, font) && _laidSize == _fontSize
            && _laidWrap == Wrap && _laidWidth == wrapWidth && ReferenceEquals(_laidMeasurer, measurer))
            return;
        _laidText = _text;
        _laidFont = font;
        _laidSize = _fontSize;
        _laidWrap = Wrap;
        _laidWidth = wrapWidth;
        _laidMeasurer = measurer;
        _lines.Clear();
        _widths.Clear();
        if (_text.Length == 0)
            return;
        foreach (var raw in _text.Split('\n'))
        {
            var paragraph = raw.TrimEnd('\r');
            if (!Wrap || width <= 0f)
                AddLine(paragraph, measurer, font);
            else
                WrapParagraph(paragraph, width, measurer, font);
        }
    }

    private void WrapParagraph(string paragraph, float width, ITextMeasurer measurer, FontAsset? font)
    {
        var lineStart = 0;
        var lineEnd = -1;
        var i = 0;
        while (i <= paragraph.Length)
        {
            var wordEnd = paragraph.IndexOf(' ', i);
            if (wordEnd < 0)
                wordEnd = paragraph.Length;
            if (lineEnd >= 0 && measurer.MeasureWidth(paragraph.AsSpan(lineStart, wordEnd - lineStart), font, _fontSize) > width)
            {
                AddLine(paragraph[lineStart..lineEnd], measurer, font);
                lineStart = i;
            }
            lineEnd = wordEnd;
            i = wordEnd + 1;
        }
        AddLine(paragraph[lineStart..Math.Max(lineStart, lineEnd)], measurer, font);
    }

    private void AddLine(string line, ITextMeasurer measurer, FontAsset? font)
    {
        _lines.Add(line);
        _widths.Add(measurer.MeasureWidth(line, font, _fontSize));
    }
}
