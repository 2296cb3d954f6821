/*
 * Draws one grid of cubes in a single window by two routes, the engine's drawer and hand-written
 * raylib calls, and prints how their times compare. Run builds the scene first and RawCubes
 * second, because RawCubes takes its camera and light from that scene. Two local functions do the
 * timing, one for whole frames and one for mesh submission alone, and each round runs both for
 * both routes. The comparison holds only while the two routes draw the same thing, so grid
 * positions, colours and the 0.8 scale must stay equal in BuildScene and RawCubes.
 */
using System.Diagnostics;
using System.Numerics;
using Desktop.Options;
using Engine;
using Engine.Cameras;
using Engine.Raylib;
using Engine.Raylib.Rendering;
using Engine.Raylib.Window;
using Engine.Rendering;
using Engine.Settings;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using Color = Engine.Color;

namespace Desktop.Bench;

/// <summary>
/// Times drawing 600 lit cubes (four colours) through the engine's drawer against raw raylib drawing the same
/// cubes from prepared matrices, in the same window and run. Prints whole-frame times, the CPU time of
/// building and submitting the draw list, their ratios and frames per second.
/// </summary>
public static class DrawBench
{
    /// <summary>Objects drawn per frame.</summary>
    public const int ObjectCount = 600;

    private const int Columns = 20;
    /// <summary>
    /// Must equal the length of s_colours and divide ObjectCount evenly. RawCubes gives each colour
    /// 600 / 4 = 150 matrix slots; a 601st cube would need slot 600 / 4 = 150, one past the end.
    /// </summary>
    private const int Colours = 4;
    private const int WarmupFrames = 60;
    private const int RoundFrames = 120;
    private const int Rounds = 5;

    private static readonly Color[] s_colours =
    [
        new(0.98f, 0.74f, 0.80f),
        new(0.70f, 0.90f, 0.80f),
        new(0.80f, 0.76f, 0.96f),
        new(0.99f, 0.86f, 0.60f),
    ];

    /// <summary>Runs the benchmark in a window of the options' size (720×1280 by default); returns the exit code.</summary>
    public static int Run(DesktopOptions options, TextWriter output)
    {
        // The process id keeps benchmarks running at the same time out of each other's folder.
        var dataFolder = Path.Combine(Path.GetTempPath(), "spring-dash-bench-" + Environment.ProcessId);
        using var host = new EngineHost(new EngineOptions { DataFolder = dataFolder, Settings = new MemorySettingsStore(), LogToFile = false });
        var settings = new WindowSettings { Width = options.Width ?? 720, Height = options.Height ?? 1280, TargetFps = 0 };
        using var backend = RaylibBackend.Open(host, settings);
        if (backend is null)
            return 1;

        var camera = BuildScene();
        host.RunFrame(1f / 60f);
        // Declared after the backend and so disposed before it, which lets the mesh and shader be
        // released while the window they belong to is still there.
        using var raw = new RawCubes(camera);
        var drawer = backend.Scene;

        // Mean seconds per frame over the whole loop, with clearing, 3D setup and the buffer swap
        // included.
        double Frames(int count, bool engine)
        {
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < count; i++)
            {
                if (engine)
                    backend.Draw();
                else
                    raw.DrawFrame();
            }
            return Stopwatch.GetElapsedTime(start).TotalSeconds / count;
        }

        // Mean seconds spent handing over the meshes. The clock runs only around the draw call, so
        // frame setup and the buffer swap in EndDrawing stay out of the total, and GPU work that
        // finishes later is not counted.
        double Submit(int count, bool engine)
        {
            var total = 0.0;
            for (var i = 0; i < count; i++)
            {
                RL.BeginDrawing();
                ViewSetup.ClearToSky(backend.Window.RenderWidth, backend.Window.RenderHeight);
                ViewSetup.Begin3D(camera.ViewMatrix, camera.ProjectionMatrix);
                var start = Stopwatch.GetTimestamp();
                if (engine)
                    drawer.DrawMeshes(camera);
                else
                    raw.Submit();
                total += Stopwatch.GetElapsedTime(start).TotalSeconds;
                ViewSetup.End3D();
                RL.EndDrawing();
            }
            return total / count;
        }

        // The results are dropped: these runs take first-call costs such as JIT compilation out of
        // the measured rounds.
        Frames(WarmupFrames, true);
        Frames(WarmupFrames, false);
        var engineFrames = new List<double>();
        var rawFrames = new List<double>();
        var engineSubmits = new List<double>();
        var rawSubmits = new List<double>();
        // Taking all four measurements in every round spreads a slow spell of the machine over
        // both routes instead of loading it onto one.
        for (var r = 0; r < Rounds; r++)
        {
            engineFrames.Add(Frames(RoundFrames, true));
            rawFrames.Add(Frames(RoundFrames, false));
            engineSubmits.Add(Submit(RoundFrames, true));
            rawSubmits.Add(Submit(RoundFrames, false));
        }

