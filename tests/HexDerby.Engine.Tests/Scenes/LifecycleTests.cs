/*
 * Checks when behaviours receive their callbacks and when objects, templates and scenes come alive
 * and are torn down. Recorder behaviours write each callback to one shared static log, and the
 * tests compare that log with an exact sequence. A typical test builds an object outside the scene
 * with Make, adds it, runs frames through the headless host, and reads the log. Some clear the log
 * midway to isolate one phase.
 */
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.Tests.Scenes;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new(seed: 1);
    private readonly Scene scene;
    /// <summary>
    /// Static so that nested behaviours can reach it. xUnit builds a new instance for each test and
    /// runs the tests of one class one after another, so clearing it in the constructor keeps them
    /// apart.
    /// </summary>
    private static readonly List<string> log = new();

    public LifecycleTests()
    {
        log.Clear();
        scene = host.Engine.Scenes.CreateEmpty();
    }

    public void Dispose() => host.Dispose();

    private sealed class Recorder : Behaviour
    {
        public string Id = "?";
        /// <summary>
        /// Runs inside Awake, letting a test inspect what the object can see at that moment.
        /// </summary>
        public Action<Recorder>? OnAwake;
        protected override void Awake() { log.Add($"{Id}.Awake"); OnAwake?.Invoke(this); }
        protected override void OnEnable() => log.Add($"{Id}.OnEnable");
        protected override void Start() => log.Add($"{Id}.Start");
        protected override void FixedUpdate() => log.Add($"{Id}.FixedUpdate");
        /// <summary>
        /// Makes the first Update destroy its own object, to show which callbacks still follow in
        /// that frame.
        /// </summary>
        public bool DestroySelfInUpdate;
        protected override void Update()
        {
            log.Add($"{Id}.Update");
            if (DestroySelfInUpdate)
            {
                Destroy(GameObject);
            }
        }
        protected override void LateUpdate() => log.Add($"{Id}.LateUpdate");
        protected override void OnDisable() => log.Add($"{Id}.OnDisable");
        protected override void OnDestroy() => log.Add($"{Id}.OnDestroy");
    }

    /// <summary>
    /// Without an object given, it creates one outside any scene. No callback fires until the
    /// caller adds it, so Id is already set when Awake logs it.
    /// </summary>
    private Recorder Make(string id, SceneObject? obj = null)
    {
        obj ??= new SceneObject(id);
        var r = obj.AddComponent<Recorder>();
        r.Id = id;
        return r;
    }

    /// <summary>
    /// Each name selects a case in Callbacks_RunInLifecycleOrder and each array is the whole log
    /// expected from it. In "live" the first frame advances no time, so the clock reads 0, 1/60 and
    /// 2/60 s; only the last passes 0.02 s and earns a FixedUpdate.
    /// </summary>
    public static TheoryData<string, string[]> Scenarios => new()
    {
        // created live, then three frames of 1/60 s: the first fixed step of 0.02 s falls in the third
        { "live", new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate" } },
        // disabled before joining: Awake runs, OnEnable and Start wait for enabling
        { "disabled-then-enabled", new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" } },
        // inactive object: nothing until activation, then Awake and OnEnable at once
        { "inactive-then-activated", new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" } },
        // destroyed in its first Update: no LateUpdate, teardown at the end of that frame, nothing after
        { "destroyed-in-first-update", new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.OnDisable", "a.OnDestroy" } },
        // deactivated: OnDisable at once; reactivated: OnEnable, no second Awake or Start
        { "deactivate-reactivate", new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate" } },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Callbacks_RunInLifecycleOrder(string scenario, string[] expected)
    {
        switch (scenario)
        {
            case "live":
                scene.Add(Make("a").GameObject);
                host.RunFrames(3);
                break;
            case "disabled-then-enabled":
            {
                var a = Make("a");
                a.Enabled = false;
                scene.Add(a.GameObject);
                // This frame runs with the behaviour disabled and must add nothing beyond Awake.
                host.RunFrames(1);
                a.Enabled = true;
                host.RunFrames(1);
                break;
            }
            case "inactive-then-activated":
            {
                var a = Make("a");
                a.GameObject.SetActive(false);
                scene.Add(a.GameObject);
                host.RunFrames(1);
                a.GameObject.SetActive(true);
                host.RunFrames(1);
                break;
            }
            case "destroyed-in-first-update":
            {
                var a = Make("a");
                a.DestroySelfInUpdate = true;
                scene.Add(a.GameObject);
                // Two frames more than the destruction needs, so a callback arriving late would
                // appear in the log.
                host.RunFrames(3);
                break;
            }
            case "deactivate-reactivate":
            {
                var a = Make("a");
                scene.Add(a.GameObject);
                host.Engine.Tick();
                a.GameObject.SetActive(false);
                // A frame spent inactive must add no line at all: the expected list goes straight
                // from OnDisable to OnEnable.
                host.Engine.Tick();
                a.GameObject.SetActive(true);
                host.Engine.Tick();
                break;
            }
        }
        Assert.Equal(expected, log);
    }

    [Fact]
    public void Template_WakesWholeTreeAfterItIsBuilt_ParentBeforeChild()
    {
        var template = new Template("car", () =>
        {
            var root = new SceneObject("car");
            var child = new SceneObject("wheel");
            child.Transform.SetParent(root.Transform);
            var r = root.AddComponent<Recorder>();
            // Id and OnAwake are assigned after AddComponent, which works only because a template
            // holds back Awake until its builder has returned. An earlier Awake would log "?" and
            // skip the check.
            r.Id = "car";
            // Awake of the root must already see the child's behaviour
            r.OnAwake = self => log.Add(self.GetComponentInChildren<Recorder>() is not null && self.Transform.Find("wheel") is not null ? "child-visible" : "child-missing");
            child.AddComponent<Recorder>().Id = "wheel";
            return root;
        });
        var obj = scene.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        // Start is missing because no frame has run; Instantiate itself raises only Awake and
        // OnEnable, finishing the parent before it begins the child.
        Assert.Equal(new[] { "car.Awake", "child-visible", "car.OnEnable", "wheel.Awake", "wheel.OnEnable" }, log);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), obj.Transform.Position);
        // Each call runs the builder again for a new object. It comes after the log comparison
        // because it logs callbacks of its own.
        Assert.NotSame(obj, scene.Instantiate(template));
    }

    [Fact]
    public void Destroy_ReadsAbsentAtOnce_TearsDownChildrenFirst_AndStopsCallbacks()
    {
        var parent = Make("p");
        var child = Make("c");
        child.Transform.SetParent(parent.Transform);
        scene.Add(parent.GameObject);
        host.RunFrames(1);
        // Drops the start-up lines so that only teardown is compared below.
        log.Clear();

        host.Engine.Destroy(parent.GameObject);
        // The whole subtree reads as dead straight after the call, even though its OnDisable and
        // OnDestroy have not run.
        Assert.False(parent.GameObject.IsAlive);
        Assert.False(SceneObject.Exists(child.GameObject));
        Assert.False(child.IsAlive);
        Assert.Empty(log); // teardown waits for the end of the frame

        // The first frame does the teardown, and the other two show that nothing follows it.
        host.RunFrames(3);
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy" }, log);
        Assert.Empty(scene.Roots);
        Assert.Null(scene.Find("p"));
    }

    [Fact]
    public void DestroyWithDelay_WaitsGameTime()
    {
        var a = Make("a");
        scene.Add(a.GameObject);
        host.Engine.Destroy(a.GameObject, 0.5f);
        // Checks both sides of the 0.5 s delay: still alive at 0.45 s, gone by 0.55 s.
        host.RunSeconds(0.45);
        Assert.True(a.GameObject.IsAlive);
        host.RunSeconds(0.1);
        Assert.False(a.GameObject.IsAlive);
        Assert.Contains("a.OnDestroy", log);
    }

    [Fact]
    public void DestroyedDuringUpdate_LaterBehavioursInSameFrameDoNotRunIt()
    {
        var victim = Make("v");
        var killer = scene.CreateObject("k").AddComponent<Killer>();
        killer.Victim = victim.GameObject;
        // killer created first, so it updates first
        scene.Add(victim.GameObject);
        host.RunFrames(1);
        // The victim dies before its turn in the same frame, so its Update is skipped, yet its
        // teardown still completes before that frame ends.
        Assert.DoesNotContain("v.Update", log);
        Assert.Contains("v.OnDestroy", log);
    }

    /// <summary>
    /// Destroys another object from its own Update. Victim must be set before the first frame runs.
    /// </summary>
    private sealed class Killer : Behaviour
    {
        public SceneObject? Victim;
        protected override void Update() => Destroy(Victim!);
    }

    [Fact]
    public void GetComponentInChildren_SkipsInactive_UnlessAsked()
    {
        var root = scene.CreateObject("root");
        var child = scene.CreateObject("child", root.Transform);
        var r = Make("x", child);
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
        var list = new List<Recorder>();
        root.GetComponentsInChildren(list, includeInactive: true);
        Assert.Single(list);
        // The upward search starts at the object itself and finds its behaviour although the
        // object is inactive, with no flag needed.
        Assert.Same(r, child.GetComponentInParent<Recorder>());
    }

    [Fact]
    public void LoadScene_SwapsAtEndOfFrame_TearingDownTheOldScene()
    {
        // The callback fills the scene when it is loaded, not when it is registered.
        host.Engine.Scenes.Register("One", s => s.Add(Make("one").GameObject));
        host.Engine.Scenes.Register("Two", s => s.Add(Make("two").GameObject));
        host.Engine.Scenes.LoadSceneNow("One");
        host.RunFrames(1);
        // LoadScene only queues the swap, unlike LoadSceneNow above, so the current scene finishes
        // its frame first.
        host.Engine.Scenes.LoadScene("Two");
        Assert.Equal("One", host.Engine.Scenes.Active!.Name); // not yet
        host.RunFrames(1);
        Assert.Equal("Two", host.Engine.Scenes.Active!.Name);
        Assert.Contains("one.OnDestroy", log);
        // An unknown name fails at the call rather than at the end of the frame, and the message
        // names it.
        var error = Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadScene("Three"));
        Assert.Contains("Three", error.Message);
    }

    [Fact]
    public void Layer_OutsideZeroTo31_Throws()
    {
        var obj = new SceneObject("x");
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.Layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.Layer = -1);
        // 31 is the highest layer allowed, so the limit itself must be accepted.
        obj.Layer = 31;
        Assert.Equal(31, obj.Layer);
    }
}
