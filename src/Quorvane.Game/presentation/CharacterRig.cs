using System.Numerics;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Physics;
using ShapeKind = Quorvane.Platform.Rendering.ShapeKind;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Presentation;

/// <summary>
/// A humanoid of simple shapes, posed by code every frame from its <see cref="Animator"/>. The limbs are
/// child objects of the character root; the rig, the animator, the blob shadow and the outline sit on the
/// root itself so that whatever the targeting ray hits there finds them.
/// </summary>
public sealed class CharacterRig : Component, ILateFrameTick, IPoseCatchUp
{
    /// <summary>Animator parameter names the rig understands.</summary>
    public static class Params
    {
        /// <summary>Float, metres per second over the ground (the player's controller writes it).</summary>
        public const string Speed = "Speed";
        /// <summary>Bools used by agents that do not report a speed (officers, pedestrians).</summary>
        public const string Idle = "Idle", Walk = "Walk", Run = "Run";
        /// <summary>Upper-body triggers; they show only while <see cref="UpperBodyLayer"/> has weight.</summary>
        public const string Pick = "Pick", Punch = "Punch", Give = "Give", Arrest = "Arrest";
        /// <summary>Upper-body bool: hand to mouth in a slow loop (needs the upper-body layer).</summary>
        public const string Smoke = "Smoke";
        /// <summary>Looking at the phone in the hand; tipping the watering can (bools).</summary>
        public const string Phone = "Phone", Water = "Water";
        /// <summary>Whole-figure triggers.</summary>
        public const string KneelDown = "KneelDown", Talk = "Talk", Talk0 = "Talk0", Talk1 = "Talk1",
            WrongOrder = "WrongOrder", LookAround = "LookAround", Interact = "Interact";
        /// <summary>Bool: both hands busy on a table in front (stations).</summary>
        public const string Work = "Work";
        public const int UpperBodyLayer = 1;
    }

    /// <summary>Names of the objects in the player's right hand.</summary>
    public static class HandSlots
    {
        public const string WaterCan = "WaterCanHandPos", Cutter = "CutterHandPos";
        public const string GreenSeed = "HandGreenSeed", PurpleSeed = "HandPurpleSeed";
    }

    /// <summary>How long each one-shot plays, in scaled seconds.</summary>
    public static class Durations
    {
        public const float Pick = 1.0f, Punch = 0.6f, Give = 1.2f, Talk = 2.5f, WrongOrder = 1.6f,
            LookAround = 5f, Interact = 2f;
        /// <summary>Down, held while the arrest plays out, then back up.</summary>
        public const float KneelDown = 0.6f, KneelHold = 6.5f, KneelUp = 0.6f;
    }

    /// <summary>Nominal speeds of the walk and run bools, matching the agents' speeds.</summary>
    public const float WalkBoolSpeed = 1.5f, RunBoolSpeed = 3.5f;

    private const float Rad = MathF.PI / 180f;

    public Animator Animator { get; private set; } = null!;
    public CharacterLook Look { get; private set; } = null!;

    public Transform Body { get; private set; } = null!;
    public Transform Hips { get; private set; } = null!;
    public Transform Spine { get; private set; } = null!;
    public Transform Head { get; private set; } = null!;
    public Transform ShoulderL { get; private set; } = null!;
    public Transform ElbowL { get; private set; } = null!;
    public Transform HandL { get; private set; } = null!;
    public Transform ShoulderR { get; private set; } = null!;
    public Transform ElbowR { get; private set; } = null!;
    public Transform HandR { get; private set; } = null!;
    public Transform HipL { get; private set; } = null!;
    public Transform KneeL { get; private set; } = null!;
    public Transform FootL { get; private set; } = null!;
    public Transform HipR { get; private set; } = null!;
    public Transform KneeR { get; private set; } = null!;
    public Transform FootR { get; private set; } = null!;

    /// <summary>
    /// Someone to turn the head to while they are within <see cref="LookReach"/> and not behind: a customer
    /// meeting the player, Tavi talking to them. Ignored while it is hidden or gone.
    /// </summary>
    public Transform? LookAt { get; set; }
    public float LookReach { get; set; } = 4.5f;

    /// <summary>Standing, the character keeps its weight and gaze where they are (a held pose to look at or check).</summary>
    public bool StandsStill { get; set; }

    /// <summary>Speed the legs show, eased towards the animator's value.</summary>
    public float ShownSpeed { get; private set; }
    /// <summary>Weight of the upper-body layer as shown, eased towards the animator's.</summary>
    public float ShownUpperWeight { get; private set; }

    private float _scale = 1f;
    private float _phase;
    private float _clock;
    private float _smokeWeight, _smokeClock, _workWeight;
    private float _phoneWeight, _waterWeight;
    private readonly PoseClock _phoneOn = new(Poses.Phone), _phoneOff = new(Poses.PhoneEnd),
        _waterOn = new(Poses.Water), _waterOff = new(Poses.WaterEnd);

    /// <summary>Poses whose moments carry animation events, and those events' times.</summary>
    public static class Poses
    {
        public const string Phone = "Phone", PhoneEnd = "PhoneEnd", Water = "Water", WaterEnd = "WaterEnd";
        /// <summary>The phone is in the hand once the arm is half way up, and gone as it drops.</summary>
        public const float PhoneInHand = 0.2f, PhoneAway = 0.15f;
        /// <summary>Water runs once the can is tipped, and stops as it is righted.</summary>
        public const float WaterRuns = 0.35f, WaterStops = 0f;
    }

    /// <summary>Time into a pose that starts when its bool turns on (or off), told to the animator each frame.</summary>
    private sealed class PoseClock(string pose)
    {
        public float T = -1f;
        public bool Running;
        public void Start() { Running = true; T = -1f; }
        public void Stop() => Running = false;
        public void Advance(Animator a, float dt)
        {
            if (!Running) return;
            float from = T;
            T = T < 0f ? 0f : T + dt;
            a.PosePlayed(pose, from, T);
            if (T > 5f) Running = false;
        }
    }
    private bool _arrestHeld;
    private int _arrestSeen;
    private Vector3 _bodyRest;

