using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Fits its own image inside its parent when it is created (<see cref="CanvasExtension.SizeToParent"/>).</summary>
public class ImageToParentSize : Script
{
    public float padding;

    protected override void Awake() => SizeToParent();

    public void SizeToParent()
    {
        if (GetComponent<Image>() is { } image) image.SizeToParent(padding);
    }
}
