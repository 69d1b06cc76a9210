using System.Numerics;

namespace Tessera.Engine.UI;

/// <summary>
/// A scroll view over <see cref="TotalCount"/> cells of which only those in view exist. The list runs top to
/// bottom (left to right when only <see cref="ScrollRect.Horizontal"/> is on); the content is anchored to the
/// viewport's top (left) edge and sized to hold every cell. A cell is built from its template (the one
/// <see cref="TemplateForIndex"/> names, else <see cref="CellTemplate"/>) the first time one is needed; a cell that
/// scrolls out of view is deactivated and kept for the next index of the same template that comes into view.
/// <see cref="ProvideCell"/> fills a cell each time it is given an index. A cell's extent along the list is its
/// template's rect size, measured once per template. Cells are updated after the content moves, in LateUpdate,
/// and at once by <see cref="RefillCells"/>, <see cref="RefreshCells"/> and a change of <see cref="TotalCount"/>.
/// </summary>
public class LoopScrollRect : ScrollRect
{
    private const string DefaultTemplate = "";

    private readonly Dictionary<string, Func<Transform, GameObject>> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Stack<GameObject>> _pool = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _templateExtent = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, (GameObject Cell, string Template)> _visible = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private float[] _start = [];
    private float[] _extent = [];
    private float _total;
    private int _totalCount;
    private bool _offsetsDirty = true;
    private float _spacing;
    private RectOffset _padding = new();

    /// <summary>Builds one cell under the given parent (the content).</summary>
    public Func<Transform, GameObject>? CellTemplate { get; set; }

    /// <summary>Chooses a named template (see <see cref="AddCellTemplate"/>) for an index; null or empty means <see cref="CellTemplate"/>.</summary>
    public Func<int, string?>? TemplateForIndex { get; set; }

    /// <summary>Fills a cell for an index.</summary>
    public Action<GameObject, int>? ProvideCell { get; set; }

    public float Spacing { get => _spacing; set { _spacing = value; _offsetsDirty = true; } }

    /// <summary>Space before the first and after the last cell (top and bottom, or left and right).</summary>
    public RectOffset Padding { get => _padding; set { _padding = value ?? new RectOffset(); _offsetsDirty = true; } }

    public int TotalCount
    {
        get => _totalCount;
        set
        {
            var n = Math.Max(0, value);
            _totalCount = n;
            _offsetsDirty = true;
            if (Content is not null) RefreshCells();
        }
    }

    /// <summary>Cells built so far (reused cells are not counted again).</summary>
    public int CellsCreated { get; private set; }

    public IReadOnlyList<int> VisibleIndices => _visible.Keys.ToArray();

    public GameObject? GetCell(int index) => _visible.TryGetValue(index, out var v) ? v.Cell : null;

    private bool IsVerticalList => Vertical || !Horizontal;
    private int Axis => IsVerticalList ? 1 : 0;

    public void AddCellTemplate(string name, Func<Transform, GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        _templates[name] = build;
        _templateExtent.Remove(name);
        _offsetsDirty = true;
    }

    /// <summary>Scrolls so that <paramref name="startIndex"/> is the first cell in view and fills every cell anew.</summary>
    public void RefillCells(int startIndex = 0)
    {
        if (Content is null) return;
        StopMovement();
        ReleaseAll();
        EnsureOffsets();
        var target = _totalCount == 0 ? 0 : StartOf(Math.Clamp(startIndex, 0, _totalCount - 1));
        var hidden = MathF.Max(0, _total - ViewExtent());
        SetScrolled(Math.Clamp(target, 0, hidden));
        UpdateCells();
    }

    /// <summary>Fills every cell in view anew (after the data behind them changed).</summary>
    public void RefreshCells()
    {
        if (Content is null) return;
        ReleaseAll();
        UpdateCells();
    }

