using Desktop.Demo.Grid;

namespace Desktop.Demo;

/// <summary>The scenes --demo can show: the engine demo without a name, or one named here.</summary>
public static class DemoScenes
{
    /// <summary>The names --demo accepts after it.</summary>
    public static readonly string[] Names = ["grid"];

    /// <summary>The session for <paramref name="name"/> (null: the engine demo); the name must be one of <see cref="Names"/>.</summary>
    public static DesktopSession Create(string? name) => name switch
    {
        "grid" => new GridDemoSession(),
        _ => new DemoSession(),
    };
}
