using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Quorvane.Game.Core;
using Quorvane.Game.Core.Vehicles;
using Quorvane.Game.Customers;
using Quorvane.Game.Items;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tutorial;
using Quorvane.Platform;
using Quorvane.Platform.Control;
using Quorvane.Platform.Input;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Desktop.Autoplay;

/// <summary>
/// Plays a new game through the guided days as a new player would: it reads only what the screen shows
/// (the instruction line, the large panel, the pointing hands, the glows and markers in the town, the
/// shown buttons) and acts through the player's own inputs: the stick and the look, taps at a button's
/// place on the screen. Each change of what the guide shows is a step: it is logged, and a picture is
/// asked for once it has settled.
/// </summary>
public sealed class GuidePlayer
{
    /// <summary>Game seconds a step may show without anything changing before the run gives up.</summary>
    public const float StuckSeconds = 150f;
    // Time for a new instruction's drop-in and the hands to land before the picture and the next act.
    private const float Settle = 0.6f;
    private const float ActGap = 0.35f;

    private readonly Engine _engine;
    private readonly UiSystem _ui;
    private readonly Action<string> _say;
    private readonly List<Vector3> _path = new();

    private string _lastKey = "";
    private float _sinceChange;
    private float _sinceAct;
    private float _time;
    private int _stepNo;
    private bool _shotTaken = true;
    private string _stepName = "start";
    private string _stepLine = "";
    private readonly DateTime _began = DateTime.UtcNow;

    // Walking state.
    private Vector3 _goal;
    private float _pathAge = 99f;
    private float _bestDist = float.MaxValue, _sinceCloser;
    private float _pushed;
    private float _faced;
    private float _creep;
    // Driving state.
    private float _reverseFor;

    public GuidePlayer(Engine engine, UiSystem ui, Action<string> say)
    {
        _engine = engine;
        _ui = ui;
        _say = say;
    }

    /// <summary>Set when a picture of this frame is wanted: the file's name without folder.</summary>
    public string? ShotWanted { get; private set; }
    public void ShotSaved() => ShotWanted = null;
    public bool Done { get; private set; }
    public string? Failure { get; private set; }
    public int Steps => _stepNo;

    private InputState Input => InputState.Of(_engine);
    private Scene? Scene => _engine.ActiveScene;

    /// <summary>One frame: read the screen, then steer and tap. Runs after the devices are read.</summary>
    public void Step(float dt)
    {
        if (Done) return;
        _time += dt;
        _sinceChange += dt;
        _sinceAct += dt;
        var input = Input;
        input.Move = Vector2.Zero;
        input.Look = Vector2.Zero;
        input.Run = false;
        input.Brake = false;

        var key = ScreenKey();
        if (key != _lastKey)
        {
            _lastKey = key;
            _sinceChange = 0;
            _shotTaken = false;
            _faced = 0;
            _creep = 0;
            NameStep();
        }
        if (!_shotTaken && _sinceChange >= Settle)
        {
            _shotTaken = true;
            ShotWanted = $"{_stepNo:000}-{_stepName}.png";
            // The picture shows the step as it was asked for, before anything is pressed.
            return;
        }
        if (_sinceChange > StuckSeconds)
        {
            Fail($"no progress for {StuckSeconds:0} s of game time at step {_stepNo:000} ({_stepLine}).");
            return;
        }
        if (DayThree())
        {
            if (_sinceChange >= Settle + 0.2f) Finish();
            return;
        }
        if (_sinceChange < Settle) return;
        Act(dt);
    }

    private void Fail(string why)
    {
        Failure = why;
        Done = true;
        _say("guide: STOPPED: " + why);
    }

    private void Finish()
    {
        Done = true;
        _say(string.Create(CultureInfo.InvariantCulture, $"guide: day 3 reached after {_stepNo} steps, {_time:0} s of game time, {(DateTime.UtcNow - _began).TotalSeconds:0} s real."));
    }

    private static bool DayThree() => GameManager.instance is { InPlay: true, IsTut: false } gm && gm.CurrentDay() >= 3;

    // ---------- what the screen shows ----------