    /// <summary>Scrolls so that <paramref name="index"/> is the first cell in view, keeping cells that stay in view.</summary>
    public void ScrollToCell(int index)
    {
        if (Content is null || _totalCount == 0) return;
        StopMovement();
        EnsureOffsets();
        var hidden = MathF.Max(0, _total - ViewExtent());
        SetScrolled(Math.Clamp(StartOf(Math.Clamp(index, 0, _totalCount - 1)), 0, hidden));
        UpdateCells();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Content is not null) UpdateCells();
    }

    protected override void LateUpdate()
    {
        if (Content is null) return;
        UpdateCells();
        base.LateUpdate();
        UpdateCells();
    }

    private float StartOf(int i) => (IsVerticalList ? _padding.Top : _padding.Left) + _start[i];

    private float ViewExtent() => Get(ViewRect.Size, Axis);

    /// <summary>How far the content has moved past the start of the view (down, or left), in the view's units.</summary>
    private float Scrolled()
    {
        var view = ViewRect;
        Span<Vector2> corners = stackalloc Vector2[4];
        Content!.GetWorldCorners(corners);
        var inv = view.WorldToLocal;
        var r = view.Rect;
        if (IsVerticalList) return Vector2.Transform(corners[1], inv).Y - r.YMax;
        return r.XMin - Vector2.Transform(corners[1], inv).X;
    }

    private void SetScrolled(float value)
    {
        var delta = value - Scrolled();
        var p = Content!.AnchoredPosition;
        if (IsVerticalList) p.Y += delta; else p.X -= delta;
        Content.AnchoredPosition = p;
    }

    private void EnsureContent()
    {
        var c = Content!;
        Vector2 aMin = c.AnchorMin, aMax = c.AnchorMax, pivot = c.Pivot;
        if (IsVerticalList) { aMin.Y = aMax.Y = 1; pivot.Y = 1; }
        else { aMin.X = aMax.X = 0; pivot.X = 0; }
        if (aMin != c.AnchorMin || aMax != c.AnchorMax || pivot != c.Pivot)
        {
            c.AnchorMin = aMin;
            c.AnchorMax = aMax;
            c.Pivot = pivot;
        }
        var size = c.SizeDelta;
        var want = _total + (IsVerticalList ? _padding.Vertical : _padding.Horizontal);
        if (IsVerticalList) size.Y = want; else size.X = want;
        if (size != c.SizeDelta) c.SizeDelta = size;
    }

    private string TemplateOf(int index)
    {
        var name = TemplateForIndex?.Invoke(index);
        return string.IsNullOrEmpty(name) ? DefaultTemplate : name;
    }

    private Func<Transform, GameObject>? Builder(string template) =>
        template.Length == 0 ? CellTemplate : _templates.GetValueOrDefault(template);

    private void EnsureOffsets()
    {
        if (!_offsetsDirty && _start.Length == _totalCount) return;
        _offsetsDirty = false;
        _start = new float[_totalCount];
        _extent = new float[_totalCount];
        var pos = 0f;
        for (var i = 0; i < _totalCount; i++)
        {
            var e = ExtentOf(TemplateOf(i));
            _start[i] = pos;
            _extent[i] = e;
            pos += e + (i < _totalCount - 1 ? _spacing : 0);
        }
        _total = pos;
    }

    private float ExtentOf(string template)
    {
        if (_templateExtent.TryGetValue(template, out var e)) return e;
        var cell = Take(template);
        if (cell is null) return 0;
        e = Get(cell.Transform.Size, Axis);
        _templateExtent[template] = e;
        Release(cell, template);
        return e;
    }

    private GameObject? Take(string template)
    {
        if (_pool.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var pooled = stack.Pop();
                if (pooled.IsDestroyed) continue;
                pooled.SetActive(true);
                return pooled;
            }
        }
        var build = Builder(template);
        if (build is null)
        {
            if (_warned.Add(template)) Log.Error($"{this}: no cell template {(template.Length == 0 ? "set" : $"named \"{template}\"")}");
            return null;
        }
        var cell = build(Content!);
        if (!ReferenceEquals(cell.Transform.Parent, Content)) cell.Transform.SetParent(Content, worldPositionStays: false);
        CellsCreated++;
        return cell;
    }

    private void Release(GameObject cell, string template)
    {
        if (cell.IsDestroyed) return;
        cell.SetActive(false);
        if (!_pool.TryGetValue(template, out var stack)) _pool[template] = stack = new Stack<GameObject>();
        stack.Push(cell);
    }

    private void ReleaseAll()
    {
        foreach (var (_, (cell, template)) in _visible.ToArray()) Release(cell, template);
        _visible.Clear();
    }

    private void UpdateCells()
    {
        if (Content is null || Content.IsDestroyed) return;
        EnsureOffsets();
        EnsureContent();
        var from = Scrolled();
        var to = from + ViewExtent();
        var lead = IsVerticalList ? _padding.Top : _padding.Left;

        var first = LowerBound(from - lead);
        var last = first;
        while (last < _totalCount && lead + _start[last] < to) last++;

        foreach (var (index, (cell, template)) in _visible.ToArray())
        {
            if (index >= first && index < last && !cell.IsDestroyed && template == TemplateOf(index)) continue;
            Release(cell, template);
            _visible.Remove(index);
        }
        for (var i = first; i < last; i++)
        {
            if (_visible.TryGetValue(i, out var shown))
            {
                Place(shown.Cell.Transform, i);
                continue;
            }
            var template = TemplateOf(i);
            var cell = Take(template);
            if (cell is null) continue;
            _visible[i] = (cell, template);
            Place(cell.Transform, i);
            try { ProvideCell?.Invoke(cell, i); }
            catch (Exception ex) { Log.Exception(ex, $"cell {i} of {this}"); }
        }
    }

    /// <summary>The first cell whose end lies past <paramref name="offset"/>.</summary>
    private int LowerBound(float offset)
    {
        int lo = 0, hi = _totalCount;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (_start[mid] + _extent[mid] <= offset) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private void Place(RectTransform rt, int index)
    {
        Vector2 aMin = rt.AnchorMin, aMax = rt.AnchorMax, pivot = rt.Pivot, pos = rt.AnchoredPosition;
        if (IsVerticalList)
        {
            aMin.Y = aMax.Y = 1;
            pivot.Y = 1;
            pos.Y = -StartOf(index);
        }
        else
        {
            aMin.X = aMax.X = 0;
            pivot.X = 0;
            pos.X = StartOf(index);
        }
        rt.AnchorMin = aMin;
        rt.AnchorMax = aMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = pos;
    }
}
