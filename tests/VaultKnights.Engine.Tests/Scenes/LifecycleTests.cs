/*
 * Pins down how a Device drives its objects: the order of component callbacks, creation order
 * within a frame, waking under inactive parents, world transforms, scene replacement and
 * templates. Small nested components write the calls they receive into lists, and the tests
 * advance the device by hand with Step and compare the lists. Probe keeps a list per instance,
 * while StartOnly and UpdateOnly share the static Order so that calls from different objects can
 * be seen in one sequence. Each Step is one frame, so where a Step stands in a test decides what
 * may be in the list.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.Tests.Scenes;

public class LifecycleTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void Update() => Calls.Add("Update");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
        protected override void OnApplicationPause(bool paused) => Calls.Add(paused ? "Pause" : "Resume");
        protected override void OnApplicationQuit() => Calls.Add("Quit");
    }

    [Fact]
    public void Components_get_their_calls_in_life_cycle_order()
    {
        var device = new Device();
        var probe = device.Create("p").AddComponent<Probe>();
        // The first step yields Start and Update, the second Update alone, and the one while
        // inactive nothing. No step follows the reactivation, so its OnEnable has no Update after
        // it. Destroy on an active object gives OnDisable and then OnDestroy within the call
        // itself, without a further frame.
        device.Step(0.016);
        device.Step(0.016);
        probe.Object.SetActive(false);
        device.Step(0.016);
        probe.Object.SetActive(true);
        device.NotifyPause(true);
        device.NotifyPause(false);
        device.NotifyQuit();
        probe.Object.Destroy();

        Assert.Equal(new[]
        {
            "Awake", "OnEnable", "Start", "Update", "Update", "OnDisable", "OnEnable",
            "Pause", "Resume", "Quit", "OnDisable", "OnDestroy",
        }, probe.Calls);
    }

    /// <summary>
    /// Shared by the components of the creation order test and cleared before each frame it checks,
    /// so that each comparison covers one frame.
    /// </summary>
    private static readonly List<string> Order = new();

    private sealed class StartOnly : Component
    {
        public string Name = "";
        protected override void Start() => Order.Add($"{Name}.Start");
    }

    private class UpdateOnly : Component
    {
        public string Name = "";
        /// <summary>
        /// Set to null after it has run, so the object it creates appears once. A new action
        /// assigned from inside the callback would be lost.
        /// </summary>
        public Action? OnFirstUpdate;
        protected override void Update()
        {
            Order.Add($"{Name}.Update");
            OnFirstUpdate?.Invoke();
            OnFirstUpdate = null;
        }
    }

    private sealed class Plain : Component;

    [Fact]
    public void Frames_start_and_update_in_creation_order_whatever_calls_a_class_has_and_newcomers_wait_a_frame()
    {
        Order.Clear();
        var device = new Device();
        var a = device.Create("a").AddComponent(new UpdateOnly { Name = "a" });
        device.Create("plain").AddComponent<Plain>();
        var late = device.Create("late");
        late.SetActive(false);
        late.AddComponent(new StartOnly { Name = "late" });
        device.Create("b").AddComponent(new StartOnly { Name = "b" });
        a.OnFirstUpdate = () => device.Create("c").AddComponent(new UpdateOnly { Name = "c" });

        // b.Start comes after a.Update, so a frame goes through the components one by one in
        // creation order and does not run every Start first. The object late is inactive, and c,
        // created during a's update, has to wait.
        device.Step(0.016);
        Assert.Equal(new[] { "a.Update", "b.Start" }, Order);
        Order.Clear();
        // Although late is activated after b has started, it takes its place by creation and runs
        // ahead of c, which gets its first update in this frame.
        late.SetActive(true);
        device.Step(0.016);
        Assert.Equal(new[] { "a.Update", "late.Start", "c.Update" }, Order);
        Order.Clear();
        device.Step(0.016);
        Assert.Equal(new[] { "a.Update", "c.Update" }, Order);
        Assert.Equal(new[] { "a", "c" }, device.FindAll<UpdateOnly>().Select(u => u.Name));
        Assert.Equal(new[] { "late", "b" }, device.FindAll<StartOnly>().Select(s => s.Name));
        // The five are a, plain, late, b and c; plain counts although it has no calls of its own.
        Assert.Equal(5, device.FindAll<Component>().Count());
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_when_the_object_first_becomes_active()
    {
        var device = new Device();
        var parent = device.Create("parent");
        parent.SetActive(false);
        // The child itself is active; its parent alone holds it back, and that must delay even
        // Awake.
        var probe = device.Create("child", parent).AddComponent<Probe>();
        device.Step(0.016);
        Assert.Empty(probe.Calls);
        parent.SetActive(true);
        device.Step(0.016);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, probe.Calls);
    }

    [Fact]
    public void World_transforms_compose_through_the_hierarchy_and_survive_reparenting()
    {
        var device = new Device();
        var root = device.Create("root");
        root.LocalPosition = new Vector3(10, 0, 0);
        root.LocalEulerAngles = new Vector3(0, 0, 90);
        root.LocalScale = new Vector3(2, 2, 2);
        var child = device.Create("child", root);
        child.LocalPosition = new Vector3(1, 0, 0);

        // Scale, then rotation, then translation: (1, 0, 0) doubles to (2, 0, 0), turns 90 degrees
        // about z to (0, 2, 0) and moves by 10 to (10, 2, 0).
        AssertNear(new Vector3(10, 2, 0), child.Position);
        // SetParent keeps the world position in both directions, so the local one has to be
        // recomputed from the old and the new parent.
        child.SetParent(null);
        AssertNear(new Vector3(10, 2, 0), child.Position);
        child.Position = new Vector3(3, 4, 5);
        child.SetParent(root);
        AssertNear(new Vector3(3, 4, 5), child.Position);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 180, 0)]
    [InlineData(10, 270, 350)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotations.FromEuler(x, y, z);
        var back = Rotations.FromEuler(Rotations.ToEuler(q));
        // The angles may come back as another triple for the same turn, so rotations are compared.
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void A_scene_load_keeps_marked_objects_and_replaces_the_rest_on_the_next_frame()
    {
        var device = new Device();
        device.Scenes.Register("A", d => d.Create("fromA"));
        device.Scenes.Register("B", d => d.Create("fromB"));
        device.Scenes.LoadNow("A");
        var kept = device.Create("manager");
        kept.KeepAcrossScenes = true;
        var probe = device.Find("fromA")!.AddComponent<Probe>();

        // LoadScene only files the request, unlike LoadNow: the old scene's objects stay findable
        // until the next step swaps them.
        device.Scenes.LoadScene("B");
        Assert.NotNull(device.Find("fromA"));
        device.Step(0.016);

        Assert.Null(device.Find("fromA"));
        Assert.NotNull(device.Find("fromB"));
        Assert.Same(kept, device.Find("manager"));
        Assert.Contains("OnDestroy", probe.Calls);
        Assert.Equal("B", device.Scenes.ActiveScene);
    }

    [Fact]
    public void A_template_builds_a_fresh_copy_each_time()
    {
        var device = new Device();
        var template = new Template("block", d =>
        {
            var o = d.Create("block");
            o.AddComponent<MeshRenderer>();
            return o;
        });
        var parent = device.Create("pool");
        // The builder creates its object without a parent, so it is Instantiate that puts both
        // copies under the pool.
        var a = device.Instantiate(template, parent);
        var b = device.Instantiate(template, parent);
        Assert.NotSame(a, b);
        Assert.Equal(2, parent.Children.Count);
        Assert.NotNull(a.GetComponent<MeshRenderer>());
    }

    /// <summary>
    /// Rotation by sines and cosines in single precision leaves small errors, so positions match
    /// within a distance of 0.0001.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
