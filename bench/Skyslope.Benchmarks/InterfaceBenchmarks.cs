using BenchmarkDotNet.Attributes;
using Skyslope.Game;
using Skyslope.Platform;

namespace Skyslope.Benchmarks;

/// <summary>The interface's per-frame work: laying out a game-sized canvas and hit-testing a held, moving pointer.</summary>
/// <remarks>Both run every frame, so the memory column should read 0 B.</remarks>
[MemoryDiagnoser]
public class InterfaceBenchmarks
{
    InterfaceSystem _ui = null!; // made in Setup
    InputState _input = null!;
    Engine _engine = null!;
    float _x;

    [GlobalSetup]
    public void Setup()
    {
        var host = new HeadlessHost(_ =>
        {
            var root = new GameObject("Canvas");
            root.AddComponent<Canvas>();
            // Five panels of a card, a button with a caption and a row of icons each: about the game's screens.
            for (int p = 0; p < 5; p++)
            {
                var panel = new GameObject($"Panel {p}");
                panel.transform.SetParent(root.transform, false);
                var card = Add<Image>(panel.transform, "Card");
                card.Pin(new Vec2(0.5f, 0.5f), new Vec2(900, 700), new Vec2(0, p * 10));
                card.shape = ImageShape.RoundedRect;
                var button = Add<Button>(card.transform, "Button");
                button.Pin(new Vec2(0.5f, 0f), new Vec2(600, 150), new Vec2(0, 60));
                Add<Text>(button.transform, "Caption").Stretch();
                for (int i = 0; i < 8; i++)
                {
                    var icon = Add<Image>(card.transform, $"Icon {i}");
                    icon.Pin(new Vec2(i / 8f, 1f), new Vec2(80, 80), new Vec2(40, -60));
                    icon.shape = ImageShape.Icon;
                    icon.icon = Icons.Check;
                }
            }
        });
        _engine = host.Engine;
        _ui = _engine.GetService<InterfaceSystem>();
        _input = _engine.Input;
        _input.PointerHeld = true;
        _ui.AfterInput(_engine);
    }

    static T Add<T>(Transform parent, string name) where T : UIElement, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<T>();
    }

    /// <summary>One frame's interface stage: layout, then the pointer handled.</summary>
    [Benchmark]
    public void LayoutAndPointer()
    {
        _x = (_x + 7f) % 1280f;
        _input.PointerPosition = new Vec2(_x, 300f);
        _ui.AfterInput(_engine);
    }

    [Benchmark]
    public bool PointerQuery() => _ui.IsPointerOverInterface(-1);
}
