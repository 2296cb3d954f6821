using Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Capture;

/// <summary>Saves what has been drawn this frame to an image file at a full path.</summary>
public static class ScreenCapture
{
    /// <summary>Reads the drawing area and writes it to <paramref name="fullPath"/> (PNG by its extension); false on failure, with an error logged.</summary>
    public static bool Save(string fullPath)
    {
        try
        {
            var folder = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Screenshot: cannot create the folder of '{fullPath}': {e.Message}");
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, fullPath))
            {
                EngineLog.Error($"Screenshot: could not write '{fullPath}'");
                return false;
            }
            EngineLog.Info($"Screenshot: saved '{fullPath}'");
            return true;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
