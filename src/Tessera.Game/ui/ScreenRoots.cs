using Tessera.Engine;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>
/// What the screen framework asks of the user-interface layer: every screen root is a root canvas whose
/// sorting layer and order the framework sets, whose raycaster is its touch switch, and whose canvas group
/// fades it out when it closes with a fade.
/// </summary>
internal static class ScreenRoots
{
    /// <summary>The drawing layers of the game, bottom first: normal screens in "UI", overlays in "Top".</summary>
    internal static void EnsureLayers()
    {
        if (SortingLayer.IndexOf(ViewController.NormalLayer) >= 0 && SortingLayer.IndexOf(ViewController.TopLayer) >= 0) return;
        SortingLayer.SetLayers("Default", ViewController.NormalLayer, ViewController.TopLayer);
    }

    internal static void Configure(Transform root, Transform normal, Transform pop) => EnsureLayers();

    internal static void ApplyOrder(View view, string layer, int order)
    {
        var canvas = view.RootCanvas;
        canvas.SortingLayerName = layer;
        canvas.SortingOrder = order;
        if (view.GetComponent<GraphicRaycaster>() == null) view.GameObject.AddComponent<GraphicRaycaster>();
    }

    internal static void FadeOutAndDestroy(View view, float seconds)
    {
        var group = view.GetComponent<CanvasGroup>();
        if (group == null) group = view.GameObject.AddComponent<CanvasGroup>();
        else group.KillTweens();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var go = view.GameObject;
        group.FadeTo(0f, seconds).OnComplete(() => EngineObject.Destroy(go));
    }

    internal static void EnableTouch(bool enabled)
    {
        foreach (var root in new[] { ViewController.NormalRoot, ViewController.PopRoot })
        {
            if (root == null) continue;
            foreach (var child in root.Children)
            {
                var raycaster = child.GameObject.GetComponent<GraphicRaycaster>();
                if (raycaster != null) raycaster.Enabled = enabled;
            }
        }
    }
}
