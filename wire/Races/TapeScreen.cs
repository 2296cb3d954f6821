namespace OxBasic.Wire.Races;

/// <summary>
/// The screen a race was played on, in pixels, and the drawing area on it (origin lower-left), so that a
/// re-run lays the interface out the same and maps every pointer event onto the same spot of the area.
/// </summary>
public readonly record struct TapeScreen(int Width, int Height, float AreaMinX, float AreaMinY, float AreaMaxX, float AreaMaxY);
