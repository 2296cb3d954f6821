namespace Engine.Cameras;

/// <summary>How a <see cref="Camera"/> maps its view onto the screen.</summary>
public enum CameraProjection
{
    /// <summary>Things shrink with distance; the view spans <see cref="Camera.FieldOfView"/> degrees vertically.</summary>
    Perspective,

    /// <summary>No shrinking with distance; the view is 2 × <see cref="Camera.OrthographicSize"/> world units high.</summary>
    Orthographic,
}
