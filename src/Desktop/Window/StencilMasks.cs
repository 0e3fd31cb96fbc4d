using Raylib_cs;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop;

/// <summary>
/// Shaped masks for the canvas, on the stencil buffer: the nearest mask above a graphic marks the stencil with its own
/// graphic's shape (its see-through texels left out), the graphic then draws only where the stencil is marked; a graphic
/// whose material's "_StencilComp" is 6 (not equal) draws only where it is not. Without the stencil calls (no OpenGL
/// library found) masks stay the scissor rectangles alone.
/// </summary>
internal sealed class StencilMasks : IDisposable
{
    public const string StencilComp = "_StencilComp";
    private const int NotEqualCompare = 6;

    private enum Test { Off, Inside, Outside }

    private readonly AlphaCutShader _cut = new();
    private bool _available = true;
    private bool _used;
    private Mask? _marked;
    private Test _test;

    /// <summary>The mask whose shape the stencil holds this frame, if any.</summary>
    public Mask? Marked => _marked;

    public void BeginFrame()
    {
        _marked = null;
        _test = Test.Off;
        if (!_used || !_available) return;
        Call(static () =>
        {
            GlStencil.WriteMask(0xFF);
            GlStencil.ClearValue(0);
            GlStencil.Clear(GlStencil.StencilBufferBit);
        });
        _used = false;
    }

    /// <summary>
    /// Gets the stencil test ready for <paramref name="graphic"/>: marks the stencil from its nearest mask when that is not
    /// the one marked (drawing the mask's shape through <paramref name="drawShape"/>), then picks inside, outside or off.
    /// </summary>
    public void Prepare(Graphic graphic, Action<Graphic> drawShape)
    {
        if (!_available) return;
        var mask = NearestMask(graphic);
        var outside = graphic.MaterialForRendering is { } material && material.GetInt(StencilComp) == NotEqualCompare;
        if (mask != null && mask != _marked) Mark(mask, drawShape);
        Set(mask != null ? Test.Inside : outside && _marked != null ? Test.Outside : Test.Off);
    }

    public void EndFrame() => Set(Test.Off);

    public void Dispose() => _cut.Dispose();

    private static Mask? NearestMask(Graphic graphic)
    {
        for (var t = graphic.Transform; t.HasParent;)
        {
            t = t.Parent;
            if (t.SceneObject.GetComponent<Mask>() is { Enabled: true } mask) return mask;
        }

        return null;
    }

    private void Mark(Mask mask, Action<Graphic> drawShape)
    {
        var shape = mask.SceneObject.GetComponent<Graphic>();
        if (shape == null) return;
        Rlgl.DrawRenderBatchActive();
        Call(static () =>
        {
            GlStencil.Enable(GlStencil.StencilTest);
            GlStencil.WriteMask(0xFF);
            GlStencil.ClearValue(0);
            GlStencil.Clear(GlStencil.StencilBufferBit);
            GlStencil.Func(GlStencil.Always, 1, 0xFF);
            GlStencil.Op(GlStencil.Keep, GlStencil.Keep, GlStencil.Replace);
            GlStencil.ColorMask(0, 0, 0, 0);
        });
        if (!_available) return;
        Raylib.BeginShaderMode(_cut.Shader);
        drawShape(shape);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Call(static () =>
        {
            GlStencil.ColorMask(1, 1, 1, 1);
            GlStencil.WriteMask(0x00);
        });
        _marked = mask;
        _used = true;
        _test = Test.Off;
    }

    private void Set(Test test)
    {
        if (test == _test || !_available) return;
        Rlgl.DrawRenderBatchActive();
        _test = test;
        Call(test switch
        {
            Test.Off => static () => GlStencil.Disable(GlStencil.StencilTest),
            Test.Inside => static () => TestAgainstMark(GlStencil.Equal),
            _ => static () => TestAgainstMark(GlStencil.NotEqual),
        });
    }

    private static void TestAgainstMark(int function)
    {
        GlStencil.Enable(GlStencil.StencilTest);
        GlStencil.WriteMask(0x00);
        GlStencil.Func(function, 1, 0xFF);
        GlStencil.Op(GlStencil.Keep, GlStencil.Keep, GlStencil.Keep);
    }

    private void Call(Action calls)
    {
        try
        {
            calls();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _available = false;
            Log.Warning("Window: no stencil calls (" + e.Message + "); masks clip to their rectangles only.");
        }
    }
}
