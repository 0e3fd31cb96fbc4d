using System.Collections;
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Paints a picture on the painting board through the pointer, as a person would, and saves it: a wide red stroke, a
/// thin blue one, a bake, a green stroke and a yellow band across the mug, then the save button. Kept across scene loads,
/// it paints once each time the board is loaded.
/// </summary>
public class PaintAutoplay : Script
{
    /// <summary>Texture coordinates of the strokes on the board: from, to, frames, brush and colour buttons.</summary>
    public static readonly (Vector2 From, Vector2 To, int Frames, string Brush, string Color)[] Strokes =
    [
        (new Vector2(0.15f, 0.7f), new Vector2(0.85f, 0.7f), 40, "Brush L", "Color Red"),
        (new Vector2(0.3f, 0.15f), new Vector2(0.3f, 0.85f), 40, "Brush S", "Color Blue"),
        (new Vector2(0.55f, 0.2f), new Vector2(0.85f, 0.45f), 30, "Brush M", "Color Green"),
    ];

    private SpritePainter? _board;

    /// <summary>True once the picture on the board now loaded has been saved.</summary>
    public bool done;

    private GameHost Host => SceneObject.Scene?.Host ?? GameHost.Current!;

    protected override void Update()
    {
        var painter = SceneObject.FindObjectOfType<SpritePainter>();
        if (painter == null || painter == _board) return;
        _board = painter;
        done = false;
        StartRoutine(Paint(painter));
    }

    private IEnumerator Paint(SpritePainter painter)
    {
        for (var i = 0; i < 10; i++) yield return null;
        for (var s = 0; s < Strokes.Length; s++)
        {
            var (from, to, frames, brush, color) = Strokes[s];
            yield return Click(brush);
            yield return Click(color);
            yield return Stroke(OnBoard(from), OnBoard(to), frames);
            if (s == 1) yield return Click("Bake");
        }
        yield return Click("Color Yellow");
        var mug = SceneObject.Find("Mug");
        if (mug != null) yield return Stroke(OnScreen(mug.Transform.Position + new Vector3(-0.3f, 0f, -0.4f)),
            OnScreen(mug.Transform.Position + new Vector3(0.3f, 0f, -0.4f)), 20);
        yield return Click("Save");
        done = painter.IsAlive;
    }

    private IEnumerator Click(string name)
    {
        if (SceneObject.Find(name)?.Transform is not RectTransform rect) yield break;
        var r = rect.ScreenRect;
        var point = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Host.Input.FeedPointer(point, true);
        yield return null;
        Host.Input.FeedPointer(point, false);
        yield return null;
    }

    private IEnumerator Stroke(Vector2 from, Vector2 to, int frames)
    {
        for (var i = 0; i <= frames; i++)
        {
            Host.Input.FeedPointer(Vector2.Lerp(from, to, i / (float)frames), true);
            yield return null;
        }
        Host.Input.FeedPointer(to, false);
        yield return null;
    }

    private static Vector2 OnBoard(Vector2 uv)
    {
        var board = SceneObject.Find("Board");
        return board == null ? Vector2.Zero : OnScreen(board.Transform.TransformPoint(new Vector3(uv.X - 0.5f, uv.Y - 0.5f, 0f)));
    }

    private static Vector2 OnScreen(Vector3 world)
    {
        var camera = Camera.Main;
        if (camera == null) return Vector2.Zero;
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }
}
