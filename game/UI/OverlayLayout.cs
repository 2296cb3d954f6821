using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// The race panel's layout pass, run every frame after the name tags follow their runners: a tag never sits
/// on the HUD boxes (level bar, gold counter), on a shown banner or on the other tag (it slides down below
/// whatever it meets), and a progress bar's label moves to the bar's other end while the knob would cover it.
/// </summary>
public sealed class OverlayLayout
{
    /// <summary>Screen pixels kept free between two overlays.</summary>
    public const float Gap = 6f;

    private readonly List<UIRect> _fixed = new();
    private readonly List<Tag> _tags = new();
    private readonly List<BarLabel> _labels = new();
    private readonly List<Rect> _placed = new(16);
    private readonly Vector2[] _corners = new Vector2[4];

    /// <summary>Keeps clear of <paramref name="box"/> while it is shown.</summary>
    public void AddFixed(UIRect? box)
    {
        if (box != null)
            _fixed.Add(box);
    }

    /// <summary>Moves the tag's picture <paramref name="label"/> (a child of the object that follows the runner) out of the way.</summary>
    public void AddTag(UIRect? label)
    {
        if (label != null)
            _tags.Add(new Tag(label, label.AnchoredPosition));
    }

    /// <summary>Keeps <paramref name="label"/>, anchored at the right end of its bar, clear of the bar's <paramref name="knob"/>.</summary>
    public void AddBarLabel(UIRect? label, UIRect? knob)
    {
        if (label != null && knob != null && label.Owner.GetComponent<UIText>() is { } text)
            _labels.Add(new BarLabel(label, knob, text, label.AnchoredPosition));
    }

    /// <summary>The screen rectangle (pixels, origin lower-left) of <paramref name="rect"/>, or null while it is not shown.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Rect? ScreenRect(UIRect rect)
    {
        if (!rect.Owner.ActiveInHierarchy || !rect.GetScreenCorners(_corners))
            return null;
        var min = Vector2.Min(Vector2.Min(_corners[0], _corners[1]), Vector2.Min(_corners[2], _corners[3]));
        var max = Vector2.Max(Vector2.Max(_corners[0], _corners[1]), Vector2.Max(_corners[2], _corners[3]));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Runs the pass for this frame.</summary>
    public void Apply()
    {
        foreach (var label in _labels)
            label.Place(this);

        _placed.Clear();
        foreach (var box in _fixed)
            if (ScreenRect(box) is { } r)
                _placed.Add(r);
        // The tag highest on the screen keeps its place; each one below it slides down past what it meets.
        foreach (var tag in _tags)
            tag.Measure(this);
        for (var i = 1; i < _tags.Count; i++)
            for (var j = i; j > 0 && _tags[j].WantedTop > _tags[j - 1].WantedTop; j--)
                (_tags[j], _tags[j - 1]) = (_tags[j - 1], _tags[j]);
        foreach (var tag in _tags)
            tag.Place(_placed);
    }

    /// <summary>
    /// Where <paramref name="wanted"/> goes so that it meets none of <paramref name="placed"/> (each at least
    /// <see cref="Gap"/> apart): it only ever moves down, below the lowest thing it would touch, until it is clear.
    /// </summary>
    public static Rect SlideDown(Rect wanted, List<Rect> placed)
    {
        var rect = wanted;
        for (var moved = true; moved;)
        {
            moved = false;
            for (var i = 0; i < placed.Count; i++)
            {
                var other = placed[i];
                if (!Touch(rect, other))
                    continue;
                var below = other.YMin - Gap - rect.Height;
                // Far off screen a float step is coarser than the gap, and sliding would never get clear.
                if (!(below < rect.Y))
                    return rect;
                rect = rect with { Y = below };
                moved = true;
            }
        }
        return rect;
    }

    /// <summary>True when the two rectangles are closer than <see cref="Gap"/> on both axes.</summary>
    public static bool Touch(Rect a, Rect b) =>
        a.XMin < b.XMax + Gap && b.XMin < a.XMax + Gap && a.YMin < b.YMax + Gap && b.YMin < a.YMax + Gap;

    private sealed class Tag(UIRect label, Vector2 home)
    {
        private float _pixelsPerUnit = 1f;
        private Rect? _wanted;

        /// <summary>The top of the tag's picture where it would be without the pass (after <see cref="Measure"/>).</summary>
        public float WantedTop => _wanted?.YMax ?? float.NegativeInfinity;

        public void Measure(OverlayLayout layout)
        {
            _wanted = null;
            if (layout.ScreenRect(label) is not { } now)
                return;
            var units = label.Size.Y;
            _pixelsPerUnit = units > 0f ? now.Height / units : 1f;
            var shift = (label.AnchoredPosition.Y - home.Y) * _pixelsPerUnit;
            _wanted = now with { Y = now.Y - shift };
        }

        public void Place(List<Rect> placed)
        {
            if (_wanted is not { } wanted)
                return;
            var rect = SlideDown(wanted, placed);
            var position = home + new Vector2(0f, (rect.Y - wanted.Y) / _pixelsPerUnit);
            if (label.AnchoredPosition != position)
                label.AnchoredPosition = position;
            placed.Add(rect);
        }
    }

    private sealed class BarLabel(UIRect label, UIRect knob, UIText text, Vector2 home)
    {
        private bool _atStart;

        public void Place(OverlayLayout layout)
        {
            if (label.Transform.Parent?.Owner.GetComponent<UIRect>() is not { } bar
                || layout.ScreenRect(bar) is not { } barRect
                || layout.ScreenRect(label) is not { } now
                || layout.ScreenRect(knob) is not { } knobRect)
                return;
            // Where the label sits at the bar's right end, measured from the bar whichever end it is at now.
            var units = label.Size.X;
            var pixelsPerUnit = units > 0f ? now.Width / units : 1f;
            var atEnd = now with { X = barRect.XMax + home.X * pixelsPerUnit - now.Width };
            var atStart = Touch(atEnd, knobRect);
            if (atStart != _atStart)
                Move(atStart);
        }

        private void Move(bool atStart)
        {
            _atStart = atStart;
            var side = atStart ? 0f : 1f;
            label.SetAnchors(new Vector2(side, 0.5f), new Vector2(side, 0.5f));
            label.Pivot = new Vector2(side, 0.5f);
            label.AnchoredPosition = atStart ? new Vector2(-home.X, home.Y) : home;
            text.Alignment = atStart ? TextAlign.Left : TextAlign.Right;
        }
    }
}
