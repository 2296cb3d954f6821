using Engine;
using Engine.Rendering;

namespace Game.Props;

/// <summary>The sky and ambient light of a level's world, set when the level is shown.</summary>
public sealed class LevelSky : ScriptComponent
{
    /// <summary>Colour behind the course.</summary>
    public Color sky = Lighting.DefaultSky;

    /// <summary>Light from all sides.</summary>
    public Color ambient = Lighting.DefaultAmbient;

    protected override void OnEnabled()
    {
        Lighting.SkyColor = sky;
        Lighting.AmbientColor = ambient;
    }
}
