/*
 * Shared building blocks for the interface tests. The Ui methods stack up: Button builds on Image,
 * which builds on Rect, which creates a child object placed from its parent's bottom-left corner.
 * Texture makes a header-only PNG, and the draw list extensions pick out the quads of one source
 * or the texts of a whole frame. PointerProbe is attached to an object to log the pointer events
 * that reach it.
 */
using System.Buffers.Binary;
using System.Numerics;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.UI;

/// <summary>Builds small user interfaces in design coordinates (the headless screen is the design size, so they are also screen pixels).</summary>
internal static class Ui
{
    public static Canvas Canvas(string name, int order = 0, string layer = "Default", Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = order;
        c.SortingLayerName = layer;
        return c;
    }

    /// <summary>A rect whose centre sits at <paramref name="center"/> measured from the parent's bottom-left corner.</summary>
    public static RectTransform Rect(string name, Component parent, Vector2 center, Vector2 size)
    {
        var go = new GameObject(name, parent.Transform);
        var rt = go.Transform;
        // With both anchors on one point, SizeDelta is the actual size and does not change with
        // the parent's.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = center;
        return rt;
    }

    public static Image Image(string name, Component parent, Vector2 center, Vector2 size, Color? color = null)
    {
        var img = Rect(name, parent, center, size).GameObject.AddComponent<Image>();
        // Without a colour the image keeps its own default.
        if (color is { } c) img.Color = c;
        return img;
    }

    public static Button Button(string name, Component parent, Vector2 center, Vector2 size, List<string>? clicks = null)
    {
        var img = Image(name, parent, center, size);
        var b = img.GameObject.AddComponent<Button>();
        // The listener logs the object's name; several buttons can share one list to show the
        // order of clicks.
        if (clicks is not null) b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>
    /// Returns the rect it was given, so the call can be chained.
    /// </summary>
    public static RectTransform Stretch(RectTransform rt)
    {
        rt.StretchToParent();
        return rt;
    }

    /// <summary>A texture of the given size (only the PNG header matters to the engine).</summary>
    public static Texture2D Texture(int width, int height, string name = "tex")
    {
        // 33 bytes are the 8-byte signature plus one IHDR chunk: length 4, type 4, data 13,
        // checksum 4. No pixel data follows, and the remaining header fields and checksum stay
        // zero, so use it only where pixels are not decoded.
        var png = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(png, 0);
        // PNG integers are big-endian. This is the length of the chunk's data alone, without type
        // or checksum; width and height follow at 16 and 20.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(8), 13);
        "IHDR"u8.CopyTo(png.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return Texture2D.FromPng(png, name);
    }

    /// <summary>
    /// Matches by reference, so only items drawn by that very object count. The query is lazy and
    /// reads the list when enumerated.
    /// </summary>
    public static IEnumerable<DrawItem> Quads(this DrawList list, object source) =>
        list.Items.Where(i => i.Kind == DrawKind.Quad && ReferenceEquals(i.Source, source));

    public static IEnumerable<DrawItem> Texts(this DrawList list) => list.Items.Where(i => i.Kind == DrawKind.Text);
}

/// <summary>Writes every pointer event it hears as "name:Event".</summary>
internal sealed class PointerProbe : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    /// <summary>
    /// Probes given the same list record their events in the order heard across objects; while it
    /// is null, events are ignored.
    /// </summary>
    public List<string>? Log;

    private void Add(string what) => Log?.Add(GameObject.Name + ":" + what);

    public void OnPointerEnter(PointerEventData e) => Add("Enter");
    public void OnPointerExit(PointerEventData e) => Add("Exit");
    public void OnPointerDown(PointerEventData e) => Add("Down");
    public void OnPointerUp(PointerEventData e) => Add("Up");
    public void OnPointerClick(PointerEventData e) => Add("Click");
    public void OnBeginDrag(PointerEventData e) => Add("BeginDrag");
    public void OnDrag(PointerEventData e) => Add("Drag");
    public void OnEndDrag(PointerEventData e) => Add("EndDrag");
    public void OnDrop(PointerEventData e) => Add("Drop");
}
