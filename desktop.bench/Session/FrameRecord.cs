namespace Desktop.Bench.Session;

/// <summary>
/// One windowed frame of the session bench: its whole span (from the start of its input to the start of the
/// next frame's), split into the script and input, the loop's run by phase, and the drawing (with the swap and the
/// window's pacing); the runtime's compiling, collections and the main thread's allocations in it; and what the
/// session was doing.
/// </summary>
public sealed record FrameRecord(
    int Frame,
    double Ms,
    double InputMs,
    double[] PhaseMs,
    double DrawMs,
    long JitMethods,
    double JitMs,
    int[] Collections,
    long Bytes,
    string Stage,
    string Happened,
    bool InSession);
