/*
 * Composites a camera's sprites into its target texture in software. Draw gathers enabled sprites
 * and masks from the scene, projects each rectangle to a pixel-space parallelogram (Footprint),
 * sorts the sprites and blends them texel by texel. The lists, scratch arrays, camera and target
 * size are fields that later steps read, so calls on one instance must not overlap, and Collect
 * and the size assignments have to precede any projection. Mask coverage is one flag per target
 * pixel, the union of the collected masks, built when the first masked sprite with a valid
 * footprint is drawn.
 */
using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// Draws the sprites an orthographic camera sees into its render texture on the CPU: back to front (sorting order, then
/// distance, then scene order), each texel nearest-sampled, tinted by the renderer's colour and its material's, blended
/// over what lies below, and cut by the sprite masks in view where the renderer asks for it. Lists are reused.
/// </summary>
public sealed class SpriteCompositor
{
    private readonly List<SpriteRenderer> _sprites = new();
    /// <summary>
    /// View-space Z of the sprite at the same index in _sprites; both lists are filled together and
    /// must stay in step.
    /// </summary>
    private readonly List<float> _depths = new();
    private readonly List<SpriteMask> _masks = new();
    /// <summary>
    /// Runs parallel to _masks, but only Draw fills it, because projecting needs the target's size.
    /// </summary>
    private readonly List<Footprint> _maskFootprints = new();
    /// <summary>
    /// Indices into _sprites in drawing order. Sorting these leaves _sprites and _depths aligned;
    /// entries past the sprite count are stale.
    /// </summary>
    private int[] _order = new int[16];
    /// <summary>
    /// Texel column for each pixel column of an upright footprint, or -1 outside it. Sprites and
    /// masks share this buffer.
    /// </summary>
    private int[] _columns = new int[64];
    private bool[] _covered = [];
    private bool _coverageBuilt;
    private Camera _camera = null!;
    private Matrix4x4 _view;
    private int _width, _height;

    /// <summary>Whether <paramref name="camera"/> sees a sprite that a mask cuts.</summary>
    public bool SeesMaskedSprites(Camera camera)
    {
        // Refills the shared lists. Collect filters by layer, activity and enabled state, not by
        // position, so a masked sprite outside the view counts too.
        Collect(camera);
        for (var i = 0; i < _sprites.Count; i++)
            if (_sprites[i].MaskInteraction != SpriteMaskInteraction.None) return true;
        return false;
    }

    /// <summary>Draws the sprites <paramref name="camera"/> (orthographic, with a target texture) sees over the target's pixels.</summary>
    public void Draw(Camera camera)
    {
        var target = camera.TargetTexture;
        if (target == null || !camera.Orthographic) return;
        Collect(camera);
        _width = target.Width;
        _height = target.Height;
        _maskFootprints.Clear();
        // Has to follow the size assignments above, since FootprintOf scales and clips by _width
        // and _height.
        for (var i = 0; i < _masks.Count; i++) _maskFootprints.Add(FootprintOf(_masks[i].Transform, _masks[i].LocalBounds));

        var count = _sprites.Count;
        // At least doubles, so a slowly growing scene seldom reallocates: 17 sprites turn 16 slots
        // into 32, while 100 sprites get exactly 100.
        if (_order.Length < count) _order = new int[Math.Max(count, _order.Length * 2)];
        for (var i = 0; i < count; i++) _order[i] = i;
        SortBackToFront(count);
        var pixels = target.Pixels;
        // Masks, camera and target may differ from the last draw, so old coverage cannot be kept.
        _coverageBuilt = false;
        for (var i = 0; i < count; i++) DrawSprite(_sprites[_order[i]], pixels);
        target.MarkModified();
    }

