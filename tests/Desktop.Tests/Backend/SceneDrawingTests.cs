/*
 * Builds small scenes, draws them in the shared window into a PNG and judges the result by its
 * pixels. Each test steps the host, draws, destroys its objects and steps again, then loads the
 * picture. Objects get strongly different colours so that Where can find each one by a colour test
 * and return its mean position. Positions are compared with fractions of the image size, so the
 * checks hold without exact pixel values. The font test measures text instead of drawing.
 */
using System.Numerics;
using Desktop.Tests.Run;
using Engine;
using Engine.Cameras;
using Engine.Logging;
using Engine.Rendering;
using StbImageSharp;

namespace Desktop.Tests.Backend;

[Collection(WindowCollection.Name)]
public class SceneDrawingTests(WindowFixture window)
{
    /// <summary>
    /// xunit makes a new instance for each test, so the host is entered in that test's own flow
    /// before its body creates any scene object.
    /// </summary>
    private readonly Engine.EnteredHost _entered = window.Enter();

    [Fact]
    public void TheView_IsNotMirrored_AndMeshesAreLit()
    {
        var objects = new List<SceneObject>();
        SceneObject Cube(Vector3 at, Color colour)
        {
            var cube = new SceneObject("Cube");
            cube.Transform.Position = at;
            cube.AddComponent<MeshRenderer>().Material.Color = colour;
            objects.Add(cube);
            return cube;
        }

        Cube(new Vector3(2.5f, 0f, 0f), new Color(1f, 0.1f, 0.1f));
        Cube(new Vector3(-2.5f, 0f, 0f), new Color(0.1f, 0.1f, 1f));
        // Turned about two axes, so that the camera sees several faces at different angles to the
        // sun.
        Cube(new Vector3(0f, 2.5f, 0f), new Color(0.1f, 1f, 0.1f)).Transform.LocalEulerAngles = new Vector3(30f, 40f, 0f);
        var sun = new SceneObject("Sun");
        // The sun stands at the origin, so the point it looks at is also its direction: to the
        // right, down and away from the camera.
        sun.Transform.LookAt(new Vector3(0.4f, -1f, 0.7f));
        sun.AddComponent<DirectionalLight>();
        var eye = new SceneObject("Camera");
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        eye.AddComponent<Camera>();
        objects.Add(sun);
        objects.Add(eye);
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "view.png");

