/*
 * Both single-axis fits go through Fit, which writes the image's SizeDelta from the parent's size
 * and the texture's aspect, or leaves it alone without a RectTransform parent or usable texture.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Fits an image or a raw image inside its parent's rectangle, keeping its texture's aspect, with a share of padding.</summary>
public static class CanvasExtension
{
    public static void SizeToParentHeight(this Graphic image, float padding) => Fit(image, padding, byHeight: true);

    public static void SizeToParentWidth(this Graphic image, float padding) => Fit(image, padding, byHeight: false);

    /// <summary>The narrower of the height fit and the width fit.</summary>
    public static void SizeToParent(this Graphic image, float padding)
    {
        SizeToParentHeight(image, padding);
        var width = image.RectTransform.SizeDelta.X;
        SizeToParentWidth(image, padding);
        // The width fit is already applied, so the height fit is redone only if it was narrower.
        if (width < image.RectTransform.SizeDelta.X) SizeToParentHeight(image, padding);
    }

    private static void Fit(Graphic image, float padding, bool byHeight)
    {
        if (!image.Transform.HasParent || image.Transform.Parent is not RectTransform parent) return;
        var texture = image.MainTexture;
        if (texture == null || texture.Height == 0) return;
        var aspect = (float)texture.Width / texture.Height;
        var size = parent.Rect.Size;
        // The infinite side never constrains; in a width fit, the infinite height forces the width
        // cap below.
        var w = byHeight ? float.PositiveInfinity : size.X;
        var h = byHeight ? size.Y : float.PositiveInfinity;
        var z = MathF.Round(Quat.ToEuler(image.Transform.LocalRotation).Z);
        // A quarter turn lays the image's width along the parent's height, so the limits swap; -90
        // and 270 both reduce to 90 here.
        if (((z % 180f) + 180f) % 180f == 90f) (w, h) = (h, w);
        var p = 1f - padding;
        var height = p * h;
        var width = aspect * height;
        if (width > p * w)
        {
            width = p * w;
            height = width / aspect;
        }

        image.RectTransform.SizeDelta = new Vector2(width, height);
    }
}
