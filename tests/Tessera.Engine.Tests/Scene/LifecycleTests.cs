/*
 * Checks the order and timing of component callbacks, then object lookup, scene loading and
 * parenting. Probe components write their object's name and the callback into the shared list
 * Calls; tests act on objects, step the host frame by frame and compare the list. Callbacks caused
 * by activation run inside the call that causes it, while Start, the updates and destruction
 * through Destroy wait for a frame. Tests often clear Calls midway so that a comparison covers
 * only the last action.
 */
using System.Numerics;
using System.Collections;
using Tessera.Engine;

namespace Tessera.Engine.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestHost _host = new();
    private static readonly List<string> Calls = new();

    /// <summary>
    /// The list is static so that the nested components can reach it. xUnit creates a new instance
    /// of this class for each test, so clearing here keeps entries from leaking into the next one.
    /// </summary>
    public LifecycleTests() => Calls.Clear();
    public void Dispose() => _host.Dispose();

    private sealed class Probe : Component
    {
        private string Tag => GameObject.Name;
        protected override void Awake() => Calls.Add(Tag + ".Awake");
        protected override void OnEnable() => Calls.Add(Tag + ".OnEnable");
        protected override void Start() => Calls.Add(Tag + ".Start");
        protected override void Update() => Calls.Add(Tag + ".Update");
        protected override void LateUpdate() => Calls.Add(Tag + ".LateUpdate");
        protected override void OnDisable() => Calls.Add(Tag + ".OnDisable");
        protected override void OnDestroy() => Calls.Add(Tag + ".OnDestroy");
        protected override void OnApplicationFocus(bool focused) => Calls.Add(Tag + ".Focus" + focused);
    }

    private sealed class Spawner : Component
    {
        public GameObject? Spawned;
        protected override void Update()
        {
            // The pattern looks at the plain reference and bypasses the overloaded equality that
            // treats destroyed objects as null, so a spawner creates one object at most.
            if (Spawned is not null) return;
            Spawned = new GameObject("c");
            Spawned.AddComponent<Probe>();
            Calls.Add("spawned");
        }
    }

    [Fact]
    public void A_plain_frame_draws_one_colour_over_the_screen_and_runs_no_component()
    {
        new GameObject("p").AddComponent<Probe>();
        // Drops the Awake and OnEnable entries made by AddComponent. The empty list at the end
        // then proves that the plain frame ran no Start or Update, although Start was still due.
        Calls.Clear();
        _host.Host.ClearColor = new Color(0, 0, 0);
        var backdrop = new Color(0.1f, 0.2f, 0.4f);
        int drawn = 0;
        _host.Host.FrameDrawn += () => drawn++;

        _host.Host.DrawPlainFrame(backdrop);

        var quad = Assert.Single(_host.LastFrame.Items);
        Assert.Equal(backdrop, quad.Color);
        Assert.Null(quad.Texture);
        Assert.Equal(new Vector2(0, 0), quad.P0);
        Assert.Equal(new Vector2(_host.Backend.Width, _host.Backend.Height), quad.P2);
        Assert.Equal(new Color(0, 0, 0), _host.Backend.LastClearColor);
        Assert.Equal(1, drawn);
        Assert.Empty(Calls);
    }

    [Fact]
    public void Callbacks_come_in_the_documented_order()
    {
        var go = new GameObject("p");
        go.AddComponent<Probe>();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Calls);

        _host.Step();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, Calls);

        Calls.Clear();
        go.SetActive(false);
        // The frame spent inactive leaves no entry, and reactivation brings only OnEnable, since
        // Awake and Start have already run.
        _host.Step();
        go.SetActive(true);
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable" }, Calls);

        Calls.Clear();
        EngineObject.Destroy(go);
        // Destroy does not act at once: the object still gets Update and LateUpdate in the coming
        // frame, and only then OnDisable and OnDestroy. After that the variable still holds a
        // reference, but the engine's equality calls it null.
        Assert.False(go == null);
        _host.Step();
        Assert.Equal(new[] { "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy" }, Calls);
        Assert.True(go == null);
        Assert.Null(go!.GetComponent<Probe>());
    }

    [Fact]
    public void An_object_created_during_update_starts_at_the_next_frame()
    {
        var spawner = new GameObject("s").AddComponent<Spawner>();
        _host.Step();
        // Awake and OnEnable run inside AddComponent, before the spawner's own entry. Start and
        // the updates are held back, so the new object does not join a frame halfway.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "spawned" }, Calls);
        Calls.Clear();
        _host.Step();
        Assert.Equal(new[] { "c.Start", "c.Update", "c.LateUpdate" }, Calls);
        Assert.NotNull(spawner.Spawned);
    }

    [Fact]
    public void Inactive_objects_wake_only_when_activated()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("p", parent.Transform);
        child.AddComponent<Probe>();
        _host.Step();
        Assert.Empty(Calls);
        // The child is active itself, but its parent was not, so its Awake had to wait. Activating
        // the parent wakes it inside this call.
        parent.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Calls);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void Application_events_reach_inactive_components_too()
    {
        var go = new GameObject("p");
        go.AddComponent<Probe>();
        go.SetActive(false);
        Calls.Clear();
        // The step turns the backend's lost focus into a callback. The inactive probe receives it,
        // but gets no Update in the same frame.
        _host.Backend.Focused = false;
        _host.Step();
        Assert.Equal(new[] { "p.FocusFalse" }, Calls);
    }

    [Fact]
    public void A_throwing_update_is_logged_and_the_frame_goes_on()
    {
        new GameObject("bad").AddComponent<Thrower>();
        // This probe is added after the thrower; its Update entry shows that one component's
        // exception does not end the frame for the others.
        new GameObject("p").AddComponent<Probe>();
        using var log = Log.Capture();
        _host.Step();
        Assert.Contains("p.Update", Calls);
        Assert.Contains(log.Errors, e => e.Contains("Update of Thrower on 'bad'"));
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Find_walks_paths_from_roots_and_skips_inactive()
    {
        var root = new GameObject("Root");
        var board = new GameObject("BoardContent", root.Transform);
        new GameObject("Tile", board.Transform);
        Assert.Same(board, GameObject.Find("Root/BoardContent"));
        Assert.Equal("Tile", GameObject.Find("Root/BoardContent/Tile")!.Name);
        Assert.Same(board, GameObject.Find("BoardContent"));
        // GameObject.Find passes over inactive objects, even when the full path is given, while
        // Transform.Find below still returns the inactive child.
        board.SetActive(false);
        Assert.Null(GameObject.Find("Root/BoardContent"));
        Assert.NotNull(root.Transform.Find("BoardContent"));
    }

    [Fact]
    public void Scene_loads_keep_only_persistent_roots()
    {
        var world = World.Current;
        world.RegisterScene("Next", () => new GameObject("fresh"));
        var kept = new GameObject("kept");
        // Only this marked root outlives the load; the other one is destroyed and so compares
        // equal to null.
        EngineObject.DontDestroyOnLoad(kept);
        var dropped = new GameObject("dropped");
        world.LoadScene("Next");
        _host.Step();
        Assert.False(kept == null);
        Assert.True(dropped == null);
        Assert.NotNull(GameObject.Find("fresh"));
    }

    [Fact]
    public void Reparenting_keeps_world_position_and_sibling_order_is_settable()
    {
        var a = new GameObject("a");
        a.Transform.LocalPosition = new(100, 50, 0);
        var b = new GameObject("b");
        b.Transform.LocalPosition = new(130, 70, 0);
        // SetParent keeps the world position, so the local one becomes (130, 70) - (100, 50) =
        // (30, 20).
        b.Transform.SetParent(a.Transform);
        Assert.Equal(new System.Numerics.Vector3(30, 20, 0), b.Transform.LocalPosition);
        Assert.Equal(new System.Numerics.Vector3(130, 70, 0), b.Transform.Position);
        var c = new GameObject("c", a.Transform);
        c.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "b" }, a.Transform.Children.Select(t => t.GameObject.Name));
    }
}
