using Engine;

namespace OxBasic.Common;

/// <summary>
/// Marker for objects whose materials would need their shaders looked up again when run inside an editor.
/// The desktop program has no editor and its backend draws every material with its own shader, so
/// <see cref="Register"/> adds nothing here.
/// </summary>
public sealed class FixShader : Component
{
    /// <summary>Would add a <see cref="FixShader"/> to <paramref name="obj"/> inside an editor; the built program has none, so it does nothing.</summary>
    public static void Register(SceneObject obj)
    {
    }
}
