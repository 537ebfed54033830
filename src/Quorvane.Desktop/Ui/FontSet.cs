using Raylib_cs;

namespace Quorvane.Desktop.Ui;

/// <summary>One face rasterised at one pixel size, with a codepoint-to-glyph map.</summary>
public sealed class FontFace
{
    private readonly Dictionary<int, int> _index = new();

    /// <param name="first">Where this face's glyphs start in the font (regular and bold share one atlas).</param>
    public unsafe FontFace(Font font, int pixelSize, int first = 0, int count = -1)
    {
        Font = font;
        PixelSize = pixelSize;
        if (count < 0) count = font.GlyphCount - first;
        for (int i = first; i < first + count; i++) _index.TryAdd(font.Glyphs[i].Value, i);
        _index.TryGetValue('?', out var q);
        Fallback = q;
        SpaceAdvance = Advance(Glyph(' '));
    }

    public Font Font { get; }
    public int PixelSize { get; }
    /// <summary>A patch of white texels in the atlas, or empty when it has none.</summary>
    public Rectangle White { get; init; }

    /// <summary>Draw untextured shapes from this atlas's white patch: no texture switch next to text.</summary>
    public void UseForShapes()
    {
        if (White.Width > 0) Raylib.SetShapesTexture(Font.Texture, White);
    }
    public int Fallback { get; }
    public float SpaceAdvance { get; }

    public int Glyph(int codepoint) => _index.TryGetValue(codepoint, out var i) ? i : Fallback;

    public unsafe float Advance(int glyph)
    {
        var g = Font.Glyphs[glyph];
        return g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[glyph].Width;
    }
}

/// <summary>
/// The bundled DejaVu Sans (regular and bold) rasterised at a ladder of pixel sizes, loaded as needed,
/// so text is always drawn from an atlas within a small step of its real size: crisp at 720p and 1080p.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>Sizes step by about 19%, so drawing scales an atlas by at most that much.</summary>
    private static readonly int[] Ladder = [10, 12, 14, 16, 19, 22, 26, 31, 37, 44, 52, 62, 74, 88, 105, 125, 148, 176];

    private readonly string _regularPath;
    private readonly string _boldPath;
    private readonly FontFace?[] _regular = new FontFace?[Ladder.Length];
    private readonly FontFace?[] _bold = new FontFace?[Ladder.Length];
    private readonly int[] _codepoints;

    public FontSet(string fontFolder)
    {
        _regularPath = Path.Combine(fontFolder, "DejaVuSans.ttf");
        _boldPath = Path.Combine(fontFolder, "DejaVuSans-Bold.ttf");
        _codepoints = Codepoints();
        IsBundled = File.Exists(_regularPath) && File.Exists(_boldPath);
    }

    public bool IsBundled { get; }
    public int LoadedCount { get; private set; }

    /// <summary>ASCII, Latin-1 and the typographic marks and symbols our texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2019, 0x2018, 0x201C, 0x201D, 0x2014, 0x2013, 0x2026, 0x2022, 0x20AC, 0x2713, 0x2717, 0x2192, 0x2190, 0x2191, 0x2193, 0x00D7, 0x2039, 0x203A });
        return list.Distinct().ToArray();
    }

    /// <summary>The face for text drawn at <paramref name="pixels"/>: the smallest atlas at least that big.</summary>
    public FontFace Get(float pixels, bool bold)
    {
        int i = 0;
        while (i < Ladder.Length - 1 && Ladder[i] < pixels * 0.97f) i++;
        if (_regular[i] is null) LoadPair(i);
        return bold ? _bold[i]! : _regular[i]!;
    }

    /// <summary>
    /// Regular and bold at one size packed into one texture, so text that mixes them does not switch
    /// textures mid-line (each switch is a separate draw call, and those are dear on software GL).
    /// </summary>
    private unsafe void LoadPair(int slot)
    {
        LoadedCount++;
        int size = Ladder[slot];
        if (!IsBundled)
        {
            var builtin = Raylib.GetFontDefault();
            _regular[slot] = _bold[slot] = new FontFace(builtin, builtin.BaseSize);
            return;
        }
        int n = _codepoints.Length;
        var regular = Glyphs(_regularPath, size);
        var bold = Glyphs(_boldPath, size);
        var all = (GlyphInfo*)Raylib.MemAlloc((uint)(2 * n * sizeof(GlyphInfo)));
        for (int i = 0; i < n; i++) { all[i] = regular[i]; all[n + i] = bold[i]; }
        Raylib.MemFree(regular);
        Raylib.MemFree(bold);
        const int Padding = 4;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(all, &recs, 2 * n, size, Padding, 0);
        // A 4x4 white block below the glyphs; its inner 2x2 stays white under bilinear filtering.
        int glyphRows = atlas.Height;
        Raylib.ImageResizeCanvas(ref atlas, atlas.Width, glyphRows + 4, 0, 0, new Color(0, 0, 0, 0));
        Raylib.ImageDrawRectangle(ref atlas, 0, glyphRows, 4, 4, new Color(255, 255, 255, 255));
        var white = new Rectangle(1, glyphRows + 1, 2, 2);
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var font = new Font { BaseSize = size, GlyphCount = 2 * n, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = all };
        _fonts.Add(font);
        _regular[slot] = new FontFace(font, size, 0, n) { White = white };
        _bold[slot] = new FontFace(font, size, n, n) { White = white };
    }

    // Read once: each file is large enough to go to the large-object heap, and reading it again for every
    // size made full collections in the first frame of a scene.
    private readonly Dictionary<string, byte[]> _files = new();

    private unsafe GlyphInfo* Glyphs(string path, int size)
    {
        if (!_files.TryGetValue(path, out var data)) _files[path] = data = File.ReadAllBytes(path);
        fixed (byte* d = data)
        fixed (int* cps = _codepoints)
            return Raylib.LoadFontData(d, data.Length, size, cps, _codepoints.Length, FontType.Default);
    }

    private readonly List<Font> _fonts = new();

    public void Dispose()
    {
        // Shapes must not keep drawing from an atlas about to be freed.
        Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
        foreach (var f in _fonts) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
