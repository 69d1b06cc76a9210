using Tessera.Engine;

/// <summary>
/// What the screen framework asks of the user-interface layer: the canvases of the roots and screens,
/// drawing order, touch switching and the close fade.
/// </summary>
internal static class ScreenRoots
{
    internal static void Configure(Transform root, Transform normal, Transform pop)
    {
    }

    internal static void ApplyOrder(View view, string layer, int order)
    {
    }

    internal static void FadeOutAndDestroy(View view, float seconds) => EngineObject.Destroy(view.GameObject, seconds);

    internal static void EnableTouch(bool enabled)
    {
    }
}
