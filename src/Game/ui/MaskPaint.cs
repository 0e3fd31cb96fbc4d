using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Every frame, gives a user-interface mask image the current picture of a render texture; the picture it replaces is released.</summary>
public class MaskPaint : Script
{
    public Image? maskImage;
    public RenderTexture? renderTexture;
    private Sprite? _made;

    protected override void Update()
    {
        if (maskImage == null || renderTexture == null) return;
        // Only the pictures made here are released; a sprite the designer set stays theirs.
        TextureConvert.Release(_made);
        _made = TextureConvert.ToSprite(TextureConvert.ToTexture2D(renderTexture));
        maskImage.Sprite = _made;
    }
}
