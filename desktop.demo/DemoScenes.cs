using Desktop.Demo.Ads;
using Desktop.Options;
using Desktop.Demo.Grid;

namespace Desktop.Demo;

/// <summary>The scenes --demo can show: the engine demo without a name, or one named here.</summary>
public static class DemoScenes
{
    /// <summary>The names --demo accepts after it.</summary>
    public static readonly string[] Names = ["grid", "ads"];

    /// <summary>The session for <paramref name="name"/> (null: the engine demo); the name must be one of <see cref="Names"/>.</summary>
    /// <param name="options">The run's options (the ad demo asks the studio server of --server for house ads).</param>
    /// <param name="output">Where a demo prints what it reports.</param>
    public static DesktopSession Create(string? name, DesktopOptions options, TextWriter output) => name switch
    {
        "grid" => new GridDemoSession(),
        "ads" => new AdsDemoSession(output, options.Server),
        _ => new DemoSession(),
    };
}
