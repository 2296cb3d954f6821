/*
 * Sends a recorded frame to the GPU again through raylib and its lower layer rlgl. Create compiles
 * one shader for single meshes and one for instanced ones; DrawFrame wraps Submit, which draws the
 * views in recorded order and then the overlay. Meshes are drawn at once, but quads wait in rlgl's
 * batch and take the matrices and state in force when it is flushed, so the batch is flushed
 * around state changes. The two materials are shared scratch state, rewritten for each mesh.
 * Create, drawing and Dispose all need the window's graphics context.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Raylib.Recording;
using Engine.Raylib.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;

namespace Desktop.Bench.Replay;

/// <summary>
/// The baseline for a recorded frame: its draw list sent again with plain raylib calls in one loop, with the
/// same GPU meshes, textures and fonts and a fresh copy of the same lit shader, and nothing of the engine, the
/// scene or the UI. Can leave parts out, and can draw into a one-pixel scissor area so that only the calls and
/// the vertex work are left (no pixels are filled).
/// </summary>
public sealed class RawFrameReplay : IDisposable
{
    private readonly DrawRecording _recording;
    private readonly ShaderSlots _single;
    private readonly ShaderSlots _instanced;
    /// <summary>
    /// Not readonly, because DrawMeshes takes a writable ref to one of the two materials.
    /// </summary>
    private RMaterial _singleMaterial;
    private RMaterial _instancedMaterial;
    private bool _disposed;

    private RawFrameReplay(DrawRecording recording, ShaderSlots single, ShaderSlots instanced)
    {
        _recording = recording;
        _single = single;
        _instanced = instanced;
        // Each call allocates its own map array, so the two materials never overwrite each other's
        // colour or texture; Dispose frees both arrays.
        _singleMaterial = RL.LoadMaterialDefault();
        _singleMaterial.Shader = single.Shader;
        _instancedMaterial = RL.LoadMaterialDefault();
        _instancedMaterial.Shader = instanced.Shader;
    }

    /// <summary>Compiles the lit shader pair for the replay (an open window is needed); null when the driver refuses it.</summary>
    public static unsafe RawFrameReplay? Create(DrawRecording recording)
    {
        var single = RL.LoadShaderFromMemory(LitShaderSource.SingleVertex, LitShaderSource.Fragment);
        var instanced = RL.LoadShaderFromMemory(LitShaderSource.InstancedVertex, LitShaderSource.Fragment);
        // When compiling fails, raylib can hand back its default shader, which passes
        // IsShaderValid, so the ids are compared as well.
        if (!RL.IsShaderValid(single) || !RL.IsShaderValid(instanced) || single.Id == Rlgl.GetShaderIdDefault() || instanced.Id == Rlgl.GetShaderIdDefault())
            return null;
        // DrawMeshInstanced feeds the per-instance matrices to the attribute whose location sits
        // in this slot. Locs is a pointer, so the copies of the shader struct made afterwards see
        // the change too.
        instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(instanced, "instanceTransform");
        return new RawFrameReplay(recording, new ShaderSlots(single), new ShaderSlots(instanced));
    }

    /// <summary>Draws and shows one frame of <paramref name="parts"/>; with <paramref name="capturePath"/> it is saved too.</summary>
    public void DrawFrame(ReplayParts parts = ReplayParts.All, bool pixels = true, string? capturePath = null)
    {
        RL.BeginDrawing();
        Submit(parts, pixels);
        // Saved before EndDrawing swaps the buffers, while the back buffer still holds this frame.
        if (capturePath is not null)
            Engine.Raylib.Capture.ScreenCapture.Save(capturePath);
        RL.EndDrawing();
    }

    /// <summary>Sends <paramref name="parts"/> of the frame; call between raylib's BeginDrawing and EndDrawing.</summary>
    public void Submit(ReplayParts parts = ReplayParts.All, bool pixels = true)
    {
        // The one-pixel scissor also limits the clears, so it has to be on before the first view.
        if (!pixels)
            RL.BeginScissorMode(0, 0, 1, 1);
        foreach (var view in _recording.Views)
            DrawView(view, parts);
        // Scissor areas do not nest in raylib: a recorded one would replace the one-pixel area,
        // and its end would turn clipping off. DrawOverlay therefore needs to know about pixels.
        DrawOverlay(parts, pixels);
        if (!pixels)
            RL.EndScissorMode();
    }

    public unsafe void Dispose()
    {
        // A second call must stop here, or the shaders and map arrays would be freed twice.
        if (_disposed)
            return;
        _disposed = true;
        RL.UnloadShader(_single.Shader);
        RL.UnloadShader(_instanced.Shader);
        // Only the map array is freed. UnloadMaterial would also unload the shader again and the
        // texture last put in the map, which belongs to the recorded frame.
        RL.MemFree(_singleMaterial.Maps);
        RL.MemFree(_instancedMaterial.Maps);
    }

    private void DrawView(RecordedView view, ReplayParts parts)
    {
        // Sends quads still waiting from earlier drawing, which would otherwise land on top of
        // this view's clear.
        Rlgl.DrawRenderBatchActive();
        switch (view.Clear)
        {
            case CameraClear.DepthOnly:
                // ClearScreenBuffers wipes colour and depth together; with colour writes masked,
                // the picture from earlier views stays and only depth is reset.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            case CameraClear.SolidColor:
                RL.ClearBackground(view.ClearColor);
                break;
            default:
                RL.ClearBackground(view.SkyTop);
                RL.DrawRectangleGradientV(0, 0, _recording.Width, _recording.Height, view.SkyTop, view.SkyHorizon);
                Rlgl.DrawRenderBatchActive();
                break;
        }
        // A view without a camera contributes only its clear or sky.
        if (!view.HasCamera)
            return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the 2D projection that the overlay and later views need; PopMatrix below brings it
        // back. The model-view matrix is not saved but reset to identity.
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(view.Projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(view.ModelView);
        Rlgl.EnableDepthTest();
        if ((parts & ReplayParts.Meshes) != 0)
            DrawMeshes(view);
        if ((parts & ReplayParts.Effects) != 0)
            DrawEffects(view);
        // Flushed while the camera matrices and depth test still apply; after the restore, the
        // remaining quads would be drawn with the 2D projection.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private unsafe void DrawMeshes(RecordedView view)
    {
        // Uniforms stay with their shader program, so setting both once per view covers each mesh,
        // whichever shader it picks.
        _single.SetLights(view);
        _instanced.SetLights(view);
        foreach (var mesh in view.Meshes)
        {
            ref var material = ref mesh.Instanced ? ref _instancedMaterial : ref _singleMaterial;
            var slots = mesh.Instanced ? _instanced : _single;
            // A ref into the material's native map array: the colour and texture must be written
            // there before the draw call reads them, and they last only until the next mesh.
            ref var map = ref material.Maps[(int)MaterialMapIndex.Albedo];
            map.Color = mesh.Color;
            map.Texture = mesh.Texture;
            RL.SetShaderValue(slots.Shader, slots.Emission, mesh.Emission, ShaderUniformDataType.Vec3);
            if (mesh.Instanced)
            {
                // Pins the managed array while native code reads it. All transforms go out in one
                // call, so 200 transforms make 200 instances; the other branch uses only the first
                // and needs at least one.
                fixed (Matrix4x4* transforms = mesh.Transforms)
                    RL.DrawMeshInstanced(mesh.Mesh, material, transforms, mesh.Transforms.Length);
            }
            else
            {
                RL.DrawMesh(mesh.Mesh, material, mesh.Transforms[0]);
            }
        }
    }

    private void DrawEffects(RecordedView view)
    {
        if (view.Lines.Count > 0)
        {
            Rlgl.DisableBackfaceCulling();
            foreach (var run in view.Lines)
                DrawQuads(run);
            // Culling is read at the flush, so the lines must go out before it is turned back on.
            // They write depth, which lets them hide particles behind them.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Particles are still tested against depth but do not write it, so they cannot cut holes
        // in one another. The flush after the loop must come before the mask is restored.
        Rlgl.DisableDepthMask();
        foreach (var run in view.Particles)
            DrawQuads(run);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawOverlay(ReplayParts parts, bool pixels)
    {
        foreach (var command in _recording.Overlay)
        {
            // Commands run in recorded order, since later ones cover earlier ones. One whose guard
            // is false matches no case and is skipped.
            switch (command.Kind)
            {
                case OverlayCommandKind.Quad when (parts & ReplayParts.OverlayQuads) != 0:
                    DrawQuads(command.Quad);
                    break;
                case OverlayCommandKind.Text when (parts & ReplayParts.Text) != 0:
                    var t = command.Text!;
                    RL.DrawTextPro(t.Font, t.Text, t.Position, Vector2.Zero, t.Rotation, t.Size, t.Spacing, t.Color);
                    break;
                case OverlayCommandKind.ScissorBegin when pixels:
                    var area = command.Scissor;
                    RL.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
                    break;
                case OverlayCommandKind.ScissorEnd when pixels:
                    RL.EndScissorMode();
                    break;
            }
        }
    }

    private void DrawQuads(QuadRun run)
    {
        var vertices = _recording.Vertices.Slice(run.First, run.Count);
        // Flushes first if the run's vertices would not fit in the batch. Count is in vertices,
        // four to a quad: 6 quads are 24.
        Rlgl.CheckRenderBatchLimit(run.Count);
        Rlgl.SetTexture(run.TextureId);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var v in vertices)
        {
            // Colour and texture coordinate are current state that the vertex call picks up, so
            // they have to come before it.
            Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
            Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
            // Flat vertices take the batch's current depth, which keeps 2D drawing in order; the
            // others carry their own z.
            if (run.Flat)
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            else
                Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The uniform locations of one shader of the pair.</summary>
    private sealed class ShaderSlots
    {
        public ShaderSlots(Shader shader)
        {
            Shader = shader;
            // A uniform the shader lacks gives -1, and setting a value at -1 does nothing.
            LightCount = RL.GetShaderLocation(shader, "lightCount");
            LightDirections = RL.GetShaderLocation(shader, "lightDirections");
            LightColors = RL.GetShaderLocation(shader, "lightColors");
            Ambient = RL.GetShaderLocation(shader, "ambientColor");
            Emission = RL.GetShaderLocation(shader, "emission");
        }

        public Shader Shader { get; }

        public int LightCount { get; }

        public int LightDirections { get; }

        public int LightColors { get; }

        public int Ambient { get; }

        public int Emission { get; }

        /// <summary>
        /// Sends the whole light arrays, with their lengths as element counts; lightCount reaches
        /// the shader separately.
        /// </summary>
        public void SetLights(RecordedView view)
        {
            RL.SetShaderValue(Shader, LightCount, view.LightCount, ShaderUniformDataType.Int);
            RL.SetShaderValueV(Shader, LightDirections, view.LightDirections, ShaderUniformDataType.Vec3, view.LightDirections.Length);
            RL.SetShaderValueV(Shader, LightColors, view.LightColors, ShaderUniformDataType.Vec3, view.LightColors.Length);
            RL.SetShaderValue(Shader, Ambient, view.Ambient, ShaderUniformDataType.Vec3);
        }
    }
}
