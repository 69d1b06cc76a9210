/*
 * Checks the helpers for game objects, transforms, vectors and UI events on real engine objects. A
 * TestHost built for each test advances frames by hand, 0.25 seconds at a time, so a lerp over one
 * second passes through four progress values. Lerps are tested in two ways: handed to StartRoutine
 * on a component and driven by Step, or advanced directly with MoveNext. Destroying a child is
 * deferred by the engine and shows only after a Step.
 */
using System.Numerics;
using PMCommon;
using Tessera.Engine;

namespace Tessera.Game.Tests.Util;

public sealed class SceneHelpersTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.25f);

    public SceneHelpersTests() => Singletons.ResetGameState();

    public void Dispose() => _host.Dispose();

    private sealed class Marker : Component;

    private sealed class Other : Component;

    [Fact]
    public void Get_or_add_style_helpers_add_only_one_component()
    {
        var go = new GameObject("host");
        var first = go.GetOrAddComponent<Marker>();
        Assert.Same(first, go.GetOrAddComponent<Marker>());
        Assert.Same(first, go.GetComponentIf<Marker>());
        Assert.Same(first, go.Must<Marker>());
        Assert.Same(first, go.Transform.Must<Marker>());
        Assert.Same(first, ((Transform)go.Transform).Must<Marker>());
        // The component passed in belongs to another object and serves only to give the type; the
        // result is the one already on go.
        Assert.Same(first, go.GetComponentIf(new GameObject("template").AddComponent<Marker>()));
        go.AddComponentByChecking<Marker>();
        Assert.Single(go.GetComponents<Marker>());
        // Must is an extension method, so it can be called on null, and it then gives null instead
        // of throwing.
        Assert.Null(((GameObject?)null).Must<Marker>());
    }

    [Fact]
    public void Find_child_if_adds_one_reset_child_on_the_parents_layer_and_finds_it_next_time()
    {
        var parent = new GameObject("parent") { Layer = 5 };
        var child = parent.Transform.FindChildIf("slot");
        Assert.Equal("slot", child.GameObject.Name);
        Assert.Same(parent.Transform, child.Parent);
        Assert.Equal(5, child.GameObject.Layer);
        Assert.Equal(Vector3.Zero, child.LocalPosition);
        Assert.Equal(Vector3.One, child.LocalScale);
        Assert.Same(child, parent.Transform.FindChildIf("slot"));
        Assert.Equal(1, parent.Transform.ChildCount);

        var marker = parent.Transform.FindChildComponentIf<Marker>("slot");
        Assert.Same(marker, child.GameObject.GetComponent<Marker>());
        Assert.Same(child, parent.Transform.GetLastChild());
        Assert.Null(child.GetLastChild());
    }

    [Fact]
    public void Add_child_stretches_the_child_over_its_parent()
    {
        var parent = new GameObject("parent");
        parent.Transform.SizeDelta = new Vector2(200, 100);
        // The child starts with a scale, anchors and size that all differ from the expected ones,
        // so AddChild has to overwrite them. Anchors at the parent's corners with zero offsets
        // make the child's size equal the parent's, 200 by 100.
        var child = new GameObject("child");
        child.Transform.LocalScale = new Vector3(3, 3, 3);
        child.Transform.AnchorMin = new Vector2(0.5f, 0.5f);
        child.Transform.AnchorMax = new Vector2(0.5f, 0.5f);
        child.Transform.SizeDelta = new Vector2(10, 10);
        parent.Transform.AddChild(child.Transform);

        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(Vector2.Zero, child.Transform.AnchorMin);
        Assert.Equal(Vector2.One, child.Transform.AnchorMax);
        Assert.Equal(Vector2.Zero, child.Transform.OffsetMin);
        Assert.Equal(Vector2.Zero, child.Transform.OffsetMax);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
        Assert.Equal(parent.Transform.Size, child.Transform.Size);
        Assert.Throws<ArgumentNullException>(() => parent.Transform.AddChild(null!));
    }

    [Fact]
    public void Removing_components_and_children()
    {
        var go = new GameObject("host");
        go.AddComponent<Marker>();
        go.AddComponent<Other>();
        go.RemoveComponent<Marker>();
        Assert.Null(go.GetComponent<Marker>());
        go.Transform.RemoveComponent<Marker>();
        Assert.NotNull(go.GetComponent<Other>());

        var a = new GameObject("a", go.Transform);
        var b = new GameObject("b", go.Transform);
        // The child is only marked here: b still tests as true until the next step.
        go.DestroyChild(1);
        Assert.True(b);
        _host.Step();
        Assert.False(b);
        Assert.True(a);
        Assert.Throws<ArgumentOutOfRangeException>(() => go.DestroyChild(3));
    }

    /// <summary>
    /// Watch wraps the lerp to record the position after each advance. X runs from 0 to 4, so
    /// dividing by 4 gives the progress. The first advance already writes 0.25, not 0, and after
    /// the write at 1 one more MoveNext is needed to end the routine, hence five steps for four
    /// values.
    /// </summary>
    [Fact]
    public void A_lerp_routine_writes_each_frames_progress_then_finishes_one_step_later()
    {
        var target = new GameObject("target").Transform;
        var seen = new List<float>();
        var host = new GameObject("host").AddComponent<Marker>();
        _host.Step();
        var routine = host.StartRoutine(Watch());
        _host.Step(5);
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], seen);
        Assert.True(routine.IsDone);

        System.Collections.IEnumerator Watch()
        {
            var lerp = target.SetAnchoredWithLerp(Vector2.Zero, new Vector2(4, 0), 1f);
            while (lerp.MoveNext())
            {
                seen.Add(target.AnchoredPosition.X / 4);
                yield return lerp.Current;
            }
        }
    }

    [Fact]
    public void Scale_lerp_ends_at_the_final_scale_with_zero_depth_and_a_zero_duration_writes_nothing()
    {
        var target = new GameObject("target").Transform;
        var host = new GameObject("host").AddComponent<Marker>();
        _host.Step();
        host.StartRoutine(target.ScaleWithLerp(Vector2.One, new Vector2(2, 2), 1f));
        _host.Step(5);
        // The two-dimensional end scale is written with Z as 0, so the depth does not stay at 1.
        Assert.Equal(new Vector3(2, 2, 0), target.LocalScale);

        var still = new GameObject("still").Transform;
        // With no duration the first MoveNext ends the routine, so the target is not moved to the
        // end value either.
        var none = still.SetPositionWithLerp(Vector3.Zero, new Vector3(5, 5, 0), 0f);
        Assert.False(none.MoveNext());
        Assert.Equal(Vector3.Zero, still.Position);
        Assert.Throws<NotSupportedException>(none.Reset);
    }

    [Fact]
    public void Position_lerp_moves_in_world_space_and_fails_once_its_transform_is_gone()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        var target = new GameObject("target", parent.Transform).Transform;
        _host.Step();
        var lerp = target.SetPositionWithLerp(Vector3.Zero, new Vector3(8, 0, 0), 1f);
        // One advance covers 0.25 of the way from 0 to 8, so world X is 2. The parent stands at
        // 100, which makes the local X 2 - 100 = -98.
        Assert.True(lerp.MoveNext());
        Assert.Equal(new Vector3(2, 0, 0), target.Position);
        Assert.Equal(-98, target.LocalPosition.X, 3);

        EngineObject.DestroyImmediate(target.GameObject);
        Assert.Throws<InvalidOperationException>(() => lerp.MoveNext());
    }

    [Fact]
    public void Translate_moves_along_the_targets_own_up_axis()
    {
        var target = new GameObject("target").Transform;
        UtilSet.Translate(target, 3);
        Assert.Equal(new Vector3(0, 3, 0), target.Position);
        // A quarter turn points the target's own up axis along world -X, so 2 units change X from
        // 0 to -2 and leave Y at 3. The comparison is rounded because the rotation brings in
        // floating-point error.
        target.LocalRotation = 90;
        UtilSet.Translate(target, 2);
        Assert.Equal(-2, target.Position.X, 4);
        Assert.Equal(3, target.Position.Y, 4);
    }

    [Fact]
    public void Vector_and_geometry_helpers()
    {
        // Surplus values are ignored, while too few throw.
        Assert.Equal(new Vector3(1, 2, 3), Vector3.Zero.Parse(1, 2, 3, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => Vector3.Zero.Parse(1, 2));
        Assert.Equal([1f, 2f, 3f], new Vector3(1, 2, 3).ToArray());
        Assert.Equal((4, 5), new Vector2Int(4, 5).ToTuple());
        Assert.Equal(new Vector2Int(4, 5), (4, 5).ToVector());

        // The area is signed: corners in counterclockwise order give plus half of 1 times 1, and
        // swapping two corners flips the sign.
        Assert.Equal(0.5f, Extend.Area(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1)));
        Assert.Equal(-0.5f, Extend.Area(new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0)));
    }

    [Fact]
    public void Rebinding_an_event_leaves_only_the_new_handler()
    {
        var heard = new List<string>();
        var click = new Tessera.Engine.UI.UIEvent();
        click.AddListener(() => heard.Add("old"));
        click.AddListener(() => heard.Add("older"));
        Fenlo.Scripts.Extensions.UnityEventExtension.RemoveAllAddListener(click, () => heard.Add("new"));
        click.Invoke();
        Assert.Equal(new[] { "new" }, heard);

        var changed = new Tessera.Engine.UI.UIEvent<bool>();
        changed.AddListener(v => heard.Add("old " + v));
        Fenlo.Scripts.Extensions.UnityEventExtension.RemoveAllAddListener(changed, v => heard.Add("new " + v));
        changed.Invoke(true);
        // The list carries over from the first event, so "new" is still its first entry.
        Assert.Equal(new[] { "new", "new True" }, heard);
        Assert.Equal(1, changed.ListenerCount);
    }
}
