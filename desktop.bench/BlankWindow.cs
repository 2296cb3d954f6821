using Desktop.Options;
using Desktop.Stats;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Desktop.Bench;

/// <summary>
/// The smallest window program: raylib opens a window, draws one cleared frame and closes. Timed as a whole
/// process beside the game's <c>--frames 1</c>, it is what start-up is measured against.
/// </summary>
public static class BlankWindow
{
    /// <summary>
    /// Opens the window at the options' size; 0 when a frame was drawn, 1 when no window could be opened. With
    /// <paramref name="startup"/> its marks (window-opening, window-open, frame-drawn) are printed after the frame,
    /// in the game's --startup-trace form.
    /// </summary>
    public static int Run(DesktopOptions options, StartupTimeline? startup = null, TextWriter? output = null)
    {
        // Without a display raylib's window library ends the process; say why instead.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return NoWindow();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        startup?.Mark("window-opening");
        RL.InitWindow(options.Width ?? DesktopOptions.DefaultWidth, options.Height ?? DesktopOptions.DefaultHeight, "Spring Dash");
        if (!RL.IsWindowReady())
            return NoWindow();
        startup?.Mark("window-open");
        RL.BeginDrawing();
        RL.ClearBackground(Color.SkyBlue);
        RL.EndDrawing();
        if (startup is not null)
        {
            startup.Mark("frame-drawn");
            (output ?? Console.Out).WriteLine(startup.Summary());
        }
        RL.CloseWindow();
        return ExitCodes.Done;
    }

    private static int NoWindow()
    {
        Console.Error.WriteLine("Desktop: cannot open a window (run under xvfb-run on a machine without a screen)");
        return ExitCodes.CannotStart;
    }
}
