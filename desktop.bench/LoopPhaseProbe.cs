using System.Diagnostics;
using Engine;
using Engine.Physics;

namespace Desktop.Bench;

/// <summary>
/// A loop system in the last slot that notes the thread's allocated bytes and the time at the end
/// of each loop phase, so a frame can be split into input, physics, frame, late, end-of-frame and commit; the physics
/// library's own step is taken out of the physics phase from the world's own count of its time.
/// </summary>
public sealed class LoopPhaseProbe : ILoopSystem
{
    /// <summary>Runs at the <see cref="LoopSlot.Diagnostics"/> slot.</summary>
    public LoopSlot Slot => LoopSlot.Diagnostics;

    /// <summary>Phase names, in loop order.</summary>
    public static readonly string[] Names = ["input", "physics", "frame", "late", "end of frame", "settings commit"];

    private readonly long[] _bytes = new long[Names.Length];
    private readonly long[] _ticks = new long[Names.Length];
    private readonly long[] _frameBytes = new long[Names.Length];
    private readonly long[] _frameTicks = new long[Names.Length];
    private long _markBytes;
    private long _markTicks;
    private long _libraryTicks;
    private long _frameLibraryTicks;
    private long _totalTicks;
    private long _frameTotalTicks;
    private long _frameStart;
    private long _libraryBefore;
    private PhysicsWorld? _world;

    /// <summary>Frames measured.</summary>
    public int Frames { get; private set; }

    /// <summary>Bytes allocated in phase <paramref name="index"/> over the measured frames.</summary>
    public long Bytes(int index) => _bytes[index];

    /// <summary>Time spent in phase <paramref name="index"/> over the measured frames.</summary>
    public TimeSpan Time(int index) => Stopwatch.GetElapsedTime(0, _ticks[index]);

    /// <summary>Time spent inside the physics library's own step over the measured frames (part of the physics phase).</summary>
    public TimeSpan LibraryStep => Stopwatch.GetElapsedTime(0, _libraryTicks);

    /// <summary>Physics steps in the measured frames.</summary>
    public int Steps { get; private set; }

    /// <summary>Bodies in the world, summed over the measured steps.</summary>
    public long Bodies { get; private set; }

    /// <summary>Bodies brought up to date around the measured steps, summed over them.</summary>
    public long SyncedBodies { get; private set; }

    /// <summary>Whole time of the measured frames.</summary>
    public TimeSpan Total => Stopwatch.GetElapsedTime(0, _totalTicks);

    /// <summary>Runs one measured frame of <paramref name="host"/>, with this probe among its loop's systems.</summary>
    public void RunFrame(EngineHost host, float seconds)
    {
        BeginFrame(host);
        host.RunFrame(seconds);
        EndFrame();
    }

    /// <summary>Time spent in phase <paramref name="index"/> in the last measured frame.</summary>
    public TimeSpan FrameTime(int index) => Stopwatch.GetElapsedTime(0, _frameTicks[index]);

    /// <summary>Starts measuring a frame that someone else runs: call right before <paramref name="host"/> runs it.</summary>
    public void BeginFrame(EngineHost host)
    {
        host.Loop.AddSystem(this);
        Array.Clear(_frameBytes);
        Array.Clear(_frameTicks);
        _world = host.Loop.GetSystem<PhysicsWorld>();
        _libraryBefore = _world?.LibraryStepTicks ?? 0;
        _frameStart = Stopwatch.GetTimestamp();
        _markTicks = _frameStart;
        _markBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Ends the frame begun by <see cref="BeginFrame"/>: call right after it ran.</summary>
    public void EndFrame()
    {
        Note(5);
        _frameTotalTicks = _markTicks - _frameStart;
        _frameLibraryTicks = (_world?.LibraryStepTicks ?? 0) - _libraryBefore;
        for (var i = 0; i < Names.Length; i++)
        {
            _bytes[i] += _frameBytes[i];
            _ticks[i] += _frameTicks[i];
        }
        _libraryTicks += _frameLibraryTicks;
        _totalTicks += _frameTotalTicks;
        Frames++;
    }

    /// <summary>Takes the last measured frame out of the figures (it left the stretch being measured).</summary>
    public void DropLastFrame()
    {
        for (var i = 0; i < Names.Length; i++)
        {
            _bytes[i] -= _frameBytes[i];
            _ticks[i] -= _frameTicks[i];
        }
        _libraryTicks -= _frameLibraryTicks;
        _totalTicks -= _frameTotalTicks;
        Frames--;
    }

    void ILoopSystem.ProcessInput() => Note(0);

    void ILoopSystem.PhysicsStep(float step)
    {
        Note(1);
        if (_world is not { } world)
            return;
        Steps++;
        Bodies += world.BodyCount;
        SyncedBodies += world.LastStepSynced;
    }

    void ILoopSystem.Frame(float deltaTime) => Note(2);

    void ILoopSystem.LateFrame() => Note(3);

    void ILoopSystem.EndOfFrame() => Note(4);

    private void Note(int phase)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var ticks = Stopwatch.GetTimestamp();
        _frameBytes[phase] += bytes - _markBytes;
        _frameTicks[phase] += ticks - _markTicks;
        _markBytes = bytes;
        _markTicks = ticks;
    }
}
