namespace Engine.Templates;

/// <summary>
/// The bounds on what a template may say: placements and sizes within which the physics library works, and the
/// size and nesting of the files themselves.
/// </summary>
public static class TemplateLimits
{
    /// <summary>Largest coordinate of a position or a centre, in either direction.</summary>
    public const double MaxCoordinate = 1e6;

    /// <summary>Largest scale on any axis, in either direction.</summary>
    public const double MaxScale = 1e4;

    /// <summary>Largest collider size or radius before scale.</summary>
    public const double MaxSize = 1e3;

    /// <summary>Largest Euler angle in degrees, in either direction.</summary>
    public const double MaxDegrees = 1e6;

    /// <summary>Shortest quaternion that can still be made a rotation.</summary>
    public const float MinQuaternionLength = 1e-6f;

    /// <summary>Largest JSON file (template, scene or data asset) the loader reads, in bytes.</summary>
    public const int MaxFileBytes = 16 << 20;

    /// <summary>
    /// Most objects one template or scene file may hold. An authored level has about two hundred; colliders
    /// piled in one place cost the physics library the square of their number every step, and a thousand of
    /// them still leave a playable frame rate.
    /// </summary>
    public const int MaxObjects = 1_000;

    /// <summary>Most components one object may carry.</summary>
    public const int MaxComponents = 32;

    /// <summary>
    /// Most templates being read inside one another through template references (a level naming a gate naming
    /// a coil is three); deeper chains are left out, so that a long or runaway chain cannot exhaust the stack.
    /// </summary>
    public const int MaxReferenceDepth = 8;

    /// <summary>Deepest nesting of a JSON file's arrays and objects.</summary>
    public const int MaxDepth = 64;
}
