using Engine.Logging;
using OxBasic.Wire.Races;

namespace Game.Races;

/// <summary>Writes tapes to files whole or not at all, and reads them back with a reason when they cannot be used.</summary>
public static class TapeFiles
{
    /// <summary>The last race's tape in the data folder.</summary>
    public const string LastRace = "last-race.tape";

    /// <summary>Writes <paramref name="tape"/> to <paramref name="path"/> through a temporary file; false, logged, when it cannot.</summary>
    public static bool TryWrite(string path, RaceTape tape)
    {
        var temporary = path + ".tmp";
        try
        {
            File.WriteAllBytes(temporary, RaceTapeCodec.Write(tape));
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"The race tape cannot be written to '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>The tape in <paramref name="path"/>; null with <paramref name="error"/> when it cannot be read or is not a tape.</summary>
    public static RaceTape? TryRead(string path, out TapeError? error)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > RaceTapeFormat.MaxBytes)
            {
                error = new TapeError("size", $"'{path}' has {info.Length} bytes; a tape has at most {RaceTapeFormat.MaxBytes}");
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = new TapeError("file", $"'{path}' cannot be read: {e.Message}");
            return null;
        }
        return RaceTapeCodec.TryRead(bytes, out error);
    }
}
