/*
 * Checks how templates resolve references to their own nodes, what a failed reference reports, and
 * that the game's registered templates build. The tests register their own builder under one path,
 * with the node name deciding whether the lookup succeeds, and then instantiate it directly or
 * open it as a screen.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.Game.Tests.Flow;

namespace Tessera.Game.Tests.UI;

public sealed class TemplateReferenceTests : IDisposable
{
    private const string Broken = "Prefabs/UI/View/BrokenFadeView.prefab";
    private readonly GameHost _game = new();

    public void Dispose()
    {
        // Registrations outlive the test, so the failing builder is replaced by a harmless one;
        // otherwise the test that builds all registered paths could pick it up and fail.
        Templates.Register(Broken, p => new GameObject("no screen", p));
        _game.Dispose();
    }

    private static GameObject BuildFade(Transform? parent, string groupNode)
    {
        var root = TemplateBuild.Root("BrokenFadeView", parent);
        root.AddComponent<View>();
        var panel = TemplateBuild.Node(root.Transform, "Panel", Vector2.Zero, new Vector2(100, 100));
        panel.With<CanvasGroup>();
        var fade = root.AddComponent<FadeAnimation>();
        // The lookup runs while the template is being built, so a bad node name throws from here
        // and the steps are never assigned.
        fade.m_FadeParams = [new FadeParam { canvasGroup = Templates.Node<CanvasGroup>(root.Transform, groupNode), costTime = 0.2f }];
        return root;
    }

    [Fact]
    public void A_node_reference_resolves_to_the_part_and_the_part_wakes_configured()
    {
        Templates.Register(Broken, p => BuildFade(p, "Panel"));
        var go = Templates.Instantiate(Broken);
        var group = go.Transform.Find("Panel")!.GameObject.GetComponent<CanvasGroup>()!;
        // The fade woke after its steps were set: the group starts transparent.
        Assert.Equal(0, group.Alpha);
        Assert.Same(group, go.GetComponent<FadeAnimation>()!.m_FadeParams[0].canvasGroup);
    }

    [Theory]
    [InlineData("Panel/Missing", "node \"Panel/Missing\" is not in the template")]
    [InlineData("", "node \"\" has no CanvasGroup")]
    public void A_reference_that_does_not_resolve_is_a_load_error_naming_the_template_and_the_node(string node, string detail)
    {
        Templates.Register(Broken, p => BuildFade(p, node));
        var e = Assert.Throws<TemplateLoadException>(() => Templates.Instantiate(Broken));
        Assert.Equal(Broken, e.Template);
        Assert.Equal(node, e.Node);
        Assert.Contains(Broken, e.Message);
        Assert.Contains(detail, e.Message);
    }

    [Fact]
    public void A_screen_whose_template_cannot_load_is_not_opened_and_says_why()
    {
        Templates.Register(Broken, p => BuildFade(p, "Panel/Missing"));
        using var log = Log.Capture();
        // Opening a screen turns the load error into a null result and a log line instead of
        // letting it escape. The checks below make sure no pooled view and no half-built object
        // stay behind.
        Assert.Null(ViewController.ShowView("BrokenFadeView", false, null));
        Assert.Contains(log.Errors, l => l.Contains("BrokenFadeView") && l.Contains("Panel/Missing"));
        Assert.Empty(ViewController.viewPools);
        Assert.Null(GameObject.Find("BrokenFadeView"));
    }

    [Fact]
    public void Every_template_of_the_game_builds()
    {
        var failures = new List<string>();
        // The paths are copied first, so building a template cannot disturb the loop.
        foreach (var path in Templates.Paths.ToArray())
        {
            try
            {
                var go = Templates.Instantiate(path);
                EngineObject.DestroyImmediate(go);
            }
            catch (TemplateLoadException e) { failures.Add(e.Message); }
        }
        Assert.Empty(failures);
    }
}
