using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>Where a text's block of lines sits in its rectangle.</summary>
public enum UiTextAlign
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A text in its rectangle: wrapped at spaces into lines that fit the width (words longer than the width are
/// broken), aligned nine ways, optionally sized to the largest whole size between a minimum and a maximum that
/// fits the rectangle, with an outline and a drop shadow. Lines are worked out again only when the text, the
/// sizes or the rectangle change.
/// </summary>
public sealed class UiText : UiGraphic
{
    private readonly List<string> _lines = [];
    private readonly List<float> _widths = [];
    private string? _laidText;
    private Vector2 _laidBox = new(-1f, -1f);
    private float _laidFontSize = -1f;
    private float _laidMin;
    private float _laidMax;
    private float _laidSpacing;
    private bool _laidBestFit;
    private bool _laidWrap;
    private ITextMeasurer? _laidMeasurer;
    private float _resolvedSize;
    private bool _brokeWord;
    private bool _overflows;

    public UiText() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>Font size in canvas units (the height of a line) when best fit is off.</summary>
    public float FontSize { get; set; } = 40f;

    public UiTextAlign Alignment { get; set; } = UiTextAlign.MiddleCenter;

    /// <summary>Pick the largest whole size from <see cref="MinFontSize"/> to <see cref="MaxFontSize"/> at which the text fits.</summary>
    public bool BestFit { get; set; }

    public float MinFontSize { get; set; } = 10f;

    public float MaxFontSize { get; set; } = 40f;

    /// <summary>Break lines at spaces to stay inside the width; without it only line breaks in the text start new lines.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Distance between line tops as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Outline width in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Offset of the drop shadow in canvas units (y up, so (3, -3) falls down-right); zero for none.</summary>
    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>The size the text is drawn at (the best-fit result when best fit is on), in canvas units.</summary>
    public float ResolvedFontSize
    {
        get
        {
            EnsureLayout(Rect.Size);
            return _resolvedSize;
        }
    }

    /// <summary>
    /// The text does not fit its rectangle as it is drawn now: its lines are wider or its block taller than the
    /// rectangle, or a word had to be broken to stay inside the width (best fit could not go small enough).
    /// </summary>
    public bool Overflows
    {
        get
        {
            EnsureLayout(Rect.Size);
            return _overflows;
        }
    }

    /// <summary>The lines as they are drawn now.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            EnsureLayout(Rect.Size);
            return _lines;
        }
    }

    protected internal override void Paint(UiDrawContext painter)
    {
        var size = painter.Size;
        EnsureLayout(size);
        if (_lines.Count == 0 || _resolvedSize <= 0f)
        {
            return;
        }
        var fontSize = _resolvedSize;
        var lineStep = fontSize * LineSpacing;
        var block = fontSize + (_lines.Count - 1) * lineStep;
        var min = painter.Min;
        var row = (int)Alignment / 3;
        var column = (int)Alignment % 3;
        var top = row switch
        {
            0 => min.Y + size.Y,
            1 => min.Y + size.Y / 2f + block / 2f,
            _ => min.Y + block,
        };
        var color = TintedColor;
        var outline = OutlineColor with { A = OutlineColor.A * color.A };
        var hasShadow = ShadowOffset != Vector2.Zero && ShadowColor.A > 0f;
        var shadow = ShadowColor with { A = ShadowColor.A * color.A };
        for (var i = 0; i < _lines.Count; i++)
        {
            var width = _widths[i];
            var x = column switch
            {
                0 => min.X,
                1 => min.X + (size.X - width) / 2f,
                _ => min.X + size.X - width,
            };
            var at = new Vector2(x, top - i * lineStep);
            if (hasShadow)
            {
                painter.Text(_lines[i], at + ShadowOffset, width, fontSize, shadow, OutlineWidth, shadow);
            }
            painter.Text(_lines[i], at, width, fontSize, color, OutlineWidth, outline);
        }
    }

    private void EnsureLayout(Vector2 box)
    {
        var text = Text ?? "";
        var measurer = App.TextMeasurer;
        if (ReferenceEquals(text, _laidText) && box == _laidBox && FontSize == _laidFontSize && BestFit == _laidBestFit
            && MinFontSize == _laidMin && MaxFontSize == _laidMax && WordWrap == _laidWrap && LineSpacing == _laidSpacing
            && ReferenceEquals(measurer, _laidMeasurer))
        {
            return;
        }
        _laidText = text;
        _laidBox = box;
        _laidFontSize = FontSize;
        _laidBestFit = BestFit;
        _laidMin = MinFontSize;
        _laidMax = MaxFontSize;
        _laidWrap = WordWrap;
        _laidSpacing = LineSpacing;
        _laidMeasurer = measurer;
        if (BestFit)
        {
            var lo = (int)MathF.Ceiling(MathF.Max(1f, MathF.Min(MinFontSize, MaxFontSize)));
            var hi = (int)MathF.Floor(MathF.Max(MinFontSize, MaxFontSize));
            var best = lo;
            // the fit only gets worse with size, so search the whole sizes by halves
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                if (Fits(text, mid, box, measurer))
                {
                    best = mid;
                    lo = mid + 1;
                }
                else
                {
                    hi = mid - 1;
                }
            }
            _resolvedSize = best;
        }
        else
        {
            _resolvedSize = MathF.Max(0f, FontSize);
        }
        BuildLines(text, _resolvedSize, box.X, measurer);
        _overflows = _lines.Count > 0 && (_brokeWord || !LinesFit(_resolvedSize, box));
    }

    private bool Fits(string text, float fontSize, Vector2 box, ITextMeasurer measurer)
    {
        BuildLines(text, fontSize, box.X, measurer);
        return !_brokeWord && LinesFit(fontSize, box);
    }

    private bool LinesFit(float fontSize, Vector2 box)
    {
        var height = fontSize + (_lines.Count - 1) * fontSize * LineSpacing;
        if (height > box.Y + 0.01f)
        {
            return false;
        }
        foreach (var w in _widths)
        {
            if (w > box.X + 0.01f)
            {
                return false;
            }
        }
        return true;
    }

    private void BuildLines(string text, float fontSize, float width, ITextMeasurer measurer)
    {
        _lines.Clear();
        _widths.Clear();
        _brokeWord = false;
        if (text.Length == 0 || fontSize <= 0f)
        {
            return;
        }
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }
            var paragraphEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            if (WordWrap && width > 0f)
            {
                WrapParagraph(text, start, paragraphEnd, fontSize, width, measurer);
            }
            else
            {
                AddLine(text, start, paragraphEnd, fontSize, measurer);
            }
            start = end + 1;
        }
    }

    private void WrapParagraph(string text, int start, int end, float fontSize, float width, ITextMeasurer measurer)
    {
        if (start >= end)
        {
            AddLine(text, start, end, fontSize, measurer);
            return;
        }
        var pos = start;
        while (pos < end)
        {
            var lineStart = pos;
            var fitEnd = -1;
            var scan = pos;
            while (scan < end)
            {
                var wordEnd = scan;
                while (wordEnd < end && text[wordEnd] == ' ')
                {
                    wordEnd++;
                }
                while (wordEnd < end && text[wordEnd] != ' ')
                {
                    wordEnd++;
                }
                if (Measure(text, lineStart, wordEnd, fontSize, measurer) <= width)
                {
                    fitEnd = wordEnd;
                    scan = wordEnd;
                    continue;
                }
                break;
            }
            if (fitEnd < 0)
            {
                // a single word wider than the line: break it where it stops fitting (a character at least)
                var take = lineStart + 1;
                while (take < end && text[take] != ' ' && Measure(text, lineStart, take + 1, fontSize, measurer) <= width)
                {
                    take++;
                }
                fitEnd = take;
                _brokeWord |= take < end && text[take] != ' ';
            }
            AddLine(text, lineStart, fitEnd, fontSize, measurer);
            pos = fitEnd;
            while (pos < end && text[pos] == ' ')
            {
                pos++;
            }
        }
    }

    private void AddLine(string text, int start, int end, float fontSize, ITextMeasurer measurer)
    {
        while (end > start && text[end - 1] == ' ')
        {
            end--;
        }
        var line = start == 0 && end == text.Length ? text : text[start..end];
        _lines.Add(line);
        _widths.Add(line.Length == 0 ? 0f : measurer.Measure(line, fontSize).X);
    }

    private static float Measure(string text, int start, int end, float fontSize, ITextMeasurer measurer)
    {
        while (end > start && text[end - 1] == ' ')
        {
            end--;
        }
        return end <= start ? 0f : measurer.Measure(start == 0 && end == text.Length ? text : text[start..end], fontSize).X;
    }
}
