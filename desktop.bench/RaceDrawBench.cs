/*
 * Compares the cost of drawing one frozen game frame through the engine with the cost of replaying
 * its recorded draw list straight through raylib. Run sets up a temporary data folder, a session,
 * a host and a window, and takes them down again in a fixed order. Measure plays up to the chosen
 * frame, records it and from then on no longer runs the host, so the samples all draw the same
 * state. Sample times each drawn frame and fills the FrameStats from which the report is printed
 * at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Desktop.Bench.Replay;
using Desktop.Capture;
using Desktop.Options;
using Desktop.Play;
using Desktop.Stats;
using Engine;
using Engine.Raylib;
using Engine.Raylib.Recording;
using Engine.Raylib.Window;
using Engine.Settings;
using Game.UI.Strokes;
using RL = Raylib_cs.Raylib;

namespace Desktop.Bench;

/// <summary>
/// Plays a race in a window (--level, --stroke, default line) up to one frame (--frames, default
/// <see cref="DefaultFrame"/>, 1/60 s each), stops the game there and records that frame's draw list. Then
/// draws the same frame over and over, alternating the engine's renderer with a raw raylib replay of the
/// recording, and prints p50/p99 of both and their ratio, the engine's 3D views and overlay apart, and the raw
/// list part by part with and without filling pixels. With --screenshot the engine's frame is saved there
/// and the replay's beside it ("-raw").
/// </summary>
public static class RaceDrawBench
{
    /// <summary>The frame drawn when --frames is not given: five seconds into the level, mid-race with the line stroke.</summary>
    public const int DefaultFrame = 300;

    /// <summary>
    /// Fixed step, so a frame number stands for the same game time whatever the machine's speed:
    /// frame 300 is 300 / 60 = 5 s.
    /// </summary>
    private const float FrameSeconds = 1f / 60f;
    private const int WarmupFrames = 40;
    /// <summary>
    /// Six rounds of 50 frames give 300 samples a side, so p99 rests on about the three slowest.
    /// </summary>
    private const int Rounds = 6;
    private const int RoundFrames = 50;
    /// <summary>
    /// Two rounds of 40 frames give 80 samples per part; the part rows print only p50, which needs
    /// fewer than the p99 above.
    /// </summary>
    private const int PartRounds = 2;
    private const int PartFrames = 40;

    /// <summary>
    /// From "+ meshes" on, each row keeps the flags of the row above and adds more, so the cost of
    /// one kind of drawing is the difference between neighbouring rows: with 2.00 ms for meshes and
    /// 2.30 ms for the next row, lines and particles cost about 0.30 ms. Keep that order when
    /// adding a step.
    /// </summary>
    private static readonly (string Name, ReplayParts Parts)[] s_steps =
    [
        ("clears and sky", ReplayParts.Clears),
        ("+ meshes", ReplayParts.Meshes),
        ("+ lines and particles", ReplayParts.Meshes | ReplayParts.Effects),
        ("+ overlay quads", ReplayParts.Meshes | ReplayParts.Effects | ReplayParts.OverlayQuads),
        ("+ text (whole list)", ReplayParts.All),
    ];

    /// <summary>Runs the benchmark; returns the exit code.</summary>
    public static int Run(DesktopOptions options, TextWriter output)
    {
        var frame = options.Frames ?? DefaultFrame;
        var race = options with
        {
            Stroke = options.Stroke ?? RaceBench.DefaultStroke,
            StrokePoints = options.StrokePoints ?? CanonicalStroke.Points(RaceBench.DefaultStroke),
        };
        // The process id keeps two benches running at once out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "spring-dash-draw-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        var session = new GameSession(race, TextWriter.Null, Stopwatch.StartNew());
        try
        {
            // Declared before the window's backend so that it is disposed after it: using
            // variables go in reverse order.
            using var host = new EngineHost(new EngineOptions { DataFolder = folder, Settings = new MemorySettingsStore(), LogToFile = false });
            // A frame cap would make EndDrawing wait, and the wait would end up in the whole-frame
            // times, hence the target rate of 0.
            var settings = new WindowSettings
            {
                Width = options.Width ?? 720,
                Height = options.Height ?? 1280,
                TargetFps = 0,
                Antialias = options.Antialias ?? new WindowSettings().Antialias,
            };
            using var backend = RaylibBackend.Open(host, settings);
            if (backend is null)
                return ExitCodes.CannotStart;
            session.AttachWindow(backend, host);
            try
            {
                session.Build(host);
                return Measure(host, backend, session, frame, settings, options.Screenshot, output);
            }
            finally
            {
                // Runs while host and window are still open, also when Measure returns early or
                // throws. The outer finally follows only after both are disposed, and deletes the
                // folder last.
                session.EndRun(host, frame);
                session.DetachWindow();
            }
        }
        finally
        {
            session.AfterShutdown();
            TryDelete(folder);
        }
    }

    private static int Measure(EngineHost host, RaylibBackend backend, GameSession session, int frame, WindowSettings settings, string? screenshot, TextWriter output)
    {
        for (var f = 1; f <= frame; f++)
        {
            session.BeforeFrame(host);
            host.RunFrame(FrameSeconds);
            session.AfterFrame(host, f);
            backend.Draw();
            // An exit code here means the game ended before the wanted frame. There is nothing to
            // compare then, so that code becomes the bench's own result.
            if (session.ExitCode is int code)
            {
                output.WriteLine($"bench-draw race: the game ended at frame {f} (exit code {code})");
                return code;
            }
        }

        var recording = backend.DrawRecorded();
        using var replay = RawFrameReplay.Create(recording);
        if (replay is null)
        {
            output.WriteLine("bench-draw race: the lit shader did not compile for the replay");
            return ExitCodes.CannotStart;
        }
        // Both pictures are taken before the timing starts, so capturing and saving them falls
        // into no sample.
        if (screenshot is not null)
        {
            backend.Draw(screenshot);
            replay.DrawFrame(capturePath: ScreenshotPlan.RawPath(screenshot));
        }

        void Engine() => backend.Submit(views: true, overlays: true);
        void Raw() => replay.Submit();
        // No FrameStats are passed, so first-use costs of either path stay out of the figures.
        Sample(Engine, WarmupFrames);
        Sample(Raw, WarmupFrames);
        var engineWhole = new FrameStats();
        var engineSubmit = new FrameStats();
        var rawWhole = new FrameStats();
        var rawSubmit = new FrameStats();
        // The two sides take turns so that slow drift, such as a changing clock speed, falls on
        // both and not on one.
        for (var r = 0; r < Rounds; r++)
        {
            Sample(Engine, RoundFrames, engineWhole, engineSubmit);
            Sample(Raw, RoundFrames, rawWhole, rawSubmit);
        }

        var views = new FrameStats();
        var overlays = new FrameStats();
        var pixels = s_steps.Select(_ => new FrameStats()).ToArray();
        var callsOnly = s_steps.Select(_ => new FrameStats()).ToArray();
        for (var r = 0; r < PartRounds; r++)
        {
            Sample(() => backend.Submit(views: true, overlays: false), PartFrames, views);
            Sample(() => backend.Submit(views: false, overlays: true), PartFrames, overlays);
            for (var s = 0; s < s_steps.Length; s++)
            {
                var parts = s_steps[s].Parts;
                Sample(() => replay.Submit(parts), PartFrames, pixels[s]);
                // The same parts with pixel filling held back; the gap to the row's other column
                // is roughly the cost of the filling.
                Sample(() => replay.Submit(parts, pixels: false), PartFrames, callsOnly[s]);
            }
        }

        // Sampled without FrameStats, so whatever storing the samples allocates is not counted as
        // the engine's.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Sample(Engine, RoundFrames);
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)RoundFrames;

        var c = CultureInfo.InvariantCulture;
        // The stats hold seconds: 0.00833 prints as 8.33.
        string Ms(FrameStats stats, int percent) => (stats.Percentile(percent, false) * 1000).ToString("0.00", c);
        double P50(FrameStats stats) => stats.Percentile(50, false);
        output.WriteLine(string.Create(c, $"draw bench (race): level {session.Watcher.Level} frame {frame} ({(session.InRace ? "in the race" : "not in the race")}) at {recording.Width}x{recording.Height}, {(settings.Antialias ? "4x multisampling" : "no multisampling")}; {Rounds} alternated rounds of {RoundFrames} frames"));
        output.WriteLine(Describe(recording));
        // Ratios are engine over raw, so 1.250 means the engine takes a quarter longer than the
        // bare calls. The fps figures are 1 / p50: 0.004 s gives 250.
        output.WriteLine(string.Create(c, $"  whole frame   engine p50 {Ms(engineWhole, 50)} ms p99 {Ms(engineWhole, 99)} ms ({1 / P50(engineWhole):0} fps)   raw p50 {Ms(rawWhole, 50)} ms p99 {Ms(rawWhole, 99)} ms ({1 / P50(rawWhole):0} fps)   ratio p50 {P50(engineWhole) / P50(rawWhole):0.000} p99 {engineWhole.Percentile(99, false) / rawWhole.Percentile(99, false):0.000}"));
        output.WriteLine(string.Create(c, $"  submit (CPU)  engine p50 {Ms(engineSubmit, 50)} ms p99 {Ms(engineSubmit, 99)} ms   raw p50 {Ms(rawSubmit, 50)} ms p99 {Ms(rawSubmit, 99)} ms   ratio p50 {P50(engineSubmit) / P50(rawSubmit):0.000}"));
        output.WriteLine(string.Create(c, $"  engine parts (whole frame p50): 3D views only {Ms(views, 50)} ms, overlay only {Ms(overlays, 50)} ms, both {Ms(engineWhole, 50)} ms"));
        output.WriteLine("  raw list part by part (whole frame p50; all pixels / one-pixel scissor, that is calls and vertices only):");
        for (var s = 0; s < s_steps.Length; s++)
            output.WriteLine(string.Create(c, $"    {s_steps[s].Name,-22} {Ms(pixels[s], 50),7} ms {Ms(callsOnly[s], 50),7} ms"));
        output.WriteLine(string.Create(c, $"  engine per frame: {backend.LastFrameStats.MeshDrawCalls} mesh draw calls, {bytes:0} bytes allocated"));
        return ExitCodes.Done;
    }

    /// <summary>One line with the sizes of the recorded draw list.</summary>
    public static string Describe(DrawRecording recording) => string.Create(CultureInfo.InvariantCulture,
        $"  draw list: {recording.Views.Count} views, {recording.MeshDrawCalls} mesh draw calls ({recording.MeshInstances} meshes), {recording.LineRibbons} line ribbons, {recording.ParticleQuads} particles; overlay {recording.OverlayQuads} quads, {recording.Texts} texts ({recording.TextCharacters} characters), {recording.Scissors} scissor areas");

    /// <summary>Draws <paramref name="frames"/> frames with <paramref name="submit"/>, adding whole-frame and submit times when given.</summary>
    private static void Sample(Action submit, int frames, FrameStats? whole = null, FrameStats? submitted = null)
    {
        for (var i = 0; i < frames; i++)
        {
            // With clock readings at 0, 1.5 and 4 ms, submit gets 1.5 ms and the whole frame 4 ms.
            // The 2.5 ms between them is EndDrawing, which flushes the batched draws and swaps the
            // buffers.
            var start = Stopwatch.GetTimestamp();
            RL.BeginDrawing();
            submit();
            var sent = Stopwatch.GetTimestamp();
            RL.EndDrawing();
            var end = Stopwatch.GetTimestamp();
            whole?.Add(Stopwatch.GetElapsedTime(start, end).TotalSeconds, false);
            submitted?.Add(Stopwatch.GetElapsedTime(start, sent).TotalSeconds, false);
        }
    }

    private static void TryDelete(string folder)
    {
        // Called from a finally block, where an exception would replace the exit code or the
        // exception already on its way. A locked or denied folder is therefore left behind; other
        // kinds of exception still get out.
        try
        {
            Directory.Delete(folder, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
