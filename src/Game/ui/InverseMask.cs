using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Makes its object a mask shaped like the inverse of another image's sprite: where the sprite is opaque the mask has a hole,
/// around it a white frame half the sprite's size wide on every side. What lies under the mask shows only in the frame.
/// </summary>
public class InverseMask : Script
{
    public Image? targetImage;
    private Sprite? _inverseSprite;
    private Texture2D? _newTexture;
    private Image? _selfImage;

    protected override void Awake() => InverseSprite();

    private void InverseSprite()
    {
        if (targetImage?.ActiveSprite?.Texture is not { } source)
        {
            Log.Error("InverseMask on " + Name + " has no target sprite to invert");
            return;
        }

        var w = source.Width;
        var h = source.Height;
        _newTexture = new Texture2D(2 * w, 2 * h, source.Format, mipChain: true);
        var white = new Color(1f, 1f, 1f, 1f);
        var clear = new Color(0f, 0f, 0f, 0f);
        var fill = new Color[4 * w * h];
        Array.Fill(fill, white);
        _newTexture.SetPixels(fill);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
                _newTexture.SetPixel(x + w / 2, y + h / 2, source.GetPixel(x, y).a > 0f ? clear : white);
        }

        _newTexture.Apply();
        _selfImage = GetComponent<Image>() ?? SceneObject.AddComponent<Image>();
        _inverseSprite = Sprite.Create(_newTexture, new Rect(0, 0, 2 * w, 2 * h), new Vector2(0.5f, 0.5f));
        _selfImage.Sprite = _inverseSprite;
        if (GetComponent<Mask>() == null) SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
    }
}
