/*
 * Turns the enabled cameras, lights and mesh renderers held by RenderRegistry into raylib draw
 * calls. Draw sorts the cameras and hands each to DrawView, which clears, enters 3D state and
 * calls DrawMeshes; that runs SetLights, Collect and Submit in this order. Collect fills the
 * opaque batches and the see-through list that Submit reads, and both are reused, so one view must
 * be finished before the next begins. Apply writes a mesh key's look into one of two shared
 * materials right before the draw call that uses it.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Raylib.Recording;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Draws every enabled camera's view, lowest depth first: clear, lit meshes (grouped by shape and material
/// into instanced draws, leaving out those squeezed to nothing), see-through meshes back to front, lines,
/// then particles. With no camera the
/// screen shows the sky. Steady scenes allocate nothing per frame.
/// </summary>
public sealed class SceneDrawer : IDisposable
{
    private readonly PrimitiveMeshes _meshes = new();
    private readonly LitShader? _shader;
    private readonly ParticleDrawer _particles = new();
    private readonly InstanceBatcher<MeshKey> _opaque = new();
    private readonly List<SeeThroughItem> _seeThrough = new();
    private readonly List<Camera> _cameras = new();
    private readonly Vector3[] _lightDirections = new Vector3[LitShaderSource.MaxLights];
    private readonly Vector3[] _lightColours = new Vector3[LitShaderSource.MaxLights];
    /// <summary>
    /// Single and instanced draws need different shaders, hence two materials. Apply overwrites
    /// colour and texture before each draw, so neither may be relied on to keep them.
    /// </summary>
    private RMaterial _singleMaterial;
    private RMaterial _instancedMaterial;
    private bool _disposed;

    /// <summary>Made by the backend once the window (and so the GL context) is open.</summary>
    internal SceneDrawer()
    {
        // A null shader leaves both materials on raylib's default one; Submit then draws each mesh
        // on its own and SetLights and Apply skip the uniforms.
        _shader = LitShader.Load();
        _singleMaterial = RL.LoadMaterialDefault();
        _instancedMaterial = RL.LoadMaterialDefault();
        if (_shader is not null)
        {
            _singleMaterial.Shader = _shader.Single;
            _instancedMaterial.Shader = _shader.Instanced;
        }
    }

    /// <summary>GPU copies of the textures materials use.</summary>
    public TextureCache Textures { get; } = new();

    /// <summary>Counts of the last drawn frame.</summary>
    public DrawStats Stats { get; } = new();

    /// <summary>While set, every clear, light setting and draw call is also written here.</summary>
    internal DrawRecording? Recording { get; set; }

    /// <summary>The lit shader the meshes are drawn with; null when the GL driver refused it.</summary>
    internal LitShader? Shader => _shader;

    /// <summary>Draws all views into a drawing area <paramref name="width"/> by <paramref name="height"/> pixels big.</summary>
    public void Draw(int width, int height)
    {
        Stats.Reset();
        // Runs before any view looks up a texture, so GPU copies of destroyed assets are gone
        // before this frame's draws.
        Textures.DropFreed();
        SortCameras();
        if (_cameras.Count == 0)
        {
            ViewSetup.ClearToSky(width, height);
            if (Recording is not null)
            {
                var (top, horizon) = ViewSetup.SkyColors();
                Recording.Views.Add(new RecordedView(CameraClear.Sky, top, top, horizon, false, Matrix4x4.Identity, Matrix4x4.Identity));
            }
            return;
        }

        for (var i = 0; i < _cameras.Count; i++)
            DrawView(_cameras[i], width, height);
        // Lets go of the cameras between frames while the list keeps its capacity.
        _cameras.Clear();
    }

    /// <summary>Draws what <paramref name="camera"/> sees, without clearing, into the current 3D state.</summary>
    public void DrawMeshes(Camera camera)
    {
        // Stats is added to here and reset only by Draw, so a direct call raises the counts of the
        // last frame.
        SetLights();
        Collect(camera);
        Submit(camera);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        // Set before freeing, so a second call cannot free the materials' map arrays twice.
        _disposed = true;
        _particles.Dispose();
        Textures.Dispose();
        _meshes.Dispose();
        _shader?.Dispose();
        // The materials share raylib's default texture and the shaders unloaded above: free only their map arrays.
        FreeMaps(_singleMaterial);
        FreeMaps(_instancedMaterial);
    }

    private void DrawView(Camera camera, int width, int height)
    {
        if (Recording is not null)
        {
            var (top, horizon) = ViewSetup.SkyColors();
            Recording.Views.Add(new RecordedView(camera.Clear, RaylibColors.ToRaylib(camera.ClearColor), top, horizon, true,
                RaylibMatrices.ToRaylib(camera.ProjectionMatrix), RaylibMatrices.ToRaylib(camera.ViewMatrix)));
        }
        // The sky is a 2D rectangle, so it has to be painted before Begin3D replaces the matrices
        // and turns on depth testing.
        ViewSetup.Clear(camera.Clear, camera.ClearColor, width, height);
        ViewSetup.Begin3D(camera.ViewMatrix, camera.ProjectionMatrix);
        DrawMeshes(camera);
        Stats.Lines += LineDrawer.DrawAll(camera, Recording);
        Stats.Particles += _particles.DrawAll(camera, Recording);
        // Flushes raylib's batch before restoring the matrices, so geometry still waiting in it is
        // drawn with this camera's view.
        ViewSetup.End3D();
        Stats.Views++;
    }

    private void SortCameras()
    {
        _cameras.Clear();
        var cameras = RenderRegistry.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            // Insertion keeps cameras of equal depth in the order they were enabled.
            var camera = cameras[i];
            var at = _cameras.Count;
            // The strict comparison stops at an equal depth: cameras A, B, C with depths 1, 0, 1
            // end up as B, A, C.
            while (at > 0 && _cameras[at - 1].Depth > camera.Depth)
                at--;
            _cameras.Insert(at, camera);
        }
    }

    private void SetLights()
    {
        var lights = RenderRegistry.Lights;
        var count = 0;
        // Lights past MaxLights are ignored, in registry order. Entries from count onwards may be
        // left over from an earlier call, so count must travel with the arrays.
        for (var i = 0; i < lights.Count && count < LitShaderSource.MaxLights; i++)
        {
            var light = lights[i];
            _lightDirections[count] = light.Direction;
            _lightColours[count] = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            count++;
        }
        var ambient = Lighting.AmbientColor;
        var ambientColour = new Vector3(ambient.R, ambient.G, ambient.B);
        _shader?.SetLights(_lightDirections, _lightColours, count, ambientColour);
        // Records the values the shader object holds rather than the local arrays, so without a
        // shader no lights are recorded.
        if (Recording is not null && _shader is not null)
            Recording.SetLights(_shader.LightDirections, _shader.LightColors, count, ambientColour);
    }

    private void Collect(Camera camera)
    {
        _opaque.Clear();
        _seeThrough.Clear();
        var meshes = RenderRegistry.Meshes;
        var view = camera.ViewMatrix;
        var seen = 0;
        for (var i = 0; i < meshes.Count; i++)
        {
            var renderer = meshes[i];
            if (!camera.Sees(renderer.Owner.Layer))
                continue;
            var world = renderer.Transform.LocalToWorld;
            // Idle pooled objects wait at scale zero: sending their vertices would cost the most for nothing.
            if (MeshVisibility.DrawsNothing(world))
                continue;
            seen++;
            var material = renderer.Material;
            // A destroyed texture counts as none, so its meshes share a batch with untextured ones
            // of the same shape, colour and emission.
            var texture = material.Texture is { IsDestroyed: false } t ? t : null;
            var key = new MeshKey(renderer.Mesh, material.Color, material.Emission, texture);
            // Alpha decides the path: 1 goes into a batch, 0.5 is sorted and blended. The margin
            // below 1 absorbs rounding.
            if (material.Color.A < 0.999f)
            {
                // View-space z of the mesh's origin, where larger means farther away. Size is
                // ignored, so big or crossing see-through meshes are ordered by their origins
                // alone.
                var depth = Vector3.Transform(world.Translation, view).Z;
                _seeThrough.Add(new SeeThroughItem(key, RaylibMatrices.ToRaylib(world), depth));
            }
            else
            {
                _opaque.Add(key, RaylibMatrices.ToRaylib(world));
            }
        }
        // Added once per view, so a mesh seen by two cameras counts twice.
        Stats.Meshes += seen;
    }

    private void Submit(Camera camera)
    {
        for (var i = 0; i < _opaque.Count; i++)
        {
            var batch = _opaque[i];
            // Instancing gains nothing for one mesh, and it needs the lit shader's instanced
            // variant to read the transforms. Without a shader, a batch of 100 therefore costs 100
            // draw calls.
            if (batch.Count == 1 || _shader is null)
            {
                for (var j = 0; j < batch.Count; j++)
                    DrawSingle(batch.Key, batch.Transforms[j]);
            }
            else
            {
                DrawInstanced(batch);
            }
        }

        if (_seeThrough.Count == 0)
            return;
        // Blending mixes with what is already on screen, so these follow the opaque meshes and
        // start with the farthest. The sort is not stable: meshes at equal depth may come in
        // either order.
        _seeThrough.Sort(SeeThroughItem.FarthestFirst);
        for (var i = 0; i < _seeThrough.Count; i++)
            DrawSingle(_seeThrough[i].Key, _seeThrough[i].Transform);
    }

    private unsafe void DrawSingle(in MeshKey key, in Matrix4x4 transform)
    {
        Apply(ref _singleMaterial, key);
        RL.DrawMesh(_meshes[key.Mesh], _singleMaterial, transform);
        Stats.MeshDrawCalls++;
        Record(_singleMaterial, key, false, new ReadOnlySpan<Matrix4x4>(in transform));
    }

    private unsafe void DrawInstanced(InstanceBatch<MeshKey> batch)
    {
        Apply(ref _instancedMaterial, batch.Key);
        // The array is pinned while raylib reads it. Only the first Count entries belong to the
        // batch, here and in the recording below.
        fixed (Matrix4x4* transforms = batch.Transforms)
            RL.DrawMeshInstanced(_meshes[batch.Key.Mesh], _instancedMaterial, transforms, batch.Count);
        Stats.MeshDrawCalls++;
        Record(_instancedMaterial, batch.Key, true, batch.Transforms.AsSpan(0, batch.Count));
    }

    private unsafe void Record(in RMaterial material, in MeshKey key, bool instanced, ReadOnlySpan<Matrix4x4> transforms)
    {
        if (Recording is null)
            return;
        // Reads colour and texture back from the material, so the recording includes Apply's
        // fallback to the default texture. Must therefore run after Apply with the same key.
        var map = material.Maps[(int)MaterialMapIndex.Albedo];
        Recording.AddMesh(_meshes[key.Mesh], map.Texture, map.Color, new Vector3(key.Emission.R, key.Emission.G, key.Emission.B), instanced, transforms);
    }

    private unsafe void Apply(ref RMaterial material, in MeshKey key)
    {
        // Maps points to native memory, so writing through the ref changes the material itself and
        // not a copy.
        ref var map = ref material.Maps[(int)MaterialMapIndex.Albedo];
        map.Color = RaylibColors.ToRaylib(key.Color);
        map.Texture = key.Texture is null ? DefaultTexture : Textures.Get(key.Texture);
        // The cache returns id 0 for a texture with no area or one that failed to upload; the
        // default texture then lets the plain colour show.
        if (map.Texture.Id == 0)
            map.Texture = DefaultTexture;
        // Emission is a shader uniform, not part of the material, so it has to be set again for
        // each key.
        _shader?.SetEmission(material.Shader, new Vector3(key.Emission.R, key.Emission.G, key.Emission.B));
    }

    private static Texture2D DefaultTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private static unsafe void FreeMaps(RMaterial material)
    {
        if (material.Maps != null)
            RL.MemFree(material.Maps);
    }

    private readonly record struct SeeThroughItem(MeshKey Key, Matrix4x4 Transform, float Depth)
    {
        /// <summary>
        /// Comparing b to a gives descending order, so depth 12 is drawn before depth 3. One shared
        /// comparer avoids an allocation per sort.
        /// </summary>
        public static readonly IComparer<SeeThroughItem> FarthestFirst = Comparer<SeeThroughItem>.Create((a, b) => b.Depth.CompareTo(a.Depth));
    }
}
