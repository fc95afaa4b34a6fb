using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tintfall.Engine;

namespace Tintfall.Bench;

/// <summary>
/// One frame of interface work on a busy screen: 40 panels of buttons, rich-text labels and fill bars, a held
/// pointer dragging across them, then the draw list the renderer walks. Steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private EngineHost _host = null!;
    private readonly List<UiDrawItem> _items = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new Platform { Screen = new FixedScreen(540, 960) });
        var scene = _host.PersistentScene;
        var canvas = Ui.CreateCanvas(scene);
        for (int p = 0; p < 40; p++)
        {
            var panel = Ui.Panel(canvas.SceneObject, "Panel " + p);
            panel.Alpha = 0.9f;
            var b = Ui.Button(panel.SceneObject, "Button", "<b>PLAY</b> <size=40>" + p + "</size>");
            b.RectTransform.SetPosition(0, p * 40 - 800);
            var bar = Ui.Image(panel.SceneObject, "Bar", Color.White, "pill");
            bar.Fill = FillMethod.Horizontal;
            bar.FillAmount = 0.5f;
            Ui.Label(panel.SceneObject, "Title", "<size=80>Level " + p + "</size>\nCompleted").RectTransform.SetSize(900, 300);
        }
        _host.Input.PressMouse(MouseButton.Left, new Vector2(270, 480));
        for (int i = 0; i < 10; i++) Frame();
    }

    [Benchmark]
    public int Frame()
    {
        _frame++;
        _host.Input.MousePosition = new Vector2(270 + (_frame % 20), 480);
        _host.Step(1f / 60f);
        _host.Input.BeginFrame();
        UiSystem.CollectDrawList(_host, _items);
        return _items.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
