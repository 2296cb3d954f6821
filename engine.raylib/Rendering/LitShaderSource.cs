namespace Engine.Raylib.Rendering;

/// <summary>
/// GLSL 330 for lit meshes: up to <see cref="MaxLights"/> directional lights plus a hemispheric ambient, worked
/// out per vertex and blended across each triangle, with the picture and the emission added per pixel. The
/// lights are diffuse only, so flat faces come out exactly as lit per pixel and curved ones nearly so, while a
/// software renderer does a fraction of the work per pixel. One variant takes the model (raylib folds it into
/// mvp, and gives its normal matrix), the other takes it per instance.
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
        """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            finalColor = vec4(base.rgb * fragLight + emission, base.a);
        }
        """;

    private const string InstancedInputs = "in mat4 instanceTransform;";

    private const string SingleInputs = "uniform mat4 matNormal;";

    // The cofactors of the model's 3x3 part turn normals as its inverse transpose does, up to a factor that the
    // normalising removes (its sign is put back for mirrored placements); no matrix inverse per vertex.
    private const string InstancedBody =
        """
            mat3 m = mat3(instanceTransform);
            vec3 n = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1])) * vertexNormal;
            n *= dot(m[0], cross(m[1], m[2])) < 0.0 ? -1.0 : 1.0;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        """;

    private const string SingleBody =
        """
            vec3 n = vec3(matNormal * vec4(vertexNormal, 0.0));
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
        uniform int lightCount;
        uniform vec3 lightDirections[{{MaxLights}}];
        uniform vec3 lightColors[{{MaxLights}}];
        uniform vec3 ambientColor;
        out vec2 fragTexCoord;
        out vec3 fragLight;
        void main()
        {
        {{(instanced ? InstancedBody : SingleBody)}}
            n = normalize(n);
            // Light from the sky side a little brighter than from the ground side, so shapes read as solid.
            vec3 light = ambientColor * (0.8 + 0.3 * n.y);
            for (int i = 0; i < {{MaxLights}}; i++)
            {
                if (i >= lightCount)
                    break;
                light += lightColors[i] * max(dot(n, -lightDirections[i]), 0.0);
            }
            fragLight = light;
            fragTexCoord = vertexTexCoord;
        }
        """;
}