    /// <summary>The scene's guide pieces, looked up once a scene: a search walks every object of the town.</summary>
    private sealed class Pieces
    {
        public Scene? Of;
        public SceneObject? MsgBox, Panel, StartDay, Table;
        public UiText? MsgText, PanelText;
        public readonly List<PointingHand> Hands = new();
        public readonly List<PulsingGlow> Glows = new();
        public readonly List<WorldMarker> Markers = new();
        public readonly List<UiButton> PanelButtons = new();
    }

    private readonly Pieces _p = new();

    private Pieces Find()
    {
        var scene = Scene;
        if (ReferenceEquals(_p.Of, scene)) return _p;
        _p.Of = scene;
        _p.Hands.Clear(); _p.Glows.Clear(); _p.Markers.Clear(); _p.PanelButtons.Clear();
        _p.MsgBox = _p.Panel = _p.StartDay = _p.Table = null;
        _p.MsgText = _p.PanelText = null;
        if (scene is null) return _p;
        _p.MsgBox = scene.Find("TutMsgBox");
        _p.MsgText = scene.Find("TutMsgTxt")?.GetComponent<UiText>();
        _p.Panel = scene.Find("BigInsPanel");
        _p.PanelText = scene.Find("BigInsTXt")?.GetComponent<UiText>();
        _p.Panel?.GetComponentsInChildren(_p.PanelButtons, includeHidden: true);
        _p.StartDay = scene.Find("StartDayBtn");
        _p.Table = scene.Find("Storage Table");
        scene.Find(TutorialBuilder.CanvasName)?.GetComponentsInChildren(_p.Hands, includeHidden: true);
        _p.Glows.AddRange(scene.FindAll<PulsingGlow>());
        _p.Markers.AddRange(scene.FindAll<WorldMarker>());
        return _p;
    }

    private string Instruction() => Find() is { MsgBox.ActiveInHierarchy: true, MsgText: { } t } ? t.Text : "";

    private SceneObject? Panel() => Find().Panel is { ActiveInHierarchy: true } p ? p : null;

    private string PanelText() => Panel() is not null ? _p.PanelText?.Text ?? "" : "";

    /// <summary>The buttons the shown hands point at.</summary>
    private List<UiButton> PointedAt()
    {
        var list = new List<UiButton>();
        foreach (var hand in Find().Hands)
            if (hand.Picture is { ActiveInHierarchy: true } && hand.Target?.Owner.GetComponentInParent<UiButton>() is { } b)
                list.Add(b);
        // The phone marks the order to open with a hand of its own inside the message.
        if (CustomerDemandManager.Instance is { } cdm)
            foreach (var entry in cdm.Entries)
                if (entry.handImg is { ActiveInHierarchy: true } && entry.GetComponent<UiButton>() is { } eb && Uncovered(eb))
                    list.Add(eb);
        return list;
    }

    private string ScreenKey()
    {
        var sb = new StringBuilder();
        sb.Append(SceneIndex).Append('|').Append(Instruction()).Append('|').Append(PanelText()).Append('|');
        foreach (var b in PointedAt()) sb.Append(Label(b)).Append(',');
        return sb.ToString();
    }

    // A shop row's buttons share their names: the row says which.
    private static string Label(UiButton b)
    {
        for (var o = b.Owner.Parent; o is not null; o = o.Parent)
            if (o.Name.StartsWith("Row_", StringComparison.Ordinal)) return o.Name[4..] + " " + b.Owner.Name;
        return b.Owner.Name;
    }

    private void NameStep()
    {
        _stepNo++;
        string ins = Instruction(), panel = PanelText();
        var hands = string.Join(", ", PointedAt().Select(Label));
        int day = GameManager.instance?.CurrentDay() ?? 0;
        string what = panel.Length > 0 ? "panel-" + Slug(panel) : ins.Length > 0 ? Slug(ins) : SceneLabel();
        if (hands.Length > 0) what += "-at-" + Slug(hands);
        _stepName = (day > 0 ? $"d{day}-" : "") + what;
        _stepLine = (ins.Length > 0 ? $"\"{ins}\"" : SceneLabel())
            + (panel.Length > 0 ? $" | panel \"{Short(panel)}\"" : "") + (hands.Length > 0 ? $" | hand on {hands}" : "");
        _say(string.Create(CultureInfo.InvariantCulture,
            $"guide: step {_stepNo:000} day {day} at {_time:0.0} s game / {(DateTime.UtcNow - _began).TotalSeconds:0} s real: {_stepLine}"));
    }

