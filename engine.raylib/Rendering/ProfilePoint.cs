namespace Engine.Raylib.Rendering;

/// <summary>A point of a lathe profile: distance from the y axis, height, and the normal's outward and upward parts.</summary>
public readonly record struct ProfilePoint(float Radial, float Y, float NormalRadial, float NormalY);
