using System.Numerics;
using Tessera.Engine;

/// <summary>The layout-adaptation parts the template builders put on screens.</summary>
public static class TemplateLayout
{
    /// <summary>A node stretched over <paramref name="parent"/> that follows the screen's safe area: top bars go inside it.</summary>
    public static RectTransform SafeArea(Transform parent)
    {
        var area = TemplateBuild.Stretch(parent, "SafeArea");
        area.With<SafeAreaPanel>().target = area;
        return area;
    }

    /// <summary>
    /// Scales an element by the screen's aspect class: as designed on very tall screens, by
    /// <paramref name="phone"/> on ordinary phones, <paramref name="tablet"/> on Android tablets and
    /// <paramref name="wide"/> on wide screens.
    /// </summary>
    public static IOSAdaptorHelper AdaptToAspect(RectTransform element, float phone, float tablet, float wide)
    {
        var helper = element.With<IOSAdaptorHelper>();
        helper.Iphone8Scale = phone;
        helper.AdaptorAndroidIpad = true;
        helper.AndroidIpadScale = tablet;
        helper.IpadScale = wide;
        return helper;
    }
}
