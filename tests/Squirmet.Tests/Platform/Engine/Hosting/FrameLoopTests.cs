/*
 * Records lifecycle calls in a shared journal to fix the order in which a frame runs: starts,
 * updates, tweens, delayed calls and routines, late updates, then the render hooks. Probe writes
 * the entries, and small helper components create or destroy objects in the middle of a frame.
 * Other tests cover activation and scene loading, where the moment a change takes effect matters
 * as much as the change itself. HeadlessHost runs a frame only when told to, so the state between
 * frames can be checked too.
 */
using Squirmet.Platform.Engine;
using Squirmet.Platform.Tweening;

namespace Squirmet.Tests.Platform.Engine;

public class FrameLoopTests
{
    /// <summary>Writes every lifecycle call into a shared journal.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Must be set before the object joins an active scene, because Awake already writes to it.
        /// </summary>
        public List<string> journal = null!;
        public string label = "";
        public bool tweenOnStart;
        public bool invokeOnStart;
        public bool routineOnStart;

        protected internal override void Awake() => journal.Add(label + ".Awake");

        /// <summary>
        /// Each option uses no delay, so the journal shows where in the frame the tween, the
        /// delayed call and the routine are handled, not how long they wait.
        /// </summary>
        protected internal override void Start()
        {
            journal.Add(label + ".Start");
            if (tweenOnStart)
                Tween.Value(sceneObject, 0, 1, 0).OnComplete(() => journal.Add(label + ".TweenDone"));
            // Scheduled is called by name, so nothing in the code calls it directly.
            if (invokeOnStart) Invoke(nameof(Scheduled), 0);
            if (routineOnStart) StartRoutine(Waits());
        }

        protected internal override void Update() => journal.Add(label + ".Update");
        protected internal override void LateUpdate() => journal.Add(label + ".LateUpdate");
        protected internal override void OnDestroy() => journal.Add(label + ".OnDestroy");

        private void Scheduled() => journal.Add(label + ".Invoked");

