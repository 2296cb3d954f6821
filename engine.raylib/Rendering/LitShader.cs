using System.Numerics;
using Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>The lit shader in its two variants (single and instanced) with the uniforms the drawer sets.</summary>
internal sealed class LitShader : IDisposable
{
    private readonly Variant _single;
    private readonly Variant _instanced;
    private readonly Vector3[] _directions = new Vector3[LitShaderSource.MaxLights];
    private readonly Vector3[] _colours = new Vector3[LitShaderSource.MaxLights];

    private LitShader(Variant single, Variant instanced)
    {
        _single = single;
        _instanced = instanced;
    }

    public Shader Single => _single.Shader;

    public Shader Instanced => _instanced.Shader;

    /// <summary>The light directions last set, padded to every light slot as the shader got them.</summary>
    public ReadOnlySpan<Vector3> LightDirections => _directions;

    /// <summary>The light colours last set, padded like <see cref="LightDirections"/>.</summary>
    public ReadOnlySpan<Vector3> LightColors => _colours;

    /// <summary>Compiles both variants; null (with an error logged) when the GL driver refuses them.</summary>
    public static unsafe LitShader? Load()
    {
        var single = RL.LoadShaderFromMemory(LitShaderSource.SingleVertex, LitShaderSource.Fragment);
        var instanced = RL.LoadShaderFromMemory(LitShaderSource.InstancedVertex, LitShaderSource.Fragment);
        if (!RL.IsShaderValid(single) || !RL.IsShaderValid(instanced) || single.Id == Rlgl.GetShaderIdDefault() || instanced.Id == Rlgl.GetShaderIdDefault())
        {
            EngineLog.Error("Rendering: the lit shader did not compile; meshes are drawn unlit");
            return null;
        }

        // raylib 5.5 feeds per-instance model matrices to the attribute at the model-matrix location.
        instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(instanced, "instanceTransform");
        return new LitShader(new Variant(single), new Variant(instanced));
    }

    /// <summary>Sets the lights and ambient for the next draws; <paramref name="count"/> entries of the spans are used.</summary>
    public void SetLights(ReadOnlySpan<Vector3> directions, ReadOnlySpan<Vector3> colours, int count, Vector3 ambient)
    {
        count = Math.Clamp(count, 0, LitShaderSource.MaxLights);
        for (var i = 0; i < LitShaderSource.MaxLights; i++)
        {
            _directions[i] = i < count ? directions[i] : -Vector3.UnitY;
            _colours[i] = i < count ? colours[i] : Vector3.Zero;
        }
        _single.SetLights(_directions, _colours, count, ambient);
        _instanced.SetLights(_directions, _colours, count, ambient);
    }

    /// <summary>Sets the emission added to the next draws with <paramref name="shader"/>.</summary>
    public void SetEmission(Shader shader, Vector3 emission)
    {
        var variant = shader.Id == _single.Shader.Id ? _single : _instanced;
        if (variant.Emission != emission)
        {
            variant.Emission = emission;
            RL.SetShaderValue(variant.Shader, variant.EmissionLoc, emission, ShaderUniformDataType.Vec3);
        }
    }

    public void Dispose()
    {
        RL.UnloadShader(_single.Shader);
        RL.UnloadShader(_instanced.Shader);
    }

    private sealed class Variant
    {
        private readonly int _lightCount;
        private readonly int _lightDirections;
        private readonly int _lightColours;
        private readonly int _ambient;

        public Variant(Shader shader)
        {
            Shader = shader;
            _lightCount = RL.GetShaderLocation(shader, "lightCount");
            _lightDirections = RL.GetShaderLocation(shader, "lightDirections");
            _lightColours = RL.GetShaderLocation(shader, "lightColors");
            _ambient = RL.GetShaderLocation(shader, "ambientColor");
            EmissionLoc = RL.GetShaderLocation(shader, "emission");
            Emission = new Vector3(float.NaN);
        }

        public Shader Shader { get; }

        public int EmissionLoc { get; }

        public Vector3 Emission { get; set; }

        public void SetLights(Vector3[] directions, Vector3[] colours, int count, Vector3 ambient)
        {
            RL.SetShaderValue(Shader, _lightCount, count, ShaderUniformDataType.Int);
            RL.SetShaderValueV(Shader, _lightDirections, directions, ShaderUniformDataType.Vec3, directions.Length);
            RL.SetShaderValueV(Shader, _lightColours, colours, ShaderUniformDataType.Vec3, colours.Length);
            RL.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        }
    }
}
