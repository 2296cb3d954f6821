using System.Numerics;
using Desktop.Bench.Replay;
using Desktop.Tests.Backend;
using Desktop.Tests.Run;
using Engine;
using Engine.Cameras;
using Engine.Rendering;
using StbImageSharp;

namespace Desktop.Tests.Bench;

/// <summary>
/// The draw bench compares the engine's renderer with a raw replay of the frame's recorded draw list; the
/// comparison is only fair if the replay draws the same picture.
/// </summary>
[Collection(WindowCollection.Name)]
public class RawFrameReplayTests(WindowFixture window)
{
    private readonly Engine.EnteredHost _entered = window.Enter();

    [Fact]
    public void TheRawReplay_DrawsTheSamePictureAsTheEngine()
    {
        var objects = new List<SceneObject>();
        SceneObject Add(string name)
        {
            var obj = new SceneObject(name);
            objects.Add(obj);
            return obj;
        }

        // A row of equal cubes is drawn as one instanced call, the turned odd one and the glowing sphere singly.
        for (var i = 0; i < 4; i++)
        {
            var cube = Add("Cube").AddComponent<MeshRenderer>();
            cube.Transform.Position = new Vector3(-3f + 2f * i, -1f, 0f);
            cube.Material.Color = new Color(0.9f, 0.3f, 0.1f);
        }
        var odd = Add("Odd").AddComponent<MeshRenderer>();
        odd.Transform.Position = new Vector3(0f, 2.5f, 0f);
        odd.Transform.LocalEulerAngles = new Vector3(30f, 40f, 0f);
        odd.Material.Color = new Color(0.1f, 0.8f, 0.2f);
        var glow = Add("Glowing").AddComponent<MeshRenderer>();
        glow.Mesh = PrimitiveMesh.Sphere;
        glow.Transform.Position = new Vector3(-2.5f, 1.5f, 0f);
        glow.Material.Emission = new Color(1f, 0.9f, 0f);
        var line = Add("Line").AddComponent<LineRenderer>();
        line.Width = 0.4f;
        line.Color = new Color(1f, 0f, 1f);
        line.SetPositions([new Vector3(-3f, -3f, 0f), new Vector3(0f, -3.5f, 0f), new Vector3(3f, -3f, 0f)]);
        var burst = Add("Burst").AddComponent<ParticleSystem>();
        burst.Transform.Position = new Vector3(2.5f, 1.5f, 0f);
        burst.StartSpeed = 0f;
        burst.RateOverTime = 0f;
        burst.StartColor = burst.EndColor = new Color(0f, 1f, 1f);
        burst.Bursts.Add(new ParticleBurst(0f, 12));
        burst.Stop();
        burst.Play();
        var sun = Add("Sun");
        sun.Transform.LookAt(new Vector3(0.4f, -1f, 0.7f));
        sun.AddComponent<DirectionalLight>();
        var eye = Add("Camera");
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        eye.AddComponent<Camera>();
        using var temp = new TempFolder();
        var engineShot = Path.Combine(temp.Path, "engine.png");
        var rawShot = Path.Combine(temp.Path, "raw.png");

        try
        {
            window.Host.Step(2);
            var recording = window.Backend.DrawRecorded();
            using var replay = RawFrameReplay.Create(recording) ?? throw new InvalidOperationException("the lit shader did not compile");
            Assert.True(window.Backend.Draw(engineShot));
            replay.DrawFrame(capturePath: rawShot);

            Assert.Equal(3, recording.MeshDrawCalls);
            Assert.Equal(6, recording.MeshInstances);
            Assert.Equal(1, recording.LineRibbons);
            Assert.Equal(12, recording.ParticleQuads);
        }
        finally
        {
            foreach (var obj in objects)
                SceneObject.Destroy(obj);
            window.Host.Step();
        }

        var engine = ImageResult.FromMemory(File.ReadAllBytes(engineShot), ColorComponents.RedGreenBlue);
        var raw = ImageResult.FromMemory(File.ReadAllBytes(rawShot), ColorComponents.RedGreenBlue);
        Assert.Equal((engine.Width, engine.Height), (raw.Width, raw.Height));
        var differing = 0;
        for (var i = 0; i < engine.Data.Length; i += 3)
        {
            if (Math.Abs(engine.Data[i] - raw.Data[i]) > 2 || Math.Abs(engine.Data[i + 1] - raw.Data[i + 1]) > 2 || Math.Abs(engine.Data[i + 2] - raw.Data[i + 2]) > 2)
                differing++;
        }
        Assert.Equal(0, differing);
        // Both pictures hold the scene, not two equal empty clears.
        var magenta = 0;
        for (var i = 0; i < raw.Data.Length; i += 3)
        {
            if (raw.Data[i] > 200 && raw.Data[i + 1] < 60 && raw.Data[i + 2] > 200)
                magenta++;
        }
        Assert.True(magenta > 100, $"the line covers {magenta} pixels of the replay");
    }
}