        /// <summary>
        /// The yield hands control back until the next frame, so the entry appears in frame two,
        /// after the updates.
        /// </summary>
        private System.Collections.IEnumerator Waits()
        {
            yield return null;
            journal.Add(label + ".Routine");
        }
    }

    private static Probe AddProbe(SceneObject o, List<string> journal, string label)
    {
        // Fields must be in place before Awake, so build on a template and then join the scene.
        var p = o.AddComponent<Probe>();
        p.journal = journal;
        p.label = label;
        return p;
    }

    [Fact]
    public void Start_runs_before_the_first_update_in_scene_order_and_phases_keep_their_order()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var controller = new SceneObject("Controller");
        AddProbe(controller, journal, "Controller").tweenOnStart = true;
        var hud = new SceneObject("Hud");
        var hudProbe = AddProbe(hud, journal, "Hud");
        hudProbe.invokeOnStart = true;
        hudProbe.routineOnStart = true;
        var child = new SceneObject("HudChild", hud);
        AddProbe(child, journal, "HudChild");
        // Roots run in the order they are added, and a child follows its parent, which gives
        // Controller, Hud, HudChild in each phase.
        host.scene.AddRoot(controller);
        host.scene.AddRoot(hud);

        host.Step();
        host.Step();

        // The first frame ends with the first HudChild.LateUpdate. The second has no Awake or
        // Start entries, as those run once.
        Assert.Equal(new[]
        {
            "Controller.Awake", "Hud.Awake", "HudChild.Awake",
            "Controller.Start", "Hud.Start", "HudChild.Start",
            "Controller.Update", "Hud.Update", "HudChild.Update",
            "Controller.TweenDone", "Hud.Invoked",
            "Controller.LateUpdate", "Hud.LateUpdate", "HudChild.LateUpdate",
            "Controller.Update", "Hud.Update", "HudChild.Update",
            "Hud.Routine",
            "Controller.LateUpdate", "Hud.LateUpdate", "HudChild.LateUpdate",
        }, journal);
    }

    [Fact]
    public void An_object_created_during_update_starts_in_the_next_frame_before_its_first_update()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var spawner = host.scene.CreateObject("Spawner");
        var s = spawner.AddComponent<Spawner>();
        // Setting this after AddComponent is early enough, because Spawner reads it only in
        // Update.
        s.journal = journal;

        host.Step();
        // The new object wakes as it joins the scene, but this frame's starts are already over, so
        // Start and both updates wait.
        Assert.Equal(new[] { "New.Awake" }, journal);
        host.Step();
        Assert.Equal(new[] { "New.Awake", "New.Start", "New.Update", "New.LateUpdate" }, journal);
    }

    private sealed class Spawner : Component
    {
        public List<string> journal = null!;
        private bool _done;

        protected internal override void Update()
        {
            // Without this guard a further object would appear in every frame and spoil the
            // journal of the second step.
            if (_done) return;
            _done = true;
            var t = new SceneObject("New");
            AddProbe(t, journal, "New");
            // The probe is complete before this line, which brings it into the live scene and so
            // triggers Awake.
            t.SetParent(sceneObject, false);
        }
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        // Keeper joins before Victim, so the killer's Update comes first and Victim has not been
        // updated yet when it is destroyed.
        var keeper = host.scene.CreateObject("Keeper");
        var victim = new SceneObject("Victim");
        AddProbe(victim, journal, "Victim");
        host.scene.AddRoot(victim);
        var killer = keeper.AddComponent<Killer>();
        killer.victim = victim;
        host.Step(); // Victim starts, updates; killer destroys it during its Update (it runs first)

        Assert.Contains("Victim.OnDestroy", journal);
        Assert.True(victim.isDestroyed);
        Assert.Null(victim.scene);
        // Only Keeper is left once the frame has ended.
        Assert.Equal(1, host.scene.rootCount);
        // It was still reachable during the frame, but no longer updated once destroyed.
        Assert.Equal(1, killer.rootsSeenAfterDestroy);
        Assert.DoesNotContain("Victim.Update", journal);
    }

    private sealed class Killer : Component
    {
        public SceneObject victim = null!;
        public int rootsSeenAfterDestroy;

        protected internal override void Update()
        {
            if (victim.isDestroyed) return;
            Destroy(victim);
            // Subtracts Keeper itself, so 1 means that the victim is still listed as a root right
            // after Destroy.
            rootsSeenAfterDestroy = scene!.rootCount - 1;
        }
    }

    [Fact]
    public void Deactivated_objects_do_not_update_and_wake_when_activated()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var panel = new SceneObject("Panel");
        // Switched off before it joins the scene, otherwise AddRoot would wake it.
        panel.SetActive(false);
        AddProbe(panel, journal, "Panel");
        host.scene.AddRoot(panel);
        host.Step();
        Assert.Empty(journal);

        panel.SetActive(true);
        // Awake runs inside SetActive, while Start waits for the next frame.
        Assert.Equal(new[] { "Panel.Awake" }, journal);
        host.Step();
        Assert.Equal(new[] { "Panel.Awake", "Panel.Start", "Panel.Update", "Panel.LateUpdate" }, journal);
    }

    [Fact]
    public void A_scene_load_rebuilds_the_scene_after_the_frame()
    {
        int builds = 0;
        // The callback fills each new scene: once when the host is made and once more for the
        // load, hence two builds.
        var host = new HeadlessHost(build: scene =>
        {
            builds++;
            scene.CreateObject("Engine");
        });
        var first = host.scene;
        var oldEngine = first.Find("Engine")!;
        first.LoadScene("Main");
        Assert.Same(first, host.scene); // nothing happens before the frame ends
        host.Step();

        Assert.Equal(2, builds);
        // A load swaps in a new Scene object, so a reference held from before, like first, no
        // longer leads to the running scene.
        Assert.NotSame(first, host.scene);
        Assert.True(oldEngine.isDestroyed);
        Assert.NotNull(host.scene.Find("Engine"));
    }

    [Fact]
    public void The_headless_host_runs_the_after_render_hooks_after_each_frame()
    {
        var host = new HeadlessHost();
        var cam = host.scene.CreateObject("Main Camera").AddComponent<Camera>();
        var order = new List<string>();
        // The hook is called although the host is headless, and it comes after LateUpdate in the
        // same frame.
        cam.onPostRender = () => order.Add("render");
        host.scene.CreateObject("Late").AddComponent<LateProbe>().order = order;
        host.Step();
        host.Step();
        Assert.Equal(new[] { "late", "render", "late", "render" }, order);
    }

    private sealed class LateProbe : Component
    {
        public List<string> order = null!;
        protected internal override void LateUpdate() => order.Add("late");
    }
}
