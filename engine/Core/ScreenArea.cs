namespace Engine;

/// <summary>Size of one host's drawing area in pixels, set by the backend (or a test); <see cref="Screen"/> reads the running host's.</summary>
public sealed class ScreenArea
{
    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    public float Aspect => Height == 0 ? 1f : Width / (float)Height;

    /// <summary>Sets the drawing area's size; values below 1 are taken as 1.</summary>
    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
