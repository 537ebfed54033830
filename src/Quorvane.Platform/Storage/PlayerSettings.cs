using System.Globalization;
using System.Text.Json;
using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Input;

namespace Quorvane.Platform.Storage;

public enum WindowMode { Windowed, Borderless, Fullscreen }

/// <summary>
/// The desktop settings: controls, camera, interface scale, window and frame rate. They belong to the
/// player, not to a saved game, so they live in their own file of the data folder and a new game keeps
/// them. Changes apply at once and reach the file at the end of the frame.
/// </summary>
public sealed class PlayerSettings
{
    public const string FileName = "settings.json";

    public const float MinSensitivity = 0.25f, MaxSensitivity = 3f;
    public const float MinFieldOfView = 50f, MaxFieldOfView = 90f, DefaultFieldOfView = 60f;
    public const int MinInterfaceScale = 80, MaxInterfaceScale = 150;
    public const int MinWindowWidth = 640, MinWindowHeight = 360, MaxWindowSide = 7680;

    /// <summary>Frame caps offered; 0 is none (the display's rate when it syncs, else as fast as it goes).</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];

    /// <summary>Window sizes offered in the settings (any size within limits is kept when dragged).</summary>
    public static readonly (int W, int H)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    private float _sensitivity = 1f;
    private bool _invert;
    private float _fov = DefaultFieldOfView;
    private int _scale = 100;
    private WindowMode _mode;
    private int _w = 1280, _h = 720;
    private int _cap = 60;
    private bool _fps;

    public PlayerSettings()
    {
        Bindings.Changed += Touch;
    }

    public KeyBindings Bindings { get; } = new();

    /// <summary>Mouse look speed, 1 as shipped.</summary>
    public float MouseSensitivity { get => _sensitivity; set => Set(ref _sensitivity, Math.Clamp(Finite(value, 1f), MinSensitivity, MaxSensitivity)); }
    /// <summary>Pushing the mouse or stick up looks down.</summary>
    public bool InvertLook { get => _invert; set => Set(ref _invert, value); }
    /// <summary>The play camera's vertical field of view in degrees.</summary>
    public float FieldOfView { get => _fov; set => Set(ref _fov, Math.Clamp(Finite(value, DefaultFieldOfView), MinFieldOfView, MaxFieldOfView)); }
    /// <summary>Interface size in percent of the layout's own; 80..150 in steps of 5.</summary>
    public int InterfaceScale { get => _scale; set => Set(ref _scale, StepScale(value)); }
    public WindowMode Window { get => _mode; set => Set(ref _mode, Enum.IsDefined(value) ? value : WindowMode.Windowed); }
    public int WindowWidth { get => _w; set => Set(ref _w, Math.Clamp(value, MinWindowWidth, MaxWindowSide)); }
    public int WindowHeight { get => _h; set => Set(ref _h, Math.Clamp(value, MinWindowHeight, MaxWindowSide)); }
    public int FrameCap { get => _cap; set => Set(ref _cap, Array.IndexOf(FrameCaps, value) >= 0 ? value : 60); }
    public bool ShowFrameRate { get => _fps; set => Set(ref _fps, value); }

