using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A raw image drawn only where no mask has marked the stencil: the stencil compare of its material is "not equal" (6).</summary>
public class InvserseRawImageMask : RawImage
{
    public const string StencilComp = "_StencilComp";
    public const int NotEqual = 6;

    private Material? _copy;
    private Material? _copiedFrom;
    private int _copiedVersion = -1;

    /// <summary>
    /// A copy of the normal material with the stencil compare set to not-equal. The copy is made again whenever the normal
    /// material is another or has changed, and kept between frames otherwise, so drawing it costs no copy a frame.
    /// </summary>
    public override Material? MaterialForRendering
    {
        get
        {
            var source = base.MaterialForRendering;
            if (_copy != null && source == _copiedFrom && (source == null || source.Version == _copiedVersion)) return _copy;
            _copy = new Material(source ?? new Material(Shader.Find("UI/Default")!));
            _copy.SetInt(StencilComp, NotEqual);
            _copiedFrom = source;
            _copiedVersion = source?.Version ?? -1;
            return _copy;
        }
    }
}
