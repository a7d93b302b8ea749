/*
 * Checks the life of scene objects and components: the order of their callbacks, showing and
 * hiding, destruction, scene loading and the way poses combine. Small component classes at the end
 * record each callback in a list, and the tests compare that list with the expected order.
 * Creation, activation and destruction take effect within the call itself, while Start, Update and
 * LateUpdate need a frame. A test therefore steps the engine between changing the scene and
 * reading what the phases logged.
 */
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Engine.Tests;

public class SceneTests
{
    [Fact]
    public void Lifecycle_runs_awake_enable_start_update_then_disable_destroy()
    {
        using var host = TestEngine.Create();
        SceneObject holder = host.Engine.CreateObject("holder");
        var probe = holder.AddComponent<Probe>();
        // Both callbacks run inside AddComponent, before any frame.
        Assert.Equal(["Awake", "OnEnable"], probe.Calls);

        host.Engine.Frames(2);
        // Start runs once, ahead of the first Update, and the second frame repeats just the two
        // update phases.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate"], probe.Calls);

        probe.Calls.Clear();
        holder.Destroy();
        // No frame is stepped after Destroy, so both callbacks must have run during that call.
        Assert.Equal(["OnDisable", "OnDestroy"], probe.Calls);
        Assert.True(probe.IsDestroyed);
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_when_the_object_is_shown()
    {
        using var host = TestEngine.Create();
        SceneObject parent = host.Engine.CreateObject("parent");
        SceneObject child = host.Engine.CreateObject("child", parent);
        // The child's own active state is untouched. It counts as inactive because its parent is
        // hidden, which holds back even Awake.
        parent.SetActive(false);
        var probe = child.AddComponent<Probe>();
        host.Engine.Frames(1);
        Assert.Empty(probe.Calls);

        parent.SetActive(true);
        host.Engine.Frames(1);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], probe.Calls);
    }

    [Fact]
    public void Destroying_objects_from_an_update_is_safe_for_the_rest_of_the_frame()
    {
        using var host = TestEngine.Create();
        // The victims are made before the killer, so they run earlier in each phase and are
        // destroyed while the Update phase is still going.
        var victims = Enumerable.Range(0, 5).Select(i => host.Engine.CreateObject($"victim{i}").AddComponent<Probe>()).ToList();
        host.Engine.CreateObject("killer").AddComponent<Killer>().Victims = [.. victims.Select(v => v.SceneObject)];

        // In the second and third frames the killer destroys the same objects again, so a repeated
        // Destroy must do no harm.
        host.Engine.Frames(3);

        Assert.All(victims, v => Assert.True(v.IsDestroyed));
        // The killer's component is the one left running.
        Assert.Equal(1, host.Engine.Components.RunningCount);
    }

    [Fact]
    public void Loading_a_scene_destroys_its_objects_and_keeps_persistent_ones()
    {
        using var host = TestEngine.Create();
        GameEngine engine = host.Engine;
        engine.Scenes.Register(new SceneDefinition(0, "First", (e, _) => e.CreateObject("first-thing")));
        engine.Scenes.Register(new SceneDefinition(1, "Second", (e, _) => e.CreateObject("second-thing")));
        engine.Scenes.LoadSceneImmediately(0);
        SceneObject keeper = engine.CreateObject("keeper");
        keeper.MakePersistent();
        // The reference is kept because Find can't return the object once it is destroyed.
        SceneObject doomed = engine.Find("first-thing")!;

        engine.Scenes.LoadScene(1);
        // LoadScene only requests the change. The old scene stays whole until the next frame
        // carries it out.
        Assert.NotNull(engine.Find("first-thing"));
        engine.Frames(1);

        Assert.True(doomed.IsDestroyed);
        Assert.Null(engine.Find("first-thing"));
        Assert.NotNull(engine.Find("second-thing"));
        Assert.Same(keeper, engine.Find("keeper"));
        Assert.Equal(1, engine.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Each_phase_runs_every_component_that_has_it_inherited_or_not_in_the_order_they_started_running()
    {
        using var host = TestEngine.Create();
        var heard = new List<string>();
        var first = host.Engine.CreateObject("first").AddComponent<Inheriting>();
        // Has no update phase at all, and sits between the others to show that it leaves their
        // order alone.
        host.Engine.CreateObject("quiet").AddComponent<Quiet>();
        var second = host.Engine.CreateObject("second").AddComponent<LateOnly>();
        var third = host.Engine.CreateObject("third").AddComponent<Inheriting>();
        // The components share one list from here on, so their entries interleave in the order the
        // engine calls them.
        foreach (Heard h in new Heard[] { first, second, third })
        {
            h.Into = heard;
        }

        host.Engine.Frames(1);
        // One phase finishes for every component before the next begins. The second object appears
        // just in the late phase, as it has no Update.
        Assert.Equal(["first update", "third update", "first late", "second late", "third late"], heard);

        // Shown again, a component goes to the end of each phase it has.
        heard.Clear();
        first.Enabled = false;
        // Enabling counts as starting to run anew, so first now follows third in both phases.
        first.Enabled = true;
        host.Engine.Frames(1);
        Assert.Equal(["third update", "first update", "second late", "third late", "first late"], heard);
    }

    [Fact]
    public void A_sleeping_late_update_is_passed_over_and_when_woken_runs_again_in_its_old_place()
    {
        using var host = TestEngine.Create();
        var heard = new List<string>();
        var a = host.Engine.CreateObject("a").AddComponent<Sleeper>();
        var b = host.Engine.CreateObject("b").AddComponent<Sleeper>();
        var c = host.Engine.CreateObject("c").AddComponent<Sleeper>();
        foreach (Sleeper sleeper in new[] { a, b, c })
        {
            sleeper.Into = heard;
        }

        // The component goes to sleep at the end of its next call, so this frame still logs it.
        b.SleepAfterNextCall = true;
        host.Engine.Frames(1);
        Assert.Equal(["a late", "b late", "c late"], heard);

        // The hole a leaves moves the others up while b sleeps; shown again, a goes to the end.
        heard.Clear();
        a.Enabled = false;
        host.Engine.Frames(1);
        a.Enabled = true;
        // With a disabled and b asleep, only c is called.
        Assert.Equal(["c late"], heard);

        heard.Clear();
        b.Wake();
        host.Engine.Frames(1);
        // Sleep kept b's place ahead of c, whereas disabling cost a its place and put it last.
        Assert.Equal(["b late", "c late", "a late"], heard);

        // A sleeper that is disabled and enabled again is called again.
        heard.Clear();
        b.SleepAfterNextCall = true;
        host.Engine.Frames(1);
        b.Enabled = false;
        b.Enabled = true;
        host.Engine.Frames(1);
        // The first three entries come from the frame in which b falls asleep. Re-enabling then
        // ends the sleep without a Wake, but moves b to the end, which gives c, a, b.
        Assert.Equal(["b late", "c late", "a late", "c late", "a late", "b late"], heard);
    }

    [Fact]
    public void Child_poses_compose_with_their_parents()
    {
        using var host = TestEngine.Create();
        SceneObject parent = host.Engine.CreateObject("parent");
        SceneObject child = host.Engine.CreateObject("child", parent);
        parent.Transform.Position = new System.Numerics.Vector3(10f, 0f, 1f);
        parent.Transform.Rotation = 90f;
        // The parent's quarter turn carries the offset (1, 0) to (0, 1). Added to the parent's
        // position this gives (10, 1), and the depths add up to 1 + 2 = 3.
        child.Transform.LocalPosition = new System.Numerics.Vector3(1f, 0f, 2f);

        Assert.Equal(10f, child.Position.X, 4);
        Assert.Equal(1f, child.Position.Y, 4);
        Assert.Equal(3f, child.Position.Z, 4);

        // Setting a world position works backwards: the offset from the parent is (0, 5), and
        // undoing the 90 degree turn makes it (5, 0) locally.
        child.Transform.Position = new System.Numerics.Vector3(10f, 5f, 3f);
        Assert.Equal(5f, child.Transform.LocalPosition.X, 4);
        Assert.Equal(0f, child.Transform.LocalPosition.Y, 4);
    }

    /// <summary>
    /// Records the name of each lifecycle callback as it runs, so Calls is the exact sequence for
    /// one component.
    /// </summary>
    private sealed class Probe : Component
    {
        public List<string> Calls { get; } = [];

        protected override void Awake() => Calls.Add(nameof(Awake));

        protected override void OnEnable() => Calls.Add(nameof(OnEnable));

        protected override void Start() => Calls.Add(nameof(Start));

        protected override void Update() => Calls.Add(nameof(Update));

        protected override void LateUpdate() => Calls.Add(nameof(LateUpdate));

        protected override void OnDisable() => Calls.Add(nameof(OnDisable));

        protected override void OnDestroy() => Calls.Add(nameof(OnDestroy));
    }

    /// <summary>
    /// Logs its late update under its object's name. Into starts as a list of its own, so a call
    /// before the test shares a list can't fail on null.
    /// </summary>
    private abstract class Heard : Component
    {
        public List<string> Into { get; set; } = [];

        protected override void LateUpdate() => Into.Add($"{SceneObject.Name} late");
    }

    private abstract class Updating : Heard
    {
        protected override void Update() => Into.Add($"{SceneObject.Name} update");
    }

    /// <summary>
    /// Declares no callbacks itself. Both phases come from base classes, so the engine must find
    /// inherited overrides too.
    /// </summary>
    private sealed class Inheriting : Updating
    {
    }

    private sealed class LateOnly : Heard
    {
    }

    private sealed class Sleeper : Heard
    {
        public bool SleepAfterNextCall { get; set; }

        /// <summary>
        /// Opens the protected wake call to the tests, which act from outside the component.
        /// </summary>
        public void Wake() => WakeLateUpdate();

        protected override void LateUpdate()
        {
            // Logging comes first, so the call that puts the component to sleep is itself heard.
            base.LateUpdate();
            if (SleepAfterNextCall)
            {
                // Cleared so that one request gives one sleep. Left set, the component would fall
                // asleep again after the first call following each wake.
                SleepAfterNextCall = false;
                SleepLateUpdate();
            }
        }
    }

    private sealed class Quiet : Component
    {
    }

    private sealed class Killer : Component
    {
        public List<SceneObject> Victims { get; set; } = [];

        protected override void Update()
        {
            // Runs through the whole list in every frame, including objects destroyed in an
            // earlier one.
            foreach (SceneObject victim in Victims)
            {
                victim.Destroy();
            }
        }
    }
}
