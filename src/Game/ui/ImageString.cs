using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A binder of an image by the name of its scene object.</summary>
[Serializable]
public class ImageString : ComponentString<Image>
{
    public float fillAmount
    {
        get => Value!.FillAmount;
        set => Value!.FillAmount = value;
    }
}
