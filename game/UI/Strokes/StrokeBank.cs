using System.Globalization;
using System.Numerics;

namespace Game.UI.Strokes;

/// <summary>
/// Every named stroke an unattended player can draw: the canonical strokes, strokes that fill the area's width
/// or all of it, and strokes drawn as a person draws them, of six families at widths from 0.05 to 1 of the
/// area: a steady wobble of the hand (tremor) and a pace that speeds up and slows down, made from a fixed seed
/// per name so each is the same every run. Points are in the drawing area's own coordinates, one per pressed
/// frame.
/// </summary>
public static class StrokeBank
{
    /// <summary>The families of shape the levels are balanced for, in the order reports list them.</summary>
    public static IReadOnlyList<string> Families { get; } = ["flat", "round", "tall", "small", "diagonal", "zigzag"];

    private static readonly Dictionary<string, float[]> FamilyWidths = new()
    {
        ["flat"] = [0.1f, 0.3f, 0.5f, 0.75f, 1f],
        ["round"] = [0.1f, 0.3f, 0.5f, 0.75f, 1f],
        ["tall"] = [0.05f, 0.1f, 0.2f, 0.3f, 0.45f],
        ["small"] = [0.05f, 0.1f, 0.15f, 0.2f, 0.3f],
        ["diagonal"] = [0.1f, 0.3f, 0.5f, 0.75f, 1f],
        ["zigzag"] = [0.2f, 0.4f, 0.6f, 0.8f, 1f],
    };

    private static readonly Dictionary<string, string> CanonicalFamilies = new()
    {
        ["circle"] = "round", ["line"] = "flat", ["tall"] = "tall", ["zigzag"] = "zigzag", ["small-circle"] = "small",
        ["big-circle"] = "round", ["diagonal"] = "diagonal", ["square"] = "round", ["tap"] = "small", ["short-vertical"] = "small",
        ["full-line"] = "flat", ["full-area"] = "round", ["full-box"] = "round",
    };

    /// <summary>Every stroke name: the canonical ones, the full-width and full-area ones, then the drawn ones by family and width.</summary>
    public static IReadOnlyList<string> Names { get; } = BuildNames();

