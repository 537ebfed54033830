using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvane.Desktop.Rendering;

/// <summary>
/// The sun's depth picture of the ground around where the camera looks: an orthographic view along the
/// light, re-centred every frame in steps of whole texels so shadow edges do not crawl as the camera
/// moves. Casters are drawn with their front faces culled, so the far side of each shape is what is
/// stored and lit faces never shadow themselves.
/// </summary>
public sealed class ShadowMap : IDisposable
{
    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;
    private const string DepthFragment = """
        #version 330
        void main() { }
        """;

    private uint _fbo, _depth;             // what the world samples: scenery plus this frame's movers
    private uint _sceneryFbo, _sceneryDepth; // scenery alone, redrawn only when the light's view moves
    private Shader _shader;
    private Material _material;
    private Matrix4x4 _view = Matrix4x4.Identity;
    private Matrix4x4 _projection = Matrix4x4.Identity;
    private float _halfExtent = 1f;
    private Vector3 _aimedDir;
    private Vector2 _aimedAt = new(float.NaN);

    /// <summary>Width and height of the depth picture in texels; 0 until made.</summary>
    public int Size { get; private set; }
    /// <summary>False when the driver refused the depth target: the world then draws without these shadows.</summary>
    public bool Usable { get; private set; } = true;
    /// <summary>World to the light's clip space (row vectors, as System.Numerics composes).</summary>
    public Matrix4x4 LightViewProjection { get; private set; } = Matrix4x4.Identity;
    public uint DepthTexture => _depth;
    /// <summary>The depth picture compares and blends in the texture unit (one lookup per soft sample).</summary>
    public bool CompareInHardware { get; private set; }
    /// <summary>The light's view moved since the scenery was last drawn into it: draw it again.</summary>
    public bool SceneryStale { get; private set; } = true;

    /// <summary>Make (or remake) the depth targets at <paramref name="size"/> texels a side.</summary>
    public bool Ensure(int size)
    {
        if (!Usable) return false;
        if (Size == size && _fbo != 0) return true;
        Release();
        if (!MakeTarget(size, out _fbo, out _depth) || !MakeTarget(size, out _sceneryFbo, out _sceneryDepth))
        {
            Release();
            Usable = false;
            return false;
        }
        CompareInHardware = TryCompareInHardware(_depth);
        if (_shader.Id == 0)
        {
            _shader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
        }
        Size = size;
        SceneryStale = true;
        return true;
    }

    private static bool MakeTarget(int size, out uint fbo, out uint depth)
    {
        fbo = Rlgl.LoadFramebuffer();
        depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        return fbo != 0 && depth != 0 && Rlgl.FramebufferComplete(fbo);
    }

    /// <summary>The scenery changed: its shadows are drawn again next frame.</summary>
    public void SceneryChanged() => SceneryStale = true;

    // The view moves in steps of this many texels across the light, and turns only when the sun has
    // moved this far: in between, the scenery's depth is reused and only moving shapes are drawn.
    private const int StepTexels = 24;
    private const float TurnCosine = 0.999996f; // about 0.16 degrees

    /// <summary>
    /// Aim the light at <paramref name="focus"/> along <paramref name="lightDir"/> (the way the light travels),
    /// covering a square of <paramref name="halfExtent"/> metres either side and <paramref name="depth"/> metres
    /// towards and away from the light.
    /// </summary>
    public void Aim(Vector3 focus, Vector3 lightDir, float halfExtent, float depth)
    {
        var d = Vector3.Normalize(lightDir);
        if (halfExtent != _halfExtent || Vector3.Dot(d, _aimedDir) < TurnCosine) { _aimedDir = d; SceneryStale = true; }
        d = _aimedDir;
        var up = MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var basis = Matrix4x4.CreateLookAt(Vector3.Zero, d, up);
        var f = Vector3.Transform(focus, basis);
        // Whole steps of whole texels across the light: the same world point always lands on the same
        // texel, so shadow edges stand still while the camera moves.
        float step = StepTexels * 2f * halfExtent / Math.Max(Size, 1);
        var at = new Vector2(MathF.Round(f.X / step) * step, MathF.Round(f.Y / step) * step);
        if (at != _aimedAt) { _aimedAt = at; SceneryStale = true; }
        if (!SceneryStale) return;
        _view = basis * Matrix4x4.CreateTranslation(-at.X, -at.Y, -f.Z);
        // OpenGL clip depth: +depth (towards the light) to -1, -depth to +1.
        _projection = new Matrix4x4(
            1f / halfExtent, 0, 0, 0,
            0, 1f / halfExtent, 0, 0,
            0, 0, -1f / depth, 0,
            0, 0, 0, 1);
        _halfExtent = halfExtent;
        LightViewProjection = _view * _projection;
    }

