/*
 * Builds the scene that interface tests share: the constructor runs the caller's recipe under a
 * new canvas, sets the window size and input source, then lays out once so rectangles can be read
 * before any frame has run.
 */
namespace Skyslope.Platform.Tests;

/// <summary>A headless engine with one canvas, a window size and a scripted pointer.</summary>
internal sealed class UiScene
{
    public HeadlessHost Host { get; }
    public Canvas Canvas { get; private set; } = null!; // made by the scene recipe
    public ScriptedInput Script { get; } = new();
    public InterfaceSystem System => Host.Engine.GetService<InterfaceSystem>();

    public UiScene(int width, int height, Action<Transform> build)
    {
        // The recipe runs inside this call, before Host is assigned, so build must not use Host or
        // System.
        Host = new HeadlessHost(_ =>
        {
            var root = new GameObject("Canvas");
            Canvas = root.AddComponent<Canvas>();
            build(root.transform);
        });
        Host.Engine.Screen.width = width;
        Host.Engine.Screen.height = height;
        Host.Engine.InputSource = Script;
        System.UpdateLayout(width, height);
    }

    public static T Add<T>(Transform parent, string name) where T : UIElement, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Adds no UIElement, which makes it a grouping object without a rectangle of its own.
    /// </summary>
    public static GameObject Panel(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }
}
