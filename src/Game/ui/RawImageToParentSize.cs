using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Fits its own raw image inside its parent when it is created (<see cref="CanvasExtension.SizeToParent"/>).</summary>
public class RawImageToParentSize : Script
{
    public float padding;

    protected override void Awake() => SizeToParent();

    public void SizeToParent()
    {
        if (GetComponent<RawImage>() is { } image) image.SizeToParent(padding);
    }
}