    public static int StepScale(int percent) => Math.Clamp((int)MathF.Round(percent / 5f) * 5, MinInterfaceScale, MaxInterfaceScale);

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    /// <summary>Goes up at every change (the window applies its part when it moves).</summary>
    public int Version { get; private set; }
    public bool IsDirty { get; private set; }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Touch();
    }

    private void Touch()
    {
        Version++;
        IsDirty = true;
    }

    /// <summary>Back to everything as shipped (the key bindings too).</summary>
    public void ResetAll()
    {
        var fresh = new PlayerSettings();
        _sensitivity = fresh._sensitivity; _invert = fresh._invert; _fov = fresh._fov; _scale = fresh._scale;
        _mode = fresh._mode; _w = fresh._w; _h = fresh._h; _cap = fresh._cap; _fps = fresh._fps;
        Bindings.ResetAll();
        Touch();
    }

    /// <summary>The settings of this run: the file's, once the desktop has read it; shipped ones otherwise.</summary>
    public static PlayerSettings Of(Engine engine)
    {
        var s = engine.Services.Get<PlayerSettings>();
        if (s is null) { s = new PlayerSettings(); s.Attach(engine); }
        return s;
    }

    // ---------- the file ----------

    /// <summary>Where these settings are kept; null keeps them in memory only.</summary>
    public string? FilePath { get; private set; }
    private GameLog? _log;
    private bool _saveFailed;

    /// <summary>
    /// Reads the file in <paramref name="folder"/>. A file that cannot be read is moved aside and the
    /// shipped settings are used; a value out of range is brought into range and said once in the log.
    /// </summary>
    public static PlayerSettings Load(string folder, GameLog log)
    {
        var s = new PlayerSettings { FilePath = Path.Combine(folder, FileName), _log = log };
        var path = s.FilePath;
        if (File.Exists(path))
        {
            try
            {
                if (new FileInfo(path).Length > 1 << 20) throw new FormatException("it is far larger than any settings file");
                using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
                s.Read(doc.RootElement, log);
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
            {
                var fresh = new PlayerSettings { FilePath = path, _log = log };
                var aside = path + ".unreadable";
                for (int n = 2; File.Exists(aside); n++) aside = $"{path}.unreadable-{n}";
                try { File.Move(path, aside); }
                catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
                {
                    // Not moved: it is not overwritten either, and this run keeps its settings in memory.
                    fresh.FilePath = null;
                    aside = $"(not moved: {moveError.Message}; left as it is)";
                }
                log.Warning($"Settings file '{path}' could not be read ({e.Message}); kept as {aside}; using the default settings.");
                return fresh;
            }
        }
        s.IsDirty = false;
        return s;
    }

    private void Read(JsonElement root, GameLog log)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        float F(string name, float fallback) => root.TryGetProperty(name, out var v) ? (v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw new FormatException($"'{name}' is not a number")) : fallback;
        int I(string name, int fallback) => root.TryGetProperty(name, out var v) ? (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw new FormatException($"'{name}' is not a whole number")) : fallback;
        bool B(string name, bool fallback) => root.TryGetProperty(name, out var v) ? v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"'{name}' is not true or false"),
        } : fallback;

        void Check<T>(string name, T read, T kept)
        {
            if (!EqualityComparer<T>.Default.Equals(read, kept)) log.Warning($"Setting {name} = {Convert.ToString(read, CultureInfo.InvariantCulture)} is out of range; using {Convert.ToString(kept, CultureInfo.InvariantCulture)}.");
        }

        float sens = F("mouseSensitivity", 1f); MouseSensitivity = sens; Check("mouseSensitivity", sens, MouseSensitivity);
        InvertLook = B("invertLook", false);
        float fov = F("fieldOfView", DefaultFieldOfView); FieldOfView = fov; Check("fieldOfView", fov, FieldOfView);
        int scale = I("interfaceScale", 100); InterfaceScale = scale; Check("interfaceScale", scale, InterfaceScale);
        int mode = I("windowMode", 0); Window = (WindowMode)mode; Check("windowMode", mode, (int)Window);
        int w = I("windowWidth", 1280); WindowWidth = w; Check("windowWidth", w, WindowWidth);
        int h = I("windowHeight", 720); WindowHeight = h; Check("windowHeight", h, WindowHeight);
        int cap = I("frameCap", 60); FrameCap = cap; Check("frameCap", cap, FrameCap);
        ShowFrameRate = B("showFrameRate", false);

        if (root.TryGetProperty("keys", out var keys)) ReadBindings(keys, pad: false, log);
        if (root.TryGetProperty("pad", out var pads)) ReadBindings(pads, pad: true, log);
        // Two actions on one key would press both: only a hand-edited file does that. The later one in the
        // list goes back to its own default when that is free, else it is left without.
        foreach (var (a, b, pad) in Bindings.Conflicts().ToList())
        {
            if (!(pad ? Bindings.PadOf(a.Id) == Bindings.PadOf(b.Id) : Bindings.KeyOf(a.Id) == Bindings.KeyOf(b.Id))) continue;
            var dflt = pad ? b.DefaultPad : b.DefaultKey;
            bool free = dflt is not null && !InputActions.All.Any(o => o.Id != b.Id && !InputActions.MayShare(b, o) && (pad ? Bindings.PadOf(o.Id) : Bindings.KeyOf(o.Id)) == dflt);
            var now = free ? dflt : null;
            if (pad) Bindings.Load(b.Id, Bindings.KeyOf(b.Id), now); else Bindings.Load(b.Id, now, Bindings.PadOf(b.Id));
            log.Warning($"Settings bind \u201c{a.Name}\u201d and \u201c{b.Name}\u201d to the same {(pad ? "pad button" : "key")}; \u201c{b.Name}\u201d now uses {now ?? "none"}.");
        }
        Bindings.Touch();
    }

    private void ReadBindings(JsonElement section, bool pad, GameLog log)
    {
        if (section.ValueKind != JsonValueKind.Object) throw new FormatException($"'{(pad ? "pad" : "keys")}' is not an object");
        foreach (var p in section.EnumerateObject())
        {
            var action = InputActions.Find(p.Name);
            if (action is null) { log.Warning($"Settings name an action '{p.Name}' the game does not have; ignored."); continue; }
            string? name = p.Value.ValueKind switch
            {
                JsonValueKind.Null => null,
                JsonValueKind.String => p.Value.GetString(),
                _ => throw new FormatException($"the binding of '{p.Name}' is not a text"),
            };
            bool known = name is null || (pad ? KeyNames.IsPad(name) : KeyNames.IsBindableKey(name) || name == action.DefaultKey);
            if (!known)
            {
                log.Warning($"Settings bind '{p.Name}' to an unknown {(pad ? "pad button" : "key")} '{name}'; using its default.");
                name = pad ? action.DefaultPad : action.DefaultKey;
            }
            if (pad) Bindings.Load(action.Id, Bindings.KeyOf(action.Id), name);
            else Bindings.Load(action.Id, name, Bindings.PadOf(action.Id));
        }
    }

    private byte[] Encode()
    {
        var buffer = new MemoryStream();
        // Key names written as they read ("+", "\\"), for a player who opens the file.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteNumber("mouseSensitivity", MathF.Round(MouseSensitivity, 3));
            w.WriteBoolean("invertLook", InvertLook);
            w.WriteNumber("fieldOfView", MathF.Round(FieldOfView, 2));
            w.WriteNumber("interfaceScale", InterfaceScale);
            w.WriteNumber("windowMode", (int)Window);
            w.WriteNumber("windowWidth", WindowWidth);
            w.WriteNumber("windowHeight", WindowHeight);
            w.WriteNumber("frameCap", FrameCap);
            w.WriteBoolean("showFrameRate", ShowFrameRate);
            w.WriteStartObject("keys");
            foreach (var a in InputActions.All)
                if (Bindings.KeyOf(a.Id) is { } k) w.WriteString(a.Id, k); else w.WriteNull(a.Id);
            w.WriteEndObject();
            w.WriteStartObject("pad");
            foreach (var a in InputActions.All)
                if (Bindings.PadOf(a.Id) is { } p) w.WriteString(a.Id, p); else w.WriteNull(a.Id);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Writes the file when something changed: to a temporary file, flushed, then renamed over the old one.</summary>
    public bool SaveIfDirty()
    {
        if (!IsDirty) return true;
        if (FilePath is null) { IsDirty = false; return true; }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var tmp = FilePath + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(Encode());
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            IsDirty = false;
            if (_saveFailed) { _log?.Info("Saving the settings works again."); _saveFailed = false; }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept for this run; said once, tried again at the next change.
            if (!_saveFailed) _log?.Warning($"The settings could not be saved to '{FilePath}': {e.Message}");
            _saveFailed = true;
            IsDirty = false;
            return false;
        }
    }

    /// <summary>
    /// Makes these the run's settings: the interface scale reaches the layout each frame (before it runs),
    /// and a frame in which a setting changed ends by saving the file.
    /// </summary>
    public void Attach(Engine engine)
    {
        engine.Services.Set(this);
        engine.AddSystem(FramePhase.AfterTicks, new Apply(this));
    }

    private sealed class Apply(PlayerSettings s) : IEngineSystem
    {
        public void Step(Engine engine)
        {
            if (engine.Services.Get<PlayerSettings>() != s) return;
            UI.UiSystem.Of(engine).InterfaceScale = s.InterfaceScale / 100f;
            s.SaveIfDirty();
        }
    }
}
