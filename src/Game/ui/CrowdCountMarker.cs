using System.Globalization;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The crowd count over the hero while the crowd flies: as the frame is drawn, after every camera has moved, it moves the
/// marker over the hero and shows how many followers fly with it, with "MAX" once the crowd is at its cap; at any other
/// time the marker is hidden. The label is written again only when the count changes.
/// </summary>
public class CrowdCountMarker : Script
{
    public Text? countText;

    private int shownCount = -1;
    private bool shownFull;
    private GameHost? _host;
    private Action<GameHost>? _place;

    protected override void OnEnable()
    {
        _host = GameHost.Current;
        if (_host != null) _host.Render += _place ??= Place;
    }

    protected override void OnDisable()
    {
        if (_host != null) _host.Render -= _place;
        _host = null;
    }

    private void Place(GameHost host)
    {
        var marker = TargetPanelUI.Instance;
        if (marker == null) return;
        var crowd = PositionSpaceSystem.Instance;
        var flying = MainData.Instance is { IsAlive: true } data && data.gameState == MainData.GameState.PlayingGame;
        if (!flying || crowd is not { IsAlive: true })
        {
            marker.SetDisabled();
            return;
        }

        marker.Move(crowd.Transform);
        var count = crowd.countFollowers;
        if (count == shownCount && crowd.IsFull == shownFull) return;
        shownCount = count;
        shownFull = crowd.IsFull;
        if (countText != null) countText.Content = count.ToString(CultureInfo.InvariantCulture) + (crowd.IsFull ? " MAX" : "");
    }
}