    /// <summary>The points of the stroke called <paramref name="name"/>; null for an unknown name.</summary>
    public static IReadOnlyList<Vector2>? Points(string name)
    {
        if (CanonicalStroke.Points(name) is { } canonical)
            return canonical;
        switch (name)
        {
            case "full-line":
                return Drawn([new(0f, 0.5f), new(1f, 0.5f)], name, tremor: false);
            case "full-area":
                return Drawn(Loop(0.5f, 0.5f, 64), name, tremor: false);
            case "full-box":
                return Drawn([new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f), new(0f, 0f)], name, tremor: false);
        }
        var dash = name.LastIndexOf('-');
        if (dash <= 0 || !FamilyWidths.ContainsKey(name[..dash])
            || !int.TryParse(name.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var percent) || percent is < 1 or > 100)
            return null;
        return Drawn(Ideal(name[..dash], percent / 100f), name, tremor: true);
    }

    /// <summary>The family of the stroke called <paramref name="name"/>, or null for an unknown name.</summary>
    public static string? Family(string name)
    {
        if (CanonicalFamilies.TryGetValue(name, out var family))
            return family;
        var dash = name.LastIndexOf('-');
        return dash > 0 && FamilyWidths.ContainsKey(name[..dash]) ? name[..dash] : null;
    }

    /// <summary>The stroke a player who follows the stuck hint <paramref name="hint"/> draws, or null for no hint.</summary>
    public static string? ForHint(string? hint) => hint switch
    {
        Runners.StuckWatch.FlatterHint => "line",
        Runners.StuckWatch.TallerHint => "big-circle",
        Runners.StuckWatch.NarrowerHint => "round-030",
        _ => null,
    };

    private static List<string> BuildNames()
    {
        var names = CanonicalStroke.Names.Concat(["full-line", "full-area", "full-box"]).ToList();
        foreach (var family in Families)
            foreach (var width in FamilyWidths[family])
                names.Add(string.Create(CultureInfo.InvariantCulture, $"{family}-{MathF.Round(width * 100f):000}"));
        return names;
    }

    /// <summary>The corners or samples of a family's shape <paramref name="w"/> of the area wide, centred in the area.</summary>
    private static List<Vector2> Ideal(string family, float w)
    {
        var h = w * 5f / 3f;
        switch (family)
        {
            case "flat":
                return [new(0.5f - w / 2f, 0.5f), new(0.5f + w / 2f, 0.5f)];
            case "round":
            case "small":
                // Round on screen: the area is 5 wide to 3 high.
                return Loop(w / 2f, MathF.Min(0.5f, h / 2f), 40);
            case "tall":
                return [new(0.5f - w / 2f, 0.08f), new(0.5f - w / 2f, 0.92f), new(0.5f + w / 2f, 0.92f), new(0.5f + w / 2f, 0.08f), new(0.5f - w / 2f, 0.08f)];
            case "diagonal":
                return [new(0.5f - w / 2f, 0.15f), new(0.5f + w / 2f, 0.85f)];
            default:
                var legs = new List<Vector2>();
                for (var i = 0; i <= 4; i++)
                    legs.Add(new(0.5f - w / 2f + w * i / 4f, i % 2 == 0 ? 0.2f : 0.8f));
                return legs;
        }
    }

    private static List<Vector2> Loop(float rx, float ry, int samples) =>
        Enumerable.Range(0, samples + 1).Select(i =>
        {
            var t = 2 * MathF.PI * i / samples;
            return new Vector2(0.5f + rx * MathF.Cos(t), 0.5f + ry * MathF.Sin(t));
        }).ToList();

    /// <summary>
    /// The frames a hand makes along <paramref name="corners"/>: about 0.03 of the area a frame, faster in the
    /// middle of the stroke than at its ends and unevenly so, with a small wobble when <paramref name="tremor"/>.
    /// </summary>
    private static List<Vector2> Drawn(List<Vector2> corners, string seedName, bool tremor)
    {
        var random = new StrokeNoise(seedName);
        var lengths = new List<float> { 0f };
        for (var i = 1; i < corners.Count; i++)
            lengths.Add(lengths[^1] + Vector2.Distance(corners[i - 1], corners[i]));
        var total = lengths[^1];
        var points = new List<Vector2>();
        var phase = random.Next() * 6.283f;
        var s = 0f;
        while (true)
        {
            points.Add(Wobble(At(corners, lengths, s), random, tremor));
            if (s >= total)
                break;
            var progress = total <= 0f ? 1f : s / total;
            var pace = 0.018f + 0.024f * MathF.Sin(MathF.PI * progress) * (0.8f + 0.4f * MathF.Sin(phase + 9f * progress));
            s = MathF.Min(total, s + pace);
        }
        return points;
    }

    private static Vector2 At(List<Vector2> corners, List<float> lengths, float s)
    {
        for (var i = 1; i < corners.Count; i++)
            if (s <= lengths[i] || i == corners.Count - 1)
            {
                var span = lengths[i] - lengths[i - 1];
                return span <= 0f ? corners[i] : Vector2.Lerp(corners[i - 1], corners[i], (s - lengths[i - 1]) / span);
            }
        return corners[^1];
    }

    private static Vector2 Wobble(Vector2 p, StrokeNoise random, bool tremor)
    {
        if (tremor)
            p += new Vector2(random.Next() - 0.5f, random.Next() - 0.5f) * 0.008f;
        // Just inside the area's edges, where the pointer still counts as over it.
        return Vector2.Clamp(p, new Vector2(0.001f), new Vector2(0.999f));
    }

    /// <summary>A small fixed-seed generator (xorshift), so that a drawn stroke is the same on every run and machine.</summary>
    private sealed class StrokeNoise
    {
        private uint _state;

        public StrokeNoise(string seed)
        {
            _state = 2166136261;
            foreach (var c in seed)
                _state = (_state ^ c) * 16777619;
            if (_state == 0)
                _state = 1;
        }

        /// <summary>The next number in [0, 1).</summary>
        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) / 16777216f;
        }
    }
}
