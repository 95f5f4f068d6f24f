// The GLSL programs of the window device (GLSL 330, raylib's attribute names). Every entry of
// the shader table draws with one of these; see Shader and ShaderProgram.
namespace Engine;

/// <summary>
/// Holds the GLSL sources as constant strings, which the C# compiler does not check: a mistake in
/// one shows only when the driver compiles or links it. A vertex stage fits a fragment stage when
/// the names and types of its outputs match the inputs read there. MeshVertex supplies what
/// UnlitFragment and DiffuseFragment read, ClipVertex feeds UnlitClipFragment, ProjectorVertex
/// feeds ProjectorFragment, and FullScreenVertex gives the lone fragUV that the image effects take.
/// Uniforms are found by name too, so renaming one means changing the code that sets it.
/// DepthFragment and DiffuseFragment also share a depth packing and must change together.
/// </summary>
internal static class RaylibShaders
{
    /// <summary>
    /// texST and lightmapST hold scale in xy and offset in zw: a coordinate of 0.5 with scale 2 and
    /// offset 0.25 becomes 1.25. A uniform left unset is zero, which would collapse the whole mesh
    /// onto one texel, so the plain case needs (1, 1, 0, 0). mat3 drops the translation from the
    /// normal but keeps any scale, so DiffuseFragment normalises it again. fragDistance is measured
    /// in world space, so cameraPos must be given there as well.
    /// </summary>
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
        out vec3 fragWorld;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragUV = vertexTexCoord * texST.xy + texST.zw;
            fragUV2 = vertexTexCoord2 * lightmapST.xy + lightmapST.zw;
            fragColor = vertexColor;
            fragNormal = mat3(matModel) * vertexNormal;
            fragDistance = length(world.xyz - cameraPos);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The grey step runs after tinting and changes only the pixels whose dissolve map red is at or
    /// below the threshold, so raising the threshold from 0 to 1 spreads grey over the surface. The
    /// three weights sum to 1: white stays white, while pure red becomes 0.299 in each channel.
    /// Alpha is left as it was.
    /// </summary>
    public const string UnlitFragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float greyOn;
        uniform sampler2D _DissolveMap;
        uniform float _DissolveThreshold;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUV) * colDiffuse * fragColor;
            if (greyOn > 0.5 && texture(_DissolveMap, fragUV).r <= _DissolveThreshold)
                c.rgb = vec3(dot(c.rgb, vec3(0.299, 0.587, 0.114)));
            finalColor = c;
        }
        """;

    /// <summary>
    /// Passes the world position as a vec2 because clipping needs only x and y. MeshVertex declares
    /// fragWorld as a vec3, so the two vertex stages cannot be swapped: a type mismatch between
    /// stages fails at link time.
    /// </summary>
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

    /// <summary>
    /// clipArea is min x, min y, max x, max y, measured from clipOrigin along the world axes. With
    /// origin (100, 50) and area (-20, -10, 20, 10), pixels from x 80 to 120 and y 40 to 60 remain,
    /// borders included. If a minimum exceeds its maximum, nothing is drawn.
    /// </summary>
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

    /// <summary>
    /// lightDir points from the light towards the scene, hence the minus, and must have unit
    /// length. A shadow scales only the lambert term to 0.35, so ambient light remains; points
    /// outside the light's volume count as lit, and the 0.004 margin, about one step of 1/255,
    /// keeps surfaces from shadowing themselves. The light map replaces ambient, light and shadow
    /// together. Fog comes last so that flash and grey fade with distance too; f is the share of
    /// surface colour kept: linear fog from 10 to 50 gives 0.5 at distance 30. Equal start and end
    /// are guarded against division by zero.
    /// </summary>
    public const string DiffuseFragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        in vec3 fragNormal;
        in float fragDistance;
        in vec3 fragWorld;
        in vec2 fragUV2;
        uniform sampler2D texture0;
        uniform sampler2D lightmap;
        uniform float useLightmap;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec4 fogColor;
        uniform vec4 fogParams; // start, end, mode (0 off, 1 linear, 2 exp, 3 exp2), density
        uniform vec2 unitLight; // brightness factor, hit flash 0..1
        uniform float shadowOn;
        uniform mat4 _ShadowMatrix;
        uniform sampler2D _ShadowTexture;
        uniform float greyOn;
        uniform sampler2D _DissolveMap;
        uniform float _DissolveThreshold;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float lambert = max(dot(n, -lightDir), 0.0);
            if (shadowOn > 0.5)
            {
                // the light's depth image: depth packed into red and green
                vec4 sc = _ShadowMatrix * vec4(fragWorld, 1.0);
                vec3 p = sc.xyz / sc.w * 0.5 + 0.5;
                if (all(greaterThanEqual(p, vec3(0.0))) && all(lessThanEqual(p, vec3(1.0))))
                {
                    vec4 enc = texture(_ShadowTexture, p.xy);
                    float stored = enc.r + enc.g / 255.0;
                    if (p.z - 0.004 > stored) lambert *= 0.35;
                }
            }
            vec3 c = base.rgb * (ambient + lightColor * lambert);
            // A baked light map stands in for the real-time light.
            if (useLightmap > 0.5) c = base.rgb * texture(lightmap, fragUV2).rgb;
            c *= unitLight.x;
            c = mix(c, vec3(1.0, 0.92, 0.85), clamp(unitLight.y, 0.0, 1.0) * 0.75);
            if (greyOn > 0.5 && texture(_DissolveMap, fragUV).r <= _DissolveThreshold)
                c = vec3(dot(c, vec3(0.299, 0.587, 0.114)));
            int mode = int(fogParams.z + 0.5);
            if (mode > 0)
            {
                float f;
                if (mode == 2) f = exp(-fogParams.w * fragDistance);
                else if (mode == 3) { float e = fogParams.w * fragDistance; f = exp(-e * e); }
                else f = (fogParams.y - fragDistance) / max(fogParams.y - fogParams.x, 0.0001);
                c = mix(fogColor.rgb, c, clamp(f, 0.0, 1.0));
            }
            finalColor = vec4(c, base.a);
        }
        """;

    /// <summary>
    /// Red takes the whole steps of 1/255 and green the fraction within a step, giving finer depth
    /// than one 8-bit channel. A depth of 0.5 gives d = 127.5, so red is 127/255 and green 0.5;
    /// DiffuseFragment restores it as red + green / 255.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            float d = gl_FragCoord.z * 255.0;
            finalColor = vec4(floor(d) / 255.0, fract(d), 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Samples no texture, so the shape of the shadow comes from the geometry alone: transparent
    /// parts of a surface's texture are filled like the rest.
    /// </summary>
    public const string ShadowCasterFragment = """
        #version 330
        uniform vec4 _ShadowColor;
        out vec4 finalColor;
        void main() { finalColor = _ShadowColor; }
        """;

    /// <summary>
    /// projector is applied to world positions, so it must combine the projector's view and
    /// projection. The result stays undivided because w has to be interpolated across the triangle
    /// first; ProjectorFragment divides per pixel.
    /// </summary>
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

    /// <summary>
    /// The w test must precede the division: points behind the projector have negative w and would
    /// otherwise receive a mirrored image, and zero cannot be divided by. Whatever lies outside the
    /// -1 to 1 box is dropped, then p.xy is mapped to texture coordinates, -0.5 becoming 0.25.
    /// </summary>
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

    /// <summary>
    /// Uses no matrix: vertices must already be in clip space, where a quad from -1 to 1 covers the
    /// viewport. Depth is fixed at 0 in clip space, so with depth testing on, nearer content could
    /// hide the quad.
    /// </summary>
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

    /// <summary>
    /// Alpha is copied along with colour, so the blend state in force decides whether the target is
    /// replaced or mixed.
    /// </summary>
    public const string BlitFragment = """
        #version 330
        in vec2 fragUV;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragUV); }
        """;

    /// <summary>
    /// amount is clamped because mix would extrapolate beyond 0 to 1. At 0.5, pure red turns into
    /// (0.6495, 0.1495, 0.1495).
    /// </summary>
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

    /// <summary>
    /// fragUV.y runs from the horizon colour at 0 to the sky colour at 1, and smoothstep flattens
    /// both ends: 0.25 gives a weight of about 0.156. The alpha of both colours is ignored and the
    /// output is opaque.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec2 fragUV;
        uniform vec4 skyColor;
        uniform vec4 horizonColor;
        uniform float greyOn;
        uniform sampler2D _DissolveMap;
        uniform float _DissolveThreshold;
        out vec4 finalColor;
        void main()
        {
            vec3 c = mix(horizonColor.rgb, skyColor.rgb, smoothstep(0.0, 1.0, fragUV.y));
            if (greyOn > 0.5 && texture(_DissolveMap, fragUV).r <= _DissolveThreshold)
                c = vec3(dot(c, vec3(0.299, 0.587, 0.114)));
            finalColor = vec4(c, 1.0);
        }
        """;

    // ---- image effects: the source is texture0, its size in _MainTex_TexelSize (1/w, 1/h, w, h),
    // the pass in _Pass ----

    public const string GaussianBlurFragment = """
        #version 330
        in vec2 fragUV;
        uniform sampler2D texture0;
        uniform vec4 _MainTex_TexelSize;
        uniform int _Pass;
        uniform float _BlurSize;
        out vec4 finalColor;
        void main()
        {
            vec2 step = (_Pass == 0 ? vec2(_MainTex_TexelSize.x, 0.0) : vec2(0.0, _MainTex_TexelSize.y)) * _BlurSize;
            vec4 c = texture(texture0, fragUV) * 0.4026;
            c += (texture(texture0, fragUV + step) + texture(texture0, fragUV - step)) * 0.2442;
            c += (texture(texture0, fragUV + step * 2.0) + texture(texture0, fragUV - step * 2.0)) * 0.0545;
            finalColor = c;
        }
        """;

    /// <summary>
    /// Pass 0 subtracts the threshold per channel, so brightness fades in rather than jumping: with
    /// 0.8, a value of 1.0 leaves 0.2 and 0.5 leaves 0. Pass 1 is a 3x3 blur whose weights, 0.25 +
    /// 4 * 0.125 + 4 * 0.0625, sum to 1 and so keep overall brightness. Pass 3 adds _BlurTexTemp to
    /// the source. Any other number reaches the last branch, which lays the tinted _BlurTex over
    /// the image and keeps the source alpha.
    /// </summary>
    public const string BloomFragment = """
        #version 330
        in vec2 fragUV;
        uniform sampler2D texture0;
        uniform vec4 _MainTex_TexelSize;
        uniform int _Pass;
        uniform vec4 _colorThreshold;
        uniform float _samplerScale;
        uniform sampler2D _BlurTex;
        uniform sampler2D _BlurTexTemp;
        uniform vec4 _bloomColor;
        uniform float _bloomFactor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUV);
            if (_Pass == 0) finalColor = vec4(clamp(c.rgb - _colorThreshold.rgb, 0.0, 1.0), 1.0);
            else if (_Pass == 1)
            {
                vec2 o = _MainTex_TexelSize.xy * _samplerScale;
                vec4 s = c * 0.25;
                s += (texture(texture0, fragUV + vec2(o.x, 0.0)) + texture(texture0, fragUV - vec2(o.x, 0.0))) * 0.125;
                s += (texture(texture0, fragUV + vec2(0.0, o.y)) + texture(texture0, fragUV - vec2(0.0, o.y))) * 0.125;
                s += (texture(texture0, fragUV + o) + texture(texture0, fragUV - o)) * 0.0625;
                s += (texture(texture0, fragUV + vec2(o.x, -o.y)) + texture(texture0, fragUV + vec2(-o.x, o.y))) * 0.0625;
                finalColor = s;
            }
            else if (_Pass == 3) finalColor = vec4(c.rgb + texture(_BlurTexTemp, fragUV).rgb, 1.0);
            else finalColor = vec4(c.rgb + texture(_BlurTex, fragUV).rgb * _bloomColor.rgb * _bloomFactor, c.a);
        }
        """;

    /// <summary>
    /// Pass 0 averages the pixel and ten samples on its line to the centre, hence the 11. Offsets
    /// grow with the distance from the centre, which therefore stays sharp: at (0, 0.5) with
    /// _SampleDist 1, the outermost sample lies 0.5 * 0.08 * 4 = 0.16 away. Other passes blend in
    /// _BlurTex, more strongly towards the edges.
    /// </summary>
    public const string RadialBlurFragment = """
        #version 330
        in vec2 fragUV;
        uniform sampler2D texture0;
        uniform int _Pass;
        uniform float _SampleDist;
        uniform float _SampleStrength;
        uniform sampler2D _BlurTex;
        out vec4 finalColor;
        const float samples[10] = float[](-0.08, -0.05, -0.03, -0.02, -0.01, 0.01, 0.02, 0.03, 0.05, 0.08);
        void main()
        {
            vec2 dir = vec2(0.5) - fragUV;
            float dist = length(dir);
            vec4 c = texture(texture0, fragUV);
            if (_Pass == 0)
            {
                vec4 sum = c;
                for (int i = 0; i < 10; i++) sum += texture(texture0, fragUV + dir * samples[i] * _SampleDist * 4.0);
                finalColor = sum / 11.0;
            }
            else finalColor = mix(c, texture(_BlurTex, fragUV), clamp(dist * _SampleStrength, 0.0, 1.0));
        }
        """;

    /// <summary>
    /// Scaling x by width / height puts dis in units of image height. ring is 1 at _curWaveDis and
    /// falls to 0 at _waveWidth from it: with width 0.3, a pixel 0.1 off the ring gets about 0.67.
    /// The exact centre is handled apart because normalising a zero vector is undefined.
    /// </summary>
    public const string WaterWaveFragment = """
        #version 330
        in vec2 fragUV;
        uniform sampler2D texture0;
        uniform vec4 _MainTex_TexelSize;
        uniform vec4 _Time;
        uniform float _distanceFactor;
        uniform float _timeFactor;
        uniform float _totalFactor;
        uniform float _waveWidth;
        uniform float _curWaveDis;
        out vec4 finalColor;
        void main()
        {
            vec2 dv = vec2(0.5) - fragUV;
            dv *= vec2(_MainTex_TexelSize.z * _MainTex_TexelSize.y, 1.0); // round on any aspect
            float dis = length(dv);
            float sinFactor = sin(dis * _distanceFactor + _Time.y * _timeFactor) * _totalFactor * 0.01;
            float ring = clamp(_waveWidth - abs(_curWaveDis - dis), 0.0, 1.0) / max(_waveWidth, 0.0001);
            vec2 offset = dis > 0.0 ? normalize(dv) * sinFactor * ring : vec2(0.0);
            finalColor = texture(texture0, fragUV + offset);
        }
        """;

    /// <summary>
    /// Steps are order dependent, and clamping waits until the end so that values above 1 after
    /// bloom can still be brought down by brightness or tint. The image passes unchanged with
    /// saturation, contrast and brightness 1, a white tint, and vignette and bloom factor 0.
    /// Contrast pivots on 0.5. In the corners dot(d, d) is 0.5, so the vignette factor there is 1 -
    /// _Vignette.
    /// </summary>
    public const string PostStackFragment = """
        #version 330
        in vec2 fragUV;
        uniform sampler2D texture0;
        uniform float _Saturation;
        uniform float _Contrast;
        uniform float _Brightness;
        uniform float _Vignette;
        uniform vec4 _Tint;
        uniform sampler2D _BloomTex;
        uniform float _BloomFactor;
        out vec4 finalColor;
        void main()
        {
            vec4 src = texture(texture0, fragUV);
            vec3 c = src.rgb + texture(_BloomTex, fragUV).rgb * _BloomFactor;
            c *= _Brightness * _Tint.rgb;
            c = (c - 0.5) * _Contrast + 0.5;
            float l = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(l), c, _Saturation);
            vec2 d = fragUV - 0.5;
            c *= 1.0 - _Vignette * dot(d, d) * 2.0;
            finalColor = vec4(clamp(c, 0.0, 1.0), src.a);
        }
        """;

    /// <summary>
    /// Reads _CameraDepthTexture instead of texture0, so the depth image must be bound under that
    /// name. Values are copied as stored, without conversion to a distance.
    /// </summary>
    public const string DepthBlitFragment = """
        #version 330
        in vec2 fragUV;
        uniform sampler2D _CameraDepthTexture;
        out vec4 finalColor;
        void main() { finalColor = texture(_CameraDepthTexture, fragUV); }
        """;
}
