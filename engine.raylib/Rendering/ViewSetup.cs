using System.Numerics;
using Engine.Cameras;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>Clears for a camera and switches raylib's matrices to and from the camera's view.</summary>
internal static class ViewSetup
{
    /// <summary>Clears the way a camera asks; a sky clear paints a soft gradient from the sky colour.</summary>
    public static void Clear(CameraClear clear, Color solid, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        switch (clear)
        {
            case CameraClear.DepthOnly:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            case CameraClear.SolidColor:
                RL.ClearBackground(RaylibColors.ToRaylib(solid));
                break;
            default:
                ClearToSky(width, height);
                break;
        }
    }

    /// <summary>Clears to the sky: its colour at the top, lighter towards the horizon.</summary>
    public static void ClearToSky(int width, int height)
    {
        var (top, horizon) = SkyColors();
        RL.ClearBackground(top);
        RL.DrawRectangleGradientV(0, 0, width, height, top, horizon);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The sky gradient's colours: the sky colour at the top, lighter at the horizon.</summary>
    public static (Raylib_cs.Color Top, Raylib_cs.Color Horizon) SkyColors()
    {
        var sky = Lighting.SkyColor;
        return (RaylibColors.ToRaylib(sky), RaylibColors.ToRaylib(Color.Lerp(sky, Color.White, 0.35f)));
    }

    /// <summary>Makes <paramref name="view"/> and <paramref name="projection"/> (System.Numerics convention) current for 3D drawing.</summary>
    public static void Begin3D(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(RaylibMatrices.ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(RaylibMatrices.ToRaylib(view));
        Rlgl.EnableDepthTest();
    }

    /// <summary>Returns to raylib's 2D drawing state.</summary>
    public static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }
}
