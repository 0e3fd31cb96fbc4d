/*
 * Times a host step over a canvas whose panels each hold eight labelled buttons, with pointer
 * input fed just before the step. Setup builds the tree once and runs the same frame method the
 * benchmark times, so the frame counter carries on from there and the pointer path continues.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SkyCrowd.Platform;

namespace SkyCrowd.Bench;

/// <summary>
/// One frame of a canvas of panels full of buttons and labels while the pointer moves over them and clicks every other
/// frame: layout, ray casts, enter/exit and clicks. The allocated-bytes column should read 0.
/// </summary>
[MemoryDiagnoser]
public class UIBenchmarks
{
    private GameHost? _host;
    private int _frame;

    [Params(7, 28)]
    public int Panels { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new FixedClock(), seed: 1);
        var canvasObject = new SceneObject("MainCanvas", _host.Scene, useRectTransform: true);
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        for (var p = 0; p < Panels; p++)
        {
            var panel = (RectTransform)SceneObject.CreateChild("Panel" + p, canvasObject.Transform, useRectTransform: true).Transform;
            panel.StretchToParent();
            // The panels fill the canvas and overlap, so their images are kept out of ray casts
            // and only the buttons' contents can be hit.
            panel.SceneObject.AddComponent<Image>().RaycastTarget = false;
            for (var b = 0; b < 8; b++)
            {
                var button = (RectTransform)SceneObject.CreateChild("Button" + b, panel, useRectTransform: true).Transform;
                button.SizeDelta = new Vector2(300, 120);
                // Two columns by four rows: button 5 sits at x 200, y 100. Each panel uses the
                // same places, so buttons stack as deep as the panel count.
                button.AnchoredPosition = new Vector2(b % 2 * 400 - 200, b / 2 * 200 - 300);
                button.SceneObject.AddComponent<Image>();
                button.SceneObject.AddComponent<Button>().OnClick.AddListener(static () => { });
                var label = (RectTransform)SceneObject.CreateChild("Label", button, useRectTransform: true).Transform;
                label.StretchToParent();
                label.SceneObject.AddComponent<Text>().Content = "Button";
            }
        }
        for (var i = 0; i < 64; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Frame()
    {
        var f = _frame++;
        // The position repeats every 40 frames, and the pointer is down on even ones: frame 13
        // gives (590, 960), released.
        _host!.Input.FeedPointer(new Vector2(340 + f % 8 * 50, 660 + f % 5 * 100), f % 2 == 0);
        _host.Step();
    }
}
