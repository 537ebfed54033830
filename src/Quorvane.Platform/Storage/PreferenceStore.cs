using System.Globalization;
using System.Text;
using System.Text.Json;
using Quorvane.Platform.Diagnostics;

namespace Quorvane.Platform.Storage;

/// <summary>
/// Integers, floats and texts by key, kept in one JSON file. Changes are batched and written at the end
/// of the frame in which they happened; <see cref="Save"/> writes at once. Writes go to a temporary file
/// that is flushed and then renamed over the old one, so a crash mid-write leaves the previous file.
/// A file that cannot be read is moved aside and play starts from an empty store.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    /// <summary>Longest text a record may hold; the game's own records are a few kilobytes.</summary>
    public const int MaxTextLength = 1 << 20;

    /// <summary>A file larger than this is not read at all (set aside like a corrupt one).</summary>
    public const long MaxFileBytes = 64L << 20;

    private enum Kind : byte { Int, Float, Text }

    private readonly struct Value
    {
        public Value(int i) { Kind = Kind.Int; I = i; F = 0; S = null; }
        public Value(float f) { Kind = Kind.Float; I = 0; F = f; S = null; }
        public Value(string s) { Kind = Kind.Text; I = 0; F = 0; S = s; }
        public readonly Kind Kind;
        public readonly int I;
        public readonly float F;
        public readonly string? S;
    }

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly GameLog _log;

    /// <summary>A store kept only in memory (no file).</summary>
    public PreferenceStore(GameLog log) { _log = log; }

    /// <summary>A store backed by <see cref="FileName"/> inside <paramref name="folder"/>.</summary>
    public PreferenceStore(GameLog log, string folder) : this(log, folder, static (from, to) => File.Move(from, to, overwrite: false)) { }

    /// <summary>Test seam: how an unreadable file is moved aside (a read-only folder refuses).</summary>
    internal PreferenceStore(GameLog log, string folder, Action<string, string> moveAside) : this(log)
    {
        Folder = folder;
        _moveAside = moveAside;
        Load();
    }

    private readonly Action<string, string>? _moveAside;

    public string? Folder { get; }
    public string? FilePath => Folder is null ? null : Path.Combine(Folder, FileName);
    public bool IsDirty { get; private set; }
    public int SaveCount { get; private set; }
    public int Count => _values.Count;

    /// <summary>Test seam: runs after the temporary file is written and before it replaces the real one.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    // A key stored under another type reads as absent, for has-key as for get.
    public bool HasInt(string key) => _values.TryGetValue(key, out var v) && v.Kind == Kind.Int;
    public bool HasFloat(string key) => _values.TryGetValue(key, out var v) && v.Kind == Kind.Float;
    public bool HasString(string key) => _values.TryGetValue(key, out var v) && v.Kind == Kind.Text;

    /// <summary>
    /// Moves a record its reader could not use to a key of its own ("key.unreadable", then "-2", …) so the
    /// reader can start it empty without the text being overwritten. Returns the new key.
    /// </summary>
    public string SetAside(string key, string reason)
    {
        var aside = key + ".unreadable";
        for (int n = 2; _values.ContainsKey(aside); n++) aside = $"{key}.unreadable-{n}";
        if (_values.Remove(key, out var v))
        {
            _values[aside] = v;
            IsDirty = true;
        }
        _log.Warning($"Record '{key}' {reason}; kept as '{aside}' and started empty.");
        return aside;
    }

    /// <summary>True while the last attempt to write the file failed (or writing is refused): progress is not being kept.</summary>
    public bool SavesFailing => _failedSaves > 0 || _keepUnreadableOriginal;

    /// <summary>Why saves fail, for the player; null while they work.</summary>
    public string? SaveProblem { get; private set; }

    // The file could not be read nor moved aside: it may be the player's only copy, so it is never replaced.
    private bool _keepUnreadableOriginal;

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.I : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.F : fallback;

    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Text ? v.S! : fallback;

    public void SetInt(string key, int value) => Put(key, new Value(value));
    public void SetFloat(string key, float value) => Put(key, new Value(value));
    public void SetString(string key, string value) => Put(key, new Value(value ?? ""));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        IsDirty = true;
    }

    public IEnumerable<string> Keys => _values.Keys;

    private void Put(string key, Value v)
    {
        if (_values.TryGetValue(key, out var old) && old.Kind == v.Kind && old.I == v.I && old.F.Equals(v.F) && old.S == v.S) return;
        _values[key] = v;
        IsDirty = true;
    }

    private int _holds;
    private bool _saveHeld;

    /// <summary>
    /// Keeps explicit saves back until the returned handle is disposed, then writes once if any was asked
    /// for. A move between two records wraps itself in one, so no save in the middle of it can put one
    /// side on disk without the other.
    /// </summary>
    public Hold HoldSaves()
    {
        _holds++;
        return new Hold(this);
    }

    public readonly struct Hold : IDisposable
    {
        private readonly PreferenceStore _store;
        internal Hold(PreferenceStore store) { _store = store; }
        public void Dispose() => _store.Release();
    }

    private void Release()
    {
        if (_holds == 0) return;
        if (--_holds > 0 || !_saveHeld) return;
        _saveHeld = false;
        Save();
    }

    /// <summary>Write the store now (or, while saves are held, when the hold ends).</summary>
    public bool Save()
    {
        if (_holds > 0) { _saveHeld = true; return true; }
        if (Folder is null) { IsDirty = false; return true; }
        if (_keepUnreadableOriginal)
        {
            if (_failedSaves++ == 0) _log.Error($"Not saving: '{FilePath}' could not be read or moved aside, and it is left as it is.");
            return false;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            _path ??= FilePath!;
            _tmpPath ??= _path + ".tmp";
            var path = _path;
            var tmp = _tmpPath;
            var bytes = Encode();
            // One write of the whole record, so the stream needs no buffer of its own.
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(tmp);
            File.Move(tmp, path, overwrite: true);
            IsDirty = false;
            SaveCount++;
            if (_failedSaves > 0) { _log.Info("Saving preferences works again."); _failedSaves = 0; }
            SaveProblem = null;
            return true;
        }
        catch (Exception e)
        {
            // A full or read-only disk would fail every frame; say it once per failing stretch.
            if (_failedSaves++ == 0) _log.Error($"Saving preferences to '{Folder}' failed: {e.Message}");
            SaveProblem = e.Message;
            return false;
        }
    }

    private int _failedSaves;
    private int _framesUntilRetry;

    /// <summary>End-of-frame flush: writes only when something changed; after a failure it retries about once a second.</summary>
    public void FlushIfDirty()
    {
        if (!IsDirty) return;
        if (_failedSaves > 0 && --_framesUntilRetry > 0) return;
        if (!Save()) _framesUntilRetry = 60;
    }

    private string? _path, _tmpPath;
    // Saves come with every deal and harvest: the record is written into one kept buffer and writer.
    private readonly MemoryStream _encoded = new();
    private Utf8JsonWriter? _writer;

    private ReadOnlySpan<byte> Encode()
    {
        var buffer = _encoded;
        buffer.SetLength(0);
        if (_writer is null) _writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
        else _writer.Reset(buffer);
        var w = _writer;
        w.WriteStartObject();
        w.WriteNumber("version", 1);
        w.WriteStartObject("ints");
        foreach (var (k, v) in _values) if (v.Kind == Kind.Int) w.WriteNumber(k, v.I);
        w.WriteEndObject();
        w.WriteStartObject("floats");
        foreach (var (k, v) in _values)
            if (v.Kind == Kind.Float)
            {
                if (float.IsFinite(v.F)) w.WriteNumber(k, v.F);
                else w.WriteString(k, v.F.ToString(CultureInfo.InvariantCulture));
            }
        w.WriteEndObject();
        w.WriteStartObject("texts");
        foreach (var (k, v) in _values) if (v.Kind == Kind.Text) w.WriteString(k, v.S);
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        return buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
    }

    private void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path)) return;
        try
        {
            long size = new FileInfo(path).Length;
            // A big file is read without its long texts, so one huge record cannot take the memory.
            var bytes = size > MaxFileBytes ? WithoutLongTexts(path) : File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            if (root.TryGetProperty("ints", out var ints))
                foreach (var p in Members(ints)) _values[p.Name] = new Value(p.Value.GetInt32());
            if (root.TryGetProperty("floats", out var floats))
                foreach (var p in Members(floats))
                    _values[p.Name] = new Value(p.Value.ValueKind == JsonValueKind.String
                        ? float.Parse(p.Value.GetString()!, CultureInfo.InvariantCulture)
                        : p.Value.GetSingle());
            string? oversized = null;
            if (root.TryGetProperty("texts", out var texts))
                foreach (var p in Members(texts))
                {
                    var text = p.Value.GetString() ?? "";
                    if (text.Length > MaxTextLength || text == CutText) { oversized ??= p.Name; continue; }
                    _values[p.Name] = new Value(text);
                }
            if (oversized is not null) KeepCopyWithoutOversized(path, oversized);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or DecoderFallbackException or UnauthorizedAccessException)
        {
            _values.Clear();
            var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
            // Never overwrite an earlier copy: it may be the only trace of the player's progress.
            for (int n = 2; File.Exists(aside); n++) aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}-{n}";
            try { _moveAside!(path, aside); }
            catch (Exception moveError)
            {
                aside = $"(could not move it aside: {moveError.Message}; it will not be overwritten)";
                _keepUnreadableOriginal = true;
                SaveProblem = "the saved game could not be read or moved aside";
            }
            _log.Error($"Preferences file '{path}' could not be read ({e.Message}); moved to {aside}; starting with empty preferences.");
        }
    }

    // Stands for a text left out while reading; no record can hold it (the game never writes a NUL).
    private const string CutText = "\u0000cut";

    /// <summary>
    /// The file's bytes with every text longer than any record could be (in any encoding) replaced by
    /// <see cref="CutText"/>, read in chunks so the long texts never sit in memory.
    /// </summary>
    private static byte[] WithoutLongTexts(string path)
    {
        const int limit = MaxTextLength * 6; // a character takes at most six bytes, as an escape
        var kept = new MemoryStream();
        var text = new MemoryStream();
        bool inText = false, escaped = false, cut = false;
        var chunk = new byte[1 << 16];
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        for (int n; (n = fs.Read(chunk, 0, chunk.Length)) > 0;)
            for (int i = 0; i < n; i++)
            {
                byte b = chunk[i];
                if (!inText)
                {
                    kept.WriteByte(b);
                    if (b == (byte)'"') { inText = true; text.SetLength(0); cut = false; }
                    continue;
                }
                bool closes = !escaped && b == (byte)'"';
                escaped = !escaped && b == (byte)'\\';
                if (closes)
                {
                    if (cut) kept.Write("\\u0000cut"u8);
                    else text.WriteTo(kept);
                    kept.WriteByte(b);
                    inText = false;
                    continue;
                }
                if (cut) continue;
                text.WriteByte(b);
                if (text.Length > limit) { cut = true; text.SetLength(0); }
            }
        if (inText) throw new FormatException("it ends inside a text");
        if (kept.Length > MaxFileBytes) throw new FormatException($"it is {new FileInfo(path).Length} bytes, more than any save holds");
        return kept.ToArray();
    }

    // A record far past any real one would make every later save huge or fail: the file is copied aside
    // whole, and play goes on without the oversized records.
    private void KeepCopyWithoutOversized(string path, string firstKey)
    {
        var copy = $"{path}.oversized-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        for (int n = 2; File.Exists(copy); n++) copy = $"{path}.oversized-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}-{n}";
        try { File.Copy(path, copy, overwrite: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a copy the original must stay as it is.
            _keepUnreadableOriginal = true;
            SaveProblem = "the saved game holds a record too large to keep";
            copy = $"(no copy could be made: {e.Message}; the file will not be overwritten)";
        }
        _log.Error($"Preferences file '{path}' holds a text record longer than {MaxTextLength} characters ('{firstKey}'); such records were left out, the whole file is kept at {copy}.");
    }

    private static JsonElement.ObjectEnumerator Members(JsonElement e) =>
        e.ValueKind == JsonValueKind.Object ? e.EnumerateObject() : throw new FormatException("a section is not an object");
}
