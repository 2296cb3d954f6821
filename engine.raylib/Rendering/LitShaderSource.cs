namespace Engine.Raylib.Rendering;

/// <summary>
/// GLSL 330 for lit meshes: up to <see cref="MaxLights"/> directional lights plus a hemispheric ambient,
/// per-vertex normals interpolated and lit per pixel, emission added. One variant takes the model
/// (raylib folds it into mvp, and gives its normal matrix), the other takes it per instance.
/// </summary>
public static class LitShaderSource
{
    /// <summary>Directional lights the shader sums.</summary>
    public const int MaxLights = 4;

    /// <summary>Vertex shader for single draws (raylib's matModel/matNormal uniforms).</summary>
    public static string SingleVertex => Vertex(instanced: false);

    /// <summary>Vertex shader for instanced draws (model matrix from the instanceTransform attribute).</summary>
    public static string InstancedVertex => Vertex(instanced: true);

    public static string Fragment =>
        $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int lightCount;
        uniform vec3 lightDirections[{{MaxLights}}];
        uniform vec3 lightColors[{{MaxLights}}];
        uniform vec3 ambientColor;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            // Light from the sky side a little brighter than from the ground side, so shapes read as solid.
            vec3 light = ambientColor * (0.8 + 0.3 * n.y);
            for (int i = 0; i < {{MaxLights}}; i++)
            {
                if (i >= lightCount)
                    break;
                light += lightColors[i] * max(dot(n, -lightDirections[i]), 0.0);
            }
            finalColor = vec4(base.rgb * light + emission, base.a);
        }
        """;

    private const string InstancedInputs = "in mat4 instanceTransform;";

    private const string SingleInputs = "uniform mat4 matNormal;";

    private const string InstancedBody =
        """
            fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        """;

    private const string SingleBody =
        """
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        """;

    private static string Vertex(bool instanced) =>
        $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        {{(instanced ? InstancedInputs : SingleInputs)}}
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
        {{(instanced ? InstancedBody : SingleBody)}}
            fragTexCoord = vertexTexCoord;
        }
        """;
}