    private void Collect(Camera camera)
    {
        _camera = camera;
        _view = camera.ViewMatrix;
        _sprites.Clear();
        _depths.Clear();
        _masks.Clear();
        var scene = camera.SceneObject.Scene;
        // The lists are already cleared here, so a camera without a scene yields no sprites rather
        // than those of the previous call.
        if (scene == null) return;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i], camera.CullingMask);
    }

    private void Walk(SceneObject obj, int mask)
    {
        // An inactive object ends the walk for its whole subtree, whereas a layer mismatch below
        // skips only its own components and still visits its children.
        if (!obj.ActiveInHierarchy) return;
        if ((mask & (1 << obj.Layer)) != 0)
        {
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case SpriteRenderer { Enabled: true, Sprite: not null } sprite:
                        _sprites.Add(sprite);
                        // Depth comes from the object's position, not from the sprite's bounds or
                        // pivot offset.
                        _depths.Add(Vector3.Transform(sprite.Transform.Position, _view).Z);
                        break;
                    case SpriteMask { Enabled: true, Sprite: not null } spriteMask:
                        _masks.Add(spriteMask);
                        break;
                }
            }
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).SceneObject, mask);
    }

    /// <summary>Insertion sort: stable, so equal sprites keep their scene order, and the lists are short.</summary>
    private void SortBackToFront(int count)
    {
        for (var i = 1; i < count; i++)
        {
            var item = _order[i];
            var j = i - 1;
            // Stops at the first entry that need not draw later, so ties are not swapped. Sorting
            // orders 2, 0, 2 at equal depth give indices 1, 0, 2.
            while (j >= 0 && DrawsAfter(_order[j], item))
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = item;
        }
    }

    /// <summary>
    /// True when sprite a must be painted later than b. Sorting order decides first; on a tie the
    /// smaller view Z paints later, so depth 2 covers depth 5.
    /// </summary>
    private bool DrawsAfter(int a, int b)
    {
        var orderA = _sprites[a].SortingOrder;
        var orderB = _sprites[b].SortingOrder;
        if (orderA != orderB) return orderA > orderB;
        return _depths[a] < _depths[b];
    }

    private void DrawSprite(SpriteRenderer renderer, Color32[] pixels)
    {
        var sprite = renderer.Sprite!;
        var bounds = renderer.LocalBounds;
        var footprint = FootprintOf(renderer.Transform, bounds);
        // Invalid means the sprite projects to almost no area or its pixel box misses the target.
        if (!footprint.Valid) return;
        var tint = renderer.Color;
        // Reads SharedMaterial because the Material getter would replace the renderer's assigned
        // material with its own copy.
        if (renderer.SharedMaterial != null) tint *= renderer.SharedMaterial.Color;
        var (uvMin, uvMax) = sprite.UvRect;
        // Swapping the ends makes du negative, so the same sampling formula walks the texels
        // backwards: 0.25..0.75 becomes 0.75..0.25 with du = -0.5.
        if (renderer.FlipX) (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        if (renderer.FlipY) (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        var texture = sprite.Texture;
        var texels = texture.PixelData;
        int tw = texture.Width, th = texture.Height;
        var interaction = renderer.MaskInteraction;

        var masked = interaction != SpriteMaskInteraction.None;
        // Must run before the columns are filled below, since upright masks write to the same
        // _columns buffer.
        if (masked && !_coverageBuilt) BuildCoverage();
        var inside = interaction == SpriteMaskInteraction.VisibleInsideMask;
        float du = uvMax.X - uvMin.X, dv = uvMax.Y - uvMin.Y;
        // With both cross terms zero, Det is AlongX.X * AlongY.Y, and a valid footprint has a
        // nonzero Det, so neither division below is by zero.
        if (footprint.AlongX.Y == 0f && footprint.AlongY.X == 0f)
        {
            // Upright and unturned, as stamps and backgrounds are: each column and row maps to one texel column and row.
            var columns = Columns(footprint.MaxX - footprint.MinX + 1);
            for (var x = footprint.MinX; x <= footprint.MaxX; x++)
            {
                // Samples at the pixel's centre. With origin 10 and width 20, pixel 10 gives s =
                // 0.025 and pixel 29 gives 0.975; on an unflipped, 8-texel-wide full-texture
                // sprite those are columns 0 and 7.
                var s = (x + 0.5f - footprint.Origin.X) / footprint.AlongX.X;
                // The pixel box is rounded outwards, so its edge columns can miss the sprite and
                // get -1. The clamp matters when flipped: s = 0 then maps to the right end, which
                // may equal tw.
                columns[x - footprint.MinX] = s is < 0f or >= 1f ? -1 : Math.Clamp((int)((uvMin.X + s * du) * tw), 0, tw - 1);
            }
            for (var y = footprint.MinY; y <= footprint.MaxY; y++)
            {
                var t = (y + 0.5f - footprint.Origin.Y) / footprint.AlongY.Y;
                if (t is < 0f or >= 1f) continue;
                var texelRow = Math.Clamp((int)((uvMin.Y + t * dv) * th), 0, th - 1) * tw;
                var row = y * _width;
                for (var x = footprint.MinX; x <= footprint.MaxX; x++)
                {
                    var tx = columns[x - footprint.MinX];
                    if (tx < 0) continue;
                    var texel = texels[texelRow + tx];
                    // For VisibleInsideMask uncovered pixels are skipped; for the other masked
                    // setting covered ones are. Unmasked sprites never read _covered, which may
                    // not be built.
                    if (texel.a == 0 || (masked && _covered[row + x] != inside)) continue;
                    Blend(ref pixels[row + x], texel, tint);
                }
            }
            return;
        }

        // Turned: s and t (0..1 across the sprite) change by fixed steps along a row, so the row walks them without dividing.
        var dsdx = footprint.AlongY.Y / footprint.Det;
        // These steps are the x-derivatives of the formulas in Footprint.At and must change with
        // them. Edges (10, 10) and (-10, 10) have Det 200, so s gains 0.05 and t loses 0.05 per
        // pixel.
        var dtdx = -footprint.AlongX.Y / footprint.Det;
        for (var y = footprint.MinY; y <= footprint.MaxY; y++)
        {
            // Starting each row from the exact formula keeps rounding error from carrying over
            // between rows.
            footprint.At(footprint.MinX, y, out var s, out var t);
            var row = y * _width;
            // The steps sit in the loop header so that the continue statements below still advance
            // s and t.
            for (var x = footprint.MinX; x <= footprint.MaxX; x++, s += dsdx, t += dtdx)
            {
                if (s is < 0f or >= 1f || t is < 0f or >= 1f) continue;
                var tx = Math.Clamp((int)((uvMin.X + s * du) * tw), 0, tw - 1);
                var ty = Math.Clamp((int)((uvMin.Y + t * dv) * th), 0, th - 1);
                var texel = texels[ty * tw + tx];
                if (texel.a == 0 || (masked && _covered[row + x] != inside)) continue;
                Blend(ref pixels[row + x], texel, tint);
            }
        }
    }

    /// <summary>
    /// Returns the shared buffer, possibly longer than asked and holding old values, so callers
    /// write each entry before reading it and finish before the next call.
    /// </summary>
    private int[] Columns(int count)
    {
        if (_columns.Length < count) _columns = new int[Math.Max(count, _columns.Length * 2)];
        return _columns;
    }

    /// <summary>Marks every target pixel that a mask in view covers, once per draw and only when a sprite asks.</summary>
    private void BuildCoverage()
    {
        _coverageBuilt = true;
        var size = _width * _height;
        // May stay larger than this target; indexing by y * _width uses just the first size
        // entries, and those are cleared because the array is reused.
        if (_covered.Length < size) _covered = new bool[size];
        Array.Clear(_covered, 0, size);
        for (var i = 0; i < _masks.Count; i++)
        {
            var footprint = _maskFootprints[i];
            if (!footprint.Valid) continue;
            if (footprint.AlongX.Y == 0f && footprint.AlongY.X == 0f)
            {
                CoverUpright(_masks[i], footprint);
                continue;
            }
            for (var y = footprint.MinY; y <= footprint.MaxY; y++)
                for (var x = footprint.MinX; x <= footprint.MaxX; x++)
                    if (!_covered[y * _width + x] && Covered(i, footprint, x, y)) _covered[y * _width + x] = true;
        }
    }

    /// <summary>An upright mask: each pixel column and row maps to one texel column and row of its sprite.</summary>
    private void CoverUpright(SpriteMask mask, Footprint footprint)
    {
        var sprite = mask.Sprite!;
        var (uvMin, uvMax) = sprite.UvRect;
        var texture = sprite.Texture;
        var texels = texture.PixelData;
        int tw = texture.Width, th = texture.Height;
        // Scaled to the byte range of texel alpha: a cutoff of 0.5 becomes 127.5, so alpha 128
        // covers and 127 does not.
        var cutoff = mask.AlphaCutoff * 255f;
        var columns = Columns(footprint.MaxX - footprint.MinX + 1);
        for (var x = footprint.MinX; x <= footprint.MaxX; x++)
        {
            var s = (x + 0.5f - footprint.Origin.X) / footprint.AlongX.X;
            columns[x - footprint.MinX] = s is < 0f or >= 1f ? -1 : Math.Clamp((int)((uvMin.X + s * (uvMax.X - uvMin.X)) * tw), 0, tw - 1);
        }
        for (var y = footprint.MinY; y <= footprint.MaxY; y++)
        {
            var t = (y + 0.5f - footprint.Origin.Y) / footprint.AlongY.Y;
            if (t is < 0f or >= 1f) continue;
            var texelRow = Math.Clamp((int)((uvMin.Y + t * (uvMax.Y - uvMin.Y)) * th), 0, th - 1) * tw;
            var row = y * _width;
            for (var x = footprint.MinX; x <= footprint.MaxX; x++)
            {
                var tx = columns[x - footprint.MinX];
                // Only ever sets flags, so a transparent part of this mask cannot undo another
                // mask's coverage.
                if (tx >= 0 && texels[texelRow + tx].a >= cutoff) _covered[row + x] = true;
            }
        }
    }

    /// <summary>Whether mask <paramref name="index"/> covers pixel (<paramref name="x"/>, <paramref name="y"/>) of the target.</summary>
    private bool Covered(int index, Footprint footprint, int x, int y)
    {
        // Uses the same half-open range, texel choice and cutoff as CoverUpright, so turning a
        // mask does not change its rules.
        if (!footprint.Inside(x, y, out var s, out var t)) return false;
        var mask = _masks[index];
        var sprite = mask.Sprite!;
        var (uvMin, uvMax) = sprite.UvRect;
        var texture = sprite.Texture;
        var tx = Math.Clamp((int)((uvMin.X + s * (uvMax.X - uvMin.X)) * texture.Width), 0, texture.Width - 1);
        var ty = Math.Clamp((int)((uvMin.Y + t * (uvMax.Y - uvMin.Y)) * texture.Height), 0, texture.Height - 1);
        return texture.PixelData[ty * texture.Width + tx].a >= mask.AlphaCutoff * 255f;
    }

    private static void Blend(ref Color32 dst, Color32 texel, Color tint)
    {
        var a = texel.a / 255f * tint.a;
        if (a <= 0f) return;
        if (a >= 1f)
        {
            dst = new Color32((byte)(texel.r * tint.r + 0.5f), (byte)(texel.g * tint.g + 0.5f), (byte)(texel.b * tint.b + 0.5f), 255);
            return;
        }
        var keep = 1f - a;
        // Each channel mixes by a, with 0.5 added to round: 200 over 100 at a = 0.5 gives 150.5,
        // stored as 150. Alpha over an opaque pixel reaches 255.5, which the clamp brings back to
        // 255.
        dst.r = (byte)Math.Clamp(texel.r * tint.r * a + dst.r * keep + 0.5f, 0f, 255f);
        dst.g = (byte)Math.Clamp(texel.g * tint.g * a + dst.g * keep + 0.5f, 0f, 255f);
        dst.b = (byte)Math.Clamp(texel.b * tint.b * a + dst.b * keep + 0.5f, 0f, 255f);
        dst.a = (byte)Math.Clamp(a * 255f + dst.a * keep + 0.5f, 0f, 255f);
    }

    /// <summary>Where a rectangle of an object's x-y plane lands on the target, with the map back from pixels into it.</summary>
    private Footprint FootprintOf(Transform transform, Bounds local)
    {
        var min = local.Min;
        var max = local.Max;
        var toWorld = transform.LocalToWorldMatrix;
        // The image of the local minimum corner, which need not be the lower-left on the target
        // once the object is turned or mirrored. Depth within the bounds is ignored.
        var origin = ToPixel(Vector3.Transform(new Vector3(min.X, min.Y, 0f), toWorld));
        var alongX = ToPixel(Vector3.Transform(new Vector3(max.X, min.Y, 0f), toWorld)) - origin;
        var alongY = ToPixel(Vector3.Transform(new Vector3(min.X, max.Y, 0f), toWorld)) - origin;
        // Signed area in square pixels, negative when mirrored. Near zero, as for a sprite seen
        // edge-on or scaled flat, the map back from pixels would divide by it.
        var det = alongX.X * alongY.Y - alongX.Y * alongY.X;
        if (MathF.Abs(det) < 1e-6f) return default;
        // An orthographic projection keeps parallel edges parallel, so three projected corners fix
        // the fourth.
        var far = origin + alongX + alongY;
        var lo = Vector2.Min(Vector2.Min(origin, origin + alongX), Vector2.Min(origin + alongY, far));
        var hi = Vector2.Max(Vector2.Max(origin, origin + alongX), Vector2.Max(origin + alongY, far));
        var minX = Math.Max(0, (int)MathF.Floor(lo.X));
        var minY = Math.Max(0, (int)MathF.Floor(lo.Y));
        // Inclusive and rounded up, so the box may hold a column just past the edge; the tests on
        // s and t drop it.
        var maxX = Math.Min(_width - 1, (int)MathF.Ceiling(hi.X));
        var maxY = Math.Min(_height - 1, (int)MathF.Ceiling(hi.Y));
        if (minX > maxX || minY > maxY) return default;
        return new Footprint(true, origin, alongX, alongY, det, minX, minY, maxX, maxY);
    }

    /// <summary>
    /// Maps view coordinates from -w..w and -h..h to 0..1, then through the camera's Rect to
    /// pixels. With size 5, aspect 0.5, a full Rect and a 100 x 200 target, view point (2.5, 0)
    /// lands on (100, 100). Y grows upwards, matching the target's bottom-row-first pixels.
    /// </summary>
    private Vector2 ToPixel(Vector3 world)
    {
        var local = Vector3.Transform(world, _view);
        var h = _camera.OrthographicSize;
        var w = h * _camera.Aspect;
        var rect = _camera.Rect;
        return new Vector2((rect.X + (local.X / w * 0.5f + 0.5f) * rect.Width) * _width, (rect.Y + (local.Y / h * 0.5f + 0.5f) * rect.Height) * _height);
    }

    /// <summary>A parallelogram on the target: corner, edge vectors along the object's x and y, and its pixel box.</summary>
    private readonly record struct Footprint(bool Valid, Vector2 Origin, Vector2 AlongX, Vector2 AlongY, float Det,
        int MinX, int MinY, int MaxX, int MaxY)
    {
        /// <summary>Whether the centre of a pixel falls inside, and where: 0..1 along each edge.</summary>
        public bool Inside(int x, int y, out float s, out float t)
        {
            At(x, y, out s, out t);
            // The upper ends are excluded so that a pixel centre exactly on an edge shared by two
            // adjoining sprites is not claimed by both.
            return s is >= 0f and < 1f && t is >= 0f and < 1f;
        }

        /// <summary>Where the centre of a pixel falls in the parallelogram's own coordinates.</summary>
        public void At(int x, int y, out float s, out float t)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f) - Origin;
            // Solves p = s * AlongX + t * AlongY by Cramer's rule, so Det must be nonzero, as in a
            // valid footprint. Edges (10, 10) and (-10, 10) with p = (0, 10) give s = t = 0.5.
            s = (p.X * AlongY.Y - p.Y * AlongY.X) / Det;
            t = (AlongX.X * p.Y - AlongX.Y * p.X) / Det;
        }
    }
}
