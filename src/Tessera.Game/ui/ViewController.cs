using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>
/// The only way to open and close screens. A screen is a template loaded by its name, created under one of
/// two roots ("Views/Normal" for the normal stack, "Views/Pop" for overlays), named with its screen name,
/// given a drawing order and kept on its stack until it is closed and destroyed.
/// </summary>
public static class ViewController
{
    public const string UI_ROOT_PATH = "Prefabs/UI/View/";
    public const string UI_ROOT_NAME = "Views";
    public const string NormalLayer = "UI";
    public const string TopLayer = "Top";

    public static List<View> viewPools = new();
    public static List<View> topViewPools = new();
    public static Transform? NormalRoot;
    public static Transform? PopRoot;
    public static bool isInit;

    static ViewController()
    {
        Singletons.OnReset(static () =>
        {
            viewPools = new List<View>();
            topViewPools = new List<View>();
            NormalRoot = null;
            PopRoot = null;
            isInit = false;
        });
    }

    /// <summary>Builds the two roots once (again after a world reset destroyed them).</summary>
    public static void Init()
    {
        if (isInit && NormalRoot != null && PopRoot != null) return;
        isInit = true;
        var root = new GameObject(UI_ROOT_NAME);
        EngineObject.DontDestroyOnLoad(root);
        NormalRoot = new GameObject("Normal", root.Transform).Transform;
        PopRoot = new GameObject("Pop", root.Transform).Transform;
        viewPools.Clear();
        topViewPools.Clear();
        ScreenRoots.Configure(root.Transform, NormalRoot, PopRoot);
    }

    /// <summary>Names ending "SplashView" come from the built-in resources; every other screen from the asset bundles.</summary>
    private static TemplateAsset? loadRes(string viewName)
    {
        if (viewName.EndsWith("SplashView", StringComparison.Ordinal))
            return Templates.Exists(viewName) ? new TemplateAsset(viewName) : null;
        return ResManager.Load<TemplateAsset>(UI_ROOT_PATH + viewName + ".prefab");
    }

    /// <summary>Whether a screen of that name can be opened (its template is in this build).</summary>
    public static bool Exists(string viewName) => loadRes(viewName) != null;

    /// <summary><paramref name="wanted"/> when it can be opened; otherwise, with a warning, <paramref name="fallback"/>.</summary>
    public static string OrFallback(string wanted, string fallback)
    {
        if (wanted == fallback || Exists(wanted)) return wanted;
        Log.Warning(wanted + " is not in this build: " + fallback + " is shown instead");
        return fallback;
    }

    public static GameObject? ShowView(string ViewName, bool hideLast, object?[]? data)
    {
        Init();
        var template = loadRes(ViewName);
        if (template == null)
        {
            Log.Error("View Is Null : " + ViewName);
            return null;
        }
        var go = Create(template, NormalRoot!, ViewName);
        if (go == null) return null;
        var view = go.GetComponent<View>();
        if (view == null)
        {
            Log.Error("View Is Null : " + ViewName + " (the template has no screen component)");
            EngineObject.Destroy(go);
            return null;
        }
        var order = viewPools.Count == 0 ? 0 : viewPools[^1].SortingOrder + 10;
        Place(view, NormalLayer, order);
        viewPools.Add(view);
        view.Init(data ?? Array.Empty<object>());
        view.Show();
        if (hideLast && viewPools.Count >= 2) viewPools[^2].Hide(ViewName);
        return go;
    }

    /// <summary>
    /// Builds screen <paramref name="viewName"/> as it would open now, under a holder that stays inactive (none of
    /// its components wakes, takes a press or draws), hands the backend what it will draw to prepare ahead
    /// (<see cref="RenderAhead"/>: pictures, the characters of its texts, skeleton files) and destroys it at once.
    /// The screen, when it opens, is built anew as always; only its first frame no longer waits. False when the
    /// screen cannot be built.
    /// </summary>
    public static bool PrepareAhead(string viewName)
    {
        var template = loadRes(viewName);
        if (template == null) return false;
        try
        {
            RenderAhead.Build(holder =>
            {
                var go = template.Instantiate(holder);
                // Its root canvas, as opening it adds: the pictures are then handed at the size they show.
                _ = go.GetComponent<View>()?.RootCanvas;
                return go;
            });
        }
        // Opened for real, the screen reports what is wrong with it.
        catch (TemplateLoadException) { return false; }
        return true;
    }

    public static GameObject? ShowTopView(string ViewName, int order, bool hideLast, object?[]? data)
    {
        Init();
        var template = loadRes(ViewName);
        if (template == null)
        {
            Log.Error("View Is Null : " + ViewName);
            return null;
        }
        var go = Create(template, PopRoot!, ViewName);
        if (go == null) return null;
        var view = go.GetComponent<View>();
        if (view == null)
        {
            Log.Error("View Is Null : " + ViewName + " (the template has no screen component)");
            EngineObject.Destroy(go);
            return null;
        }
        Place(view, TopLayer, order);
        topViewPools.Add(view);
        view.Init(data ?? Array.Empty<object>());
        view.Show();
        return go;
    }

    private static GameObject? Create(TemplateAsset template, Transform parent, string name)
    {
        GameObject go;
        try { go = template.Instantiate(parent); }
        catch (TemplateLoadException e)
        {
            Log.Error("View Is Null : " + name + " (" + e.Message + ")");
            return null;
        }
        go.Name = name;
        return go;
    }

    private static void Place(View view, string layer, int order)
    {
        view.SortingLayerName = layer;
        view.SortingOrder = order;
        ScreenRoots.ApplyOrder(view, layer, order);
    }

    /// <summary>Closes that very screen (not the oldest of its name); a screen not on the stack does nothing.</summary>
    public static void CloseView(GameObject? View, float fadeOutTime)
    {
        if (View == null) return;
        var view = viewPools.Find(v => v != null && ReferenceEquals(v.GameObject, View));
        if (view != null) closeView(view, fadeOutTime);
    }

    /// <summary>Closes the first normal screen of that name.</summary>
    public static void CloseView(string ViewName, float fadeOutTime)
    {
        var view = GetView<View>(ViewName);
        if (view != null) closeView(view, fadeOutTime);
    }

    public static void CloseTopView(GameObject? View)
    {
        if (View == null) return;
        var view = topViewPools.Find(v => v != null && ReferenceEquals(v.GameObject, View));
        if (view == null) return;
        topViewPools.Remove(view);
        view.Close();
        EngineObject.Destroy(view.GameObject);
    }

    private static void closeView(View view, float fadeOutTime)
    {
        var name = view.GameObject.Name;
        viewPools.Remove(view);
        view.Close();
        if (fadeOutTime > 0) ScreenRoots.FadeOutAndDestroy(view, fadeOutTime);
        else EngineObject.Destroy(view.GameObject);
        if (viewPools.Count > 0)
        {
            var top = viewPools[^1];
            if (top.isHide) top.ReShow(name);
            else top.ReActive(name);
        }
    }

    public static T? GetView<T>(string ViewName) where T : View => Find<T>(viewPools, ViewName);

    public static T? GetTopView<T>(string ViewName) where T : View => Find<T>(topViewPools, ViewName);

    private static T? Find<T>(List<View> pool, string name) where T : View
    {
        foreach (var v in pool)
        {
            if (v == null || !string.Equals(v.GameObject.Name, name, StringComparison.Ordinal)) continue;
            return v as T;
        }
        return null;
    }

    /// <summary>Switches touch input of every open screen on or off (off while a full-screen ad plays).</summary>
    public static void EnableTouch(bool enabled) => ScreenRoots.EnableTouch(enabled);
}
