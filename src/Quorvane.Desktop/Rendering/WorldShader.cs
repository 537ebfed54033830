using System.Numerics;
using Quorvane.Platform.Rendering;
using Raylib_cs;

namespace Quorvane.Desktop.Rendering;

/// <summary>
/// The world's lighting: flat faces from screen-space derivatives (so every mesh looks low-poly whatever
/// its normals), a sun, sky/ground ambient, procedural patterns and distance fog. Built once per pattern:
/// the software renderer runs both sides of every branch, so each program holds only its own pattern's
/// code and interpolates only the values that pattern reads.
/// </summary>
public sealed class WorldShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec4 vertexTangent;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 uSize;
        uniform int uUseUniforms;
        uniform vec4 uLook;      // pattern, surface, pattern scale
        uniform vec4 uPatColor;
        out vec3 fragWorld;
        out vec4 fragColor;
        flat out vec2 look;      // surface, pattern scale
        #if SHADOW_TAPS > 0
        uniform mat4 lightVP;
        out vec3 lightPos;
        #endif
        #if FACE_COORDS
        out vec3 patPos;
        #endif
        #if PATTERN > 0
        flat out vec4 patColor;
        #endif
        void main() {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            #if SHADOW_TAPS > 0
            // The light's view is orthographic, so this interpolates exactly across a face.
            lightPos = (lightVP * vec4(fragWorld, 1.0)).xyz * 0.5 + 0.5;
            #endif
            fragColor = vertexColor;
            look = uUseUniforms == 1 ? uLook.yz : vec2(vertexTexCoord.y, vertexTangent.w);
            #if FACE_COORDS
            patPos = vertexTangent.xyz * uSize;
            #endif
            #if PATTERN > 0
            if (uUseUniforms == 1) {
                patColor = uPatColor;
            } else {
                vec2 p = vertexTexCoord2;
                patColor = vec4(floor(p.x / 256.0), mod(p.x, 256.0), floor(p.y / 256.0), mod(p.y, 256.0)) / 255.0;
            }
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragWorld;
        in vec4 fragColor;
        flat in vec2 look;
        #if FACE_COORDS
        in vec3 patPos;
        #endif
        #if PATTERN > 0
        flat in vec4 patColor;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float nightGlow;
        out vec4 finalColor;

        #if SHADOW_TAPS > 0
        in vec3 lightPos;
        uniform vec3 shadowTexel;  // 1 / size, depth bias, how dark full shade is
        #if SHADOW_HW
        // The texture unit compares and blends the four nearest texels in one lookup.
        uniform sampler2DShadow shadowMap;
        float litTap(vec2 uv, float z) { return texture(shadowMap, vec3(uv, z)); }
        #else
        uniform sampler2D shadowMap;
        // Lit fraction around one point, blended between the four nearest texels so edges are soft.
        float litTap(vec2 uv, float z) {
            vec2 t = uv / shadowTexel.x - 0.5;
            vec2 f = fract(t);
            vec2 c = (floor(t) + 0.5) * shadowTexel.x;
            float d = shadowTexel.x;
            float a = step(z, texture(shadowMap, c).r);
            float b = step(z, texture(shadowMap, c + vec2(d, 0.0)).r);
            float e = step(z, texture(shadowMap, c + vec2(0.0, d)).r);
            float g = step(z, texture(shadowMap, c + vec2(d, d)).r);
            return mix(mix(a, b, f.x), mix(e, g, f.x), f.y);
        }
        #endif
        float sunLit() {
            vec3 p = lightPos;
            float z = p.z - shadowTexel.y;
            #if SHADOW_TAPS > 1
            float o = shadowTexel.x * 1.1;
            float lit = 0.25 * (litTap(p.xy + vec2(-o, -0.4 * o), z) + litTap(p.xy + vec2(o, 0.4 * o), z)
                              + litTap(p.xy + vec2(0.4 * o, -o), z) + litTap(p.xy + vec2(-0.4 * o, o), z));
            #else
            float lit = litTap(p.xy, z);
            #endif
            // Fade out towards the edge of the covered square instead of stopping at a line.
            vec2 edge = abs(p.xy - 0.5) * 2.0;
            float fade = smoothstep(0.8, 1.0, max(edge.x, edge.y));
            return mix(lit, 1.0, max(fade, step(1.0, p.z)));
        }
        #endif

        #if PATTERN == 3 || PATTERN == 5
        // Arithmetic hash: no sine, which is slow on the software renderer.
        float hash(vec2 p) {
            vec3 p3 = fract(vec3(p.xyx) * 0.1031);
            p3 += dot(p3, p3.yzx + 33.33);
            return fract((p3.x + p3.y) * p3.z);
        }
        float noise(vec2 p) {
            vec2 i = floor(p); vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
        }
        #endif
        #if PATTERN == 5
        float tileShade;
        #endif

        #if FACE_COORDS
        // Face coordinates in metres: walls use (along, up), tops use (x, z).
        vec2 faceUV(vec3 p, vec3 n, out bool wall) {
            vec3 a = abs(n);
            wall = a.y < 0.7 * length(n);
            if (!wall) return p.xz;
            return a.x > a.z ? vec2(p.z, p.y) : vec2(p.x, p.y);
        }
        #endif

        #if PATTERN == 2
        vec2 windowCell;
        float windowHalo;
        float windowFrame;
        float windowHash(vec2 p) {
            vec3 p3 = fract(vec3(p.xyx) * 0.1031);
            p3 += dot(p3, p3.yzx + 33.33);
            return fract((p3.x + p3.y) * p3.z);
        }
        #endif

        #if PATTERN > 0
        // 0..1: how much of the pattern colour shows here.
        float pattern(float s) {
            #if PATTERN == 3
            float coarse = noise(fragWorld.xz * s * 2.0 + fragWorld.y);
            // A finer grain near the eye only: far off it would shimmer between pixels.
            float nearby = 1.0 - smoothstep(6.0, 22.0, length(viewPos - fragWorld));
            if (nearby <= 0.0) return coarse;
            float grain = noise(fragWorld.xz * 3.7 + fragWorld.y * 1.3) - 0.5;
            return clamp(coarse + grain * 0.7 * nearby, 0.0, 1.0);
            #else
            // The face's own orientation, from how the shape's coordinates change across it.
            vec3 n = cross(dFdx(patPos), dFdy(patPos));
            bool wall;
            vec2 uv = faceUV(patPos, n, wall) * s;
            #if PATTERN == 1
            return step(0.5, fract(uv.y));
            #elif PATTERN == 2
            vec2 cell = fract(uv);
            windowCell = floor(uv) + floor(fragWorld.xz * 0.05) * 7.0;
            float win = step(0.22, cell.x) * step(cell.x, 0.78) * step(0.3, cell.y) * step(cell.y, 0.8);
            // Distance (in cells) from the window's pane, for the glow a lit window throws on the wall.
            vec2 off = max(abs(cell - vec2(0.5, 0.55)) - vec2(0.28, 0.25), 0.0);
            windowHalo = wall ? (1.0 - win) * max(1.0 - length(off) * 6.0, 0.0) : 0.0;
            // A pale frame round each pane and a sill a little deeper under it.
            float framed = step(0.19, cell.x) * step(cell.x, 0.81) * step(0.26, cell.y) * step(cell.y, 0.83);
            windowFrame = wall ? framed * (1.0 - win) * (0.75 + 0.25 * step(cell.y, 0.3)) : 0.0;
            return wall ? win : 0.0;
            #elif PATTERN == 4
            vec2 b = uv * vec2(2.0, 4.0);
            b.x += step(1.0, mod(b.y, 2.0)) * 0.5;
            vec2 f = fract(b);
            return 1.0 - step(0.06, f.x) * step(0.1, f.y);
            #else
            vec2 f = fract(uv);
            tileShade = hash(floor(uv));
            return 1.0 - step(0.05, f.x) * step(0.05, f.y) * step(f.x, 0.95) * step(f.y, 0.95);
            #endif
            #endif
        }
        #endif

        void main() {
            vec4 base = fragColor * colDiffuse;
            int surface = int(look.x + 0.5);
            #if PATTERN > 0
            float pat = pattern(max(look.y, 0.001));
            base.rgb = mix(base.rgb, patColor.rgb, pat * patColor.a);
            #if PATTERN == 2
            base.rgb = mix(base.rgb, vec3(0.93, 0.91, 0.86), windowFrame);
            #endif
            #if PATTERN == 5
            // Slabs laid from different batches: each a shade lighter or darker than the next.
            base.rgb *= 0.955 + 0.09 * tileShade;
            #endif
            #endif
            vec3 col;
            if (surface == 3) {
                col = base.rgb;
            } else {
                vec3 n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
                vec3 toEye = viewPos - fragWorld;
                if (dot(n, toEye) < 0.0) n = -n;
                float diff = max(dot(n, -sunDir), 0.0);
                #if SHADOW_TAPS > 0
                // Faces turned from the sun are unlit already: skip the lookups there.
                if (diff > 0.0) diff *= 1.0 - shadowTexel.z * (1.0 - sunLit());
                #endif
                vec3 amb = ambient * mix(groundColor, skyColor, n.y * 0.5 + 0.5);
                col = base.rgb * (amb + sunColor * diff * 0.85);
                // A soft shoulder keeps sunlit pale surfaces from clipping to white.
                vec3 over = max(col - 0.78, 0.0);
                col = min(col, 0.78) + over / (1.0 + over * 2.2);
                if (surface == 1) {
                    vec3 v = normalize(toEye);
                    float glint = pow(max(dot(reflect(sunDir, n), v), 0.0), 28.0);
                    col += sunColor * glint * 0.45;
                }
                // Lamps and signs shine out more once it is dark.
                if (surface == 2) col = mix(col, base.rgb * (1.15 + 0.45 * nightGlow), 0.85 + 0.15 * nightGlow);
            }
            #if PATTERN == 2
            // At night about half the windows are lit from inside, whatever the sun does.
            float on = step(0.5, windowHash(windowCell)) * nightGlow;
            col = mix(col, vec3(1.0, 0.8, 0.45), pat * on);
            col += vec3(0.55, 0.36, 0.16) * windowHalo * windowHalo * on;
            #endif
            float dist = length(viewPos - fragWorld);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            col = mix(col, fogColor, fog * fog * (3.0 - 2.0 * fog));
            finalColor = vec4(col, base.a);
        }
        """;

    private readonly int _locSize, _locUse, _locLook, _locPat, _locSunDir, _locSunColor, _locAmbient,
        _locSky, _locGround, _locView, _locFog, _locFogRange, _locNight, _locLightVP, _locShadowTexel;

    /// <param name="shadowTaps">0: no sun shadows; 1: one soft lookup; 2 or more: four, for wider soft edges.</param>
    /// <param name="compareInHardware">The depth picture compares for itself (sampled as a shadow texture).</param>
    public WorldShader(SurfacePattern pattern, int shadowTaps = 0, bool compareInHardware = false)
    {
        Pattern = pattern;
        ShadowTaps = shadowTaps;
        int kind = (int)pattern;
        // Noise reads world coordinates only; the others need the shape's own face coordinates.
        bool faceCoords = kind > 0 && pattern != SurfacePattern.Noise;
        string defines = $"#define PATTERN {kind}\n#define FACE_COORDS {(faceCoords ? 1 : 0)}\n#define SHADOW_TAPS {shadowTaps}\n#define SHADOW_HW {(compareInHardware ? 1 : 0)}\n";
        Shader = Raylib.LoadShaderFromMemory(WithDefines(Vertex, defines), WithDefines(Fragment, defines));
        _locSize = Raylib.GetShaderLocation(Shader, "uSize");
        _locUse = Raylib.GetShaderLocation(Shader, "uUseUniforms");
        _locLook = Raylib.GetShaderLocation(Shader, "uLook");
        _locPat = Raylib.GetShaderLocation(Shader, "uPatColor");
        _locSunDir = Raylib.GetShaderLocation(Shader, "sunDir");
        _locSunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _locAmbient = Raylib.GetShaderLocation(Shader, "ambient");
        _locSky = Raylib.GetShaderLocation(Shader, "skyColor");
        _locGround = Raylib.GetShaderLocation(Shader, "groundColor");
        _locView = Raylib.GetShaderLocation(Shader, "viewPos");
        _locFog = Raylib.GetShaderLocation(Shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _locNight = Raylib.GetShaderLocation(Shader, "nightGlow");
        _locLightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        _locShadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        if (shadowTaps > 0) SetShadowSampler();
    }

    private static string WithDefines(string source, string defines)
    {
        int eol = source.IndexOf('\n');
        return source[..(eol + 1)] + defines + source[(eol + 1)..];
    }

    public SurfacePattern Pattern { get; }
    public int ShadowTaps { get; }
    public Shader Shader { get; }
    public Material Material;
    public bool IsValid => Shader.Id != 0;

    public void SetScene(Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 sky, Vector3 ground, Vector3 viewPos, Vector3 fog, Vector2 fogRange, float nightGlow)
    {
        Set(_locSunDir, sunDir);
        Set(_locSunColor, sunColor);
        Set(_locAmbient, ambient);
        Set(_locSky, sky);
        Set(_locGround, ground);
        Set(_locView, viewPos);
        Set(_locFog, fog);
        Set(_locFogRange, fogRange);
        Set(_locNight, nightGlow);
    }

    /// <summary>
    /// The texture unit the sun's depth picture is bound to for the whole world pass, past the units the
    /// mesh and batch draws use: binding it with every draw made the software renderer check its
    /// texture state again for each of them.
    /// </summary>
    public const int ShadowMapUnit = 6;

    private unsafe void SetShadowSampler()
    {
        int loc = Raylib.GetShaderLocation(Shader, "shadowMap");
        int unit = ShadowMapUnit;
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &unit, ShaderUniformDataType.Sampler2D);
    }

    /// <summary>How the sun's depth picture maps the world; only for programs built with shadows.</summary>
    public void SetShadows(int size, in Matrix4x4 lightViewProjection, float depthBias, float strength)
    {
        if (ShadowTaps == 0) return;
        Raylib.SetShaderValueMatrix(Shader, _locLightVP, Matrix4x4.Transpose(lightViewProjection));
        Set(_locShadowTexel, new Vector3(1f / Math.Max(size, 1), depthBias, strength));
    }

    /// <summary>Looks of the baked (static) meshes come from their vertices.</summary>
    public void UseBakedLook()
    {
        SetUse(0);
        SetCached(_locSize, new Vector4(1, 1, 1, 0), ref _lastSize, ShaderUniformDataType.Vec3);
    }

    /// <summary>A unit mesh drawn at <paramref name="size"/> with its look from uniforms.</summary>
    public void UseLook(Vector3 size, SurfacePattern pattern, SurfaceKind surface, float patternScale, Rgba patternColor)
    {
        SetUse(1);
        SetCached(_locLook, new Vector4((float)pattern, (float)surface, patternScale, 0), ref _lastLook, ShaderUniformDataType.Vec4);
        if (Pattern == SurfacePattern.None) return;
        SetCached(_locSize, new Vector4(size, 0), ref _lastSize, ShaderUniformDataType.Vec3);
        SetCached(_locPat, new Vector4(patternColor.R / 255f, patternColor.G / 255f, patternColor.B / 255f, patternColor.A / 255f), ref _lastPat, ShaderUniformDataType.Vec4);
    }

    // Uniforms stay with the program between draws: send only what changed (each upload is a GL call).
    private int _lastUse = -1;
    private Vector4 _lastSize = new(float.NaN), _lastLook = new(float.NaN), _lastPat = new(float.NaN);

    private unsafe void SetUse(int v)
    {
        if (v == _lastUse) return;
        _lastUse = v;
        Raylib.SetShaderValue(Shader, _locUse, &v, ShaderUniformDataType.Int);
    }

    private unsafe void SetCached(int loc, Vector4 v, ref Vector4 last, ShaderUniformDataType type)
    {
        if (v == last || loc < 0) return;
        last = v;
        Raylib.SetShaderValue(Shader, loc, &v, type);
    }

    public unsafe void SetColor(Rgba c) =>
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(c.R, c.G, c.B, c.A);

    private unsafe void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    private unsafe void Set(int loc, Vector2 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec2);
    private unsafe void Set(int loc, float v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
