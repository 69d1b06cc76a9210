using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;

namespace Tessera.Game.Tests.UI;

/// <summary>A headless host with one screen canvas, for the common components; times are game seconds since the first frame.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        Host = new TestHost();
        Singletons.ResetGameState();
        SortingLayer.SetLayers("Default", ViewController.NormalLayer, ViewController.TopLayer);
        Canvas = NewCanvas("Screen", 0);
    }

    public TestHost Host { get; }
    public Canvas Canvas { get; }

    public Canvas NewCanvas(string name, int order)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingLayerName = ViewController.NormalLayer;
        canvas.SortingOrder = order;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A node centred in its parent, built inactive so that its components wake only when <paramref name="configure"/> is done.</summary>
    public T Add<T>(string name, Transform? parent, Vector2 size, Action<T>? configure = null, Vector2? position = null) where T : Component, new()
    {
        var rt = TemplateBuild.Node(parent ?? Canvas.Transform, name, position ?? Vector2.Zero, size);
        rt.GameObject.SetActive(false);
        var c = rt.GameObject.AddComponent<T>();
        configure?.Invoke(c);
        rt.GameObject.SetActive(true);
        return c;
    }

    /// <summary>Steps frame by frame for <paramref name="seconds"/>, sampling after each frame (time since the first frame, value).</summary>
    public List<(float Time, float Value)> Sample(float seconds, Func<float> probe)
    {
        var samples = new List<(float, float)>();
        Host.Step();
        var start = Time.GameTime;
        samples.Add((0, probe()));
        while (Time.GameTime - start < seconds - 1e-4f)
        {
            Host.Step();
            samples.Add((Time.GameTime - start, probe()));
        }
        return samples;
    }

    public static float At(List<(float Time, float Value)> samples, float time) =>
        samples.MinBy(s => MathF.Abs(s.Time - time)).Value;

    public void Dispose() => Host.Dispose();
}