        var engineFrame = Median(engineFrames);
        var rawFrame = Median(rawFrames);
        var engineSubmit = Median(engineSubmits);
        var rawSubmit = Median(rawSubmits);
        output.WriteLine($"draw bench: {ObjectCount} lit cubes in {Colours} colours at {backend.Window.RenderWidth}x{backend.Window.RenderHeight}, median of {Rounds} rounds of {RoundFrames} frames");
        output.WriteLine($"  whole frame  engine {engineFrame * 1000:F3} ms ({1 / engineFrame:F1} fps)  raw {rawFrame * 1000:F3} ms ({1 / rawFrame:F1} fps)  ratio {engineFrame / rawFrame:F3}");
        output.WriteLine($"  build+submit engine {engineSubmit * 1000:F3} ms  raw {rawSubmit * 1000:F3} ms  ratio {engineSubmit / rawSubmit:F3}");
        // The counter covers this thread only, so allocations made on other threads do not show.
        // The run after it draws engine frames alone, keeping the raw route out of the figure.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        Frames(RoundFrames, true);
        var allocatedPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)RoundFrames;
        output.WriteLine($"  engine per frame: {backend.LastFrameStats.Meshes} meshes in {backend.LastFrameStats.MeshDrawCalls} draw calls, {allocatedPerFrame:F0} bytes allocated");
        TryDelete(dataFolder);
        return 0;
    }

    private static Camera BuildScene()
    {
        for (var i = 0; i < ObjectCount; i++)
        {
            var cube = new SceneObject($"Cube{i}");
            cube.Transform.Position = Place(i);
            cube.Transform.LocalScale = new Vector3(0.8f);
            var renderer = cube.AddComponent<MeshRenderer>();
            // Cycles through the colours by index, the same rule RawCubes uses to group its
            // matrices.
            renderer.Material.Color = s_colours[i % Colours];
        }
        new SceneObject("Sun").AddComponent<DirectionalLight>().Transform.LookAt(new Vector3(0.45f, -1f, 0.75f));
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 22f, -12f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 20f));
        return cameraObject.AddComponent<Camera>();
    }

    /// <summary>
    /// Lays cubes out in rows of 20, 1.5 units apart and centred near x = 0. The integer division
    /// picks the row before scaling: cube 25 is column 5, row 1, giving x = (5 - 10) * 1.5 = -7.5
    /// and z = 1.5.
    /// </summary>
    private static Vector3 Place(int i) => new((i % Columns - Columns / 2f) * 1.5f, 0.4f, i / Columns * 1.5f);

    /// <summary>
    /// Sorts the caller's list in place and takes the middle item, index 2 of the 5 rounds. An even
    /// count would give the upper of the two middle values, and an empty list throws.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static void TryDelete(string folder)
    {
        // A leftover folder must not fail a finished benchmark. A folder that was never created
        // also ends here, since DirectoryNotFoundException is an IOException.
        try
        {
            Directory.Delete(folder, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The baseline: the same cubes drawn by hand with raylib from matrices prepared once.</summary>
    private sealed class RawCubes : IDisposable
    {
        private readonly Camera _camera;
        private readonly LitShader _shader;
        private readonly Mesh _mesh;
        private readonly Matrix4x4[][] _transforms = new Matrix4x4[Colours][];
        private RMaterial _material;

        public RawCubes(Camera camera)
        {
            _camera = camera;
            _shader = LitShader.Load() ?? throw new InvalidOperationException("the lit shader did not compile");
            // The same left-handed cube the engine draws, so both sides cull and shade alike.
            var cube = RL.GenMeshCube(1f, 1f, 1f);
            _mesh = MeshConversion.Upload(MeshConversion.ToLeftHanded(MeshConversion.FromRaylib(cube)));
            // Released only now because the conversion reads its vertex data; drawing uses the
            // separately uploaded _mesh.
            RL.UnloadMesh(cube);
            _material = RL.LoadMaterialDefault();
            _material.Shader = _shader.Instanced;
            for (var c = 0; c < Colours; c++)
                _transforms[c] = new Matrix4x4[ObjectCount / Colours];
            // Cube 599 lands in group 3, slot 149. Scale comes first in the product, so it shrinks
            // the cube and not its distance from the origin. The transpose turns the
            // System.Numerics row-vector layout into the one raylib reads.
            for (var i = 0; i < ObjectCount; i++)
                _transforms[i % Colours][i / Colours] = Matrix4x4.Transpose(Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateTranslation(Place(i)));
            // Light and ambient values are copied into the shader once, so later changes to the
            // scene's light would not reach this route. A light must already be registered.
            var sun = RenderRegistry.Lights[0];
            var ambient = Lighting.AmbientColor;
            _shader.SetLights([sun.Direction], [new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity], 1, new Vector3(ambient.R, ambient.G, ambient.B));
            _shader.SetEmission(_shader.Instanced, Vector3.Zero);
        }

        public void DrawFrame()
        {
            RL.BeginDrawing();
            ViewSetup.ClearToSky(RL.GetRenderWidth(), RL.GetRenderHeight());
            ViewSetup.Begin3D(_camera.ViewMatrix, _camera.ProjectionMatrix);
            Submit();
            ViewSetup.End3D();
            RL.EndDrawing();
        }

        public unsafe void Submit()
        {
            for (var c = 0; c < Colours; c++)
            {
                // One material serves all the groups, so its colour is rewritten before each of
                // the four instanced draws.
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.ToRaylib(s_colours[c]);
                RL.DrawMeshInstanced(_mesh, _material, _transforms[c], _transforms[c].Length);
            }
        }

        public unsafe void Dispose()
        {
            RL.UnloadMesh(_mesh);
            _shader.Dispose();
            // Frees just the map array allocated by LoadMaterialDefault. UnloadMaterial would also
            // unload the shader, which _shader has already released.
            RL.MemFree(_material.Maps);
        }
    }
}
