/*
 * Supplies the GLSL text of two stages that must be linked into one program. The vertex stage
 * moves each point and normal to world space, and the fragment stage lights the interpolated
 * results, so light positions, light directions and viewPos must be in world space too. The stages
 * meet through the three frag variables, whose names and types must match in both strings. The
 * remaining inputs are uniforms, which OpenGL starts at zero: an unset _TexScale, for instance,
 * collapses the texture to a single point.
 */
namespace Vorlek.Platform.Desktop.World3D;

/// <summary>
/// The world's one shader (GLSL 330). The surface is a mix of two textures by "_Blend", coloured by "_Color",
/// lit by the ambient light and up to eight lights (directional, point, spot: diffuse and a soft highlight,
/// both sides of a surface), plus "_EmissionColor" times the surface, which shines whatever the lights.
/// </summary>
public static class WorldShader
{
    /// <summary>
    /// A position takes w = 1 so that the matrix's translation applies; a normal takes w = 0 so
    /// that it only turns and scales. Normals leave here at any length, because the fragment stage
    /// normalizes them after interpolation.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 _TexScale;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * _TexScale;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Type 0 is directional, 2 is a spot and other values act as a point light. lightCount must
    /// not exceed 8, the array size. Falloff is squared: at range 10, distance 5 gives (1 - 0.5)² =
    /// 0.25, and from 10 onwards nothing. lightDir points away from the light and must have unit
    /// length, since it is not normalized here. A spot's edge cosine must be below its inner one,
    /// or smoothstep is undefined: with 0.8 and 0.9, a cosine of 0.85 gives half strength.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 _Color;
        uniform vec4 _EmissionColor;
        uniform float _Blend;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform int lightCount;
        uniform int lightType[8];
        uniform vec3 lightPos[8];
        uniform vec3 lightDir[8];
        uniform vec3 lightColor[8];
        uniform vec3 lightParams[8];   // range, cosine of the cone's edge, cosine where the edge begins
        out vec4 finalColor;
        void main()
        {
            vec4 surface = mix(texture(texture0, fragTexCoord), texture(texture1, fragTexCoord), clamp(_Blend, 0.0, 1.0));
            vec4 albedo = surface * _Color;
            vec3 v = normalize(viewPos - fragPosition);
            vec3 n = normalize(fragNormal);
            if (dot(n, v) < 0.0) n = -n;
            vec3 light = ambient;
            for (int i = 0; i < lightCount; i++)
            {
                vec3 l;
                float att = 1.0;
                if (lightType[i] == 0) l = -lightDir[i];
                else
                {
                    vec3 d = lightPos[i] - fragPosition;
                    float dist = length(d);
                    l = d / max(dist, 0.0001);
                    float r = clamp(1.0 - dist / lightParams[i].x, 0.0, 1.0);
                    att = r * r;
                    if (lightType[i] == 2) att *= smoothstep(lightParams[i].y, lightParams[i].z, dot(-l, lightDir[i]));
                }
                float diffuse = max(dot(n, l), 0.0);
                float highlight = pow(max(dot(n, normalize(l + v)), 0.0), 24.0) * 0.2;
                light += lightColor[i] * (diffuse + highlight) * att;
            }
            finalColor = vec4(albedo.rgb * light + surface.rgb * _EmissionColor.rgb, albedo.a);
        }
        """;
}
