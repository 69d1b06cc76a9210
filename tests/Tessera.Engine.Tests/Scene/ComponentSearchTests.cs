/*
 * Compares two forms of GetComponentsInChildren, one that fills a caller's list and one that
 * returns its result, over one small object tree. The tree holds an inactive branch, an object
 * with several marks and a destroyed component, since these are where the two could drift apart.
 * Fixed counts and names are checked as well, because a mistake shared by both forms would pass
 * the comparison.
 */
using Tessera.Engine;

namespace Tessera.Engine.Tests.Scene;

public sealed class ComponentSearchTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Mark : Component;

    /// <summary>
    /// The kept-list search finds the components the array search does, in the same order, over inactive
    /// branches and destroyed components, and leaves nothing of an earlier search in the list.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_list_search_finds_what_the_array_search_finds_in_its_order(bool includeInactive)
    {
        var root = new GameObject("root");
        root.AddComponent<Mark>();
        var a = Child(root, "a");
        var a1 = Child(a, "a1");
        a1.AddComponent<Mark>();
        a1.AddComponent<Mark>();
        var b = Child(root, "b");
        Child(b, "b1");
        b.SetActive(false);
        var c = Child(root, "c");
        EngineObject.DestroyImmediate(c.AddComponent<Mark>());
        Child(c, "c1");

        var found = new List<Mark> { new GameObject("stale").AddComponent<Mark>() };
        root.GetComponentsInChildren(found, includeInactive);

        var expected = root.GetComponentsInChildren<Mark>(includeInactive);
        Assert.Equal(expected, found);
        // Root, a, b, b1, c and c1 hold one live mark each and a1 holds three, 9 in all; the
        // inactive b hides itself and b1, leaving 7.
        Assert.Equal(includeInactive ? 9 : 7, found.Count);
        Assert.Equal(["root", "a", "a1", "a1", "a1"], found.Take(5).Select(m => m.GameObject.Name));
        Assert.DoesNotContain(found, m => m.GameObject.Name == "stale");
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.AddComponent<Mark>();
        child.Transform.SetParent(parent.Transform);
        return child;
    }
}
