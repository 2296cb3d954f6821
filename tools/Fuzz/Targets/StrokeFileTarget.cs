/*
 * Resolves each input file to stroke points and builds pointer frames from them, without stepping
 * the engine. An input that yields no points is refused.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Desktop.Unattended;
using Game.UI.Strokes;

namespace Fuzz.Targets;

/// <summary>Stroke files: read as --stroke reads them and turned into the pointer frames an unattended race feeds.</summary>
public sealed class StrokeFileTarget : FuzzTarget
{
    public override string Name => "stroke";

    /// <summary>
    /// The last seed adds a comment and trailing commas, so mutations also start from looser syntax
    /// than Write produces.
    /// </summary>
    public override IReadOnlyList<string> Seeds() =>
        CanonicalStroke.Names.Select(name => Write(CanonicalStroke.Points(name)!))
            .Append("// a short stroke\n[ [0.1, 0.2], [0.5, 0.5], [0.9, 0.8], ]")
            .ToList();

    public override bool Run(FuzzWorld world, string input)
    {
        var path = world.WriteInput(".json", input);
        try
        {
            var points = StrokeSource.Resolve(world.FullPath(path), out _);
            if (points is null)
                return false;
            // The frames are discarded: only an exception while building them matters.
            StrokeScript.Frames(points, new Vector2(20, 30), new Vector2(520, 500));
            return true;
        }
        finally
        {
            File.Delete(world.FullPath(path));
        }
    }

    private static string Write(IReadOnlyList<Vector2> points)
    {
        // Invariant culture keeps the decimal point whatever the machine's locale; two points give
        // [[0.1, 0.2], [0.5, 0.5]], and none give [].
        var text = new StringBuilder("[");
        for (var i = 0; i < points.Count; i++)
            text.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? "" : ", ")}[{points[i].X:R}, {points[i].Y:R}]");
        return text.Append(']').ToString();
    }
}
