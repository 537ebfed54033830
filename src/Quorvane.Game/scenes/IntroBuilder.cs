using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Presentation;
using Quorvane.Game.Shell;
using Quorvane.Game.Town;
using Quorvane.Game.Tutorial;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Scenes;

/// <summary>
/// The opening talk in the backyard: Uncle Tavi hands the business over to the player. About 41 seconds:
/// a crane shot over the yard, then the two of them talking, with cuts to the pots, the workshop and the
/// van as he names them. Everything but the player lives under one object, so hiding it ends the talk.
/// </summary>
public static class IntroBuilder
{
    public const string RootName = "IntroCutscene";
    public const string OldManName = "Uncle Tavi";
    public const string PlayerSpeaker = "You";

    /// <summary>When the talk starts, seconds into the cutscene.</summary>
    public const float TalkStart = 1f;
    /// <summary>The last line starts 36.2 s into the talk and has about four seconds.</summary>
    public const float Length = TalkStart + 36.2f + 4.3f;

    public static readonly (bool OldMan, string Text)[] Lines =
    {
        (true, "There you are! Come on in, and mind the gravel."),
        (false, "Uncle Tavi! You said you had something to show me?"),
        (true, "This yard, the pots, the workshop and the old van: my whole little business. My knees say it's time I passed it on. To you."),
        (false, "To me? Really?"),
        (true, "Really. Grow good plants, pack them with care, and stay out of the police's way."),
        (false, "Where do I start?"),
        (true, "With a pot and a handful of seeds. Order supplies on your phone, the truck drops them in the van, and you deliver every order yourself."),
        (false, "I won't let you down. This place will be the best in town!"),
        (true, "That's the spirit. Your first day starts now. Go on, buy your first pot!"),
    };

    private static readonly Rgba OldManInk = new(255, 196, 92);
    private static readonly Rgba PlayerInk = new(130, 220, 140);

    public static cutsceneManager? Build(Platform.Scene.Scene scene, GameManager game, TownLayout town)
    {
        var player = scene.Find(PlayerBuilder.PlayerName);
        var root = scene.CreateObject(RootName);
        game.CutSceneObj = root;

        // Where the two stand: the player on the start spot, Tavi a few steps ahead of it, so the player
        // already faces him and play begins with the camera behind the player as usual.
        var start = town.PlayerStartSpot;
        Vector3 you = start.Position;
        var ahead = start.Forward with { Y = 0 };
        Vector3 tavi = you + Vector3.Normalize(ahead) * 3.4f;

        var oldManObj = scene.CreateObject("OldMan", root.Transform);
        oldManObj.Transform.Position = tavi;
        oldManObj.Transform.FaceFlat(you);
        var oldMan = CharacterRig.Build(scene, oldManObj.Transform, CharacterLooks.OldMan);
        oldMan.LookAt = player?.GetComponent<CharacterRig>()?.Head;

        var dialogue = root.AddComponent<DialogueManger>();
        dialogue.OldMan = oldMan.Animator;
        dialogue.MainChar = player?.GetComponent<Animator>();
        var voice = scene.CreateObject("IntroVoice", root.Transform).AddComponent(new SoundSource { Group = "SFX", VoicePerClip = true, Volume = 0.9f });
        dialogue._as = voice;
        for (int i = 0; i < Lines.Length; i++)
            dialogue.audioClips[i] = VoiceBabble.Clip("IntroLine" + i, Lines[i].Text, Lines[i].OldMan ? VoiceKind.Elder : VoiceKind.Young, DialogueManger.LineRoom(i) - 0.35f);

        var cameraObj = scene.CreateObject("IntroCamera", root.Transform);
        var camera = cameraObj.AddComponent(new CameraView { Priority = 50, FieldOfView = 50f, ShowsWorldLabels = false });
        var playerOfCutscene = root.AddComponent(new CutscenePlayer { Camera = camera });

        var manager = root.AddComponent<cutsceneManager>();
        manager.Player = playerOfCutscene;
        manager.CutsceneObject = root;
        manager.StartCutScene = Script(dialogue, you, tavi, town);

        BuildScreen(root, dialogue, manager);
        BuildLookTrigger(scene, town);
        return manager;
    }

