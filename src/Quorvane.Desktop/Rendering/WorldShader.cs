using System.Numerics;
using Quorvane.Platform.Rendering;
using Raylib_cs;

namespace Quorvane.Desktop.Rendering;

/// <summary>
/// The world's lighting: flat faces from screen-space derivatives (so every mesh looks low-poly whatever
/// its normals), a sun, sky/ground ambient, procedural patterns and distance fog.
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
        out vec3 patPos;
        flat out vec3 look;
        flat out vec4 patColor;
        void main() {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragColor = vertexColor;
            patPos = vertexTangent.xyz * uSize;
            if (uUseUniforms == 1) {
                look = uLook.xyz;
                patColor = uPatColor;
            } else {
                look = vec3(vertexTexCoord.x, vertexTexCoord.y, vertexTangent.w);
                vec2 p = vertexTexCoord2;
                patColor = vec4(floor(p.x / 256.0), mod(p.x, 256.0), floor(p.y / 256.0), mod(p.y, 256.0)) / 255.0;
            }
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragWorld;
        in vec4 fragColor;
        in vec3 patPos;
        flat in vec3 look;
        flat in vec4 patColor;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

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

        // Face coordinates in metres: walls use (along, up), tops use (x, z).
        vec2 faceUV(vec3 p, vec3 n, out bool wall) {
            vec3 a = abs(n);
            wall = a.y < 0.7 * length(n);
            if (!wall) return p.xz;
            return a.x > a.z ? vec2(p.z, p.y) : vec2(p.x, p.y);
        }

        // 0..1: how much of the pattern colour shows here.
        float pattern(int kind, vec3 p, vec3 n, float s, vec3 world) {
            bool wall;
            vec2 uv = faceUV(p, n, wall) * s;
            if (kind == 1) { return step(0.5, fract(uv.y)); }
            if (kind == 2) {
                if (!wall) return 0.0;
                vec2 cell = fract(uv);
                float win = step(0.22, cell.x) * step(cell.x, 0.78) * step(0.3, cell.y) * step(cell.y, 0.8);
                return win;
            }
            if (kind == 3) { return noise(world.xz * s * 2.0 + world.y); }
            if (kind == 4) {
                vec2 b = uv * vec2(2.0, 4.0);
                b.x += step(1.0, mod(b.y, 2.0)) * 0.5;
                vec2 f = fract(b);
                return 1.0 - step(0.06, f.x) * step(0.1, f.y);
            }
            if (kind == 5) {
                vec2 f = fract(uv);
                return 1.0 - step(0.05, f.x) * step(0.05, f.y) * step(f.x, 0.95) * step(f.y, 0.95);
            }
            return 0.0;
        }

        void main() {
            vec4 base = fragColor * colDiffuse;
            int kind = int(look.x + 0.5);
            int surface = int(look.y + 0.5);
            if (kind > 0) {
                // The face's own orientation, from how the shape's coordinates change across it.
                vec3 localNormal = cross(dFdx(patPos), dFdy(patPos));
                float k = pattern(kind, patPos, localNormal, max(look.z, 0.001), fragWorld) * patColor.a;
                base.rgb = mix(base.rgb, patColor.rgb, k);
            }
            vec3 col;
            if (surface == 3) {
                col = base.rgb;
            } else {
                vec3 n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
                vec3 toEye = viewPos - fragWorld;
                if (dot(n, toEye) < 0.0) n = -n;
                float diff = max(dot(n, -sunDir), 0.0);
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
                if (surface == 2) col = mix(col, base.rgb * 1.15, 0.85);
            }
            float dist = length(viewPos - fragWorld);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            col = mix(col, fogColor, fog * fog * (3.0 - 2.0 * fog));
            finalColor = vec4(col, base.a);
        }
        """;

    private readonly int _locSize, _locUse, _locLook, _locPat, _locSunDir, _locSunColor, _locAmbient,
        _locSky, _locGround, _locView, _locFog, _locFogRange;

    public WorldShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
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
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }
    public Material Material;
    public bool IsValid => Shader.Id != 0;

    public void SetScene(Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 sky, Vector3 ground, Vector3 viewPos, Vector3 fog, Vector2 fogRange)
    {
        Set(_locSunDir, sunDir);
        Set(_locSunColor, sunColor);
        Set(_locAmbient, ambient);
        Set(_locSky, sky);
        Set(_locGround, ground);
        Set(_locView, viewPos);
        Set(_locFog, fog);
        Set(_locFogRange, fogRange);
    }

    /// <summary>Looks of the baked (static) meshes come from their vertices.</summary>
    public void UseBakedLook()
    {
        SetInt(_locUse, 0);
        Set(_locSize, Vector3.One);
    }

    /// <summary>A unit mesh drawn at <paramref name="size"/> with its look from uniforms.</summary>
    public void UseLook(Vector3 size, SurfacePattern pattern, SurfaceKind surface, float patternScale, Rgba patternColor)
    {
        SetInt(_locUse, 1);
        Set(_locSize, size);
        Set(_locLook, new Vector4((float)pattern, (float)surface, patternScale, 0));
        Set(_locPat, new Vector4(patternColor.R / 255f, patternColor.G / 255f, patternColor.B / 255f, patternColor.A / 255f));
    }

    public unsafe void SetColor(Rgba c) =>
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(c.R, c.G, c.B, c.A);

    private unsafe void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    private unsafe void Set(int loc, Vector2 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec2);
    private unsafe void Set(int loc, Vector4 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4);
    private unsafe void SetInt(int loc, int v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Int);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
