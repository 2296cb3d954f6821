/*
 * Assembles the runners' animation clips as a JSON tree: the animator object holds states, a state
 * holds tracks, and a track holds timed keys for one part and one channel. Build lists the states,
 * passing hand-written keys through Track into State, while Movement works out the keys of the
 * five movement clips from four numbers. The looping clips end in the pose they start from, or a
 * full turn away from it, so the repeat doesn't jump; Lose doesn't loop and ends in a different
 * pose.
 */
using System.Text.Json.Nodes;

namespace LevelGen;

/// <summary>
/// The runners' animator data: Idle, five movement clips that bob and tilt, Rotate, Win (jumps and spins) and
/// Lose (slumps). Every track drives a part below the animated "Person" object, never the object itself,
/// which the landing squash moves.
/// </summary>
internal static class RunnerAnimation
{
    private const string Model = "Model";
    private const string ArmL = "Model/ArmL";
    private const string ArmR = "Model/ArmR";

    public static JsonObject Build() => new()
    {
        ["type"] = "AnimatorData",
        ["DefaultState"] = "Idle",
        ["States"] = new JsonArray(
            State("Idle", true, 1.2f,
                Track(Model, "Move", (0, 0, 0, 0), (0.6f, 0, 0.04f, 0), (1.2f, 0, 0, 0)),
                Track(ArmL, "Turn", (0, 0, 0, -20), (0.6f, 0, 0, -26), (1.2f, 0, 0, -20)),
                Track(ArmR, "Turn", (0, 0, 0, 20), (0.6f, 0, 0, 26), (1.2f, 0, 0, 20))),
            Movement("Movement_1", 0.6f, 8f, 0.06f, 25f),
            Movement("Movement_2", 0.5f, 12f, 0.08f, 40f),
            Movement("Movement_3", 0.7f, -6f, 0.05f, 55f),
            Movement("Movement_4", 0.45f, 15f, 0.1f, 30f),
            Movement("Movement_5", 0.8f, 4f, 0.04f, 65f),
            State("Rotate", true, 1f,
                Track(Model, "Turn", (0, 0, 0, 0), (0.5f, 0, 180, 0), (1f, 0, 360, 0))),
            State("Win", true, 0.9f,
                Track(Model, "Move", (0, 0, 0, 0), (0.3f, 0, 0.55f, 0), (0.45f, 0, 0.6f, 0), (0.9f, 0, 0, 0)),
                Track(Model, "Turn", (0, 0, 0, 0), (0.45f, 0, 180, 0), (0.9f, 0, 360, 0)),
                Track(ArmL, "Turn", (0, 0, 0, -150), (0.45f, 0, 0, -165), (0.9f, 0, 0, -150)),
                Track(ArmR, "Turn", (0, 0, 0, 150), (0.45f, 0, 0, 165), (0.9f, 0, 0, 150))),
            State("Lose", false, 0.6f,
                Track(Model, "Turn", (0, 0, 0, 0), (0.6f, 28, 0, 0)),
                Track(Model, "Move", (0, 0, 0, 0), (0.6f, 0, -0.15f, -0.05f)),
                Track(ArmL, "Turn", (0, 0, 0, -20), (0.6f, 10, 0, -4)),
                Track(ArmR, "Turn", (0, 0, 0, 20), (0.6f, 10, 0, 4)))),
    };

    /// <summary>A looping hop: the model bobs and tilts forward and back, the arms swing.</summary>
    private static JsonObject Movement(string name, float length, float tilt, float bob, float swing)
    {
        // The middle key sits at half the length. Movement_1, with length 0.6, tilt 8, bob 0.06
        // and swing 25, rises to 0.06 at time 0.3 while its tilt goes from 8 to -4 and back, and
        // the left arm goes from 25 to -25 as the right arm does the opposite.
        var half = length / 2f;
        return State(name, true, length,
            Track(Model, "Move", (0, 0, 0, 0), (half, 0, bob, 0), (length, 0, 0, 0)),
            Track(Model, "Turn", (0, tilt, 0, 0), (half, -tilt * 0.5f, 0, 0), (length, tilt, 0, 0)),
            Track(ArmL, "Turn", (0, swing, 0, -20), (half, -swing, 0, -28), (length, swing, 0, -20)),
            Track(ArmR, "Turn", (0, -swing, 0, 20), (half, swing, 0, 28), (length, -swing, 0, 20)));
    }

    /// <summary>
    /// The length is written as given and isn't taken from the keys, so a new length needs the last
    /// key times moved with it.
    /// </summary>
    private static JsonObject State(string name, bool loop, float length, params JsonObject[] tracks) => new()
    {
        ["Name"] = name,
        ["Loop"] = loop,
        ["Length"] = length,
        ["Tracks"] = new JsonArray(tracks),
    };

    /// <summary>
    /// Keys are written in argument order, so callers pass them by rising time.
    /// </summary>
    private static JsonObject Track(string part, string channel, params (float Time, float X, float Y, float Z)[] keys)
    {
        var array = new JsonArray();
        foreach (var (time, x, y, z) in keys)
            array.Add(new JsonObject { ["Time"] = Json.Round(time), ["Value"] = Json.Vec(x, y, z) });
        return new JsonObject { ["Part"] = part, ["Channel"] = channel, ["Keys"] = array };
    }
}