    private int SceneIndex => _engine.ActiveScene?.BuildIndex ?? -1;

    private string SceneLabel() => SceneIndex switch
    {
        GameScenes.Splash => "splash",
        GameScenes.Menu => "menu",
        _ => GameManager.instance is { InPlay: false } ? "intro" : "play",
    };

    private static string Short(string s) => s.Length <= 60 ? s : s[..57] + "...";

    private static string Slug(string s)
    {
        var words = Regex.Matches(s.ToLowerInvariant(), "[a-z0-9]+").Select(m => m.Value).Take(6);
        var slug = string.Join("-", words);
        return slug.Length == 0 ? "blank" : slug;
    }

    // ---------- acting ----------

    private void Act(float dt)
    {
        var scene = Scene;
        if (scene is null) return;
        bool ready = _sinceAct >= ActGap;
        if (SceneIndex == GameScenes.Menu) { if (ready) TapNamed("NewGameBtn"); return; }
        if (SceneIndex != GameScenes.Gameplay) return;
        var gm = GameManager.instance;
        if (gm is null) return;
        if (!gm.InPlay) { if (ready) TapNamed("SkipBtn"); return; }

        // The large panel: read, then its only button.
        if (Panel() is not null)
        {
            if (ready) foreach (var b in _p.PanelButtons) if (Tap(b)) return;
            return;
        }
        // The day report between the days: its button to go on.
        if (_p.StartDay?.GetComponent<UiButton>() is { } startDay && Live(startDay)) { if (ready) Tap(startDay); return; }

        var pointed = PointedAt();
        if (ready)
            foreach (var b in pointed)
                if (Live(b) && Tap(b)) return;

        string ins = Instruction();
        // Things the text asks for that no hand points at.
        if (ins.Contains("quantity to max", StringComparison.Ordinal) && TutorialManager.Instance?.QuantityPanel is { } picker
            && picker.AddItem is { } plus && Live(plus))
        {
            if (ready && picker.currentQuantity < picker.maxQuantity) Tap(plus);
            return;
        }
        if (ins.Contains("collect", StringComparison.Ordinal) && VanUiManager.instance is { StoragePanel.ActiveInHierarchy: true } van)
        {
            if (ready) foreach (var slot in van.slotPool) if (slot.transferButton is { } take && Live(take) && Tap(take)) return;
            return;
        }
        if (_sinceAct < 0.1f) return;
        if (gm.DrivenCar is { } car) { Drive(car, dt); return; }
        if (pointed.Any(Live)) return;
        var (target, useShown) = WorldTarget(ins);
        if (target is { } at) Approach(at, useShown, dt);
    }

    /// <summary>Where the step sends the player: a floating marker, the table the text names, or a glow.</summary>
    private (Vector3?, bool) WorldTarget(string ins)
    {
        var p = Find();
        foreach (var m in p.Markers)
            if (m.Owner.ActiveInHierarchy && m.Owner.Transform.Parent is { } thing && !IsCarMarker(m))
                return (thing.Position, true);
        if (PlaceOnTable.IsMatch(ins) && p.Table is { } table) return (table.Transform.Position, true);
        foreach (var g in p.Glows)
            if (g.Owner.ActiveInHierarchy) return (g.Transform.Position, false);
        foreach (var m in p.Markers)
            if (m.Owner.ActiveInHierarchy && m.Owner.Transform.Parent is { } thing) return (thing.Position, true);
        return (null, false);
    }

    // The car's marker floats over the car the glow already leads to; the glow's place is the better aim.
    private static bool IsCarMarker(WorldMarker m) => m.Owner.Name == "VanMarker";

    private static readonly Regex PlaceOnTable = new(@"\b(back on|on) (the )?table\b", RegexOptions.IgnoreCase);

    // ---------- on foot ----------

    private ThirdPersonController? Player => Scene?.Find(PlayerBuilder.PlayerName)?.GetComponent<ThirdPersonController>();
    private FollowCamera? Camera => Scene?.Find(PlayerBuilder.CameraName)?.GetComponent<FollowCamera>();

