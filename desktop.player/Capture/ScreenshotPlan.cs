using System.Globalization;
using Desktop.Options;

namespace Desktop.Capture;

/// <summary>
/// Which frames of a windowed run are saved as pictures: the last one at the --screenshot path and, with
/// --screenshot-at, each listed frame at that path with "-FRAME" put before the extension.
/// </summary>
public sealed class ScreenshotPlan
{
    private readonly string? _path;
    private readonly IReadOnlyList<int>? _frames;

    public ScreenshotPlan(DesktopOptions options)
    {
        _path = options.Screenshot;
        _frames = options.ScreenshotAt;
    }

    /// <summary>Where to save frame <paramref name="frame"/> (1-based) if it is a listed frame; null otherwise.</summary>
    public string? ForFrame(int frame)
    {
        if (_path is null || _frames is null)
            return null;
        for (var i = 0; i < _frames.Count; i++)
            if (_frames[i] == frame)
                return FramePath(_path, frame);
        return null;
    }

    /// <summary>Where to save the last frame; null when no picture was asked for.</summary>
    public string? ForLastFrame() => _path;

    /// <summary>The picture path of <paramref name="frame"/>: "shot.png" becomes "shot-120.png".</summary>
    public static string FramePath(string path, int frame) => WithSuffix(path, frame.ToString(CultureInfo.InvariantCulture));

    /// <summary>Where the draw bench saves its raw replay of the frame saved at <paramref name="path"/>: "shot.png" becomes "shot-raw.png".</summary>
    public static string RawPath(string path) => WithSuffix(path, "raw");

    private static string WithSuffix(string path, string suffix)
    {
        var folder = Path.GetDirectoryName(path) ?? "";
        var name = Path.GetFileNameWithoutExtension(path) + "-" + suffix + Path.GetExtension(path);
        return Path.Combine(folder, name);
    }
}
