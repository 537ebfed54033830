/*
 * Fixes the order in which the engine calls components: creation, enable, start, tick, late tick,
 * disable and destroy. Recorder components write "label:step" entries into one shared journal, so
 * a single list comparison checks order within and across objects. A test builds its scene in the
 * callback given to _game.Load, steps frames with _game.Frames, and usually clears the journal
 * just before the part it is about. The later tests cover deferred destruction and objects kept
 * across scene loads.
 */
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Shared by the recorders of a test; entries from a scene load stay in it until cleared.
    /// </summary>
    private readonly List<string> _j = new();
    private readonly TestGame _game = new();

    private Recorder Add(SceneObject o, string label) => o.AddComponent(new Recorder(_j, label));

    [Fact]
    public void Scene_load_runs_every_creation_then_every_first_activation_then_ticks()
    {
        _game.Load(s =>
        {
            var a = s.CreateObject("A");
            Add(a, "a");
            var b = s.CreateObject("B");
            Add(b, "b");
            Add(b.CreateChild("C"), "c");
        });

        // Create and enable come as a pair per component, in the order the objects were made, and
        // no start runs until the last pair is done. Load alone gets this far; ticking needs a
        // frame.
        Assert.Equal(new[] { "a:create", "a:enable", "b:create", "b:enable", "c:create", "c:enable", "a:start", "b:start", "c:start" }, _j);
        _j.Clear();
        _game.Frames();
        // The late ticks form a second pass, after the last ordinary tick.
        Assert.Equal(new[] { "a:tick", "b:tick", "c:tick", "a:late", "b:late", "c:late" }, _j);
        _game.AssertNoErrors();
    }

    [Fact]
    public void Object_shown_late_runs_its_creation_at_once_and_starts_before_its_first_tick()
    {
        SceneObject hidden = null!;
        _game.Load(s =>
        {
            hidden = s.CreateObject("Hidden");
            Add(hidden, "h");
            // Hidden before the scene goes live, so the load and the three frames after it must
            // not run even its creation.
            hidden.SetActive(false);
        });
        _game.Frames(3);
        Assert.Empty(_j);

        hidden.SetActive(true);
        // No frame has run since SetActive, so creation and enable happen inside that call; start
        // waits for the next frame.
        Assert.Equal(new[] { "h:create", "h:enable" }, _j);

        _game.Frames();
        Assert.Equal(new[] { "h:create", "h:enable", "h:start", "h:tick", "h:late" }, _j);
    }

    [Fact]
    public void Object_instantiated_during_a_tick_is_created_at_once_and_ticks_from_the_next_frame()
    {
        Recorder spawner = null!;
        _game.Load(s => spawner = Add(s.CreateObject("Spawner"), "s"));
        SceneObject? made = null;
        spawner.OnTick = () =>
        {
            // Cleared first so that the object is spawned once and not again on the next frame.
            spawner.OnTick = null;
            made = _game.Engine.ActiveScene!.Instantiate(root =>
            {
                Add(root, "t1");
                Add(root.CreateChild("Part"), "t2");
            }, spawner.Transform, "Made");
        };
        _j.Clear();

        _game.Frames();
        // The new components are created in the middle of the spawner's tick but get neither tick
        // nor late tick in this frame.
        Assert.Equal(new[] { "s:tick", "t1:create", "t1:enable", "t2:create", "t2:enable", "s:late" }, _j);
        Assert.Same(spawner.Owner, made!.Parent);

        _j.Clear();
        _game.Frames();
        // Pending starts run before the frame's first tick, even that of the older spawner.
        Assert.Equal(new[] { "t1:start", "t2:start", "s:tick", "t1:tick", "t2:tick", "s:late", "t1:late", "t2:late" }, _j);
    }

    private sealed class NeedsPartner : Component
    {
        public Plain? FoundInCreation;
        /// <summary>
        /// Looks from the parent downward, so it can find a partner on a sibling object.
        /// </summary>
        protected internal override void OnCreation() => FoundInCreation = Owner.Parent!.GetComponentInChildren<Plain>(includeHidden: true);
    }

    /// <summary>
    /// Second is added after First, so First can only find it if creation steps wait until the
    /// whole template has been built.
    /// </summary>
    [Fact]
    public void Template_components_see_each_other_in_their_creation_steps()
    {
        var host = _game.Spawn();
        NeedsPartner first = null!;
        host.Owner.Scene.Instantiate(root =>
        {
            first = root.CreateChild("First").AddComponent<NeedsPartner>();
            root.CreateChild("Second").AddComponent<Plain>();
        }, host.Transform);

        Assert.NotNull(first.FoundInCreation);
        // The host stands above the template's root, where the search begins, so the result has to
        // come from the template itself.
        Assert.NotSame(host, first.FoundInCreation);
    }

    [Fact]
    public void Disable_and_enable_send_notices_without_repeating_creation_or_start()
    {
        Recorder r = null!;
        SceneObject child = null!;
        _game.Load(s =>
        {
            var o = s.CreateObject("O");
            r = Add(o, "r");
            child = o.CreateChild("Child");
            Add(child, "c");
        });
        _game.Frames();
        _j.Clear();

        // Switching off one component leaves its object active, so the child keeps ticking.
        r.Enabled = false;
        _game.Frames();
        r.Enabled = true;
        Assert.Equal(new[] { "r:disable", "c:tick", "c:late", "r:enable" }, _j);

        _j.Clear();
        // Hiding the object reaches the whole subtree, parent first. The child's own flag,
        // ActiveSelf, stays true, which is why it comes back when the parent does.
        r.Owner.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        _game.Frames();
        r.Owner.SetActive(true);
        Assert.Equal(new[] { "r:disable", "c:disable", "r:enable", "c:enable" }, _j);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_takes_the_children()
    {
        Recorder killer = null!, victim = null!;
        SceneObject victimChild = null!;
        _game.Load(s =>
        {
            killer = Add(s.CreateObject("Killer"), "k");
            victim = Add(s.CreateObject("Victim"), "v");
            victimChild = victim.Owner.CreateChild("VictimChild");
            Add(victimChild, "vc");
        });
        // Destroy only marks the object: it is still alive right after the call, and it and its
        // child finish their tick and late tick in this frame.
        killer.OnTick = () => { victim.Owner.Destroy(); Assert.False(victim.Owner.IsDestroyed); };
        _j.Clear();

        _game.Frames();
        // After the last late tick the whole subtree is disabled, then the whole subtree
        // destroyed, parents before children in both passes.
        Assert.Equal(new[] { "k:tick", "v:tick", "vc:tick", "k:late", "v:late", "vc:late", "v:disable", "vc:disable", "v:destroy", "vc:destroy" }, _j);
        Assert.True(victim.Owner.IsDestroyed);
        Assert.True(victimChild.IsDestroyed);
        Assert.DoesNotContain(victim.Owner, _game.Engine.ActiveScene!.Roots);

        killer.OnTick = null;
        _j.Clear();
        _game.Frames();
        Assert.Equal(new[] { "k:tick", "k:late" }, _j);
        // Only the killer is left, so destroyed components must also leave the engine's ticking
        // list.
        Assert.Equal(1, _game.Engine.TickingComponents);
    }

    /// <summary>
    /// Asks to be kept as its first step of life. KeepAcrossScenes returns true for the first
    /// object under a key and false for a later one under the same key.
    /// </summary>
    private sealed class KeptService : Recorder
    {
        public KeptService(List<string> j, string label) : base(j, label) { }
        public bool Kept;
        protected internal override void OnCreation()
        {
            base.OnCreation();
            Kept = Owner.KeepAcrossScenes("service");
        }
    }

    [Fact]
    public void Kept_object_survives_a_scene_load_and_the_second_copy_removes_itself()
    {
        KeptService first = null!, copy = null!;
        Recorder sceneOnly = null!;
        // This builder runs only when scene 1 is loaded, so copy stays null until then.
        _game.Engine.Scenes.Register(1, "Next", s => copy = s.CreateObject("Service").AddComponent(new KeptService(_j, "copy")));
        _game.Load(s =>
        {
            first = s.CreateObject("Service").AddComponent(new KeptService(_j, "first"));
            sceneOnly = Add(s.CreateObject("Local"), "local");
        });
        Assert.True(first.Kept);
        _game.Frames();
        _j.Clear();

        _game.Engine.Scenes.Load(1);
        _game.Frames();

        // The copy is refused and destroyed before it ever starts or ticks, and the object that
        // was not kept goes with the old scene.
        Assert.False(copy.Kept);
        Assert.True(copy.Owner.IsDestroyed);
        Assert.DoesNotContain("copy:start", _j);
        Assert.DoesNotContain("copy:tick", _j);
        Assert.Contains("local:destroy", _j);
        Assert.True(sceneOnly.Owner.IsDestroyed);
        Assert.False(first.Owner.IsDestroyed);

        _j.Clear();
        _game.Frames();
        Assert.Equal(new[] { "first:tick", "first:late" }, _j);
    }

    [Fact]
    public void Object_kept_while_its_scene_is_being_built_goes_live_with_that_scene()
    {
        Recorder kept = null!;
        _game.Load(s =>
        {
            var o = s.CreateObject("Keeper");
            kept = Add(o, "kept");
            // Called while the builder is still running, so the object moves to the persistent
            // scene before it has gone live; it must still be activated and ticked.
            o.KeepAcrossScenes("keeper");
        });
        _game.Frames();

        Assert.True(kept.Owner.ActiveInHierarchy);
        Assert.Contains("kept:tick", _j);
        Assert.Same(_game.Engine.PersistentScene, kept.Owner.Scene);
    }
}
