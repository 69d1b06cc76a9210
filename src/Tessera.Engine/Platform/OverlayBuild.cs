/*
 * Builds UI objects in code, without a scene or prefab. A caller starts with RootCanvas, then
 * hangs nodes, fills, labels and buttons below its transform; Button itself is put together from
 * Node and Label. Nothing is remembered here, so the returned component is the caller's handle for
 * later changes.
 */
using System.Numerics;
using Tessera.Engine.UI;

namespace Tessera.Engine.Platform;

/// <summary>Small builders for the stand-ins' own drawings (ads, banner), all on the engine's UI layer.</summary>
internal static class OverlayBuild
{
    /// <summary>Above every layer the game defines; the canvases re-read the top layer each frame.</summary>
    public static string TopLayer => SortingLayer.Layers[^1];

    /// <summary>
    /// The canvas outlives scene loads, so it does not go away with the scene that was active when
    /// it was made. Since these roots share the top layer, order decides which of them is in front.
    /// </summary>
    public static Canvas RootCanvas(string name, int order)
    {
        var go = new GameObject(name);
        EngineObject.DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingLayerName = TopLayer;
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>A node anchored at <paramref name="anchor"/> of its parent, centred there plus <paramref name="offset"/>.</summary>
    public static RectTransform Node(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = new GameObject(name, parent).Transform;
        // Both anchors on one point make SizeDelta the node's real size, whatever the parent's:
        // 200 by 60 reaches 100 and 30 to either side of the centre.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        return rt;
    }

    public static Image Fill(Transform parent, string name, Color color)
    {
        var rt = new GameObject(name, parent).Transform;
        rt.StretchToParent();
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    public static Text Label(RectTransform rt, string value, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        // The text takes no pointer hits, so a press on a button's caption reaches the image
        // behind it.
        text.RaycastTarget = false;
        return text;
    }

    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color, string label, float fontSize, Color labelColor)
    {
        var rt = Node(parent, name, anchor, offset, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        var button = rt.GameObject.AddComponent<Button>();
        var labelNode = new GameObject("Label", rt).Transform;
        labelNode.StretchToParent();
        Label(labelNode, label, fontSize, labelColor);
        // No click handler is attached yet; that is left to the caller.
        return button;
    }
}
