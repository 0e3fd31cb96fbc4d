using System.Numerics;
using Raylib_cs;
using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop;

/// <summary>
/// The F1 developer panel over the left of the window: the rows of <see cref="DevPanelModel"/>, scrolled with the wheel,
/// clicked with the mouse, and the last command's result at the bottom. While it shows, the mouse does not reach the game.
/// </summary>
internal sealed class DevPanel
{
    private readonly DevPanelModel _model = new();
    private float _scroll;
    private int _refreshIn;

    public bool Visible { get; private set; }

    public DevPanelModel Model => _model;

    public void Toggle(GameHost host)
    {
        Visible = !Visible;
        if (Visible) _model.Refresh(host.Scene);
        host.Logger.Info(Visible ? "Developer panel shown" : "Developer panel hidden");
    }

    private static float TextSize(int height) => Math.Max(14f, height / 52f);

    /// <summary>The panel's rectangle for a window of this size.</summary>
    public static Rectangle Area(int width, int height) => new(0, 0, Math.Min(width, Math.Max(300f, width * 0.8f)), height * 0.75f);

    /// <summary>Takes this frame's wheel and click, before the game's frame runs.</summary>
    public void HandleMouse(GameSession session, int width, int height)
    {
        if (!Visible) return;
        // The scene changes under the panel (loads, spawned objects): list it again a few times a second.
        if (--_refreshIn <= 0)
        {
            _refreshIn = 15;
            _model.Refresh(session.Host.Scene);
        }
        var scale = new Vector2(Raylib.GetRenderWidth() / (float)Math.Max(Raylib.GetScreenWidth(), 1),
            Raylib.GetRenderHeight() / (float)Math.Max(Raylib.GetScreenHeight(), 1));
        var mouse = Raylib.GetMousePosition() * scale;
        var area = Area(width, height);
        if (!Raylib.CheckCollisionPointRec(mouse, area)) return;
        var line = TextSize(height) * 1.35f;
        _scroll = Math.Max(0f, _scroll - Raylib.GetMouseWheelMove() * line * 3f);
        if (!Raylib.IsMouseButtonPressed(MouseButton.Left)) return;
        var index = (int)MathF.Floor((mouse.Y - area.Y - line * 1.4f + _scroll) / line);
        if (mouse.Y > area.Y + line * 1.4f && mouse.Y < area.Y + area.Height - line * 1.4f) _model.Click(index, session);
    }

    public void Draw(UiFont font, int width, int height)
    {
        if (!Visible) return;
        var area = Area(width, height);
        var size = TextSize(height);
        var line = size * 1.35f;
        Raylib.DrawRectangleRec(area, new Raylib_cs.Color(12, 16, 28, 225));
        font.Draw("Developer panel (F1)", new Vector2(area.X + 10, area.Y + 6), size * 1.1f, new Raylib_cs.Color(255, 220, 120, 255));

        var top = area.Y + line * 1.4f;
        var bottom = area.Y + area.Height - line * 1.4f;
        Raylib.BeginScissorMode((int)area.X, (int)top, (int)area.Width, (int)(bottom - top));
        var rows = _model.Rows;
        for (var i = 0; i < rows.Count; i++)
        {
            var y = top + i * line - _scroll;
            if (y + line < top || y > bottom) continue;
            var row = rows[i];
            var x = area.X + 10 + row.Depth * size;
            var (back, fore) = Look(row.Kind);
            if (back.A > 0) Raylib.DrawRectangleRec(new Rectangle(x - 4, y + 1, font.Measure(row.Text, size).X + 8, line - 2), back);
            font.Draw(row.Text, new Vector2(x, y + (line - size) / 2f), size, fore);
        }
        Raylib.EndScissorMode();
        font.Draw(_model.Status, new Vector2(area.X + 10, bottom + 4), size, new Raylib_cs.Color(200, 255, 200, 255));
    }

    private static (Raylib_cs.Color Back, Raylib_cs.Color Fore) Look(DevPanelModel.RowKind kind) => kind switch
    {
        DevPanelModel.RowKind.Reload => (new Raylib_cs.Color(170, 60, 40, 255), new Raylib_cs.Color(255, 255, 255, 255)),
        DevPanelModel.RowKind.Undo => (new Raylib_cs.Color(150, 110, 30, 255), new Raylib_cs.Color(255, 255, 255, 255)),
        DevPanelModel.RowKind.Command => (new Raylib_cs.Color(60, 90, 170, 255), new Raylib_cs.Color(255, 255, 255, 255)),
        DevPanelModel.RowKind.Component => (default, new Raylib_cs.Color(140, 210, 230, 255)),
        _ => (default, new Raylib_cs.Color(235, 235, 235, 255)),
    };
}
