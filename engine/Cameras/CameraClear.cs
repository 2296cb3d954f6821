namespace Engine.Cameras;

/// <summary>What a <see cref="Camera"/> clears before it draws.</summary>
public enum CameraClear
{
    /// <summary>Colour to <see cref="Rendering.Lighting.SkyColor"/>, and depth.</summary>
    Sky,

    /// <summary>Colour to <see cref="Camera.ClearColor"/>, and depth.</summary>
    SolidColor,

    /// <summary>Depth only, so the camera draws over what earlier cameras drew.</summary>
    DepthOnly,
}
