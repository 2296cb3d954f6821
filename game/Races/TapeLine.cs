using System.Globalization;
using OxBasic.Wire.Races;

namespace Game.Races;

/// <summary>
/// The line printed for a taped race, by the run that recorded it and by a re-run of the tape alike:
/// "tape: level=N result=R gold=G time=T frames=F state=H", the time to the float's last digit and H in hex.
/// </summary>
public static class TapeLine
{
    public static string Format(int level, TapeResult result) => string.Create(CultureInfo.InvariantCulture,
        $"tape: level={level} result={result.Outcome} gold={result.Gold} time={result.RaceSeconds:R} frames={result.Frames} state={result.StateHash:x16}");
}
