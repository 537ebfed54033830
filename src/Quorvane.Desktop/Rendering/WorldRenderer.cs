using System.Diagnostics;
using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Raylib_cs;

namespace Quorvane.Desktop.Rendering;

/// <summary>The camera's view volume, for skipping what cannot be on screen.</summary>
public readonly struct Frustum
{
    private readonly Vector3 _eye, _fwd, _right, _up;
    private readonly float _tanV, _tanH, _secV, _secH, _far;

    public Frustum(Vector3 eye, Vector3 forward, Vector3 up, float fovDegrees, float aspect, float far)
    {
        _eye = eye;
        _fwd = Vector3.Normalize(forward);
        _right = Vector3.Normalize(Vector3.Cross(_fwd, up));
        _up = Vector3.Cross(_right, _fwd);
        _tanV = MathF.Tan(fovDegrees * 0.5f * MathF.PI / 180f);
        _tanH = _tanV * aspect;
        _secV = MathF.Sqrt(1 + _tanV * _tanV);
        _secH = MathF.Sqrt(1 + _tanH * _tanH);
        _far = far;
    }

    /// <summary>False only when the sphere lies wholly outside the view (or beyond the draw distance).</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var d = centre - _eye;
        float z = Vector3.Dot(d, _fwd);
        if (z < -radius || z > _far + radius) return false;
        if (MathF.Abs(Vector3.Dot(d, _right)) > z * _tanH + radius * _secH) return false;
        return MathF.Abs(Vector3.Dot(d, _up)) <= z * _tanV + radius * _secV;
    }
}