    /// <summary>Walk up to the thing, face it, and press what it offers when the step says to and no hand does.</summary>
    private void Approach(Vector3 thing, bool useShown, float dt)
    {
        var player = Player;
        var cam = Camera;
        if (player is null || cam is null) return;
        var p = player.Transform.Position;
        float d = Flat(thing - p).Length();
        // Walk until next to it: the path ends at the walkable ground nearest it, then straight on until
        // the body is against it or a step away.
        float stand = 0.9f - _creep;
        if (d > stand && _pushed < 2.5f)
        {
            if ((_goal - thing).LengthSquared() > 0.25f) { _goal = thing; _pathAge = 99f; _bestDist = float.MaxValue; _pushed = 0; }
            if (d < _bestDist - 0.03f) { _bestDist = d; _sinceCloser = 0; } else _sinceCloser += dt;
            if (d < 2.5f) _pushed += _sinceCloser > 0.3f ? dt * 4f : dt * 0.5f;
            WalkTowards(player, cam, thing, dt);
            return;
        }
        Face(cam, thing + new Vector3(0, 0.7f, 0));
        _faced += dt;
        if (_faced > 3f && _creep < 0.5f)
        {
            // Still nothing offered: one step closer.
            _creep += 0.2f;
            _pushed = 0;
            _bestDist = float.MaxValue;
            _faced = 0;
        }
        if (useShown && _faced > 0.6f && _sinceAct >= ActGap && ShownAction() is { } action) Tap(action);
    }

    /// <summary>A context button the faced thing offers (the one a player presses with E or Q).</summary>
    private static UiButton? ShownAction()
    {
        var ui = GameUIManager.Instance;
        if (ui is null) return null;
        foreach (var kind in new[] { BtnType.Place_ObjBtn, BtnType.Pick_Cutter, BtnType.Pick_WaterCan, BtnType.Drug_Give_Btn })
            if (ui.AllBtns[(int)kind].BtnGO?.GetComponent<UiButton>() is { } b && Live(b)) return b;
        return null;
    }