    private static Cutscene Script(DialogueManger dialogue, Vector3 you, Vector3 tavi, TownLayout town)
    {
        var c = new Cutscene(Length);
        var up = new Vector3(0, 1.55f, 0);
        var youHead = you + up;
        var taviHead = tavi + up * 0.96f;
        var across = Vector3.Normalize(you - tavi);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, across));
        var middle = (youHead + taviHead) * 0.5f;

        Vector3 pots = Average(town.PotSpots);
        Vector3 table = town.StorageTable.Transform.Position;
        Vector3 van = town.VanParkingSpot.Position;
        var toGate = Vector3.Normalize(new Vector3(1, 0, -0.8f));

        // Over one shoulder towards the other face, the look point a little low so faces sit above the
        // subtitles.
        var low = new Vector3(0, -0.35f, 0);
        (Vector3 Eye, Vector3 Look) Over(Vector3 shoulderOf, Vector3 towards, float sideSign) =>
            (shoulderOf - Vector3.Normalize(towards - shoulderOf) * 2.4f + side * 1.0f * sideSign + new Vector3(0, 0.2f, 0), towards + low);

        float L(int line) => TalkStart + DialogueManger.LineStart(line);
        float mid2 = (L(2) + L(3)) * 0.5f;

        // Crane down over the yard from the gate side.
        c.Shot(new CameraShot(0f, L(1), middle + toGate * 22f + new Vector3(0, 13f, 0), middle + low * 3f, middle + toGate * 10f + new Vector3(0, 4.5f, 0), middle + low * 2f));
        var (e1, l1) = Over(taviHead, youHead, 1f);
        c.Shot(new CameraShot(L(1), L(2) - L(1), e1, l1, e1 + across * 0.4f, l1, 45f));
        // "This yard, the pots, the workshop...": along the pots, then the workshop.
        c.Shot(new CameraShot(L(2), mid2 - L(2), pots + new Vector3(6.5f, 2.6f, -6f), pots + new Vector3(-1f, -0.3f, 0),
            pots + new Vector3(3f, 2.4f, -6.5f), pots + new Vector3(-3f, -0.3f, 0), 55f));
        c.Shot(new CameraShot(mid2, L(3) - mid2, table + new Vector3(5f, 2.6f, 8.5f), table + new Vector3(0, 0.3f, 0),
            table + new Vector3(3.5f, 2.2f, 6f), table + new Vector3(0, 0.3f, 0), 55f));
        c.Shot(CameraShot.Still(L(3), L(4) - L(3), youHead - across * 2.4f + side * 1.1f, youHead + low, 40f));
        var (e4, l4) = Over(youHead, taviHead, -1f);
        c.Shot(new CameraShot(L(4), L(5) - L(4), e4, l4, e4 + (taviHead - e4) * 0.2f, l4, 45f));
        c.Shot(CameraShot.Still(L(5), L(6) - L(5), middle + side * 4.6f + new Vector3(0, 0.3f, 0), middle + low * 2f, 50f));
        // "...a pot and a handful of seeds... the truck drops them in the van".
        c.Shot(new CameraShot(L(6), L(7) - L(6), pots + new Vector3(5f, 2.2f, -3f), pots + new Vector3(-1f, 0.1f, 0),
            van + new Vector3(5.5f, 2.6f, -6f), van + new Vector3(0, 0.3f, 0), 55f));
        c.Shot(new CameraShot(L(7), L(8) - L(7), youHead - across * 2.6f - side * 0.9f, youHead + low, youHead - across * 2.0f + side * 1.0f, youHead + low, 42f));
        // Pull back over the two of them as the day begins.
        c.Shot(new CameraShot(L(8), Length - L(8), middle + side * 4f - across * 0.5f + new Vector3(0, 0.4f, 0), middle + low * 2f,
            middle + side * 9f - across * 2f + new Vector3(0, 3.2f, 0), middle + low * 3f, 50f));

        c.Cue(TalkStart, "Talk", () => dialogue.DialoguesCo());
        return c;
    }

    private static Vector3 Average(IReadOnlyList<Transform> spots)
    {
        if (spots.Count == 0) return Vector3.Zero;
        var sum = Vector3.Zero;
        foreach (var s in spots) sum += s.Position;
        return sum / spots.Count;
    }

    /// <summary>Letterbox bars, the subtitle box with one line object per line, and the skip button.</summary>
    private static void BuildScreen(SceneObject root, DialogueManger dialogue, cutsceneManager manager)
    {
        var canvas = root.AddComponent<UiCanvas>();
        canvas.SortOrder = 20;
        var t = root.Transform;
        var barTop = UiKit.Panel(t, "LetterboxTop", new UiPlace(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 96)), new Rgba(8, 6, 12, 255), 0);
        barTop.BlocksTaps = false;
        var barBottom = UiKit.Panel(t, "LetterboxBottom", new UiPlace(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 96)), new Rgba(8, 6, 12, 255), 0);
        barBottom.BlocksTaps = false;

        var box = UiKit.Node(t, "Subtitles", UiPlace.At(0.5f, 1f, 0, -120, 1280, 190));
        for (int i = 0; i < Lines.Length; i++)
        {
            var (isOld, text) = Lines[i];
            var panel = UiKit.Panel(box.Transform, "Dialogue" + i, UiPlace.Fill(), new Rgba(20, 14, 30, 215));
            panel.BlocksTaps = false;
            panel.OutlineColor = (isOld ? OldManInk : PlayerInk).WithAlpha((byte)150);
            UiKit.Label(panel.Owner.Transform, "Speaker", isOld ? OldManName : PlayerSpeaker, UiPlace.At(0, 0, 36, 18, 600, 44),
                UiKit.FontSize.Button, isOld ? OldManInk : PlayerInk, bold: true, align: TextAlign.Left);
            var line = UiKit.Label(panel.Owner.Transform, "Line", text, UiPlace.Fill(36, 66, 36, 16), 40f, UiKit.Palette.Text, align: TextAlign.TopLeft);
            line.Wrap = true;
            panel.Owner.SetActive(false);
            dialogue.dialogues[i] = panel.Owner;
        }

        var skip = UiKit.Button(t, "SkipBtn", "Skip", "Space", UiPlace.At(1, 1, -48, -120, 240, 84), ButtonStyle.Secondary);
        skip.OnTap.Add(manager.OnSkipBtn);
        skip.Owner.SetActive(false);
        manager.SkipBtn = skip.Owner;
    }

    /// <summary>Walking in through the gate during the first days, the player turns towards the workshop.</summary>
    private static void BuildLookTrigger(Platform.Scene.Scene scene, TownLayout town)
    {
        if (scene.Engine.Store.GetInt("TutPlayed", 0) != 0) return;
        var trigger = scene.CreateObject("GateLookTrigger", town.Base.Transform);
        trigger.Transform.LocalPosition = Town.PlayerBase.Gate + new Vector3(-2.5f, 1f, 0);
        var box = trigger.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, Town.PlayerBase.GateWidth);
        box.IsTrigger = true;
        trigger.AddComponent(new CheckTriggerTut { LookAtTarget = town.StorageTable.Transform });
    }
}