        window.Host.Step();
        Assert.True(window.Backend.Draw(shot));
        // The window and its host outlive this test, so the objects are removed before the picture
        // is checked; a failed position check then leaves nothing behind for the next test.
        foreach (var obj in objects)
            SceneObject.Destroy(obj);
        window.Host.Step();

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // A channel must lead both others by more than 40 of 255, which picks a cube by its hue
        // whatever the light does to its brightness.
        var (redX, _, _) = Where(image, (r, g, b) => r > g + 40 && r > b + 40);
        var (blueX, _, _) = Where(image, (r, g, b) => b > r + 40 && b > g + 40 && r < 90);
        var (_, greenY, greenShades) = Where(image, (r, g, b) => g > r + 40 && g > b + 40);
        // +x is to the right of the screen, +y up (image rows run downwards).
        Assert.True(redX > image.Width * 0.6, $"the +x cube is at x={redX}");
        Assert.True(blueX < image.Width * 0.4, $"the -x cube is at x={blueX}");
        Assert.True(greenY < image.Height * 0.4, $"the +y cube is at y={greenY}");
        // The turned cube shows faces lit differently.
        Assert.True(greenShades >= 3, $"the turned cube shows {greenShades} shades: unlit?");
        Assert.Equal(3, window.Backend.LastFrameStats.Meshes);
    }

    [Fact]
    public void Emission_Lines_Particles_AndCulledLayersShowAsExpected()
    {
        var objects = new List<SceneObject>();
        SceneObject Add(string name)
        {
            var obj = new SceneObject(name);
            objects.Add(obj);
            return obj;
        }

        var glowing = Add("Glowing");
        glowing.Transform.Position = new Vector3(-2.5f, 1.5f, 0f);
        var glow = glowing.AddComponent<MeshRenderer>();
        glow.Mesh = PrimitiveMesh.Sphere;
        glow.Material.Color = new Color(0.02f, 0.02f, 0.02f);
        // The base colour is almost black and the scene has no light of its own, so the bright
        // yellow searched for below has to come from the emission.
        glow.Material.Emission = new Color(1f, 0.9f, 0f);
        var hidden = Add("Hidden");
        // This red cube sits at the origin, in the middle of the view, so the layer mask is what
        // keeps it out of the picture.
        hidden.Layer = 3;
        hidden.AddComponent<MeshRenderer>().Material.Color = new Color(1f, 0f, 0f);
        var line = Add("Line").AddComponent<LineRenderer>();
        line.Width = 0.4f;
        line.Color = new Color(1f, 0f, 1f);
        line.SetPositions([new Vector3(-3f, -2f, 0f), new Vector3(0f, -2.5f, 0f), new Vector3(3f, -2f, 0f)]);
        var burst = Add("Burst").AddComponent<ParticleSystem>();
        burst.Transform.Position = new Vector3(2.5f, 1.5f, 0f);
        // Without speed the particles stay near their start, and with a rate of zero the burst is
        // the one source of them, which makes the count of 20 exact.
        burst.StartSpeed = 0f;
        burst.ShapeRadius = 0.3f;
        burst.StartSize = 0.6f;
        burst.RateOverTime = 0f;
        burst.StartColor = burst.EndColor = new Color(0f, 1f, 1f);
        burst.Bursts.Add(new ParticleBurst(0f, 20));
        // Stopping and playing again starts the system over with the burst and the settings above
        // in place.
        burst.Stop();
        burst.Play();
        var eye = Add("Camera");
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        // 1 << 3 is the bit of layer 3; inverting it leaves every other layer visible.
        eye.AddComponent<Camera>().CullingMask = ~(1 << 3);
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "extras.png");

        window.Host.Step(2);
        Assert.True(window.Backend.Draw(shot));
        // Taken straight after the draw, while the figures still describe this frame.
        var stats = (window.Backend.LastFrameStats.Meshes, window.Backend.LastFrameStats.Lines, window.Backend.LastFrameStats.Particles);
        foreach (var obj in objects)
            SceneObject.Destroy(obj);
        window.Host.Step();

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        var (glowX, glowY, _) = Where(image, (r, g, b) => r > 200 && g > 180 && b < 60);
        Assert.True(glowX < image.Width * 0.4 && glowY < image.Height * 0.5, $"the glowing sphere is at ({glowX}, {glowY})");
        var (_, lineY, _) = Where(image, (r, g, b) => r > 200 && g < 60 && b > 200);
        Assert.True(lineY > image.Height * 0.6, $"the line is at y={lineY}");
        var (dotX, _, _) = Where(image, (r, g, b) => r < 80 && g > 180 && b > 180);
        Assert.True(dotX > image.Width * 0.6, $"the particles are at x={dotX}");
        // Count is used here because Where fails the test when it finds nothing, and nothing is
        // the wanted result.
        Assert.Equal(0, Count(image, (r, g, b) => r > 200 && g < 60 && b < 60));
        // One mesh, one line and 20 particles: the hidden cube must be missing from the statistics
        // too, not just from the picture.
        Assert.Equal((1, 1, 20), stats);
    }

    /// <summary>
    /// Each mesh wears a picture with a different colour in each quarter. Where the red, green and
    /// blue quarters land on the screen shows whether the texture coordinates mirror, flip or turn
    /// it.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveMesh.Plane)]
    [InlineData(PrimitiveMesh.Cube)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Capsule)]
    [InlineData(PrimitiveMesh.Sphere)]
    public void APicture_ReadsTheRightWayRound(PrimitiveMesh mesh)
    {
        var shape = new SceneObject("Shape");
        var renderer = shape.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material.Texture = QuarterPicture();
        var sun = new SceneObject("Sun");
        var eye = new SceneObject("Camera");
        if (mesh == PrimitiveMesh.Plane)
        {
            // Seen from above with +z up the screen, a picture's top is at +z and its left at -x.
            shape.Transform.LocalScale = new Vector3(0.5f, 1f, 0.5f);
            eye.Transform.Position = new Vector3(0f, 10f, 0f);
            // The camera looks straight down, so the y axis would be parallel to the view and
            // could not serve as up; +z is given instead.
            eye.Transform.LookAt(Vector3.Zero, Vector3.UnitZ);
            sun.Transform.LookAt(-Vector3.UnitY, Vector3.UnitZ);
        }
        else
        {
            // The side facing a camera behind it, looking along +z.
            var tall = mesh is PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule;
            shape.Transform.LocalScale = new Vector3(3f, tall ? 1.5f : 3f, 3f);
            eye.Transform.Position = new Vector3(0f, 0f, -8f);
            // The light runs the same way as the camera looks, so the side in view is the lit one
            // and its colours stay strong enough for the tests below.
            sun.Transform.LookAt(Vector3.UnitZ);
        }
        eye.AddComponent<Camera>();
        sun.AddComponent<DirectionalLight>();
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "picture.png");

        window.Host.Step();
        Assert.True(window.Backend.Draw(shot));
        SceneObject.Destroy(shape);
        SceneObject.Destroy(sun);
        SceneObject.Destroy(eye);
        window.Host.Step();

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // The yellow quarter is strong in both red and green, so it fails the limits on the other
        // channels and cannot pull either mean towards it.
        var (redX, redY, _) = Where(image, (r, g, b) => r > 150 && g < 80 && b < 80);
        var (greenX, greenY, _) = Where(image, (r, g, b) => g > 150 && r < 80 && b < 80);
        var (blueX, blueY, _) = Where(image, (r, g, b) => b > 150 && r < 80 && g < 80);
        var where = $"red ({redX:F0}, {redY:F0}) green ({greenX:F0}, {greenY:F0}) blue ({blueX:F0}, {blueY:F0})";
        Assert.True(redX < greenX && redY < blueY, $"the picture is mirrored or upside down: {where}");
        // Red must be level with green and in line with blue to within ten pixels, which catches a
        // tilt that the order of the quarters alone would let through.
        Assert.True(Math.Abs(redY - greenY) < 10 && Math.Abs(redX - blueX) < 10, $"the picture is turned: {where}");
    }

    /// <summary>
    /// Two different missing paths must both give the fallback font but only one warning between
    /// them, while the default font must be a real one.
    /// </summary>
    [Fact]
    public void TheGameFont_Loads_AndAMissingFontFallsBackWithOneWarning()
    {
        var warnings = 0;
        void OnLog(string message, string trace, LogSeverity severity)
        {
            // Warnings about other things are left out of the count; the increment is atomic in
            // case messages arrive on several threads.
            if (severity == LogSeverity.Warning && message.Contains("Font"))
                Interlocked.Increment(ref warnings);
        }

        var listening = EngineLog.Listen(OnLog);
        try
        {
            Assert.False(window.Backend.Fonts.Default.IsFallback);
            var missing = Path.Combine(Path.GetTempPath(), "no-such-font.ttf");
            Assert.True(window.Backend.Fonts.GetFile(missing).IsFallback);
            Assert.True(window.Backend.Fonts.GetFile(missing + "2").IsFallback);
        }
        finally
        {
            listening.Dispose();
        }

        Assert.Equal(1, warnings);
        var size = window.Backend.Fonts.Default.Measure("Spring Dash", 48f);
        // Eleven characters at size 48 must come to roughly 18 to 36 pixels each, a range wide
        // enough not to depend on exact glyph widths.
        Assert.InRange(size.X, 200f, 400f);
        Assert.InRange(size.Y, 40f, 70f);
    }

    /// <summary>A picture in quarters: top-left red, top-right green, bottom-left blue, bottom-right yellow.</summary>
    private static Engine.Assets.Texture QuarterPicture()
    {
        const int side = 16;
        var pixels = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var i = (y * side + x) * 4;
                var (top, left) = (y < side / 2, x < side / 2);
                // Red is on where left and top agree: top-left (both true) and bottom-right (both
                // false). Green is on in the whole right half, so bottom-right gets both and turns
                // yellow, while blue is on in the bottom-left alone.
                pixels[i] = (byte)(left == top ? 255 : 0);
                pixels[i + 1] = (byte)(!left ? 255 : 0);
                pixels[i + 2] = (byte)(!top && left ? 255 : 0);
                pixels[i + 3] = 255;
            }
        }
        return new Engine.Assets.Texture(side, side, pixels);
    }

    /// <summary>
    /// Counts matching pixels and accepts zero. The step of three relies on the image having been
    /// loaded as RGB without alpha.
    /// </summary>
    private static int Count(ImageResult image, Func<int, int, int, bool> match)
    {
        var n = 0;
        for (var i = 0; i < image.Data.Length; i += 3)
            if (match(image.Data[i], image.Data[i + 1], image.Data[i + 2]))
                n++;
        return n;
    }

    /// <summary>Mean x and y of the pixels that match, and how many distinct colours they have (bucketed).</summary>
    private static (double X, double Y, int Shades) Where(ImageResult image, Func<int, int, int, bool> match)
    {
        double sx = 0, sy = 0;
        var n = 0;
        var shades = new HashSet<int>();
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var i = (y * image.Width + x) * 3;
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                if (!match(r, g, b))
                    continue;
                sx += x;
                sy += y;
                n++;
                // Keeps the top four bits of each channel, so (200, 30, 25) becomes 12, 1, 1, or
                // 0xC11. Slight differences mostly fall into one bucket, and clearly different
                // lighting gives a new one.
                shades.Add((r >> 4) << 8 | (g >> 4) << 4 | (b >> 4));
            }
        }
        // More than 20 pixels are required, so a few stray ones do not pass for an object, and the
        // division below never has a zero count.
        Assert.True(n > 20, "the object is not in the picture");
        return (sx / n, sy / n, shades.Count);
    }
}
