using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quorvane.Platform.Rendering;
using Raylib_cs;

namespace Quorvane.Desktop.Rendering;

/// <summary>
/// Per-vertex look baked into a mesh, read by the world shader: pattern, surface, pattern colour and scale.
/// Moving shapes leave these at zero and pass them as uniforms instead.
/// </summary>
public readonly record struct VertexLook(Rgba Color, SurfacePattern Pattern, SurfaceKind Surface, Rgba PatternColor, float PatternScale)
{
    public static readonly VertexLook Plain = new(Rgba.White, SurfacePattern.None, SurfaceKind.Matte, Rgba.Clear, 1f);
}

/// <summary>
/// Collects indexed triangles and uploads them as a raylib mesh. The flat look comes from the shader
/// (face normals from screen-space derivatives), so corners are shared between faces: a box is 8
/// vertices, which matters because the software renderer pays per vertex. Shapes are emitted in their
/// local frame scaled to size, then placed by a matrix; pattern coordinates stay in the shape's own
/// metres so windows line up with a building's walls.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>16-bit indices: a mesh holds at most this many vertices.</summary>
    public const int MaxVertices = 65000;

    private float[] _pos;
    private ushort[] _idx;
    private readonly Dictionary<Vector3, int> _shared = new();
    private float[] _tan;
    private float[] _uv;
    private float[] _uv2;
    private byte[] _col;

    /// <summary>
    /// Room for <paramref name="vertices"/> from the start (and six indices each, a round shape's share);
    /// with <paramref name="growToMost"/>, the first time that is not enough it grows to a full mesh's room
    /// at once, so a builder filled again every frame grows once in a game, not by doubling over frames.
    /// </summary>
    public MeshBuilder(int vertices = 1024, bool growToMost = false)
    {
        _growToMost = growToMost;
        vertices = Math.Clamp(vertices, 16, MaxVertices);
        _pos = new float[3 * vertices];
        _idx = new ushort[6 * vertices];
        _tan = new float[4 * vertices];
        _uv = new float[2 * vertices];
        _uv2 = new float[2 * vertices];
        _col = new byte[4 * vertices];
    }

    public int VertexCount { get; private set; }
    /// <summary>Drop downward faces lying on the ground: nobody above ground can see them.</summary>
    public bool CullGroundFaces { get; set; }
    public int IndexCount { get; private set; }

    public void Clear() { VertexCount = 0; IndexCount = 0; }

    private void Ensure(int extra)
    {
        int need = VertexCount + extra;
        if (need * 3 <= _pos.Length) return;
        int cap = _growToMost ? Math.Max(need, MaxVertices) : Math.Max(need, _pos.Length / 3 * 2);
        Array.Resize(ref _pos, cap * 3);
        Array.Resize(ref _tan, cap * 4);
        Array.Resize(ref _uv, cap * 2);
        Array.Resize(ref _uv2, cap * 2);
        Array.Resize(ref _col, cap * 4);
    }

    private readonly bool _growToMost;
    /// <summary>Indices a full mesh of round shapes needs.</summary>
    public const int MaxIndices = 6 * MaxVertices;

    private void GrowIndices(int need)
    {
        int cap = _growToMost ? Math.Max(need, MaxIndices) : Math.Max(need, _idx.Length * 2);
        Array.Resize(ref _idx, cap);
    }

    private int Vertex(Vector3 local, in Matrix4x4 place, in VertexLook look, float patternMetresScale)
    {
        if (_shared.TryGetValue(local, out var existing)) return existing;
        Ensure(1);
        int i = VertexCount++;
        _shared[local] = i;
        var w = Vector3.Transform(local, place);
        _pos[i * 3] = w.X; _pos[i * 3 + 1] = w.Y; _pos[i * 3 + 2] = w.Z;
        _tan[i * 4] = local.X * patternMetresScale; _tan[i * 4 + 1] = local.Y * patternMetresScale; _tan[i * 4 + 2] = local.Z * patternMetresScale;
        _tan[i * 4 + 3] = look.PatternScale;
        _uv[i * 2] = (float)look.Pattern;
        _uv[i * 2 + 1] = (float)look.Surface;
        _uv2[i * 2] = look.PatternColor.R * 256f + look.PatternColor.G;
        _uv2[i * 2 + 1] = look.PatternColor.B * 256f + look.PatternColor.A;
        _col[i * 4] = look.Color.R; _col[i * 4 + 1] = look.Color.G; _col[i * 4 + 2] = look.Color.B; _col[i * 4 + 3] = look.Color.A;
        return i;
    }

    /// <summary>One triangle; its winding is fixed so the front faces <paramref name="outward"/>.</summary>
    private void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, in Matrix4x4 place, in VertexLook look, float pm)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        if (CullGroundFaces && outward.Y < -0.99f * outward.Length()
            && Vector3.Transform(a, place).Y <= 0.02f && Vector3.Transform(b, place).Y <= 0.02f && Vector3.Transform(c, place).Y <= 0.02f)
            return;
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        int ia = Vertex(a, place, look, pm), ib = Vertex(b, place, look, pm), ic = Vertex(c, place, look, pm);
        if (IndexCount + 3 > _idx.Length) GrowIndices(IndexCount + 3);
        _idx[IndexCount++] = (ushort)ia;
        _idx[IndexCount++] = (ushort)ib;
        _idx[IndexCount++] = (ushort)ic;
    }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, in Matrix4x4 place, in VertexLook look, float pm)
    {
        Tri(a, b, c, outward, place, look, pm);
        Tri(a, c, d, outward, place, look, pm);
    }

    /// <summary>
    /// Emit a shape of full extent <paramref name="size"/> centred on the local origin, then placed by
    /// <paramref name="place"/>. <paramref name="patternMetres"/> scales local units to pattern metres
    /// (1 for sized geometry; unit meshes get their size from a uniform).
    /// </summary>
    public void AddShape(ShapeKind kind, Vector3 size, int segments, in Matrix4x4 place, in VertexLook look, float patternMetres = 1f)
    {
        segments = Math.Clamp(segments, 3, 48);
        _shared.Clear();
        var h = size * 0.5f;
        switch (kind)
        {
            case ShapeKind.Box: AddBox(h, place, look, patternMetres); break;
            case ShapeKind.Plane:
                Quad(new(-h.X, 0, -h.Z), new(h.X, 0, -h.Z), new(h.X, 0, h.Z), new(-h.X, 0, h.Z), Vector3.UnitY, place, look, patternMetres);
                break;
            case ShapeKind.Cylinder: AddLathe(h, segments, 0f, place, look, patternMetres); break;
            case ShapeKind.Cone: AddCone(h, segments, place, look, patternMetres); break;
            case ShapeKind.Sphere: AddSphere(h, segments, place, look, patternMetres); break;
            case ShapeKind.Capsule: AddCapsule(h, segments, place, look, patternMetres); break;
        }
    }

    private void AddBox(Vector3 h, in Matrix4x4 p, in VertexLook l, float pm)
    {
        Vector3 a = new(-h.X, -h.Y, -h.Z), b = new(h.X, -h.Y, -h.Z), c = new(h.X, h.Y, -h.Z), d = new(-h.X, h.Y, -h.Z);
        Vector3 e = new(-h.X, -h.Y, h.Z), f = new(h.X, -h.Y, h.Z), g = new(h.X, h.Y, h.Z), k = new(-h.X, h.Y, h.Z);
        Quad(a, b, c, d, -Vector3.UnitZ, p, l, pm);
        Quad(e, f, g, k, Vector3.UnitZ, p, l, pm);
        Quad(a, e, k, d, -Vector3.UnitX, p, l, pm);
        Quad(b, f, g, c, Vector3.UnitX, p, l, pm);
        Quad(d, c, g, k, Vector3.UnitY, p, l, pm);
        Quad(a, b, f, e, -Vector3.UnitY, p, l, pm);
    }

    private static Vector3 Ring(Vector3 h, int i, int n, float y, float radiusScale = 1f)
    {
        float a = MathF.Tau * i / n;
        return new Vector3(MathF.Cos(a) * h.X * radiusScale, y, MathF.Sin(a) * h.Z * radiusScale);
    }

    private void AddLathe(Vector3 h, int n, float unused, in Matrix4x4 p, in VertexLook l, float pm)
    {
        _ = unused;
        var top = new Vector3(0, h.Y, 0);
        var bottom = new Vector3(0, -h.Y, 0);
        for (int i = 0; i < n; i++)
        {
            var a0 = Ring(h, i, n, -h.Y); var a1 = Ring(h, i + 1, n, -h.Y);
            var b0 = Ring(h, i, n, h.Y); var b1 = Ring(h, i + 1, n, h.Y);
            var side = (a0 + a1) * 0.5f; side.Y = 0;
            Quad(a0, a1, b1, b0, side, p, l, pm);
            Tri(top, b0, b1, Vector3.UnitY, p, l, pm);
            Tri(bottom, a1, a0, -Vector3.UnitY, p, l, pm);
        }
    }

    private void AddCone(Vector3 h, int n, in Matrix4x4 p, in VertexLook l, float pm)
    {
        var apex = new Vector3(0, h.Y, 0);
        var bottom = new Vector3(0, -h.Y, 0);
        for (int i = 0; i < n; i++)
        {
            var a0 = Ring(h, i, n, -h.Y); var a1 = Ring(h, i + 1, n, -h.Y);
            var outward = (a0 + a1) * 0.5f; outward.Y = Math.Max(h.X, h.Z) * 0.5f;
            Tri(a0, a1, apex, outward, p, l, pm);
            Tri(bottom, a1, a0, -Vector3.UnitY, p, l, pm);
        }
    }

    private void AddSphere(Vector3 h, int n, in Matrix4x4 p, in VertexLook l, float pm)
    {
        int rings = Math.Max(2, n / 2);
        for (int r = 0; r < rings; r++)
        {
            float t0 = MathF.PI * r / rings - MathF.PI / 2, t1 = MathF.PI * (r + 1) / rings - MathF.PI / 2;
            for (int i = 0; i < n; i++)
            {
                var a0 = SpherePoint(h, t0, i, n); var a1 = SpherePoint(h, t0, i + 1, n);
                var b0 = SpherePoint(h, t1, i, n); var b1 = SpherePoint(h, t1, i + 1, n);
                var outward = a0 + a1 + b0 + b1;
                if (r > 0) Tri(a0, a1, b1, outward, p, l, pm);
                if (r < rings - 1) Tri(a0, b1, b0, outward, p, l, pm);
            }
        }
    }

    private static Vector3 SpherePoint(Vector3 h, float lat, int i, int n, float yOffset = 0f)
    {
        float a = MathF.Tau * i / n;
        float c = MathF.Cos(lat);
        return new Vector3(MathF.Cos(a) * c * h.X, MathF.Sin(lat) * h.Y + yOffset, MathF.Sin(a) * c * h.Z);
    }

    private void AddCapsule(Vector3 h, int n, in Matrix4x4 p, in VertexLook l, float pm)
    {
        // Round ends with the radius of the body; a short capsule degrades to a sphere.
        float radius = Math.Min(Math.Max(h.X, h.Z), h.Y);
        float body = Math.Max(0f, h.Y - radius);
        var cap = new Vector3(h.X, radius, h.Z);
        int rings = Math.Max(2, n / 2);
        if (rings % 2 == 1) rings++;
        for (int r = 0; r < rings; r++)
        {
            float t0 = MathF.PI * r / rings - MathF.PI / 2, t1 = MathF.PI * (r + 1) / rings - MathF.PI / 2;
            float off = r < rings / 2 ? -body : body;
            for (int i = 0; i < n; i++)
            {
                var a0 = SpherePoint(cap, t0, i, n, off); var a1 = SpherePoint(cap, t0, i + 1, n, off);
                var b0 = SpherePoint(cap, t1, i, n, off); var b1 = SpherePoint(cap, t1, i + 1, n, off);
                var outward = (a0 + a1 + b0 + b1) - new Vector3(0, off * 4, 0);
                if (r > 0) Tri(a0, a1, b1, outward, p, l, pm);
                if (r < rings - 1) Tri(a0, b1, b0, outward, p, l, pm);
            }
        }
        if (body <= 0) return;
        for (int i = 0; i < n; i++)
        {
            var a0 = Ring(h, i, n, -body); var a1 = Ring(h, i + 1, n, -body);
            var b0 = Ring(h, i, n, body); var b1 = Ring(h, i + 1, n, body);
            var side = (a0 + a1) * 0.5f; side.Y = 0;
            Quad(a0, a1, b1, b0, side, p, l, pm);
        }
    }

    /// <summary>
    /// A shape's corners and triangles worked out once, for a unit shape: placing it again only scales and
    /// transforms the corners, which is what lets a crowd's body parts be drawn every frame.
    /// </summary>
    public sealed class Template
    {
        public readonly Vector3[] Corners;
        public readonly ushort[] Indices;
        public readonly ShapeKind Kind;

        internal Template(Vector3[] corners, ushort[] indices, ShapeKind kind) { Corners = corners; Indices = indices; Kind = kind; }
    }

    /// <summary>
    /// Work out a unit <paramref name="kind"/>. Everything but a capsule scales with its size; a capsule is
    /// made with round ends of radius 1 on a body of length 2, so its ends can be fitted to any size.
    /// </summary>
    public static Template MakeTemplate(ShapeKind kind, int segments)
    {
        var b = new MeshBuilder();
        b.AddShape(kind, kind == ShapeKind.Capsule ? new Vector3(2f, 4f, 2f) : Vector3.One, segments, Matrix4x4.Identity, VertexLook.Plain);
        var corners = new Vector3[b.VertexCount];
        for (int i = 0; i < corners.Length; i++) corners[i] = new Vector3(b._pos[i * 3], b._pos[i * 3 + 1], b._pos[i * 3 + 2]);
        return new Template(corners, b._idx[..b.IndexCount], kind);
    }

    /// <summary>
    /// Place a worked-out shape of full extent <paramref name="size"/> by <paramref name="place"/>: the
    /// same corners <see cref="AddShape"/> gives, without working the shape out again.
    /// </summary>
    public void AddTemplate(Template t, Vector3 size, in Matrix4x4 place, in VertexLook look)
    {
        var corners = t.Corners;
        int n = corners.Length, first = VertexCount;
        Ensure(n);
        var h = size * 0.5f;
        // Written straight into the arrays (Ensure made the room): a crowd places tens of thousands of these a frame.
        var x = new Vector3(place.M11, place.M12, place.M13);
        var y = new Vector3(place.M21, place.M22, place.M23);
        var z = new Vector3(place.M31, place.M32, place.M33);
        var at = place.Translation;
        var look2 = new Vector2((float)look.Pattern, (float)look.Surface);
        var patternColour = new Vector2(look.PatternColor.R * 256f + look.PatternColor.G, look.PatternColor.B * 256f + look.PatternColor.A);
        float patternScale = look.PatternScale;
        uint colour = look.Color.R | (uint)look.Color.G << 8 | (uint)look.Color.B << 16 | (uint)look.Color.A << 24;
        ref float pos = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_pos), first * 3);
        ref float tan = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_tan), first * 4);
        ref float uv = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_uv), first * 2);
        ref float uv2 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_uv2), first * 2);
        ref byte col = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_col), first * 4);
        // A capsule's ends keep their round shape: as in AddCapsule, radius and body from the size.
        bool capsule = t.Kind == ShapeKind.Capsule;
        float radius = Math.Min(Math.Max(h.X, h.Z), h.Y), body = Math.Max(0f, h.Y - radius);
        for (int k = 0; k < n; k++)
        {
            var u = corners[k];
            Vector3 local;
            if (capsule)
            {
                // Template corners sit at y = sphere point ± 1: the sign tells which end.
                float end = u.Y > 0f ? 1f : -1f;
                local = new Vector3(u.X * h.X, (u.Y - end) * radius + end * body, u.Z * h.Z);
            }
            else local = u * size;
            Unsafe.WriteUnaligned(ref Unsafe.As<float, byte>(ref Unsafe.Add(ref pos, k * 3)), local.X * x + local.Y * y + local.Z * z + at);
            Unsafe.WriteUnaligned(ref Unsafe.As<float, byte>(ref Unsafe.Add(ref tan, k * 4)), new Vector4(local, patternScale));
            Unsafe.WriteUnaligned(ref Unsafe.As<float, byte>(ref Unsafe.Add(ref uv, k * 2)), look2);
            Unsafe.WriteUnaligned(ref Unsafe.As<float, byte>(ref Unsafe.Add(ref uv2, k * 2)), patternColour);
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref col, k * 4), BitConverter.IsLittleEndian ? colour : BinaryPrimitives.ReverseEndianness(colour));
        }
        VertexCount += n;
        var idx = t.Indices;
        if (IndexCount + idx.Length > _idx.Length) GrowIndices(IndexCount + idx.Length);
        var dst = _idx.AsSpan(IndexCount, idx.Length);
        ReadOnlySpan<ushort> src = idx;
        int j = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var shift = new Vector<ushort>((ushort)first);
            for (; j <= src.Length - Vector<ushort>.Count; j += Vector<ushort>.Count)
                (new Vector<ushort>(src[j..]) + shift).CopyTo(dst[j..]);
        }
        for (; j < src.Length; j++) dst[j] = (ushort)(src[j] + first);
        IndexCount += idx.Length;
    }

    /// <summary>
    /// <see cref="AddTemplate(Template, Vector3, in Matrix4x4, in VertexLook)"/>, with the corners below the
    /// shape's middle in <paramref name="below"/>: one box for two parts a shade apart (a thigh and a darker
    /// shin) shades from one to the other.
    /// </summary>
    public void AddTemplate(Template t, Vector3 size, in Matrix4x4 place, in VertexLook look, Rgba below)
    {
        int first = VertexCount;
        AddTemplate(t, size, place, look);
        for (int k = 0; k < t.Corners.Length; k++)
        {
            if (t.Corners[k].Y >= 0f) continue;
            int i = (first + k) * 4;
            _col[i] = below.R; _col[i + 1] = below.G; _col[i + 2] = below.B; _col[i + 3] = below.A;
        }
    }

    /// <summary>What has been collected: corners, pattern coordinates, colours and triangles (for tests).</summary>
    internal ReadOnlySpan<float> Positions => _pos.AsSpan(0, VertexCount * 3);
    internal ReadOnlySpan<float> Tangents => _tan.AsSpan(0, VertexCount * 4);
    internal ReadOnlySpan<float> Looks => _uv.AsSpan(0, VertexCount * 2);
    internal ReadOnlySpan<float> PatternColours => _uv2.AsSpan(0, VertexCount * 2);
    internal ReadOnlySpan<byte> Colours => _col.AsSpan(0, VertexCount * 4);
    internal ReadOnlySpan<ushort> Indices => _idx.AsSpan(0, IndexCount);

    /// <summary>Copy the collected triangles into a GPU mesh.</summary>
    public unsafe Mesh Upload()
    {
        int n = VertexCount;
        var mesh = new Mesh { VertexCount = n, TriangleCount = IndexCount / 3 };
        mesh.Vertices = (float*)Copy(_pos, n * 3);
        var idx = (ushort*)Raylib.MemAlloc((uint)Math.Max(2, IndexCount * sizeof(ushort)));
        new ReadOnlySpan<ushort>(_idx, 0, IndexCount).CopyTo(new Span<ushort>(idx, IndexCount));
        mesh.Indices = idx;
        mesh.Tangents = (float*)Copy(_tan, n * 4);
        mesh.TexCoords = (float*)Copy(_uv, n * 2);
        mesh.TexCoords2 = (float*)Copy(_uv2, n * 2);
        var col = (byte*)Raylib.MemAlloc((uint)Math.Max(4, n * 4));
        new ReadOnlySpan<byte>(_col, 0, n * 4).CopyTo(new Span<byte>(col, n * 4));
        mesh.Colors = col;
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Copy the collected triangles into a mesh kept for redrawing every frame: its buffers are only
    /// rewritten, and replaced by larger ones when they run short (the first made for at least
    /// <paramref name="firstCapacity"/> vertices). Returns the mesh to draw this frame.
    /// </summary>
    public unsafe Mesh UploadInto(ref Mesh mesh, ref int capacity, int firstCapacity = 1024)
    {
        int n = VertexCount;
        // Six indices a vertex, as on this side: a mesh of boxes and round shapes never runs out of
        // index room before vertex room.
        if (n > capacity || IndexCount > capacity * 6)
        {
            if (capacity > 0) Raylib.UnloadMesh(mesh);
            int need = Math.Max(n, (IndexCount + 5) / 6);
            capacity = Math.Max(need, _growToMost && capacity > 0 ? MaxVertices : Math.Max(firstCapacity, capacity * 2));
            mesh = new Mesh { VertexCount = capacity, TriangleCount = 2 * capacity };
            mesh.Vertices = (float*)Raylib.MemAlloc((uint)(capacity * 3 * sizeof(float)));
            mesh.Tangents = (float*)Raylib.MemAlloc((uint)(capacity * 4 * sizeof(float)));
            mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(capacity * 2 * sizeof(float)));
            mesh.TexCoords2 = (float*)Raylib.MemAlloc((uint)(capacity * 2 * sizeof(float)));
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)(capacity * 4));
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(capacity * 6 * sizeof(ushort)));
            Raylib.UploadMesh(ref mesh, true);
        }
        fixed (float* pos = _pos) Raylib.UpdateMeshBuffer(mesh, 0, pos, n * 3 * sizeof(float), 0);
        fixed (float* uv = _uv) Raylib.UpdateMeshBuffer(mesh, 1, uv, n * 2 * sizeof(float), 0);
        fixed (byte* col = _col) Raylib.UpdateMeshBuffer(mesh, 3, col, n * 4, 0);
        fixed (float* tan = _tan) Raylib.UpdateMeshBuffer(mesh, 4, tan, n * 4 * sizeof(float), 0);
        fixed (float* uv2 = _uv2) Raylib.UpdateMeshBuffer(mesh, 5, uv2, n * 2 * sizeof(float), 0);
        fixed (ushort* idx = _idx) Raylib.UpdateMeshBuffer(mesh, 6, idx, IndexCount * sizeof(ushort), 0);
        var draw = mesh;
        draw.VertexCount = n;
        draw.TriangleCount = IndexCount / 3;
        return draw;
    }

    private static unsafe void* Copy(float[] src, int count)
    {
        var dst = Raylib.MemAlloc((uint)Math.Max(4, count * sizeof(float)));
        new ReadOnlySpan<float>(src, 0, count).CopyTo(new Span<float>(dst, count));
        return dst;
    }
}
