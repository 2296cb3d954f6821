/*
 * Gathers the upper and lower bounce forces and the spring spacing in one JSON object; GameData
 * writes each constant under its camel-case key, so changing a constant here is enough to change
 * the generated document.
 */
using System.Text.Json.Nodes;

namespace LevelGen;

/// <summary>The runners' bounce forces and the drawn line's sampling ("Data/GameData").</summary>
internal static class Tuning
{
    public const float UpMaxForce = 400f;
    public const float ForwardMaxForce = 400f;
    public const float UpMinForce = 120f;
    public const float ForwardMinForce = 130f;
    public const int SpringSpace = 2;

    public static JsonObject GameData() => new()
    {
        ["type"] = "GameData",
        ["upMaxForce"] = UpMaxForce,
        ["forwardMaxForce"] = ForwardMaxForce,
        ["upMinForce"] = UpMinForce,
        ["forwardMinForce"] = ForwardMinForce,
        ["springSpace"] = SpringSpace,
    };
}
