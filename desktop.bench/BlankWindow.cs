using Desktop.Options;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Desktop.Bench;

/// <summary>
/// The smallest window program: raylib opens a window, draws one cleared frame and closes. Timed as a whole
/// process beside the game's <c>--frames 1</c>, it is what start-up is measured against.
/// </summary>
public static class BlankWindow
{
    /// <summary>Opens the window at the options' size; 0 when a frame was drawn, 1 when no window could be opened.</summary>
    public static int Run(DesktopOptions options)
    {
        // Without a display raylib's window library ends the process; say why instead.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return NoWindow();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(options.Width ?? DesktopOptions.DefaultWidth, options.Height ?? DesktopOptions.DefaultHeight, "Spring Dash");
        if (!RL.IsWindowReady())
            return NoWindow();
        RL.BeginDrawing();
        RL.ClearBackground(Color.SkyBlue);
        RL.EndDrawing();
        RL.CloseWindow();
        return ExitCodes.Done;
    }

    private static int NoWindow()
    {
        Console.Error.WriteLine("Desktop: cannot open a window (run under xvfb-run on a machine without a screen)");
        return ExitCodes.CannotStart;
    }
}
