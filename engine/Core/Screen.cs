namespace Engine;

/// <summary>Size of the running host's drawing area in pixels (see <see cref="ScreenArea"/>).</summary>
public static class Screen
{
    private static ScreenArea S => EngineState.Of.Screen;

    public static int Width => S.Width;

    public static int Height => S.Height;

    public static float Aspect => S.Aspect;

    /// <summary>Sets the drawing area's size; values below 1 are taken as 1.</summary>
    public static void SetSize(int width, int height) => S.SetSize(width, height);
}
