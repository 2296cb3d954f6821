namespace Engine;

/// <summary>Size of the window's drawing area in pixels, set by the backend (or a test).</summary>
public static class Screen
{
    public static int Width { get; private set; } = 540;

    public static int Height { get; private set; } = 960;

    public static float Aspect => Height == 0 ? 1f : Width / (float)Height;

    /// <summary>Sets the drawing area's size; values below 1 are taken as 1.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
