/*
 * Pins down the order and timing of engine callbacks, coroutines, destruction, scene loading and
 * cloning. Tests register a scene builder, load the scene, step the headless host and compare what
 * the behaviours did. Recorder and Waiter append to the static Calls list, so its order is the
 * order in which the engine ran them; Link keeps its own state for the cloning tests. Loading
 * wakes objects, but Start and the updates need a host frame, so the calls before and after Frame
 * are checked separately.
 */
using System.Collections;
using Overtake.Platform.Core;

namespace Overtake.Platform.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// Static because the engine creates the behaviours through AddComponent and they hold no
    /// reference to the test. The constructor clears it, since entries would otherwise carry over
    /// between tests.
    /// </summary>
    private static readonly List<string> Calls = new();
    private readonly HeadlessHost host = new();

    public LifecycleTests()
    {
        Engine.Reset();
        Calls.Clear();
    }

    public void Dispose() => Engine.Reset();

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Builders set this right after AddComponent. That works because Awake waits until the
        /// scene is built; if it ran inside AddComponent, the list would show "?.Awake".
        /// </summary>
        public string Id = "?";

        protected internal override void Awake() => Calls.Add($"{Id}.Awake");

        protected internal override void OnEnable() => Calls.Add($"{Id}.OnEnable");

        protected internal override void Start() => Calls.Add($"{Id}.Start");

        protected internal override void FixedUpdate() => Calls.Add($"{Id}.Fixed");

        protected internal override void Update() => Calls.Add($"{Id}.Update");

        protected internal override void LateUpdate() => Calls.Add($"{Id}.Late");

        protected internal override void OnDisable() => Calls.Add($"{Id}.OnDisable");

        protected internal override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
    }

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// The wait comes as a function so that it is created inside the running routine, after the
        /// begin entry. The labels carry the frame number, which lets a test state the exact frame
        /// on which a wait ended.
        /// </summary>
        public IEnumerator Body(Func<object?> wait, string label)
        {
            Calls.Add($"{label}.begin@{Time.FrameCount}");
            yield return wait();
            Calls.Add($"{label}.end@{Time.FrameCount}");
        }
    }

    private static void Register(string name, Action<Scene> build) => SceneLoader.Register(90, name, build);

    [Fact]
    public void SceneWakesEveryObjectBeforeAnyStartAndStartsBeforeTheFirstStep()
    {
        Register("Order", _ =>
        {
            new GameObject("a").AddComponent<Recorder>().Id = "a";
            new GameObject("b").AddComponent<Recorder>().Id = "b";
        });
        SceneLoader.LoadSceneNow("Order");
        // Awake and OnEnable run as a pair for each object in creation order, and no Start appears
        // before a frame has run.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, Calls);

        Calls.Clear();
        // With this frame time exactly one fixed step falls into the frame, hence one Fixed entry
        // per object. Each phase finishes for both objects before the next begins.
        host.FrameTime = 0.02f;
        host.Frame();
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Fixed", "b.Fixed", "a.Update", "b.Update", "a.Late", "b.Late" }, Calls);
    }

    [Fact]
    public void DisabledComponentIsWokenButNotEnabledOrStarted()
    {
        Register("Disabled", _ =>
        {
            var r = new GameObject("d").AddComponent<Recorder>();
            r.Id = "d";
            r.Enabled = false;
        });
        SceneLoader.LoadSceneNow("Disabled");
        host.Frames(2);
        Assert.Equal(new[] { "d.Awake" }, Calls);

        // The search also finds a disabled component. Calls is not cleared here, so the list below
        // shows that enabling adds OnEnable and Start but no second Awake.
        EngineObject.FindFirstObjectByType<Recorder>()!.Enabled = true;
        host.FrameTime = 0.02f;
        host.Frame();
        Assert.Equal(new[] { "d.Awake", "d.OnEnable", "d.Start", "d.Fixed", "d.Update", "d.Late" }, Calls);
    }

    [Fact]
    public void InactiveObjectWakesOnFirstActivationAndTogglesEnableCallbacks()
    {
        GameObject go = null!;
        Register("Inactive", _ =>
        {
            go = new GameObject("i");
            go.AddComponent<Recorder>().Id = "i";
            // Switched off while the scene is still building, the object has never been enabled,
            // so not even OnDisable is recorded.
            go.SetActive(false);
        });
        SceneLoader.LoadSceneNow("Inactive");
        Assert.Empty(Calls);

        // No frame runs between these calls, so the callbacks must come from SetActive itself.
        // Awake belongs to the first activation alone.
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new[] { "i.Awake", "i.OnEnable", "i.OnDisable", "i.OnEnable" }, Calls);
    }

    [Fact]
    public void RoutinesWaitForSecondsFramesAndEndOfFrameAndStopOnDeactivation()
    {
        Register("Routines", _ => new GameObject("w").AddComponent<Waiter>());
        SceneLoader.LoadSceneNow("Routines");
        var w = EngineObject.FindFirstObjectByType<Waiter>()!;
        // The first frame leaves the clock at 0.1 s and the count at 1, and the routines start
        // there. The null and end-of-frame waits therefore end on frame 2 and the condition on
        // frame 3. The timed wait needs 0.45 s: frame 4 is at 0.4, frame 5 at 0.5.
        host.FrameTime = 0.1f;
        host.Frame();

        w.StartCoroutine(w.Body(() => null, "frame"));
        w.StartCoroutine(w.Body(() => new WaitForSeconds(0.35f), "secs"));
        w.StartCoroutine(w.Body(() => new WaitForEndOfFrame(), "eof"));
        w.StartCoroutine(w.Body(() => new WaitUntil(() => Time.FrameCount >= 3), "until"));
        host.Frames(5);

        Assert.Contains("frame.end@2", Calls);
        Assert.Contains("eof.end@2", Calls);
        Assert.Contains("until.end@3", Calls);
        Assert.Contains("secs.end@5", Calls); // 0.1 + 0.35 reached on frame 5

        Calls.Clear();
        w.StartCoroutine(w.Body(() => new WaitForSeconds(0.2f), "stopped"));
        // Deactivation ends the routine for good, and activation does not resume it. The five
        // frames after it last 0.5 s, well past the 0.2 s wait, so a surviving routine would have
        // logged its end.
        w.GameObject.SetActive(false);
        w.GameObject.SetActive(true);
        host.Frames(5);
        Assert.DoesNotContain(Calls, c => c.StartsWith("stopped.end", StringComparison.Ordinal));
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame()
    {
        Register("Destroy", _ => new GameObject("x").AddComponent<Recorder>().Id = "x");
        SceneLoader.LoadSceneNow("Destroy");
        host.Frame();
        var r = EngineObject.FindFirstObjectByType<Recorder>()!;
        // Destroy only marks the object. Until the next frame ends it still counts as alive, so
        // code running in between can go on using it.
        EngineObject.Destroy(r.GameObject);
        Assert.False(r.GameObject.IsDestroyed);
        Assert.True(EngineObject.Alive(r));
        host.Frame();
        Assert.True(r.GameObject.IsDestroyed);
        Assert.False(EngineObject.Alive(r));
        Assert.Contains("x.OnDestroy", Calls);
        Assert.Null(EngineObject.FindFirstObjectByType<Recorder>());
    }

    [Fact]
    public void EverythingDestroyedInAFrameIsGoneWhenItEnds()
    {
        Register("DestroyMany", _ =>
        {
            for (int i = 0; i < 5; i++)
            {
                new GameObject("m" + i).AddComponent<Recorder>().Id = "m" + i;
            }
        });
        SceneLoader.LoadSceneNow("DestroyMany");
        host.Frame();
        // The list keeps references to the destroyed behaviours, so their state can be read after
        // the engine has dropped them. A sweep that skipped the neighbour of each removed object
        // would leave some of the five behind.
        List<Recorder> all = EngineObject.FindObjectsByType<Recorder>();
        Assert.Equal(5, all.Count);
        foreach (Recorder r in all)
        {
            EngineObject.Destroy(r.GameObject);
        }

        host.Frame();
        Assert.All(all, r => Assert.True(r.GameObject.IsDestroyed, $"{r.Id} is still there"));
        Assert.Equal(5, Calls.Count(c => c.EndsWith(".OnDestroy", StringComparison.Ordinal)));

        Calls.Clear();
        // A further frame must stay silent: no updates from destroyed objects and no second
        // OnDestroy.
        host.Frame();
        Assert.Empty(Calls);
    }

    [Fact]
    public void DontDestroyOnLoadSurvivesASceneSwitch()
    {
        SceneLoader.Register(90, "One", _ =>
        {
            var keep = new GameObject("keep");
            keep.AddComponent<Recorder>().Id = "keep";
            EngineObject.DontDestroyOnLoad(keep);
            new GameObject("gone").AddComponent<Recorder>().Id = "gone";
        });
        SceneLoader.Register(91, "Two", _ => { });
        SceneLoader.LoadSceneNow("One");
        host.Frame();
        // Unlike LoadSceneNow, this request is given a frame to take effect before the result is
        // checked.
        SceneLoader.LoadScene("Two");
        host.Frame();
        Assert.Equal("Two", SceneLoader.ActiveScene!.Name);
        Assert.Contains("gone.OnDestroy", Calls);
        Assert.DoesNotContain("keep.OnDestroy", Calls);
        Assert.Equal("keep", EngineObject.FindFirstObjectByType<Recorder>()!.Name);
    }

    [Fact]
    public void AsyncLoadReportsProgressUpToOneAndDone()
    {
        SceneLoader.Register(92, "Slow", Slow);
        var op = SceneLoader.LoadSceneAsync("Slow");
        var seen = new List<float>();
        // The condition is polled repeatedly and records the progress each time. More than two
        // readings show that the load was spread out, and equality with the sorted copy shows that
        // progress never went backwards.
        host.Until(() =>
        {
            seen.Add(op.Progress);
            return op.IsDone;
        });
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Slow", SceneLoader.ActiveScene!.Name);
        Assert.True(seen.Count > 2);
        Assert.Equal(seen.OrderBy(x => x), seen);

        static IEnumerable<float> Slow(Scene s)
        {
            for (int i = 1; i <= 4; i++)
            {
                new GameObject($"o{i}").AddComponent<Recorder>().Id = $"o{i}";
                // Gives each of the four steps a real cost of about 10 ms; the yielded progress is
                // 0.25, 0.5, 0.75 and 1.
                Thread.Sleep(10);
                yield return i / 4f;
            }
        }
    }

    [Fact]
    public void InstantiateCopiesTheHierarchyAndRemapsInnerReferences()
    {
        Register("Clone", _ => { });
        SceneLoader.LoadSceneNow("Clone");
        Resources.RegisterTemplate("Test/Car", () =>
        {
            var root = new GameObject("car");
            var wheel = new GameObject("wheel", root.Transform);
            var link = root.AddComponent<Link>();
            link.Target = wheel;
            link.Values.Add(1);
            return root;
        });
        GameObject template = Resources.Load("Test/Car")!;
        GameObject a = EngineObject.Instantiate(template);
        GameObject b = EngineObject.Instantiate(template);
        Link la = a.GetComponent<Link>()!;
        // The template's link points at its own wheel, and the copy's must point at the copy's
        // wheel. Lists are duplicated too, so adding to one copy leaves the other alone.
        Assert.Same(a.Transform.GetChild(0).GameObject, la.Target);
        Assert.NotSame(la.Values, b.GetComponent<Link>()!.Values);
        Assert.True(la.Woken);
        // Copies wake on Instantiate, but the template stays dormant even though it holds the same
        // components.
        Assert.False(template.GetComponent<Link>()!.Woken);
        Resources.Unregister("Test/Car");
    }

    [Fact]
    public void CopyMadeWhileASceneBuildsJoinsThatSceneAndWakesWithIt()
    {
        Resources.RegisterTemplate("Test/Prop", () =>
        {
            var root = new GameObject("prop");
            root.AddComponent<Link>();
            return root;
        });
        SceneLoader.Register(91, "First", _ => { });
        // The copy is made while Second is still being built, so it must join Second and not
        // First, the scene loaded before it.
        SceneLoader.Register(92, "Second", _ => EngineObject.Instantiate(Resources.Load("Test/Prop")!));
        SceneLoader.LoadSceneNow("First");
        SceneLoader.LoadSceneNow("Second");

        // The template carries a Link as well, so a single result also shows that searches leave
        // templates out.
        Link copy = Assert.Single(EngineObject.FindObjectsByType<Link>());
        Assert.Equal("Second", copy.GameObject.Scene!.Name);
        Assert.True(copy.Woken);
        // Templates and scenes are registered in static tables, so the test takes its own entries
        // out again.
        Resources.Unregister("Test/Prop");
        SceneLoader.Unregister(91);
        SceneLoader.Unregister(92);
    }

    /// <summary>
    /// Each field covers one cloning rule: Target the remapping of inner references, Values the
    /// copying of lists, Woken whether Awake ran.
    /// </summary>
    private sealed class Link : Behaviour
    {
        public GameObject? Target;
        public List<int> Values = new();
        public bool Woken;

        protected internal override void Awake() => Woken = true;
    }
}