/// <summary>A label or bar placed on the screen this frame, drawn later in the interface pass.</summary>
/// <summary>
/// Draws the 3D world of the running scenes: sky, ground, static scenery merged into a few meshes per
/// area, moving shapes one by one from cached unit meshes, outlines, blob shadows, lines and particles.
/// Owns no game state; everything is read from the scene each frame.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    // Plain scenery is most of the triangles, so it is cut finer for culling; patterned scenery is
    // mostly large boxes (roads, pavements, walls), where fewer draw calls matter more.
    private const float PlainCellSize = 32f;
    private const float PatternCellSize = 64f;
    private const int PatternCount = (int)SurfacePattern.Tiles + 1;

    // One set of programs per quality level: none, one soft or four soft shadow lookups.
    private readonly WorldShader[][] _programSets;
    private WorldShader[] _programs;
    private readonly ShadowMap _shadowMap = new();
    private readonly SceneWalk _walk = new();
    private readonly MeshBuilder _builder = new();
    private readonly Dictionary<int, Mesh> _unitMeshes = new();
    private readonly List<(Vector3 Center, float Radius, Mesh Mesh, int Pattern)> _staticChunks = new();
    private readonly List<(float Distance, int Chunk)> _visibleChunks = new();
    private readonly MovingBatch[] _moving = MakeBatches();

    // One pattern's moving shapes: as many meshes as they fill, each one draw call.
    private sealed class MovingBatch
    {
        public readonly List<MovingChunk> Chunks = new();
        public int Used;

        public MeshBuilder Start()
        {
            Used = 0;
            if (Chunks.Count == 0) Chunks.Add(new MovingChunk());
            Chunks[0].Builder.Clear();
            return Chunks[0].Builder;
        }

        /// <summary>The mesh being filled, or the next one when <paramref name="vertices"/> more would not fit.</summary>
        public MeshBuilder Room(int vertices)
        {
            var b = Chunks[Used].Builder;
            if (b.VertexCount + vertices <= MeshBuilder.MaxVertices) return b;
            if (++Used == Chunks.Count) Chunks.Add(new MovingChunk());
            Chunks[Used].Builder.Clear();
            return Chunks[Used].Builder;
        }
    }

    private sealed class MovingChunk
    {
        // Room for a crowd's worth from the start: growing means dropping and remaking the buffers mid-play.
        public const int FirstCapacity = 16384;
        // The same on this side, and a crowd's plain shapes can fill a whole mesh: grown over frames by
        // doubling, the arrays were ~0.8 MB of garbage and the buffers remade mid-walk.
        public readonly MeshBuilder Builder = new(FirstCapacity, growToMost: true);
        public Mesh Mesh;
        public int Capacity;
        // The buffers above with this frame's counts: drawing Mesh itself would draw its whole capacity,
        // stale triangles of earlier frames included.
        public Mesh Shown;
    }

    /// <summary>Moving shapes just out of view whose shadows can reach into it: cast, never drawn.</summary>
    private readonly MovingBatch _castOnly = new();
    // How far out of view a moving shape may stand and still cast into it (a long evening shadow).
    private const float CastMargin = 6f;

    // Moving shapes: placed into one mesh per pattern every frame (more when a crowd fills one),
    // because each draw call costs the software renderer far more than placing a few hundred
    // vertices on the CPU. Shapes are worked out once and only transformed here; one smaller than a
    // pixel is left out, small ones use fewer segments, tiny ones are boxes. Placed before the shadow pass, which
    // draws the same meshes; with sun shadows, shapes just out of view are kept when their shadow
    // can fall into it.
    // Small parts (eyes, brows, mouths: under 10 cm) are only worth drawing on the nearest people. In a
    // crowd they are drawn within a reach that keeps about MaxSmallParts of them in view (some forty
    // faces), nearest first; the reach follows the crowd from frame to frame.
    private const float SmallPart = 0.1f;
    private const int MaxSmallParts = 300;
    private const float SmallPartReachMax = 60f, SmallPartReachMin = 6f;
    private float _smallPartReach = SmallPartReachMax;

    /// <summary>How far small parts of moving shapes are drawn this frame, metres.</summary>
    public float SmallPartReach => _smallPartReach;

    // Whole figures (characters, cars): only the nearest few in view are drawn in full (FigureDetail).
    // The rest are drawn coarse: limbs as boxes, round parts (heads, wheels) as boxes once they are a few
    // pixels across, the smallest parts (faces, lights, badges) left out. Figures wholly out of view and
    // casting nothing into it are passed over whole.
    private readonly FigureDetail _figures = new();
    // Below this many pixels across, a coarse figure's round part is drawn as a box; a limb (a capsule,
    // long and thin, so far fewer pixels wide than this) already below CoarseLimbPixels.
    private const float CoarseBoxPixels = 10f, CoarseLimbPixels = 40f;
    // Coarse figures leave out parts smaller than this fraction of the figure (eyes, lights, badges).
    private const float CoarseSmallest = 0.06f;
    // Past this, a coarse figure's shadow is a few pixels on the ground: it casts none, sparing the depth picture.
    private const float CoarseCastReach = 30f;

    /// <summary>How many figures in view may be drawn in full (the nearest); int.MaxValue draws every one in full.</summary>
    public int FullFigureCap { get => _figures.Cap; set => _figures.Cap = value; }
    /// <summary>Figures in view in the last frame drawn in full, and drawn coarse.</summary>
    public int FullFiguresDrawn => _figures.Full;
    public int CoarseFiguresDrawn => _figures.Coarse;

    // Per figure this frame: wholly out of view and casting nothing into it, so none of its shapes is looked at.
    private bool[] _figureHidden = new bool[256];
    // A figure's parts may reach past its sphere (a raised arm, a long load): hidden only well outside it.
    private const float HiddenMargin = 1.5f;
    // Metres beyond its sphere a figure's parts may reach; at least HiddenMargin's half of any figure's radius.
    private const float FigureSpill = 2f;

    // Per figure this frame: coarse and so small on screen that it is drawn as a few merged blocks.
    private bool[] _figureAsBlocks = new bool[256];
    private readonly FigureBlocks _blocks = new();
    // Per part of the figure being blocked: where it is placed and its size (a block of one part keeps its own box).
    private Matrix4x4[] _blockPlace = new Matrix4x4[64];
    private Vector3[] _blockSize = new Vector3[64];
    private int _blockFigures;

    /// <summary>Whether far coarse figures are drawn as merged blocks (off: every coarse figure part by part), for benches and pictures.</summary>
    public bool FarBlocks { get; set; } = true;
    /// <summary>Figures in view in the last frame drawn as merged blocks (part of <see cref="CoarseFiguresDrawn"/>).</summary>
    public int BlockFiguresDrawn => _blockFigures;

    private void ChooseFullFigures(Vector3 eye, bool sunShadows, float pixel)
    {
        var groups = _walk.Groups;
        _figures.Begin(groups.Count);
        if (_figureHidden.Length < groups.Count) _figureHidden = new bool[_figures.Distance.Length];
        if (_figureAsBlocks.Length < groups.Count) _figureAsBlocks = new bool[_figures.Distance.Length];
        for (int j = 0; j < groups.Count; j++)
        {
            var g = groups[j].Group;
            var centre = Vector3.Transform(g.Center, g.Transform.LocalToWorld);
            float r = g.Radius * HiddenMargin;
            _figureHidden[j] = !_frustum.Sees(centre, r)
                && !(sunShadows && _frustum.Sees(centre, r + CastMargin) && _shadowMap.Covers(centre, r));
            _figures.Distance[j] = _frustum.Sees(centre, g.Radius) ? Vector3.Distance(centre, eye) : float.PositiveInfinity;
            _figures.WasFull[j] = g.DrawnInFull;
        }
        _figures.Choose();
        _blockFigures = 0;
        for (int j = 0; j < groups.Count; j++)
        {
            var g = groups[j].Group;
            bool full = g.DrawnInFull = _figures.IsFull[j];
            float distance = _figures.Distance[j];
            bool blocks = FarBlocks && !full && !_figureHidden[j] && !float.IsPositiveInfinity(distance)
                && FigureDetail.AsBlocks(g.DrawnAsBlocks, 2f * g.Radius / (MathF.Max(0.01f, distance) * pixel));
            g.DrawnAsBlocks = _figureAsBlocks[j] = blocks;
            if (blocks) _blockFigures++;
        }
    }

    /// <summary>A far figure as merged blocks (<see cref="FigureBlocks"/>) into the moving batches; returns the boxes placed.</summary>
    private int AddBlocks(DetailGroup g, int first, int count, Vector3 eye, float pixel, bool sunShadows)
    {
        var root = g.Transform.LocalToWorld;
        // Squashed flat, the figure shows nothing to block.
        if (!Matrix4x4.Invert(root, out var toFigure)) return 0;
        var centre = Vector3.Transform(g.Center, root);
        float distance = MathF.Max(0.01f, Vector3.Distance(centre, eye));
        bool casts = sunShadows && distance < CoarseCastReach && _shadowMap.Covers(centre, g.Radius);
        if (_blockPlace.Length < count)
        {
            _blockPlace = new Matrix4x4[count * 2];
            _blockSize = new Vector3[count * 2];
        }
        _blocks.Clear();
        float smallest = CoarseSmallest * g.Radius, pixelThere = distance * pixel;
        var box = TemplateFor(ShapeKind.Box, 6);
        int limbs = 0;
        for (int k = 0; k < count; k++)
        {
            var s = _walk.Moving[first + k];
            var world = s.Transform.LocalToWorld;
            float scale = MaxScale(world);
            float radius = s.Size.Length() * 0.5f * scale;
            if (radius < smallest || 2f * radius < pixelThere) continue;
            // A layer thinner than a pixel (a sole) is a row that blinks on and off as the figure moves.
            if (s.Kind == ShapeKind.Box && UnderLayer(first, count, k, pixelThere / MathF.Max(scale, 1e-6f))) continue;
            // Two segments of a straight limb as one box; bent, as two (so the switch moves nothing by half a pixel).
            if (s.Kind == ShapeKind.Capsule && k + 1 < count && StraightLimb(s, _walk.Moving[first + k + 1], 0.5f * pixelThere, out var limbPlace, out var limbSize))
            {
                var lower = _walk.Moving[first + k + 1];
                var limbBatch = _moving[PatternIndex(s.Pattern) + (casts || !sunShadows ? 0 : PatternCount)];
                limbBatch.Room(box.Corners.Length).AddTemplate(box, limbSize, limbPlace, new VertexLook(s.Color, s.Pattern, s.Surface, s.PatternColor, s.PatternScale), lower.Color);
                limbs++;
                k++;
                continue;
            }
            var place = Offset(world, s.Offset);
            _blockPlace[k] = place;
            _blockSize[k] = s.Size;
            var (c, half) = FigureBlocks.BoundsIn(place * toFigure, s.Size * 0.5f);
            _blocks.Add(k, c, half, new VertexLook(s.Color, s.Pattern, s.Surface, s.PatternColor, s.PatternScale), alone: s.Kind == ShapeKind.Capsule);
        }
        var blocks = _blocks.Blocks;
        for (int k = 0; k < blocks.Length; k++)
        {
            ref readonly var b = ref blocks[k];
            Matrix4x4 place;
            Vector3 size;
            if (b.Members == 1) { place = _blockPlace[b.First]; size = _blockSize[b.First]; }
            else { place = Matrix4x4.CreateTranslation((b.Min + b.Max) * 0.5f) * root; size = b.Max - b.Min; }
            var batch = _moving[PatternIndex(b.Look.Pattern) + (casts || !sunShadows ? 0 : PatternCount)];
            batch.Room(box.Corners.Length).AddTemplate(box, size, place, b.Look);
        }
        return blocks.Length + limbs;
    }

    // Part k of the figure starting at first: a thin layer under another box on its joint (FigureBlocks.UnderLayer).
    // Parts of one joint lie next to each other in the gathered list.
    private bool UnderLayer(int first, int count, int k, float slack)
    {
        var s = _walk.Moving[first + k];
        for (int step = -1; step <= 1; step += 2)
            for (int j = k + step; j >= 0 && j < count; j += step)
            {
                var o = _walk.Moving[first + j];
                if (!ReferenceEquals(o.Transform, s.Transform)) break;
                if (o.Kind == ShapeKind.Box && FigureBlocks.UnderLayer(s.Offset, s.Size, o.Offset, o.Size, slack)) return true;
            }
        return false;
    }

    // A capsule and the next one, jointed just below it (a thigh and its shin, an upper arm and its forearm),
    // of about one look: one box while the limb is straight to within slack metres (FigureBlocks.Straight).
    internal static bool StraightLimb(ShapeRenderer upper, ShapeRenderer lower, float slack, out Matrix4x4 place, out Vector3 size)
    {
        place = default;
        size = default;
        if (lower.Kind != ShapeKind.Capsule || !ReferenceEquals(lower.Transform.Parent, upper.Transform)
            || upper.Pattern != lower.Pattern || upper.Surface != lower.Surface || !FigureBlocks.Close(upper.Color, lower.Color)) return false;
        var uw = upper.Transform.LocalToWorld;
        var lw = lower.Transform.LocalToWorld;
        var top = Vector3.Transform(upper.Offset + new Vector3(0, upper.Size.Y * 0.5f, 0), uw);
        var end = Vector3.Transform(lower.Offset - new Vector3(0, lower.Size.Y * 0.5f, 0), lw);
        if (!FigureBlocks.Straight(top, lw.Translation, end, slack)) return false;
        var across = new Vector3(uw.M11, uw.M12, uw.M13);
        var deep = new Vector3(uw.M31, uw.M32, uw.M33);
        (place, size) = FigureBlocks.LimbBox(top, end, across,
            0.5f * (upper.Size.X + lower.Size.X) * across.Length(), 0.5f * (upper.Size.Z + lower.Size.Z) * deep.Length());
        return true;
    }

    private void BatchMoving(CameraView cam, int screenH, Vector3 eye, int quality, bool sunShadows)
    {
        int drawn = 0, tiny = 0, small = 0;
        float pixel = 2f * MathF.Tan(cam.FieldOfView * MathF.PI / 360f) / Math.Max(1, screenH);
        for (int k = 0; k < _moving.Length; k++) _moving[k].Start();
        _castOnly.Start();
        ChooseFullFigures(eye, sunShadows, pixel);
        var groups = _walk.Groups;
        int gi = 0;
        for (int i = 0; i < _walk.Moving.Count; i++)
        {
            var s = _walk.Moving[i];
            while (gi < groups.Count && groups[gi].First + groups[gi].Count <= i) gi++;
            if (gi < groups.Count && i == groups[gi].First && _figureHidden[gi]) { i += groups[gi].Count - 1; continue; }
            if (gi < groups.Count && i == groups[gi].First && _figureAsBlocks[gi])
            {
                drawn += AddBlocks(groups[gi].Group, i, groups[gi].Count, eye, pixel, sunShadows);
                i += groups[gi].Count - 1;
                continue;
            }
            bool coarse = gi < groups.Count && i >= groups[gi].First && !_figures.IsFull[gi];
            var world = s.Transform.LocalToWorld;
            var place = Offset(world, s.Offset);
            var centre = place.Translation;
            float scale = MaxScale(world);
            float radius = s.Size.Length() * 0.5f * scale;
            if (coarse && radius < CoarseSmallest * groups[gi].Group.Radius) { tiny++; continue; }
            MovingBatch batch;
            float distance = Vector3.Distance(centre, eye);
            // Cast into the depth picture only where it covers the shape, and a coarse figure only near by.
            bool casts = sunShadows && (!coarse || distance < CoarseCastReach) && _shadowMap.Covers(centre, radius);
            if (_frustum.Sees(centre, radius)) batch = _moving[PatternIndex(s.Pattern) + (casts || !sunShadows ? 0 : PatternCount)];
            else if (casts && _frustum.Sees(centre, radius + CastMargin)) batch = _castOnly;
            else continue;
            float across = 2f * radius / (MathF.Max(0.01f, distance) * pixel);
            if (across < 1f) { tiny++; continue; }
            if (2f * radius < SmallPart)
            {
                if (distance > _smallPartReach) { tiny++; continue; }
                small++;
            }
            float pixelThere = MathF.Max(0.01f, distance) * pixel;
            // Larger than blocks, a coarse figure keeps a layer until it is under half a pixel.
            if (coarse && s.Kind == ShapeKind.Box
                && UnderLayer(groups[gi].First, groups[gi].Count, i - groups[gi].First, 0.5f * pixelThere / MathF.Max(scale, 1e-6f))) { tiny++; continue; }
            drawn++;
            int segments = SegmentsFor(s.Segments, quality);
            if (across < 12f) segments = Math.Min(segments, 6);
            // A few pixels across, a round shape and a box look the same; the box has a third of the corners.
            var kind = s.Kind;
            if (kind != ShapeKind.Plane && (across < 3f || (coarse && across < (kind == ShapeKind.Capsule ? CoarseLimbPixels : CoarseBoxPixels))))
                kind = ShapeKind.Box;
            var look = new VertexLook(s.Color, s.Pattern, s.Surface, s.PatternColor, s.PatternScale);
            if (coarse && kind == ShapeKind.Box && s.Kind == ShapeKind.Capsule && i + 1 < groups[gi].First + groups[gi].Count
                && StraightLimb(s, _walk.Moving[i + 1], 0.5f * pixelThere, out var limbPlace, out var limbSize))
            {
                var box = TemplateFor(ShapeKind.Box, 6);
                batch.Room(box.Corners.Length).AddTemplate(box, limbSize, limbPlace, look, _walk.Moving[i + 1].Color);
                i++;
                continue;
            }
            var template = TemplateFor(kind, segments);
            batch.Room(template.Corners.Length).AddTemplate(template, s.Size, place, look);
        }
        long placed = Stopwatch.GetTimestamp();
        int vertices = 0;
        for (int k = 0; k <= _moving.Length; k++)
        {
            var batch = k < _moving.Length ? _moving[k] : _castOnly;
            for (int c = 0; c <= batch.Used; c++)
            {
                var chunk = batch.Chunks[c];
                if (chunk.Builder.VertexCount == 0) continue;
                vertices += chunk.Builder.VertexCount;
                chunk.Shown = chunk.Builder.UploadInto(ref chunk.Mesh, ref chunk.Capacity, MovingChunk.FirstCapacity);
            }
        }
        if (small > MaxSmallParts) _smallPartReach = MathF.Max(SmallPartReachMin, _smallPartReach * 0.92f);
        else if (small < MaxSmallParts * 0.8f) _smallPartReach = MathF.Min(SmallPartReachMax, _smallPartReach * 1.04f);
        SkippedTiny = tiny;
        DrawnMoving = drawn;
        MovingVertices = vertices;
        PassTimes.AddFigures(_figures.Full, _figures.Coarse, vertices, _walk.PassedOver, _walk.Groups.Count);
        PassTimes.AddBlockFigures(_blockFigures);
        PassTimes.Add(4, Stopwatch.GetTimestamp() - placed);
    }

    // Shadowed square around where the camera looks, per quality: texels a side and metres either side.
    private static int ShadowMapSize(int quality) => quality >= 2 ? 2048 : 1024;
    private static float ShadowReach(int quality) => quality >= 2 ? 40f : 28f;
    private const float ShadowDepth = 120f;

    private bool AimShadows(int quality, Vector3 eye, Vector3 fwd, Vector3 sunDir)
    {
        if (!_shadowMap.Ensure(ShadowMapSize(quality))) return false;
        float reach = ShadowReach(quality);
        // Most of the square lies ahead of the camera, where the ground it sees is near.
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var focus = new Vector3(eye.X, 0, eye.Z) + flat * (reach * 0.6f);
        _shadowMap.Aim(focus, sunDir, reach, ShadowDepth);
        return true;
    }

    private void DrawShadowMap(int quality)
    {
        if (_shadowMap.SceneryStale)
        {
            _shadowMap.BeginScenery();
            for (int i = 0; i < _staticChunks.Count; i++)
            {
                var (c, r, mesh, _) = _staticChunks[i];
                if (_shadowMap.Covers(c, r)) _shadowMap.Cast(mesh, Matrix4x4.Identity);
            }
            _shadowMap.EndScenery();
        }
        _shadowMap.BeginMoving();
        for (int k = 0; k <= PatternCount; k++)
        {
            var batch = k < PatternCount ? _moving[k] : _castOnly;
            for (int c = 0; c <= batch.Used; c++)
                if (batch.Chunks[c].Builder.VertexCount > 0) _shadowMap.Cast(batch.Chunks[c].Shown, Matrix4x4.Identity);
        }
        // The player's body still casts while it is faded for the camera.
        for (int i = 0; i < _walk.Faded.Count; i++)
        {
            var s = _walk.Faded[i].Shape;
            _shadowMap.Cast(ShapeMesh(s, s.Transform.LocalToWorld, Vector3.Zero, quality, out var m), m);
        }
        _shadowMap.End();
        // A texel and a half of depth: enough against acne on sloped faces, too little to lift shadows off feet.
        float bias = 1.5f * (2f * ShadowReach(quality) / _shadowMap.Size) / (2f * ShadowDepth);
        float strength = ShadowStrength(_sunDir);
        foreach (var program in _programs)
            program.SetShadows(_shadowMap.Size, _shadowMap.LightViewProjection, bias, strength);
    }

    // A little of the sun still reaches shade (light thrown back by the street), and a light low over
    // the roofs casts ever fainter shadows, so they fade into the dusk instead of stretching into lines;
    // once they are gone the blob shadows take over again.
    private const float FullShade = 0.85f;
    private static float ShadowStrength(Vector3 sunDir) => FullShade * Math.Clamp((-sunDir.Y - 0.22f) / 0.25f, 0f, 1f);

    private static void BindShadowMap(uint texture)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ActiveTextureSlot(WorldShader.ShadowMapUnit);
        if (texture != 0) Rlgl.EnableTexture(texture); else Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    // Worked-out unit shapes for the moving batch, by kind and detail: a handful, made in the first frames.
    private readonly Dictionary<(ShapeKind, int), MeshBuilder.Template> _templates = new();

    private MeshBuilder.Template TemplateFor(ShapeKind kind, int segments)
    {
        if (!_templates.TryGetValue((kind, segments), out var t)) _templates[(kind, segments)] = t = MeshBuilder.MakeTemplate(kind, segments);
        return t;
    }

    /// <summary>Moving shapes left out of the last frame as smaller than a pixel, or small parts past their reach.</summary>
    public int SkippedTiny { get; private set; }

    // Per pattern, the shapes that cast into the sun's depth picture, then those it does not cover.
    private static MovingBatch[] MakeBatches()
    {
        var batches = new MovingBatch[2 * PatternCount];
        for (int i = 0; i < batches.Length; i++) batches[i] = new MovingBatch();
        return batches;
    }
    private readonly Dictionary<long, List<ShapeRenderer>> _cellScratch = new();
    private readonly List<ShapeRenderer> _outlineScratch = new();
    private readonly ParticleSimulator _particles = new();
    private readonly SkyPainter _sky = new();
    private readonly Texture2D _softDisc;
    private long _staticSignature = long.MinValue;
    private int _staticQuality = -1;
    private Frustum _frustum;

    public WorldRenderer()
    {
        _softDisc = MakeDisc(64, soft: true);
        bool hardware = _shadowMap.Ensure(ShadowMapSize(1)) && _shadowMap.CompareInHardware;
        _programSets = [MakePrograms(0, false), MakePrograms(1, hardware), MakePrograms(2, hardware)];
        _programs = _programSets[0];
    }

    public bool ShaderValid => Array.TrueForAll(_programSets, set => Array.TrueForAll(set, p => p.IsValid));
    /// <summary>Whether the last frame drew sun shadows from the depth picture (else blob shadows).</summary>
    public bool SunShadows { get; private set; }
    public int StaticChunkCount => _staticChunks.Count;
    public int StaticTriangles { get { int n = 0; foreach (var c in _staticChunks) n += c.Mesh.TriangleCount; return n; } }
    public int StaticVertices { get { int n = 0; foreach (var c in _staticChunks) n += c.Mesh.VertexCount; return n; } }
    public Camera3D Camera { get; private set; }
    public bool HasCamera { get; private set; }
    /// <summary>Labels and bars on screen this frame, far ones first.</summary>
    public List<PlacedTag> Tags => _tags;
    /// <summary>What placing the world labels took last frame (part of the world pass), for the benchmarks.</summary>
    public double LastPlacementMs { get; private set; }
    private List<PlacedTag> _tags = NoTags;
    private static readonly List<PlacedTag> NoTags = new();
    public int DrawnMoving { get; private set; }
    /// <summary>Vertices of the moving shapes placed in the last frame (those only casting a shadow included).</summary>
    public int MovingVertices { get; private set; }
    /// <summary>Where the world pass's time went, added up over frames (benchmarks read and reset it).</summary>
    public WorldPassTimes PassTimes { get; } = new();

    private bool _prepared, _preparedOk;
    private CameraView? _cam;
    private int _quality;
    private float _drawDistance;
    private Vector3 _sunDir, _towardsSun, _sunCol;
    private Rgba _sunRgba;

    /// <summary>
    /// Read the scene and draw the sun's depth picture, before anything else of the frame is drawn:
    /// the software renderer then finishes it while the frame is still being sent, instead of the
    /// frame waiting for it between two screen passes. <see cref="Draw"/> calls it when nobody did.
    /// </summary>
    public bool Prepare(Engine engine, int screenW, int screenH)
    {
        _prepared = true;
        _preparedOk = false;
        var cam = _cam = CameraView.Current(engine);
        HasCamera = cam is not null;
        if (cam is null) return false;
        var settings = RenderSettings.Of(engine);
        int quality = _quality = Math.Clamp(settings.QualityLevel, 0, 2);
        var camT = cam.Transform;
        var eye = camT.Position;
        var fwd = camT.Forward;
        Camera = new Camera3D(eye, eye + fwd, camT.Up, cam.FieldOfView, CameraProjection.Perspective);
        float drawDistance = _drawDistance = Math.Min(settings.DrawDistance, cam.Far);
        _frustum = new Frustum(eye, fwd, camT.Up, cam.FieldOfView, screenH > 0 ? screenW / (float)screenH : 1f, drawDistance);
        long t0 = Stopwatch.GetTimestamp();
        // Figures well out of view (further than a shadow could reach into it) are not walked through.
        _walk.Gather(engine, _frustum, CastMargin + FigureSpill);
        long t1 = Stopwatch.GetTimestamp();
        _programs = _programSets[quality];

        var sunDir = Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.3f));
        _sunCol = new Vector3(1f, 0.96f, 0.86f);
        _sunRgba = new Rgba(255, 245, 220);
        if (_walk.Sun is { } sun)
        {
            sunDir = Vector3.Normalize(sun.Transform.Forward);
            _sunRgba = sun.Color;
            _sunCol = ToVec(sun.Color) * sun.Intensity;
        }
        _towardsSun = -sunDir;
        // Below the horizon the sun's light stands for the afterglow and the moon: it falls from as
        // high above as the sun is below, in the night colour, so the town stays readable after dusk.
        if (sunDir.Y > 0f) sunDir.Y = -sunDir.Y;
        _sunDir = sunDir;

        if (_walk.StaticSignature != _staticSignature || quality != _staticQuality) RebuildStatic(quality);
        bool wantShadows = quality > 0 && ShadowStrength(sunDir) > 0.02f;
        if (_otherLight) wantShadows = quality > 0 && !wantShadows;
        bool sunShadows = SunShadows = wantShadows && AimShadows(quality, eye, fwd, sunDir);
        long t2 = Stopwatch.GetTimestamp();
        BatchMoving(cam, screenH, eye, quality, sunShadows);
        long t3 = Stopwatch.GetTimestamp();
        if (sunShadows) DrawShadowMap(quality);
        PassTimes.Add(0, t1 - t0);
        PassTimes.Add(1, t3 - t2);
        PassTimes.Add(2, Stopwatch.GetTimestamp() - t3);
        _preparedOk = true;
        return true;
    }

    private bool _otherLight;

    /// <summary>
    /// Draw the world once more as the other half of the day would: sun shadows on if they are off now
    /// (or off if on), lamp light at night. The software renderer prepares its programs for each way of
    /// drawing at first use, a stall of tens of milliseconds; done in a frame nobody sees (a scene's
    /// first), dusk and sunrise do not stall later. The picture it leaves is to be covered.
    /// </summary>
    public void DrawOtherLight(Engine engine, int screenW, int screenH)
    {
        _otherLight = true;
        try
        {
            if (Prepare(engine, screenW, screenH)) Draw(engine, 0f, screenW, screenH);
        }
        finally
        {
            _otherLight = false;
            _prepared = false;
        }
    }

    /// <summary>Draw the world into the current frame. Returns false when no camera is shown.</summary>
    public bool Draw(Engine engine, float dt, int screenW, int screenH)
    {
        _tags = NoTags;
        bool ready = _prepared ? _preparedOk : Prepare(engine, screenW, screenH);
        _prepared = false;
        if (!ready) return false;
        var cam = _cam!;
        var settings = RenderSettings.Of(engine);
        int quality = _quality;
        var camera = Camera;
        var eye = camera.Position;
        float drawDistance = _drawDistance;
        float fogScale = quality switch { 0 => 0.55f, 1 => 0.8f, _ => 1f };
        var sunDir = _sunDir;
        bool sunShadows = SunShadows;
        long s0 = Stopwatch.GetTimestamp();
        _sky.Paint(settings, camera, screenW, screenH, cam.FieldOfView, dt, quality, _towardsSun, _sunRgba, _softDisc);

        Rlgl.SetClipPlanes(cam.Near, cam.Far);
        Raylib.BeginMode3D(camera);
        // The sky covers the whole screen: the rasteriser starts on it while the people are sent.
        GpuQueue.Flush();
        if (sunShadows) BindShadowMap(_shadowMap.DepthTexture);

        var sky = ToVec(Mul(settings.SkyTop, settings.SkyTint));
        var ambient = ToVec(settings.Ambient) * 0.95f;
        var groundLight = ToVec(settings.Ground) * 0.9f + new Vector3(0.15f, 0.1f, 0.05f);
        var fogColor = ToVec(Mul(settings.FogColor, settings.SkyTint));
        var fogRange = new Vector2(settings.FogStart * fogScale, settings.FogEnd * fogScale);
        foreach (var program in _programs) program.SetScene(sunDir, _sunCol, ambient, sky, groundLight, eye, fogColor, fogRange, Math.Clamp(settings.NightGlow, 0f, 1f));

        // Moving shapes first: the people and cars near the camera hide more of the scenery behind them
        // than the scenery hides of them, and what is hidden before it is drawn is never shaded.
        long m0 = Stopwatch.GetTimestamp();
        for (int k = 0; k < _moving.Length; k++)
        {
            var batch = _moving[k];
            var program = _programs[k % PatternCount];
            bool first = true;
            for (int c = 0; c <= batch.Used; c++)
            {
                var chunk = batch.Chunks[c];
                if (chunk.Builder.VertexCount == 0) continue;
                if (first) { program.UseBakedLook(); program.SetColor(Rgba.White); first = false; }
                Raylib.DrawMesh(chunk.Shown, program.Material, Matrix4x4.Identity);
            }
        }
        // The rasteriser shades the sky and the people while the scenery is sent.
        GpuQueue.Flush();
        long m1 = Stopwatch.GetTimestamp();
        PassTimes.Add(3, m1 - m0);

        // Static scenery, one program at a time; plain scenery (buildings, props) first and near chunks
        // before far ones, so what stands in front hides the rest before it is shaded.
        for (int kind = 0; kind < PatternCount; kind++)
        {
            _visibleChunks.Clear();
            for (int i = 0; i < _staticChunks.Count; i++)
            {
                var (c, r, _, pattern) = _staticChunks[i];
                if (pattern != kind || !_frustum.Sees(c, r)) continue;
                _visibleChunks.Add((Vector3.Distance(c, eye) - r, i));
            }
            if (_visibleChunks.Count == 0) continue;
            SortNearFirst(_visibleChunks);
            var program = _programs[kind];
            program.UseBakedLook();
            program.SetColor(Rgba.White);
            for (int i = 0; i < _visibleChunks.Count; i++)
                Raylib.DrawMesh(_staticChunks[_visibleChunks[i].Chunk].Mesh, program.Material, Matrix4x4.Identity);
        }

        GpuQueue.Flush();
        long m2 = Stopwatch.GetTimestamp();
        PassTimes.Add(5, (m0 - s0) + (m2 - m1));
        PassTimes.Frames++;

        // Ground last, following the camera so it always reaches the fog: what stands on it hides it
        // early in the depth test instead of being shaded twice.
        float groundSize = Math.Max(200f, Math.Min(cam.Far, drawDistance * 1.5f) * 2f);
        var groundProgram = Program(SurfacePattern.Noise);
        groundProgram.UseLook(new Vector3(groundSize, 1, groundSize), SurfacePattern.Noise, SurfaceKind.Matte, 0.08f, new Rgba(0, 0, 0, 22));
        groundProgram.SetColor(settings.Ground);
        var ground = Matrix4x4.CreateScale(groundSize, 1, groundSize) * Matrix4x4.CreateTranslation(eye.X, -0.01f, eye.Z);
        Raylib.DrawMesh(UnitMesh(ShapeKind.Plane, 4, 0), groundProgram.Material, Matrix4x4.Transpose(ground));

        DrawOutlines(quality);
        // See-through shapes last, over what is behind them (the player's body between the camera and a target).
        for (int i = 0; i < _walk.Faded.Count; i++)
        {
            var (s, opacity) = _walk.Faded[i];
            DrawShape(s, s.Transform.LocalToWorld, Vector3.Zero, null, quality, opacity);
        }
        Raylib.EndShaderMode();
        if (sunShadows) BindShadowMap(0);

        DrawSigns(camera, settings);
        DrawGlows(settings, eye);
        DrawHalos(settings, camera);
        // Blob shadows where the sun's are faint or off: at night, and fading in through the dusk.
        float blobs = sunShadows ? 1f - ShadowStrength(sunDir) / FullShade : 1f;
        if (blobs > 0.02f) DrawShadows(blobs);
        _lineClock += dt;
        DrawLines(camera);
        _particles.Step(_walk.Particles, dt, quality, eye);
        _particles.Draw(camera, _softDisc);

        Raylib.EndMode3D();
        PassTimes.Add(6, Stopwatch.GetTimestamp() - m2);

        if (cam.ShowsWorldLabels)
        {
            long l0 = System.Diagnostics.Stopwatch.GetTimestamp();
            var placement = LabelPlacement.Of(engine);
            placement.Place(engine, cam, _walk.Labels, _walk.Bars, screenW, screenH, dt, drawDistance);
            _tags = placement.Placed;
            LastPlacementMs = (System.Diagnostics.Stopwatch.GetTimestamp() - l0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        }
        return true;
    }

    private static WorldShader[] MakePrograms(int shadowTaps, bool compareInHardware)
    {
        var programs = new WorldShader[PatternCount];
        for (int i = 0; i < PatternCount; i++) programs[i] = new WorldShader((SurfacePattern)i, shadowTaps, compareInHardware);
        return programs;
    }

    private static int PatternIndex(SurfacePattern p) => (int)p is >= 0 and < PatternCount ? (int)p : 0;
    private WorldShader Program(SurfacePattern p) => _programs[PatternIndex(p)];

    /// <summary>Insertion sort: allocates nothing, and the order barely changes from frame to frame.</summary>
    private static void SortNearFirst(List<(float Distance, int Chunk)> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Distance > item.Distance) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(Math.Max(sx, Math.Max(sy, sz)));
    }

    /// <summary>A shape's place: its object's, moved by its offset (what CreateTranslation(offset) * world gives, without the product).</summary>
    internal static Matrix4x4 Offset(in Matrix4x4 world, Vector3 offset)
    {
        var m = world;
        m.Translation = Vector3.Transform(offset, world);
        return m;
    }

    private void DrawShape(ShapeRenderer s, in Matrix4x4 world, Vector3 grow, Rgba? flat, int quality, float opacity = 1f)
    {
        var mesh = ShapeMesh(s, world, grow, quality, out var m);
        var size = s.Size + grow;
        WorldShader shader;
        if (flat is { } fc)
        {
            shader = _programs[0];
            shader.UseLook(size, SurfacePattern.None, SurfaceKind.Unlit, 1f, Rgba.Clear);
            shader.SetColor(fc);
        }
        else
        {
            shader = Program(s.Pattern);
            shader.UseLook(size, s.Pattern, s.Surface, s.PatternScale, s.PatternColor);
            var c = s.Color;
            shader.SetColor(opacity < 1f ? new Rgba(c.R, c.G, c.B, (byte)(c.A * opacity)) : c);
        }
        Raylib.DrawMesh(mesh, shader.Material, Matrix4x4.Transpose(m));
    }

    /// <summary>The cached unit mesh for a shape and the matrix (row vectors) that places it.</summary>
    private Mesh ShapeMesh(ShapeRenderer s, in Matrix4x4 world, Vector3 grow, int quality, out Matrix4x4 m)
    {
        var size = s.Size + grow;
        int segments = SegmentsFor(s.Segments, quality);
        Matrix4x4 scale;
        Mesh mesh;
        if (s.Kind == ShapeKind.Capsule)
        {
            // Round ends stay round: the unit capsule is built for this width-to-height ratio.
            float hgt = Math.Max(size.Y, 1e-3f);
            int aspect = Math.Clamp((int)MathF.Round(Math.Max(size.X, size.Z) / hgt * 20f), 1, 40);
            mesh = UnitMesh(ShapeKind.Capsule, segments, aspect);
            float unitW = aspect / 20f;
            scale = Matrix4x4.CreateScale(size.X / unitW, hgt, size.Z / unitW);
        }
        else
        {
            mesh = UnitMesh(s.Kind, segments, 0);
            scale = Matrix4x4.CreateScale(size);
        }
        m = scale * Matrix4x4.CreateTranslation(s.Offset) * world;
        return mesh;
    }

    private static int SegmentsFor(int wanted, int quality) => quality switch
    {
        0 => Math.Clamp(wanted / 2, 4, 8),
        1 => Math.Clamp(wanted - 2, 5, 14),
        _ => Math.Clamp(wanted, 6, 24),
    };

    private Mesh UnitMesh(ShapeKind kind, int segments, int aspect)
    {
        int key = ((int)kind << 16) | (segments << 8) | aspect;
        if (_unitMeshes.TryGetValue(key, out var mesh)) return mesh;
        _builder.Clear();
        var size = kind == ShapeKind.Capsule ? new Vector3(aspect / 20f, 1f, aspect / 20f) : Vector3.One;
        _builder.AddShape(kind, size, segments, Matrix4x4.Identity, VertexLook.Plain);
        mesh = _builder.Upload();
        _unitMeshes[key] = mesh;
        return mesh;
    }

    private void RebuildStatic(int quality)
    {
        _shadowMap.SceneryChanged();
        _staticSignature = _walk.StaticSignature;
        _staticQuality = quality;
        for (int i = 0; i < _staticChunks.Count; i++) Raylib.UnloadMesh(_staticChunks[i].Mesh);
        _staticChunks.Clear();
        foreach (var list in _cellScratch.Values) list.Clear();
        _halos.Clear();
        for (int i = 0; i < _walk.Static.Count; i++)
        {
            var s = _walk.Static[i];
            var p = s.Transform.Position;
            if (s.Surface == SurfaceKind.Emissive) AddHalo(s);
            int kind = PatternIndex(s.Pattern);
            float cell = kind == 0 ? PlainCellSize : PatternCellSize;
            long key = ((long)kind << 56) ^ ((long)(MathF.Floor(p.X / cell) + 100_000) << 28) ^ (long)(MathF.Floor(p.Z / cell) + 100_000);
            if (!_cellScratch.TryGetValue(key, out var list)) _cellScratch[key] = list = new List<ShapeRenderer>();
            list.Add(s);
        }
        foreach (var list in _cellScratch.Values)
            if (list.Count > 0) BuildChunk(list, PatternIndex(list[0].Pattern), quality);
        _builder.CullGroundFaces = false;
    }

    private void BuildChunk(List<ShapeRenderer> list, int pattern, int quality)
    {
        _builder.Clear();
        _builder.CullGroundFaces = true;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in list)
        {
            // 16-bit indices: start another mesh before this one could overflow.
            if (_builder.VertexCount > MeshBuilder.MaxVertices - 4000) FlushChunk(ref min, ref max, pattern);
            var world = s.Transform.LocalToWorld;
            var place = Matrix4x4.CreateTranslation(s.Offset) * world;
            var look = new VertexLook(s.Color, s.Pattern, s.Surface, s.PatternColor, s.PatternScale);
            _builder.AddShape(s.Kind, s.Size, SegmentsFor(s.Segments, quality), place, look);
            var c = Vector3.Transform(s.Offset, world);
            float r = s.Size.Length() * 0.5f * MaxScale(world);
            min = Vector3.Min(min, c - new Vector3(r));
            max = Vector3.Max(max, c + new Vector3(r));
        }
        FlushChunk(ref min, ref max, pattern);
    }

    private void FlushChunk(ref Vector3 min, ref Vector3 max, int pattern)
    {
        if (_builder.VertexCount == 0) return;
        var centre = (min + max) * 0.5f;
        _staticChunks.Add((centre, (max - min).Length() * 0.5f, _builder.Upload(), pattern));
        _builder.Clear();
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
    }

    private void DrawOutlines(int quality)
    {
        if (_walk.Outlines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);
        for (int i = 0; i < _walk.Outlines.Count; i++)
        {
            var h = _walk.Outlines[i];
            _outlineScratch.Clear();
            h.Owner.GetComponentsInChildren(_outlineScratch);
            float grow = Math.Max(0.005f, h.Width) * 2f;
            for (int k = 0; k < _outlineScratch.Count; k++)
            {
                var s = _outlineScratch[k];
                DrawShape(s, s.Transform.LocalToWorld, new Vector3(grow), h.Color, quality);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        _outlineScratch.Clear();
    }

    // Lamp light on the ground: added on top, so it brightens the night and vanishes by day.
    private void DrawGlows(RenderSettings settings, Vector3 eye)
    {
        float glow = Math.Clamp(settings.NightGlow, 0f, 1f);
        if ((glow < 0.01f && !_otherLight) || _walk.Glows.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(_softDisc.Id);
        float fogEnd = Math.Max(settings.FogEnd, 1f);
        for (int i = 0; i < _walk.Glows.Count; i++)
        {
            var g = _walk.Glows[i];
            var p = g.Transform.Position;
            float r = g.Radius;
            if (!_frustum.Sees(p, r)) continue;
            float fade = 1f - Math.Clamp(Vector3.Distance(p, eye) / fogEnd, 0f, 1f);
            float a = glow * 0.75f * fade;
            Rlgl.Color4ub(g.Color.R, g.Color.G, g.Color.B, (byte)Math.Clamp(a * 255f, 0, 255));
            GroundQuad(p.X, p.Y, p.Z, r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The lettering face for shop signs (an atlas of the interface's bold font); none, no lettering.</summary>
    public Ui.FontFace? SignFace { get; set; }
    // Past this, lettering is a few pixels high: left out rather than drawn as noise.
    private const float SignReach = 70f;

    private unsafe void DrawSigns(Camera3D camera, RenderSettings settings)
    {
        var face = SignFace;
        if (face is null || _walk.Signs.Count == 0) return;
        var font = face.Font;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        float glow = Math.Clamp(settings.NightGlow, 0f, 1f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(font.Texture.Id);
        for (int i = 0; i < _walk.Signs.Count; i++)
        {
            var sign = _walk.Signs[i];
            var world = sign.Transform.LocalToWorld;
            var centre = Vector3.Transform(sign.Offset, world);
            var toEye = camera.Position - centre;
            float dist = toEye.Length();
            if (dist > SignReach || !_frustum.Sees(centre, sign.MaxWidth * 0.5f)) continue;
            // Read from the front only: from behind, the sign's own box hides it.
            var normal = Vector3.TransformNormal(Vector3.UnitZ, world);
            if (Vector3.Dot(normal, toEye) <= 0f) continue;
            float width = 0f;
            foreach (char ch in sign.Text) width += face.Advance(face.Glyph(ch));
            float scale = sign.Height / face.PixelSize;
            if (width * scale > sign.MaxWidth) scale = sign.MaxWidth / width;
            var c = sign.Color;
            // Lit from inside after dark; fading out towards the reach.
            float fade = 1f - Math.Clamp((dist - SignReach * 0.7f) / (SignReach * 0.3f), 0f, 1f);
            float light = 0.92f + 0.08f * glow;
            Rlgl.Color4ub((byte)(c.R * light), (byte)(c.G * light), (byte)(c.B * light), (byte)(c.A * fade));
            var right = Vector3.TransformNormal(Vector3.UnitX, world);
            var up = Vector3.TransformNormal(Vector3.UnitY, world);
            float lineH = face.PixelSize * scale;
            var pen = centre - right * (width * scale * 0.5f) + up * (lineH * 0.5f) + normal * 0.005f;
            foreach (char ch in sign.Text)
            {
                int g = face.Glyph(ch);
                var rec = font.Recs[g];
                var info = font.Glyphs[g];
                if (rec.Width > 0 && rec.Height > 0)
                {
                    var tl = pen + right * (info.OffsetX * scale) - up * (info.OffsetY * scale);
                    var dx = right * (rec.Width * scale);
                    var dy = -up * (rec.Height * scale);
                    float u0 = rec.X / texW, v0 = rec.Y / texH, u1 = (rec.X + rec.Width) / texW, v1 = (rec.Y + rec.Height) / texH;
                    Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
                    Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(tl.X + dy.X, tl.Y + dy.Y, tl.Z + dy.Z);
                    Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(tl.X + dx.X + dy.X, tl.Y + dx.Y + dy.Y, tl.Z + dx.Z + dy.Z);
                    Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(tl.X + dx.X, tl.Y + dx.Y, tl.Z + dx.Z);
                }
                pen += right * (face.Advance(g) * scale);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    // Lamp heads and small lights: a soft halo at night, as if the light bloomed in the eye.
    private readonly List<(Vector3 Centre, float Radius, Rgba Color)> _halos = new();
    private const float HaloLargest = 1.2f;

    private void AddHalo(ShapeRenderer s)
    {
        var world = s.Transform.LocalToWorld;
        float size = Math.Max(s.Size.X, Math.Max(s.Size.Y, s.Size.Z)) * MaxScale(world);
        // Long strips and signs would halo as a blob; they brighten in the shader instead.
        if (size > HaloLargest) return;
        _halos.Add((Vector3.Transform(s.Offset, world), Math.Clamp(size * 2.6f, 0.7f, 1.8f), s.Color));
    }

    private void DrawHalos(RenderSettings settings, Camera3D camera)
    {
        float glow = Math.Clamp(settings.NightGlow, 0f, 1f);
        if ((glow < 0.01f && !_otherLight) || _halos.Count == 0) return;
        var fwd = Vector3.Normalize(camera.Target - camera.Position);
        var right = Vector3.Normalize(Vector3.Cross(fwd, camera.Up));
        var up = Vector3.Cross(right, fwd);
        float fogEnd = Math.Max(settings.FogEnd, 1f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(_softDisc.Id);
        for (int i = 0; i < _halos.Count; i++)
        {
            var (c, r, col) = _halos[i];
            if (!_frustum.Sees(c, r)) continue;
            // Pulled a little towards the camera, so the lamp's own housing does not cut the halo in half.
            var toEye = camera.Position - c;
            float dist = toEye.Length();
            var p = c + toEye / Math.Max(dist, 0.01f) * Math.Min(r * 0.6f, dist * 0.5f);
            float a = glow * 0.6f * (1f - Math.Clamp(dist / fogEnd, 0f, 1f));
            Rlgl.Color4ub(col.R, col.G, col.B, (byte)Math.Clamp(a * 255f, 0, 255));
            var dx = right * r;
            var dy = up * r;
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p.X - dx.X + dy.X, p.Y - dx.Y + dy.Y, p.Z - dx.Z + dy.Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p.X - dx.X - dy.X, p.Y - dx.Y - dy.Y, p.Z - dx.Z - dy.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p.X + dx.X - dy.X, p.Y + dx.Y - dy.Y, p.Z + dx.Z - dy.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p.X + dx.X + dy.X, p.Y + dx.Y + dy.Y, p.Z + dx.Z + dy.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    private void DrawShadows(float fade)
    {
        if (_walk.Shadows.Count == 0) return;
        var tex = _softDisc;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(tex.Id);
        for (int i = 0; i < _walk.Shadows.Count; i++)
        {
            var b = _walk.Shadows[i];
            var p = b.Transform.Position;
            // Characters and cars stand on whatever is under their origin (road, pavement, floor),
            // so the disc sits just above their own feet.
            float r = b.Radius;
            if (!_frustum.Sees(p, r)) continue;
            float a = b.Opacity * fade;
            Rlgl.Color4ub(20, 14, 30, (byte)Math.Clamp(a * 255f, 0, 255));
            GroundQuad(p.X, p.Y + 0.025f, p.Z, r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>A flat textured square on the ground, inside a quads batch.</summary>
    private static void GroundQuad(float x, float y, float z, float r)
    {
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(x - r, y, z - r);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(x - r, y, z + r);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(x + r, y, z + r);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(x + r, y, z - r);
    }

    private float _lineClock;

    private void DrawLines(Camera3D camera)
    {
        if (_walk.Lines.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin((int)DrawMode.Triangles);
        for (int i = 0; i < _walk.Lines.Count; i++)
        {
            var l = _walk.Lines[i];
            if (l.Material is { } m)
            {
                LineStyle.Draw(l.Points, m, _lineClock);
                continue;
            }
            var pts = l.Points;
            float hw = l.Width * 0.5f;
            Rlgl.Color4ub(l.Color.R, l.Color.G, l.Color.B, l.Color.A);
            for (int k = 0; k + 1 < pts.Count; k++)
            {
                var a = pts[k];
                var b = pts[k + 1];
                var dir = b - a;
                if (dir.LengthSquared() < 1e-8f) continue;
                // Flat on the ground, unless the segment climbs steeply: then it faces the camera.
                var side = Vector3.Cross(dir, Vector3.UnitY);
                if (side.LengthSquared() < 1e-6f * dir.LengthSquared()) side = Vector3.Cross(dir, camera.Position - a);
                side = Vector3.Normalize(side) * hw;
                var lift = new Vector3(0, 0.04f, 0);
                var a0 = a - side + lift; var a1 = a + side + lift;
                var b0 = b - side + lift; var b1 = b + side + lift;
                Rlgl.Vertex3f(a0.X, a0.Y, a0.Z); Rlgl.Vertex3f(a1.X, a1.Y, a1.Z); Rlgl.Vertex3f(b1.X, b1.Y, b1.Z);
                Rlgl.Vertex3f(a0.X, a0.Y, a0.Z); Rlgl.Vertex3f(b1.X, b1.Y, b1.Z); Rlgl.Vertex3f(b0.X, b0.Y, b0.Z);
                // A round-ish joint so bends don't show gaps.
                if (k + 2 < pts.Count)
                {
                    Rlgl.Vertex3f(b.X + lift.X, b.Y + lift.Y, b.Z + lift.Z); Rlgl.Vertex3f(b0.X, b0.Y, b0.Z); Rlgl.Vertex3f(b1.X, b1.Y, b1.Z);
                }
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static unsafe Texture2D MakeDisc(int size, bool soft)
    {
        var img = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        var px = (Color*)img.Data;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = soft ? Math.Clamp(1f - d, 0f, 1f) : Math.Clamp((1f - d) * 10f, 0f, 1f) * 0.8f;
                if (soft) a = a * a * (3f - 2f * a);
                px[y * size + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(a * 255));
            }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    internal static Rgba Mul(Rgba a, Rgba b) => new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
    internal static Vector3 ToVec(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
    internal static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        foreach (var m in _unitMeshes.Values) Raylib.UnloadMesh(m);
        _unitMeshes.Clear();
        for (int i = 0; i < _staticChunks.Count; i++) Raylib.UnloadMesh(_staticChunks[i].Mesh);
        _staticChunks.Clear();
        Raylib.UnloadTexture(_softDisc);
        foreach (var set in _programSets)
            foreach (var program in set) program.Dispose();
        _shadowMap.Dispose();
        foreach (var batch in _moving)
            foreach (var chunk in batch.Chunks)
                if (chunk.Capacity > 0) Raylib.UnloadMesh(chunk.Mesh);
        foreach (var chunk in _castOnly.Chunks)
            if (chunk.Capacity > 0) Raylib.UnloadMesh(chunk.Mesh);
    }
}

/// <summary>Parts of the world pass, stopwatch ticks added up since the last reset.</summary>
public sealed class WorldPassTimes
{
    public static readonly string[] Names = { "gather the scene", "moving shapes placed and uploaded", "sun's depth picture", "moving shapes drawn", "of the placing, uploading", "sky and static scenery drawn", "ground, outlines, blob shadows, lines, particles" };
    private readonly long[] _ticks = new long[Names.Length];
    public int Frames { get; internal set; }

    internal void Add(int part, long ticks) => _ticks[part] += ticks;

    private long _full, _coarse, _vertices, _passedOver, _figures, _blocks;
    internal void AddBlockFigures(int blocks) => _blocks += blocks;
    /// <summary>Mean per frame: coarse figures drawn as merged blocks.</summary>
    public double MeanBlockFigures => Frames == 0 ? 0 : (double)_blocks / Frames;
    internal void AddFigures(int full, int coarse, int vertices, int passedOver, int figures)
    {
        _full += full; _coarse += coarse; _vertices += vertices; _passedOver += passedOver; _figures += figures;
    }
    /// <summary>Mean per frame: figures in view drawn in full, drawn coarse, moving vertices placed, figures not walked through, figures gathered.</summary>
    public (double Full, double Coarse, double Vertices, double PassedOver, double Figures) MeanFigures =>
        Frames == 0 ? default : ((double)_full / Frames, (double)_coarse / Frames, (double)_vertices / Frames, (double)_passedOver / Frames, (double)_figures / Frames);

    public double MeanMs(int part) => Frames == 0 ? 0 : _ticks[part] * 1000.0 / Stopwatch.Frequency / Frames;

    public void Reset() { Array.Clear(_ticks); Frames = 0; _full = _coarse = _vertices = _passedOver = _figures = _blocks = 0; }
}
