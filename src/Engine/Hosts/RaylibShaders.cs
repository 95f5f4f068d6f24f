// The GLSL programs of the window device (GLSL 330, raylib's attribute names). Every entry of
// the shader table draws with one of these; see Shader and ShaderProgram.
namespace Engine;

internal static class RaylibShaders
{
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 texST;
        uniform vec3 cameraPos;
        uniform vec4 lightmapST;
        out vec2 fragUV;
        out vec2 fragUV2;
        out vec4 fragColor;
        out vec3 fragNormal;
        out float fragDistance;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragUV = vertexTexCoord * texST.xy + texST.zw;
            fragUV2 = vertexTexCoord2 * lightmapST.xy + lightmapST.zw;
            fragColor = vertexColor;
            fragNormal = mat3(matModel) * vertexNormal;
            fragDistance = length(world.xyz - cameraPos);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragUV) * colDiffuse * fragColor;
        }
        """;

    public const string ClipVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 texST;
        out vec2 fragUV;
        out vec4 fragColor;
        out vec2 fragWorld;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xy;
            fragUV = vertexTexCoord * texST.xy + texST.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string UnlitClipFragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        in vec2 fragWorld;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 clipArea;
        uniform vec2 clipOrigin;
        out vec4 finalColor;
        void main()
        {
            vec2 p = fragWorld - clipOrigin;
            if (p.x < clipArea.x || p.y < clipArea.y || p.x > clipArea.z || p.y > clipArea.w) discard;
            finalColor = texture(texture0, fragUV) * colDiffuse * fragColor;
        }
        """;

    public const string DiffuseFragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        in vec3 fragNormal;
        in float fragDistance;
        in vec2 fragUV2;
        uniform sampler2D texture0;
        uniform sampler2D lightmap;
        uniform float useLightmap;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec4 fogColor;
        uniform vec3 fogParams; // start, end, on
        uniform vec2 unitLight; // brightness factor, hit flash 0..1
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float lambert = max(dot(n, -lightDir), 0.0);
            vec3 c = base.rgb * (ambient + lightColor * lambert);
            // A baked light map stands in for the real-time light.
            if (useLightmap > 0.5) c = base.rgb * texture(lightmap, fragUV2).rgb;
            c *= unitLight.x;
            c = mix(c, vec3(1.0, 0.92, 0.85), clamp(unitLight.y, 0.0, 1.0) * 0.75);
            if (fogParams.z > 0.5)
            {
                float f = clamp((fogParams.y - fragDistance) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
                c = mix(fogColor.rgb, c, f);
            }
            finalColor = vec4(c, base.a);
        }
        """;

    public const string ProjectorVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 projector;
        out vec4 fragProj;
        void main()
        {
            fragProj = projector * (matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ProjectorFragment = """
        #version 330
        in vec4 fragProj;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            if (fragProj.w <= 0.0) discard;
            vec3 p = fragProj.xyz / fragProj.w;
            if (any(greaterThan(abs(p), vec3(1.0)))) discard;
            finalColor = texture(texture0, p.xy * 0.5 + 0.5) * colDiffuse;
        }
        """;

    public const string FullScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        out vec2 fragUV;
        void main()
        {
            fragUV = vertexTexCoord;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    public const string BlitFragment = """
        #version 330
        in vec2 fragUV;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragUV); }
        """;

    public const string GreyFragment = """
        #version 330
        in vec2 fragUV;
        uniform sampler2D texture0;
        uniform float amount;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUV);
            float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c.rgb, vec3(l), clamp(amount, 0.0, 1.0)), c.a);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec2 fragUV;
        uniform vec4 skyColor;
        uniform vec4 horizonColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(mix(horizonColor.rgb, skyColor.rgb, smoothstep(0.0, 1.0, fragUV.y)), 1.0); }
        """;
}