    /// <summary>Whether a sphere's shadow can fall inside the covered square.</summary>
    public bool Covers(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre, LightViewProjection);
        float r = radius / _halfExtent;
        return MathF.Abs(p.X) <= 1f + r && MathF.Abs(p.Y) <= 1f + r && p.Z <= 1f + r && p.Z >= -1f - r;
    }

    /// <summary>Start drawing the scenery's casters (only when <see cref="SceneryStale"/>).</summary>
    public void BeginScenery() => Begin(_sceneryFbo, _sceneryDepth, clear: true);

    public void EndScenery()
    {
        End();
        SceneryStale = false;
    }

    /// <summary>Start this frame's picture: the scenery's depth, then moving casters drawn over it.</summary>
    public void BeginMoving()
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, _sceneryFbo);
        Rlgl.BindFramebuffer(DrawFramebuffer, _fbo);
        BlitFramebuffer(0, 0, Size, Size, 0, 0, Size, Size, DepthBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        Begin(_fbo, _depth, clear: false);
    }

    internal const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, DepthBufferBit = 0x100;

    // The binding's copy of this call takes no rectangles; the library's own takes them.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    internal static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private void Begin(uint fbo, uint depth, bool clear)
    {
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = Size, Height = Size },
            Depth = new Texture2D { Id = depth, Width = Size, Height = Size },
        };
        Raylib.BeginTextureMode(target);
        if (clear) Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
        // Outside the 3D mode the depth test is off, and with it the depth writes.
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
    }

    /// <summary>Draw a caster already placed in world coordinates by <paramref name="transform"/> (row vectors).</summary>
    public void Cast(Mesh mesh, in Matrix4x4 transform) => Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(transform));

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }

    // raylib sets no compare mode on textures, so it is asked of the GL library itself; without it the
    // shader compares four plain lookups instead, which costs the software renderer about four times more.
    private const int Texture2DTarget = 0x0DE1, CompareMode = 0x884C, CompareRefToTexture = 0x884E,
        CompareFunc = 0x884D, LessOrEqual = 0x0203, MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601;
    private static readonly string[] GlLibraries = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];
    private static nint _texParameter = -1;

    private static unsafe bool TryCompareInHardware(uint texture)
    {
        if (_texParameter == -1)
        {
            _texParameter = 0;
            foreach (var name in GlLibraries)
                if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var fn)) { _texParameter = fn; break; }
        }
        if (_texParameter == 0) return false;
        var set = (delegate* unmanaged<uint, uint, int, void>)_texParameter;
        Rlgl.EnableTexture(texture);
        set(Texture2DTarget, CompareMode, CompareRefToTexture);
        set(Texture2DTarget, CompareFunc, LessOrEqual);
        set(Texture2DTarget, MinFilter, Linear);
        set(Texture2DTarget, MagFilter, Linear);
        Rlgl.DisableTexture();
        return true;
    }

    private void Release()
    {
        foreach (var t in (ReadOnlySpan<uint>)[_depth, _sceneryDepth])
            if (t != 0) Rlgl.UnloadTexture(t);
        foreach (var f in (ReadOnlySpan<uint>)[_fbo, _sceneryFbo])
            if (f != 0) Rlgl.UnloadFramebuffer(f);
        _depth = _sceneryDepth = _fbo = _sceneryFbo = 0;
        Size = 0;
    }

    public void Dispose()
    {
        Release();
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
        _shader = default;
    }
}