    private void WalkTowards(ThirdPersonController player, FollowCamera cam, Vector3 goal, float dt)
    {
        var p = player.Transform.Position;
        _pathAge += dt;
        if (_pathAge > 0.5f)
        {
            _pathAge = 0;
            if (NavigationSystem.Of(_engine).Mesh is not { } mesh || mesh.CalculatePath(p, goal, _path) == PathStatus.NoPath) _path.Clear();
        }
        var next = goal;
        for (int i = 0; i < _path.Count; i++)
            if (Flat(_path[i] - p).Length() > 0.5f && i > 0) { next = _path[i]; break; }
        var to = Flat(next - p);
        if (to.LengthSquared() < 1e-4f) return;
        var dir = Vector3.Normalize(to);
        var fwd = Vector3.Transform(Vector3.UnitZ, Rotations.Yaw(cam.Yaw));
        var right = Vector3.Transform(-Vector3.UnitX, Rotations.Yaw(cam.Yaw));
        var input = Input;
        input.Move = new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, fwd));
        input.Run = Flat(goal - p).Length() > 4f;
        float turn = Wrap(Rotations.HeadingOf(dir) - cam.Yaw);
        input.Look = new Vector2(-Math.Clamp(turn * 0.12f, -4f, 4f), Math.Clamp((cam.Pitch - 12f) * 0.1f, -2f, 2f));
    }

    /// <summary>Turn the view onto a point, as the mouse would.</summary>
    private void Face(FollowCamera cam, Vector3 point)
    {
        var from = cam.Transform.Position;
        var to = point - from;
        var flat = Flat(to);
        if (flat.LengthSquared() < 1e-4f) return;
        float yaw = Rotations.HeadingOf(flat);
        // No steeper than a player looks down at a pot at their feet: the forgiving aim takes it from there.
        float pitch = Math.Clamp(MathF.Atan2(-to.Y, flat.Length()) * 180f / MathF.PI - cam.LookDownTilt, -10f, 28f);
        float turn = Wrap(yaw - cam.Yaw);
        Input.Look = new Vector2(-Math.Clamp(turn * 0.25f, -6f, 6f), Math.Clamp((cam.Pitch - pitch) * 0.25f, -4f, 4f));
    }

    // ---------- in the car ----------

    private float _driveTime, _slowFor, _driveLog;

    /// <summary>Game seconds of driving before the player gets out and walks the rest (said in the log).</summary>
    private const float DriveGiveUp = 120f;

    private void Drive(CarController car, float dt)
    {
        var physics = car.Physics;
        var input = Input;
        if (physics is null) return;
        var glow = Find().Glows.FirstOrDefault(g => g.Owner.ActiveInHierarchy);
        if (glow is null) return;
        var p = car.Transform.Position;
        var goal = glow.Transform.Position;
        float d = Flat(goal - p).Length();
        float speed = physics.ForwardSpeed;
        _driveTime += dt;
        _driveLog += dt;
        if (_driveLog > 3f)
        {
            _driveLog = 0;
            _say(string.Create(CultureInfo.InvariantCulture, $"guide:   driving, {d:0} m to go at {speed * 3.6f:0} km/h"));
        }
        bool giveUp = _driveTime > DriveGiveUp;
        if (d < 7f || giveUp)
        {
            input.Move = new Vector2(0, speed > 0.3f ? -1f : 0f);
            input.Brake = true;
            if (MathF.Abs(speed) < 0.5f && _sinceAct >= ActGap
                && GameUIManager.Instance?.AllBtns[(int)BtnType.ExitCar].BtnGO?.GetComponent<UiButton>() is { } exit && Live(exit))
            {
                if (giveUp) _say("guide:   could not drive there; getting out to walk the rest");
                Tap(exit);
                _driveTime = 0;
            }
            return;
        }
        _pathAge += dt;
        if (_pathAge > 0.5f || (_goal - goal).LengthSquared() > 1f)
        {
            _pathAge = 0;
            _goal = goal;
            if (NavigationSystem.Of(_engine).Mesh is not { } mesh || mesh.CalculatePath(p, goal, _path) == PathStatus.NoPath) _path.Clear();
        }
        var next = goal;
        for (int i = 1; i < _path.Count; i++)
            if (Flat(_path[i] - p).Length() > 5f) { next = _path[i]; break; }
        var to = Flat(next - p);
        float turn = Wrap(Rotations.HeadingOf(to) - Rotations.HeadingOf(car.Transform.Forward));
        float steer = Math.Clamp(-turn / 25f, -1f, 1f);
        if (_reverseFor > 0)
        {
            _reverseFor -= dt;
            input.Move = new Vector2(-steer, -1f);
            return;
        }
        // Held up (a wall, a kerb post, a car ahead): back off a little and try again.
        _slowFor = MathF.Abs(speed) < 0.8f ? _slowFor + dt : 0f;
        if (_slowFor > 2f) { _reverseFor = 1.2f; _slowFor = 0; }
        float want = MathF.Abs(turn) > 35f ? 4f : d < 20f ? 5f : 9f;
        float pedal = speed < want ? 1f : speed > want + 2f ? -0.5f : 0f;
        input.Move = new Vector2(steer, pedal);
    }

    // ---------- taps ----------

    private bool TapNamed(string name) => Scene?.Find(name)?.GetComponent<UiButton>() is { } b && Live(b) && Tap(b);

    private static bool Live(UiButton b) => b.IsActiveAndEnabled && b.Interactable && b.CanTap;

    private bool Uncovered(UiButton b) => ScreenPoint(b) is { } at && ReferenceEquals(_ui.HitTest(at)?.GetComponentInParent<UiButton>(), b);

    private static System.Numerics.Vector2? ScreenPoint(UiButton b) =>
        b.Owner.GetComponent<UiRect>() is { } rect && b.Owner.GetComponentInParent<UiCanvas>() is { } canvas ? rect.Box.Center * canvas.Scale : null;

    /// <summary>A tap at the button's middle on the screen, through the same way as the mouse: refused when covered.</summary>
    private bool Tap(UiButton b)
    {
        if (!Live(b)) return false;
        if (ScreenPoint(b) is not { } at || !Uncovered(b)) return false;
        _ui.PointerDown(at);
        _ui.PointerUp(at);
        _sinceAct = 0;
        _say($"guide:   tap {Label(b)}");
        return true;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
    private static float Wrap(float a) { a %= 360f; return a > 180f ? a - 360f : a < -180f ? a + 360f : a; }
}