    /// <summary>
    /// Dress <paramref name="parent"/>'s object as a character: limbs as children, and the rig, an animator
    /// (reused when present), a blob shadow and an outline on the object itself.
    /// </summary>
    public static CharacterRig Build(Platform.Scene.Scene scene, Transform parent, CharacterLook look)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(parent);
        var root = parent.Owner;
        var rig = root.AddComponent(new CharacterRig());
        rig.Animator = root.GetComponent<Animator>() ?? root.AddComponent<Animator>();
        rig.Look = look;
        rig.Assemble(root, look);
        rig.Animator.AddEvent(Poses.Phone, Poses.PhoneInHand, AnimTrigger.On);
        rig.Animator.AddEvent(Poses.PhoneEnd, Poses.PhoneAway, AnimTrigger.Off);
        rig.Animator.AddEvent(Poses.Water, Poses.WaterRuns, AnimEventTrigger.Play);
        rig.Animator.AddEvent(Poses.WaterEnd, Poses.WaterStops, AnimEventTrigger.Stop);
        if (root.GetComponent<BlobShadow>() is null) root.AddComponent(new BlobShadow { Radius = 0.42f * look.Build, Opacity = 0.35f });
        if (root.GetComponent<OutlineHighlight>() is null) root.AddComponent<OutlineHighlight>();
        if (root.GetComponent<DetailGroup>() is null)
            root.AddComponent(new DetailGroup { Center = new Vector3(0, 0.9f * rig._scale, 0), Radius = rig._scale });
        rig.ApplyRest();
        return rig;
    }

    // ---- building ----

    private void Assemble(SceneObject root, CharacterLook look)
    {
        float h = _scale = Math.Clamp(look.Height, 0.6f, 1.4f);
        float w = Math.Clamp(look.Build, 0.7f, 1.4f);
        float foot = 0.08f * h, shin = 0.42f * h, thigh = 0.44f * h;
        float hipHeight = foot + shin + thigh;
        var (top, skirt) = CharacterLooks.Dress(look);

        Body = Joint(root.Transform, "Body", Vector3.Zero);
        _bodyRest = Vector3.Zero;
        Hips = Joint(Body, "Hips", new Vector3(0, hipHeight, 0));
        Part(Hips, ShapeKind.Box, new Vector3(0.34f * w, 0.17f * h, 0.22f * w), new Vector3(0, 0.03f * h, 0), look.Trousers);
        if (skirt)
            Part(Hips, ShapeKind.Cylinder, new Vector3(0.42f * w, 0.3f * h, 0.3f * w), new Vector3(0, -0.08f * h, 0), look.Trousers, segments: 8);

        Spine = Joint(Hips, "Spine", new Vector3(0, 0.06f * h, 0));
        float torsoH = 0.5f * h;
        Part(Spine, ShapeKind.Box, new Vector3(0.40f * w, torsoH, 0.24f * w), new Vector3(0, torsoH / 2f, 0), look.Shirt);
        float chest = 0.12f * w + 0.005f;
        switch (top)
        {
            case Garment.Jacket:
                // Open front: the shirt underneath shows as a strip, the collar stands up at the neck.
                Part(Spine, ShapeKind.Box, new Vector3(0.1f * w, torsoH * 0.9f, 0.02f), new Vector3(0, torsoH * 0.5f, chest), Undershirt(look.Shirt));
                Part(Spine, ShapeKind.Box, new Vector3(0.3f * w, 0.05f * h, 0.2f * w), new Vector3(0, torsoH - 0.005f * h, -0.01f * w), look.Shirt.Scale(0.85f));
                break;
            case Garment.Hoodie:
                // The hood lies on the shoulders behind the neck, the pocket sits low on the belly.
                Part(Spine, ShapeKind.Box, new Vector3(0.28f * w, 0.1f * h, 0.1f * w), new Vector3(0, torsoH - 0.02f * h, -0.12f * w), look.Shirt.Scale(0.88f));
                Part(Spine, ShapeKind.Box, new Vector3(0.24f * w, 0.1f * h, 0.02f), new Vector3(0, 0.12f * h, chest), look.Shirt.Scale(0.86f));
                break;
            case Garment.Uniform:
                Part(Hips, ShapeKind.Box, new Vector3(0.36f * w, 0.05f * h, 0.24f * w), new Vector3(0, 0.1f * h, 0), Rgba.Hex("#15171C"), SurfaceKind.Glossy);
                Part(Spine, ShapeKind.Box, new Vector3(0.05f * w, torsoH * 0.55f, 0.02f), new Vector3(0, torsoH * 0.7f, chest), look.Trousers.Scale(0.8f));
                break;
        }
        if (look.Badge)
            Part(Spine, ShapeKind.Box, new Vector3(0.06f, 0.07f, 0.02f), new Vector3(0.09f * w, torsoH * 0.72f, 0.125f * w), Rgba.Hex("#E8C547"), SurfaceKind.Glossy);

        Head = Joint(Spine, "Head", new Vector3(0, torsoH, 0));
        float headD = 0.27f * h;
        Part(Head, ShapeKind.Cylinder, new Vector3(0.11f * w, 0.1f * h, 0.11f * w), new Vector3(0, 0.03f * h, 0), look.Skin.Scale(0.9f));
        Part(Head, ShapeKind.Sphere, new Vector3(headD, headD * 1.1f, headD), new Vector3(0, 0.16f * h, 0), look.Skin, segments: 10);
        Part(Head, ShapeKind.Box, new Vector3(0.05f * h, 0.05f * h, 0.05f * h), new Vector3(0, 0.14f * h, headD * 0.5f), look.Skin.Scale(0.93f));
        AddFace(look, h);
        if (look.Hat)
        {
            Part(Head, ShapeKind.Cylinder, new Vector3(headD * 1.06f, 0.1f * h, headD * 1.06f), new Vector3(0, 0.265f * h, 0), look.HatColor);
            Part(Head, ShapeKind.Box, new Vector3(headD * 0.9f, 0.02f * h, 0.12f * h), new Vector3(0, 0.225f * h, headD * 0.55f), look.HatColor.Scale(0.8f));
        }
        Hair(look, h, headD);

        float shoulderX = 0.2f * w + 0.055f * w, shoulderY = torsoH - 0.05f * h;
        float upper = 0.30f * h, lower = 0.32f * h;
        bool sleeves = top != Garment.Tee;
        (ShoulderL, ElbowL, HandL) = Arm(Spine, "L", new Vector3(shoulderX, shoulderY, 0), upper, lower, w, look, sleeves);
        (ShoulderR, ElbowR, HandR) = Arm(Spine, "R", new Vector3(-shoulderX, shoulderY, 0), upper, lower, w, look, sleeves);
        (HipL, KneeL, FootL) = Leg(Hips, "L", new Vector3(0.1f * w, 0, 0), thigh, shin, foot, w, look, skirt);
        (HipR, KneeR, FootR) = Leg(Hips, "R", new Vector3(-0.1f * w, 0, 0), thigh, shin, foot, w, look, skirt);
    }

    // Each cut is one to three shapes on the head; a cap hides the top, so only what shows below it is built.
    private void Hair(CharacterLook look, float h, float headD)
    {
        var hair = look.Hair;
        bool hat = look.Hat;
        var style = look.Style;
        void Top() => Part(Head, ShapeKind.Box, new Vector3(headD * 1.04f, 0.09f * h, headD * 1.06f), new Vector3(0, 0.26f * h, -0.01f * h), hair);
        // Short hair covers the back of the head down to the ears, under a cap too.
        void Back() => Part(Head, ShapeKind.Box, new Vector3(headD * 0.98f, 0.12f * h, 0.05f * h), new Vector3(0, 0.19f * h, -headD * 0.48f), hair);
        switch (style)
        {
            case HairStyle.Bald:
                Part(Head, ShapeKind.Box, new Vector3(headD * 1.02f, 0.06f * h, 0.05f * h), new Vector3(0, 0.13f * h, -headD * 0.5f), hair);
                break;
            case HairStyle.Long:
                if (!hat) Top();
                // Down to the shoulders and wider than the head, so it frames the face seen from the front.
                Part(Head, ShapeKind.Box, new Vector3(headD * 1.16f, 0.24f * h, headD * 0.62f), new Vector3(0, 0.14f * h, -headD * 0.28f), hair);
                break;
            case HairStyle.Buzz:
                // A cap of hair set back from the face so the hairline sits on the forehead; skin shows through.
                if (!hat) Part(Head, ShapeKind.Sphere, new Vector3(headD * 1.04f, headD * 1.12f, headD * 1.04f), new Vector3(0, 0.2f * h, -0.03f * h), Rgba.Lerp(hair, look.Skin, 0.3f), segments: 8);
                else Back();
                break;
            case HairStyle.SidePart:
                if (!hat)
                {
                    Top();
                    // The fringe swept to one side over the brow.
                    Part(Head, ShapeKind.Box, new Vector3(headD * 0.62f, 0.05f * h, 0.07f * h), new Vector3(0.03f * h, 0.245f * h, headD * 0.43f), hair.Scale(0.9f));
                }
                Back();
                break;
            case HairStyle.Quiff:
                if (!hat)
                {
                    // Sides cut close, the front swept up and forward.
                    Part(Head, ShapeKind.Box, new Vector3(headD * 0.96f, 0.06f * h, headD * 1.02f), new Vector3(0, 0.255f * h, -0.02f * h), hair);
                    Part(Head, ShapeKind.Box, new Vector3(headD * 0.5f, 0.1f * h, 0.12f * h), new Vector3(0, 0.305f * h, headD * 0.3f), hair.Scale(1.1f));
                }
                Back();
                break;
            case HairStyle.Curly:
                // A round mass of curls, high and set back so the brows and eyes stay clear.
                if (!hat) Part(Head, ShapeKind.Sphere, new Vector3(0.36f * h, 0.3f * h, 0.34f * h), new Vector3(0, 0.29f * h, -0.05f * h), hair, segments: 10);
                else Part(Head, ShapeKind.Sphere, new Vector3(0.34f * h, 0.2f * h, 0.14f * h), new Vector3(0, 0.2f * h, -headD * 0.45f), hair);
                break;
            case HairStyle.Ponytail:
                if (!hat) Top();
                Back();
                Part(Head, ShapeKind.Capsule, new Vector3(0.07f * h, 0.24f * h, 0.07f * h), new Vector3(0, 0.13f * h, -headD * 0.62f), hair);
                break;
            case HairStyle.Bun:
                if (!hat) Top();
                Back();
                Part(Head, ShapeKind.Sphere, new Vector3(0.13f * h, 0.12f * h, 0.12f * h), hat ? new Vector3(0, 0.2f * h, -headD * 0.58f) : new Vector3(0, 0.3f * h, -headD * 0.42f), hair);
                break;
            default:
                if (!hat) Top();
                Back();
                break;
        }
    }

    // A light shirt under a dark jacket and a dark one under a light jacket, so the strip always shows.
    private static Rgba Undershirt(Rgba jacket) =>
        jacket.R * 3 + jacket.G * 6 + jacket.B > 1400 ? Rgba.Hex("#3A3F4A") : Rgba.Hex("#EFEAE0");

    private ShapeRenderer[] _eyes = [];
    private Vector3[] _eyeSizes = [];
    private ShapeRenderer? _mouth;
    private Vector3 _mouthSize;
    private float _nextBlink, _blinkLeft;
    private uint _blinkSeed;
    private const float BlinkSeconds = 0.13f;

    // Eyes (white and pupil), brows and a mouth on the front of the head sphere; the eyes blink and the
    // mouth opens and closes while the character talks (see LateFrameTick).
    private void AddFace(CharacterLook look, float h)
    {
        var white = Rgba.Hex("#F4F1EA");
        var pupil = Rgba.Hex("#2A2220");
        var brow = look.Style == HairStyle.Bald ? look.Hair.Scale(0.8f) : look.Hair.Scale(0.85f);
        _eyes = new ShapeRenderer[4];
        _eyeSizes = new Vector3[4];
        for (int i = 0; i < 2; i++)
        {
            float x = (i == 0 ? 0.05f : -0.05f) * h;
            _eyes[i * 2] = Part(Head, ShapeKind.Box, new Vector3(0.048f * h, 0.036f * h, 0.03f * h), new Vector3(x, 0.178f * h, 0.116f * h), white);
            _eyes[i * 2 + 1] = Part(Head, ShapeKind.Box, new Vector3(0.024f * h, 0.03f * h, 0.03f * h), new Vector3(x * 0.94f, 0.176f * h, 0.122f * h), pupil, SurfaceKind.Glossy);
            Part(Head, ShapeKind.Box, new Vector3(0.056f * h, 0.013f * h, 0.03f * h), new Vector3(x * 1.04f, 0.21f * h, 0.112f * h), brow);
        }
        for (int i = 0; i < 4; i++) _eyeSizes[i] = _eyes[i].Size;
        _mouthSize = new Vector3(0.062f * h, 0.013f * h, 0.03f * h);
        _mouth = Part(Head, ShapeKind.Box, _mouthSize, new Vector3(0, 0.098f * h, 0.112f * h), Rgba.Hex("#7E3630"));
        _blinkSeed = (uint)look.GetHashCode() | 1u;
        // Officers share one look: the count of rigs built keeps them from shifting and glancing in step.
        _fidgetSeed = (_blinkSeed ^ (uint)Interlocked.Increment(ref s_rigsBuilt) * 0x9E3779B1u) | 1u;
        _nextShift = 2f + 4f * Next01(ref _fidgetSeed);
        _nextGlance = 1.5f + 5f * Next01(ref _fidgetSeed);
        _nextBlink = 1f + NextBlinkGap();
        _waitScale = 0.75f + 0.5f * (s_rigsBuilt * 0.618034f % 1f);
    }

    // Own little generator: blinking must not draw from the game's random source.
    private float NextBlinkGap()
    {
        _blinkSeed ^= _blinkSeed << 13; _blinkSeed ^= _blinkSeed >> 17; _blinkSeed ^= _blinkSeed << 5;
        return 2.2f + (_blinkSeed % 1000) / 1000f * 3.5f;
    }

    private void AnimateFace(float dt, float talk)
    {
        if (_mouth is null) return;
        bool wasShut = _blinkLeft > 0f;
        if (_blinkLeft > 0f) _blinkLeft -= dt;
        else if (_clock >= _nextBlink) { _blinkLeft = BlinkSeconds; _nextBlink = _clock + NextBlinkGap(); }
        bool shut = _blinkLeft > 0f;
        if (shut != wasShut)
            for (int i = 0; i < _eyes.Length; i++)
                _eyes[i].Size = shut ? _eyeSizes[i] with { Y = _eyeSizes[i].Y * 0.12f } : _eyeSizes[i];
        float open = talk > 0f ? talk * MathF.Abs(MathF.Sin(_clock * MathF.Tau * 3.1f)) : 0f;
        _mouth.Size = _mouthSize with { Y = _mouthSize.Y * (1f + 2.6f * open) };
    }

    private static (Transform, Transform, Transform) Arm(Transform spine, string side, Vector3 at, float upper, float lower, float w, CharacterLook look, bool sleeves)
    {
        var shoulder = Joint(spine, "Shoulder" + side, at);
        Part(shoulder, ShapeKind.Capsule, new Vector3(0.12f * w, upper + 0.04f, 0.12f * w), new Vector3(0, -upper / 2f, 0), look.Shirt);
        var elbow = Joint(shoulder, "Elbow" + side, new Vector3(0, -upper, 0));
        if (sleeves)
        {
            // Long sleeves to the wrist, then a hand of its own.
            Part(elbow, ShapeKind.Capsule, new Vector3(0.11f * w, lower - 0.04f, 0.11f * w), new Vector3(0, -lower / 2f + 0.03f, 0), look.Shirt);
            Part(elbow, ShapeKind.Box, new Vector3(0.075f * w, 0.1f, 0.06f * w), new Vector3(0, -lower + 0.03f, 0.005f), look.Skin);
        }
        else
        {
            // Short sleeves: the forearm and hand are one skin-coloured capsule, one shape fewer per arm.
            Part(elbow, ShapeKind.Capsule, new Vector3(0.1f * w, lower + 0.04f, 0.1f * w), new Vector3(0, -lower / 2f, 0), look.Skin);
        }
        var hand = Joint(elbow, "Hand" + side, new Vector3(0, -lower + 0.03f, 0));
        return (shoulder, elbow, hand);
    }

    private static (Transform, Transform, Transform) Leg(Transform hips, string side, Vector3 at, float thigh, float shin, float foot, float w, CharacterLook look, bool skirt)
    {
        var hip = Joint(hips, "Hip" + side, at);
        Part(hip, ShapeKind.Capsule, new Vector3(0.17f * w, thigh + 0.06f, 0.17f * w), new Vector3(0, -thigh / 2f, 0), skirt ? look.Skin.Scale(0.95f) : look.Trousers);
        var knee = Joint(hip, "Knee" + side, new Vector3(0, -thigh, 0));
        Part(knee, ShapeKind.Capsule, new Vector3(0.14f * w, shin + 0.06f, 0.14f * w), new Vector3(0, -shin / 2f, 0), skirt ? look.Skin.Scale(0.95f) : look.Trousers.Scale(0.92f));
        var ankle = Joint(knee, "Foot" + side, new Vector3(0, -shin, 0));
        Part(ankle, ShapeKind.Box, new Vector3(0.11f * w, foot, 0.26f * w), new Vector3(0, -foot / 2f, 0.05f * w), look.Shoes);
        // A light sole under the shoe reads as a shoe, not a block.
        Part(ankle, ShapeKind.Box, new Vector3(0.115f * w, foot * 0.3f, 0.27f * w), new Vector3(0, -foot * 0.88f, 0.05f * w), look.Shoes.R + look.Shoes.G + look.Shoes.B > 500 ? Rgba.Hex("#9A9A9A") : Rgba.Hex("#E6E2DA"));
        return (hip, knee, ankle);
    }

    private static Transform Joint(Transform parent, string name, Vector3 at)
    {
        var o = parent.Owner.CreateChild(name);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    private static ShapeRenderer Part(Transform joint, ShapeKind kind, Vector3 size, Vector3 offset, Rgba colour,
        SurfaceKind surface = SurfaceKind.Matte, int segments = 8)
    {
        var shape = joint.Owner.AddComponent<ShapeRenderer>();
        shape.Kind = kind;
        shape.Size = size;
        shape.Offset = offset;
        shape.Color = colour;
        shape.Surface = surface;
        shape.Segments = segments;
        shape.IsStatic = false;
        return shape;
    }

    /// <summary>
    /// A solid upright capsule round the figure on the root, so rays and walkers meet the character; its
    /// tag is the root's ("Player", "Customer", "Public").
    /// </summary>
    public CapsuleCollider AddBodyCollider()
    {
        float h = 1.8f * _scale;
        return Owner.AddComponent(new CapsuleCollider
        {
            Radius = 0.3f * Math.Clamp(Look.Build, 0.85f, 1.2f),
            Height = h,
            Center = new Vector3(0, h / 2f, 0),
        });
    }

    /// <summary>The four objects the player's tool and seed actions use, under the right hand.</summary>
    /// <summary>
    /// Forgets the shown pose (eased weights, one-shots seen) so a character taken up again starts as a
    /// new one would, not finishing its last pose; call with its animator reset.
    /// </summary>
    public void ResetPose()
    {
        ShownSpeed = 0f;
        ShownUpperWeight = 0f;
        _smokeWeight = _smokeClock = _workWeight = _phoneWeight = _waterWeight = 0f;
        _phoneOn.Stop(); _phoneOff.Stop(); _waterOn.Stop(); _waterOff.Stop();
        _phoneShown = _waterShown = false;
        Array.Fill(_firedAt, double.NegativeInfinity);
        _seenTriggerTime = double.NegativeInfinity;
        _seenTrigger = null;
        _arrestHeld = false;
        _arrestSeen = 0;
    }

    public readonly record struct PlayerHand(Transform WaterCanHandPos, Transform CutterHandPos, SceneObject HandGreenSeed, SceneObject HandPurpleSeed);

    /// <summary>Add the hold points and hand seeds (hidden) to the right hand.</summary>
    public PlayerHand AddPlayerHand()
    {
        // Tools are parented here with zero local position and rotation, so their grip is their origin and
        // they hang upright and face forward while the arm is down.
        var can = Joint(HandR, HandSlots.WaterCan, new Vector3(0, -0.04f, 0.02f));
        var cutter = Joint(HandR, HandSlots.Cutter, new Vector3(0, -0.03f, 0.03f));
        var green = Seed(HandSlots.GreenSeed, Rgba.Hex("#48C84B"));
        var purple = Seed(HandSlots.PurpleSeed, Rgba.Hex("#9B4FD1"));
        return new PlayerHand(can, cutter, green, purple);

        SceneObject Seed(string name, Rgba colour)
        {
            var t = Joint(HandR, name, new Vector3(0, -0.02f, 0.05f));
            Part(t, ShapeKind.Sphere, new Vector3(0.06f, 0.06f, 0.06f), Vector3.Zero, colour, SurfaceKind.Glossy);
            t.Owner.SetActive(false);
            return t.Owner;
        }
    }

    // ---- posing ----

    /// <summary>Joint angles in degrees (see <see cref="Apply"/> for the axes) and the body drop in metres.</summary>
    private struct Pose
    {
        public float BodyX, BodyY;
        public float HipRoll;
        public float SpinePitch, SpineYaw, SpineRoll;
        public float HeadPitch, HeadYaw, HeadRoll;
        public float LSwing, LAbduct, LTwist, LElbow;
        public float RSwing, RAbduct, RTwist, RElbow;
        public float LHip, LKnee, LAnkle;
        public float RHip, RKnee, RAnkle;
    }

    /// <summary>
    /// Posed every frame wherever the camera looks: the player's own figure, whose hands hold what gameplay
    /// reads. Others are posed less often far away or out of view, with the skipped time made up.
    /// </summary>
    public bool AlwaysPosed { get; set; }

    private PoseDetail? _detail;
    private float _unposed;
    private bool _far;
    // Spreads the far and unseen poses of a crowd over frames instead of all on the same one.
    private float _waitScale = 1f;

    public void LateFrameTick()
    {
        float dt = Time.DeltaTime;
        if (!AlwaysPosed)
        {
            _detail ??= PoseDetail.Of(Engine);
            var center = Transform.Position + new Vector3(0, 0.9f * _scale, 0);
            float wait = _detail.Wait(center, _scale, ref _far, out bool seen);
            _unposed += dt;
            if (_unposed < wait * _waitScale)
            {
                _detail.Skipped(this, this, center, _scale, seen);
                return;
            }
            dt = _unposed;
        }
        _unposed = 0f;
        PoseFor(dt);
    }

    void IPoseCatchUp.CatchUp()
    {
        float dt = _unposed;
        _unposed = 0f;
        PoseFor(dt);
    }

    private void PoseFor(float dt)
    {
        _clock += dt;
        var a = Animator;

        float target = a.GetFloat(Params.Speed);
        if (target <= 0.01f)
            target = a.GetBool(Params.Run) ? RunBoolSpeed : a.GetBool(Params.Walk) ? WalkBoolSpeed : 0f;
        ShownSpeed = Approach(ShownSpeed, target, 14f * dt);
        // Each animator read is a lookup by name: read once a frame, a crowd pays for the sway with them.
        float upper = a.GetLayerWeight(Params.UpperBodyLayer);
        bool phone = a.GetBool(Params.Phone), water = a.GetBool(Params.Water);
        ShownUpperWeight = Approach(ShownUpperWeight, upper, dt / 0.15f);
        _smokeWeight = Approach(_smokeWeight, a.GetBool(Params.Smoke) ? 1f : 0f, dt / 0.4f);
        _workWeight = Approach(_workWeight, a.GetBool(Params.Work) ? 1f : 0f, dt / 0.3f);
        _smokeClock = _smokeWeight > 0f ? _smokeClock + dt : 0f;
        Switch(phone, _phoneOn, _phoneOff, dt);
        Switch(water, _waterOn, _waterOff, dt);
        _phoneWeight = Approach(_phoneWeight, phone ? 1f : 0f, dt / 0.4f);
        _waterWeight = Approach(_waterWeight, water ? 1f : 0f, dt / Poses.WaterRuns);

        if (a.LastTriggerTime != _seenTriggerTime || !ReferenceEquals(a.LastTrigger, _seenTrigger)) ReadTriggers(a);
        if (upper <= 0f) _arrestHeld = false;

        var p = default(Pose);
        Locomotion(ref p, dt);
        Work(ref p, _workWeight);
        Talk(ref p, Since(TTalk), 0);
        Talk(ref p, Since(TTalk0), 1);
        Talk(ref p, Since(TTalk1), 2);
        Wave(ref p, Since(TInteract));
        LookAround(ref p, Since(TLookAround));
        WrongOrder(ref p, Since(TWrongOrder));

        float up = ShownUpperWeight;
        if (up > 0f)
        {
            Smoke(ref p, up * _smokeWeight);
            if (_arrestHeld) Arrest(ref p, up);
            Give(ref p, Since(TGive), up);
            Pick(ref p, Since(TPick), up);
            Punch(ref p, Since(TPunch), up);
        }
        Kneel(ref p, Since(TKneelDown));
        HoldPhone(ref p, _phoneWeight);
        TipCan(ref p, _waterWeight);
        if (LookAt is not null) TurnHeadTo(ref p, LookAt, dt);
        Apply(in p);
        AnimateFace(dt, MathF.Max(Envelope(Since(TTalk), 0.1f, Durations.Talk - 0.3f, Durations.Talk),
            MathF.Max(Envelope(Since(TTalk0), 0.1f, Durations.Talk - 0.3f, Durations.Talk), Envelope(Since(TTalk1), 0.1f, Durations.Talk - 0.3f, Durations.Talk))));
    }

    private bool _phoneShown, _waterShown;

    // A bool turning on starts its pose's clock, turning off starts the closing pose's.
    private void Switch(bool on, PoseClock start, PoseClock end, float dt)
    {
        ref bool shown = ref ReferenceEquals(start, _phoneOn) ? ref _phoneShown : ref _waterShown;
        if (on != shown)
        {
            shown = on;
            if (on) { end.Stop(); start.Start(); }
            else { start.Stop(); end.Start(); }
        }
        start.Advance(Animator, dt);
        end.Advance(Animator, dt);
    }

    private static void HoldPhone(ref Pose p, float w)
    {
        if (w <= 0f) return;
        // Right forearm up in front of the chest, head bent to the screen.
        Mix(ref p.RSwing, 40f, w); Mix(ref p.RAbduct, -10f, w); Mix(ref p.RElbow, 105f, w); Mix(ref p.RTwist, -40f, w);
        Mix(ref p.HeadPitch, 18f, w);
    }

    private static void TipCan(ref Pose p, float w)
    {
        if (w <= 0f) return;
        // Arm out in front, the can's spout tipped down over the pot.
        Mix(ref p.RSwing, 55f, w); Mix(ref p.RAbduct, 4f, w); Mix(ref p.RElbow, 20f, w); Mix(ref p.RTwist, 35f, w);
        Mix(ref p.SpinePitch, 8f, w); Mix(ref p.HeadPitch, 14f, w);
    }

    /// <summary>A phone in the right hand, hidden until the phone pose brings it out.</summary>
    public AnimTrigger AddHandPhone()
    {
        var t = Joint(HandR, "HandMob", new Vector3(0, -0.05f, 0.05f));
        Part(t, ShapeKind.Box, new Vector3(0.07f, 0.14f, 0.015f), Vector3.Zero, Rgba.Hex("#1E2230"), SurfaceKind.Glossy);
        Part(t, ShapeKind.Box, new Vector3(0.06f, 0.12f, 0.005f), new Vector3(0, 0, 0.009f), Rgba.Hex("#7FD3FF"), SurfaceKind.Emissive);
        t.Owner.SetActive(false);
        return Owner.AddComponent(new AnimTrigger { HandMob = t.Owner });
    }

    /// <summary>Every shirt part takes one colour drawn from <paramref name="outfits"/> each time the character is shown.</summary>
    public SetRandomMat AddRandomOutfit(Rgba[] outfits)
    {
        var parts = new List<ShapeRenderer>();
        Owner.GetComponentsInChildren(parts, includeHidden: true);
        parts.RemoveAll(r => r.Color != Look.Shirt);
        var mat = new SetRandomMat { BodyParts = parts.ToArray(), DiffMats = outfits };
        Owner.AddComponent(mat);
        return mat;
    }

    /// <summary>A cigarette between the fingers and a wisp at the mouth for characters who smoke.</summary>
    public CharacterCiggrreteManager AddCigarette()
    {
        var cig = Joint(HandR, "HandCigBurned", new Vector3(0.02f, -0.05f, 0.05f));
        Part(cig, ShapeKind.Cylinder, new Vector3(0.012f, 0.08f, 0.012f), Vector3.Zero, Rgba.Hex("#F4F0E6"));
        var smoke = Joint(Head, "MouthSmoke", new Vector3(0, 0.08f, 0.16f));
        smoke.Owner.AddComponent(new ParticleEffect { Look = ParticleLook.Smoke, Color = Rgba.Hex("#D8D8D8"), Rate = 6, Lifetime = 1.4f, Speed = 0.3f, Size = 0.05f, Gravity = -0.4f, Spread = 25f });
        return Owner.AddComponent(new CharacterCiggrreteManager { HandCigBurned = cig.Owner, MouthSmoke = smoke.Owner });
    }

    private const int TPick = 0, TPunch = 1, TGive = 2, TArrest = 3, TKneelDown = 4, TTalk = 5, TTalk0 = 6,
        TTalk1 = 7, TWrongOrder = 8, TLookAround = 9, TInteract = 10;

    private static readonly string[] Triggers =
    {
        Params.Pick, Params.Punch, Params.Give, Params.Arrest, Params.KneelDown, Params.Talk, Params.Talk0,
        Params.Talk1, Params.WrongOrder, Params.LookAround, Params.Interact,
    };

    // When each trigger last fired, in scaled time; re-read only when the animator saw a new trigger,
    // so a crowd standing about costs a few lookups each.
    private readonly double[] _firedAt = NeverFired();
    private double _seenTriggerTime = double.NegativeInfinity;
    private string? _seenTrigger;

    private static double[] NeverFired()
    {
        var t = new double[Triggers.Length];
        Array.Fill(t, double.NegativeInfinity);
        return t;
    }

    private void ReadTriggers(Animator a)
    {
        _seenTriggerTime = a.LastTriggerTime;
        _seenTrigger = a.LastTrigger;
        double now = Time.TimeExact;
        for (int i = 0; i < Triggers.Length; i++)
        {
            _firedAt[i] = now - a.SecondsSinceTrigger(Triggers[i]);
            a.ConsumeTrigger(Triggers[i]);
        }
        int arrests = a.TriggerCount(Params.Arrest);
        if (arrests != _arrestSeen) { _arrestSeen = arrests; _arrestHeld = true; }
    }

    /// <summary>Seconds since <see cref="Triggers"/>[i] fired, infinity if never.</summary>
    private float Since(int i) => (float)(Time.TimeExact - _firedAt[i]);

    private void Locomotion(ref Pose p, float dt)
    {
        float s = ShownSpeed;
        float run = Smooth01((s - 2.2f) / (5f - 2.2f));
        float moving = Smooth01(s / 0.6f);
        float stride = Lerp(1.35f, 2.4f, run) * _scale;
        _phase += MathF.Tau * s / stride * dt;
        // A catch-up after seconds unposed may go round more than once.
        if (_phase > MathF.Tau) _phase %= MathF.Tau;
        var (sin, cos) = MathF.SinCos(_phase);

        float breath = MathF.Sin(_clock * MathF.Tau * 0.25f);
        float hipAmp = Lerp(26f, 48f, run), kneeAmp = Lerp(38f, 95f, run), armAmp = Lerp(22f, 50f, run);
        float elbow = Lerp(14f, 85f, run);

        p.BodyY = -moving * Lerp(0.025f, 0.06f, run) * sin * sin * _scale;
        // The weight rides over the foot on the ground: the body drifts to that side and the pelvis tips,
        // while the head keeps looking where it is going against the shoulders' swing.
        float walkSway = moving * (1f - 0.6f * run);
        p.BodyX = walkSway * 0.022f * sin * _scale;
        p.HipRoll = walkSway * 3f * sin;
        p.SpinePitch = Lerp(1.5f * breath, Lerp(3f, 13f, run), moving);
        p.SpineYaw = moving * 6f * sin;
        p.HeadYaw = -p.SpineYaw * 0.6f;
        p.HeadPitch = Lerp(-1f * breath, -run * 6f, moving);
        p.LSwing = moving * -armAmp * sin;
        p.RSwing = moving * armAmp * sin;
        p.LAbduct = p.RAbduct = Lerp(6f, 8f, moving);
        // The arm swinging forward bends at the elbow, the one swinging back straightens.
        p.LElbow = Lerp(8f, elbow + 18f * (1f - sin) * 0.5f, moving);
        p.RElbow = Lerp(8f, elbow + 18f * (1f + sin) * 0.5f, moving);
        p.LHip = moving * hipAmp * sin;
        p.RHip = -moving * hipAmp * sin;
        p.LKnee = moving * (5f + kneeAmp * MathF.Max(0f, cos));
        p.RKnee = moving * (5f + kneeAmp * MathF.Max(0f, -cos));
        p.LAnkle = moving * 12f * sin;
        p.RAnkle = -moving * 12f * sin;

        if (StandsStill) return;
        float still = (1f - moving) * (1f - _workWeight);
        Fidget(dt);
        if (still > 0f) StandAbout(ref p, still);
    }

    // Standing about: now and then the weight moves onto the other foot, and the head turns to glance
    // somewhere and back. Timed by the rig's own generator, so it never draws from the game's random source.
    private float _shift, _shiftTo, _nextShift = 3f, _glance, _glanceTo, _nextGlance = 2f, _glanceEnd;
    private uint _fidgetSeed;
    private static int s_rigsBuilt;

    private void Fidget(float dt)
    {
        if (_clock >= _nextShift)
        {
            _shiftTo = _shiftTo > 0f ? -Next01(ref _fidgetSeed) * 0.6f - 0.4f : Next01(ref _fidgetSeed) * 0.6f + 0.4f;
            _nextShift = _clock + 4.5f + 5f * Next01(ref _fidgetSeed);
        }
        if (_clock >= _nextGlance)
        {
            // Never a turn too small to read as a look: 12-40° to either side.
            float side = Next01(ref _fidgetSeed) < 0.5f ? -1f : 1f;
            _glanceTo = side * (12f + 28f * Next01(ref _fidgetSeed));
            _glanceEnd = _clock + 0.8f + 1.2f * Next01(ref _fidgetSeed);
            _nextGlance = _clock + 4f + 6f * Next01(ref _fidgetSeed);
        }
        _shift = Approach(_shift, _shiftTo, dt * 0.9f);
        _glance = Approach(_glance, _clock < _glanceEnd ? _glanceTo : 0f, dt * 90f);
    }

    private void StandAbout(ref Pose p, float w)
    {
        float shift = Smooth01(MathF.Abs(_shift)) * MathF.Sign(_shift) * w;
        // Weight on the left foot (+X side) for a positive shift: that hip rides up, the shoulders tip back
        // the other way, the right knee eases.
        p.BodyX += 0.015f * shift * _scale;
        p.HipRoll += 2.5f * shift;
        p.SpineRoll += -3.5f * shift;
        p.HeadRoll += 1f * shift;
        p.LKnee += 9f * MathF.Max(0f, -shift);
        p.RKnee += 9f * MathF.Max(0f, shift);
        p.HeadYaw += _glance * w;
    }

    private float _lookWeight, _lookYaw, _lookPitch;

    private void TurnHeadTo(ref Pose p, Transform target, float dt)
    {
        bool on = false;
        if (target.Owner.ActiveInHierarchy)
        {
            var d = Owner.Transform.InverseTransformPoint(target.Position) - Head.LocalPosition - Spine.LocalPosition - Hips.LocalPosition;
            float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            float yaw = MathF.Atan2(d.X, d.Z) / Rad;
            // Not over the shoulder: past 100° the body would have to turn, and standing people don't for a glance.
            if (flat < LookReach * _scale && MathF.Abs(yaw) < 100f)
            {
                on = true;
                _lookYaw = Math.Clamp(yaw, -60f, 60f);
                _lookPitch = Math.Clamp(-MathF.Atan2(d.Y, MathF.Max(flat, 0.3f)) / Rad, -20f, 25f);
            }
        }
        _lookWeight = Approach(_lookWeight, on ? 1f : 0f, dt * 2.5f);
        if (_lookWeight <= 0f) return;
        float w = Smooth01(_lookWeight);
        // The head does most of the turn, the shoulders a little; a glance already under way gives way.
        Mix(ref p.HeadYaw, _lookYaw * 0.8f, w);
        Mix(ref p.SpineYaw, p.SpineYaw + _lookYaw * 0.2f, w);
        Mix(ref p.HeadPitch, p.HeadPitch + _lookPitch, w);
    }

    private static float Next01(ref uint seed)
    {
        seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
        return (seed % 1000) / 1000f;
    }

    private void Work(ref Pose p, float w)
    {
        if (w <= 0f) return;
        float beat = MathF.Sin(_clock * MathF.Tau * 1.5f);
        Mix(ref p.SpinePitch, 14f, w); Mix(ref p.HeadPitch, 22f, w);
        Mix(ref p.LSwing, 45f + 8f * beat, w); Mix(ref p.LAbduct, -6f, w); Mix(ref p.LElbow, 50f, w);
        Mix(ref p.RSwing, 45f - 8f * beat, w); Mix(ref p.RAbduct, -6f, w); Mix(ref p.RElbow, 50f, w);
    }

    private void Talk(ref Pose p, float t, int variant)
    {
        float w = Envelope(t, 0.3f, Durations.Talk - 0.4f, Durations.Talk);
        if (w <= 0f) return;
        float nod = MathF.Sin(t * MathF.Tau * 2f), sway = MathF.Sin(t * MathF.Tau * 1.2f);
        Mix(ref p.HeadPitch, 5f + 6f * nod, w);
        switch (variant)
        {
            case 0:
                Mix(ref p.RSwing, 32f + 10f * sway, w); Mix(ref p.RElbow, 70f + 15f * sway, w); Mix(ref p.RAbduct, 12f, w);
                break;
            case 1:
                Mix(ref p.HeadRoll, 6f * sway, w);
                Mix(ref p.LSwing, 28f + 8f * sway, w); Mix(ref p.LElbow, 65f, w); Mix(ref p.LAbduct, 14f, w);
                Mix(ref p.RSwing, 28f - 8f * sway, w); Mix(ref p.RElbow, 65f, w); Mix(ref p.RAbduct, 14f, w);
                break;
            default:
                Mix(ref p.HeadYaw, 10f * sway, w); Mix(ref p.SpineRoll, 3f * sway, w);
                Mix(ref p.LSwing, 35f + 10f * sway, w); Mix(ref p.LElbow, 75f - 15f * sway, w); Mix(ref p.LAbduct, 12f, w);
                break;
        }
    }

    private static void Wave(ref Pose p, float t)
    {
        float w = Envelope(t, 0.25f, Durations.Interact - 0.35f, Durations.Interact);
        if (w <= 0f) return;
        Mix(ref p.RSwing, 20f, w); Mix(ref p.RAbduct, 150f, w);
        Mix(ref p.RElbow, 35f + 25f * MathF.Sin(t * MathF.Tau * 2.5f), w);
        Mix(ref p.HeadRoll, 8f, w);
    }

    private static void LookAround(ref Pose p, float t)
    {
        float w = Envelope(t, 0.4f, Durations.LookAround - 0.5f, Durations.LookAround);
        if (w <= 0f) return;
        float turn = MathF.Sin(t * MathF.Tau / 2.5f);
        Mix(ref p.HeadYaw, 55f * turn, w); Mix(ref p.SpineYaw, 20f * turn, w); Mix(ref p.HeadPitch, -4f, w);
    }

    private static void WrongOrder(ref Pose p, float t)
    {
        float w = Envelope(t, 0.2f, Durations.WrongOrder - 0.35f, Durations.WrongOrder);
        if (w <= 0f) return;
        Mix(ref p.HeadYaw, 25f * MathF.Sin(t * MathF.Tau * 2.5f), w);
        // Shrug: forearms out, palms up.
        Mix(ref p.LSwing, 25f, w); Mix(ref p.LAbduct, 35f, w); Mix(ref p.LElbow, 95f, w); Mix(ref p.LTwist, 30f, w);
        Mix(ref p.RSwing, 25f, w); Mix(ref p.RAbduct, 35f, w); Mix(ref p.RElbow, 95f, w); Mix(ref p.RTwist, 30f, w);
    }

    private void Smoke(ref Pose p, float w)
    {
        if (w <= 0f) return;
        // 4 s loop: raise to the mouth, hold, lower to the chest, rest.
        float c = _smokeClock % 4f;
        float atMouth = c < 1.2f ? Smooth01(c / 1.2f) : c < 2f ? 1f : c < 2.8f ? 1f - Smooth01((c - 2f) / 0.8f) : 0f;
        Mix(ref p.RSwing, Lerp(12f, 60f, atMouth), w);
        Mix(ref p.RAbduct, 0f, w);
        Mix(ref p.RTwist, Lerp(-50f, -60f, atMouth), w);
        Mix(ref p.RElbow, Lerp(120f, 110f, atMouth), w);
        Mix(ref p.HeadPitch, Lerp(0f, -6f, atMouth), w);
    }

    private void Arrest(ref Pose p, float w)
    {
        // Both hands forward and low, working the cuffs.
        float work = 8f * MathF.Sin(_clock * MathF.Tau * 2f);
        Mix(ref p.SpinePitch, 16f, w); Mix(ref p.HeadPitch, 18f, w);
        Mix(ref p.LSwing, 50f, w); Mix(ref p.LAbduct, -12f, w); Mix(ref p.LElbow, 40f + work, w);
        Mix(ref p.RSwing, 50f, w); Mix(ref p.RAbduct, -12f, w); Mix(ref p.RElbow, 40f - work, w);
    }

    private static void Give(ref Pose p, float t, float up)
    {
        float w = up * Envelope(t, 0.3f, Durations.Give - 0.35f, Durations.Give);
        if (w <= 0f) return;
        Mix(ref p.SpinePitch, 8f, w);
        Mix(ref p.RSwing, 75f, w); Mix(ref p.RAbduct, -6f, w); Mix(ref p.RElbow, 10f, w);
    }

    private static void Pick(ref Pose p, float t, float up)
    {
        float w = up * Envelope(t, 0.3f, 0.6f, Durations.Pick);
        if (w <= 0f) return;
        Mix(ref p.SpinePitch, 30f, w); Mix(ref p.HeadPitch, 15f, w);
        Mix(ref p.RSwing, 60f, w); Mix(ref p.RAbduct, -6f, w); Mix(ref p.RElbow, 15f, w);
    }

    private static void Punch(ref Pose p, float t, float up)
    {
        float w = up * Envelope(t, 0.08f, 0.35f, Durations.Punch);
        if (w <= 0f) return;
        // Wind up, then the right fist goes straight out as the torso turns into it.
        float strike = Smooth01((t - 0.12f) / 0.13f);
        Mix(ref p.SpineYaw, Lerp(-15f, 20f, strike), w);
        Mix(ref p.RSwing, Lerp(30f, 88f, strike), w); Mix(ref p.RAbduct, Lerp(10f, -8f, strike), w);
        Mix(ref p.RElbow, Lerp(120f, 5f, strike), w);
        Mix(ref p.LSwing, 45f, w); Mix(ref p.LElbow, 120f, w); Mix(ref p.LAbduct, 5f, w);
    }

    private void Kneel(ref Pose p, float t)
    {
        float w = Envelope(t, Durations.KneelDown, Durations.KneelHold, Durations.KneelHold + Durations.KneelUp);
        if (w <= 0f) return;
        // Right foot planted in front, left knee on the ground, hands raised.
        Mix(ref p.BodyY, -0.44f * _scale, w); Mix(ref p.BodyX, 0f, w); Mix(ref p.HipRoll, 0f, w);
        Mix(ref p.RHip, 90f, w); Mix(ref p.RKnee, 90f, w); Mix(ref p.RAnkle, 0f, w);
        Mix(ref p.LHip, 0f, w); Mix(ref p.LKnee, 90f, w); Mix(ref p.LAnkle, -40f, w);
        Mix(ref p.SpinePitch, 0f, w); Mix(ref p.SpineYaw, 0f, w); Mix(ref p.HeadPitch, 8f, w);
        Mix(ref p.LSwing, 165f, w); Mix(ref p.LAbduct, 20f, w); Mix(ref p.LElbow, 25f, w);
        Mix(ref p.RSwing, 165f, w); Mix(ref p.RAbduct, 20f, w); Mix(ref p.RElbow, 25f, w);
    }

    private void ApplyRest() => Apply(default);

    // Axes: swing turns a limb forward (+Z), abduct away from the body, twist about the limb (positive
    // turns a bent forearm outwards); elbows bend
    // the forearm forward, knees bend the shin back; positive pitch bends the spine and head forward,
    // positive yaw turns them to the character's left.
    private void Apply(in Pose p)
    {
        Body.LocalPosition = _bodyRest + new Vector3(p.BodyX, p.BodyY, 0);
        Hips.LocalRotation = AboutZ(p.HipRoll);
        Spine.LocalRotation = Euler(p.SpineYaw, p.SpinePitch, p.SpineRoll);
        Head.LocalRotation = Euler(p.HeadYaw, p.HeadPitch, p.HeadRoll);
        ShoulderL.LocalRotation = Euler(p.LTwist, -p.LSwing, p.LAbduct);
        ShoulderR.LocalRotation = Euler(-p.RTwist, -p.RSwing, -p.RAbduct);
        ElbowL.LocalRotation = AboutX(-p.LElbow);
        ElbowR.LocalRotation = AboutX(-p.RElbow);
        HipL.LocalRotation = AboutX(-p.LHip);
        HipR.LocalRotation = AboutX(-p.RHip);
        KneeL.LocalRotation = AboutX(p.LKnee);
        KneeR.LocalRotation = AboutX(p.RKnee);
        FootL.LocalRotation = AboutX(-p.LAnkle);
        FootR.LocalRotation = AboutX(-p.RAnkle);
    }

    // Yaw about Y, then pitch about X, then roll about Z, as the platform's euler angles; axes left at zero
    // cost nothing, which is most of them most of the time.
    private static Quaternion Euler(float yaw, float pitch, float roll)
    {
        var q = AboutX(pitch);
        if (yaw != 0f) { var (sy, cy) = MathF.SinCos(yaw * Rad * 0.5f); q = new Quaternion(0, sy, 0, cy) * q; }
        if (roll != 0f) { var (sr, cr) = MathF.SinCos(roll * Rad * 0.5f); q *= new Quaternion(0, 0, sr, cr); }
        return q;
    }

    private static Quaternion AboutZ(float deg)
    {
        if (deg == 0f) return Quaternion.Identity;
        var (s, c) = MathF.SinCos(deg * Rad * 0.5f);
        return new Quaternion(0, 0, s, c);
    }

    private static Quaternion AboutX(float deg)
    {
        if (deg == 0f) return Quaternion.Identity;
        var (s, c) = MathF.SinCos(deg * Rad * 0.5f);
        return new Quaternion(s, 0, 0, c);
    }

    // ---- small maths ----

    private static void Mix(ref float value, float target, float w) => value += (target - value) * w;
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    private static float Smooth01(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    private static float Approach(float value, float target, float step) =>
        value < target ? MathF.Min(value + step, target) : MathF.Max(value - step, target);

    /// <summary>0 before and after, eased up over [0, rise], 1 until holdEnd, eased down by end.</summary>
    private static float Envelope(float t, float rise, float holdEnd, float end)
    {
        if (!(t >= 0f) || t >= end) return 0f;
        if (t < rise) return Smooth01(t / rise);
        if (t <= holdEnd) return 1f;
        return 1f - Smooth01((t - holdEnd) / (end - holdEnd));
    }
}
