using System.Globalization;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The level number and the progress of the run on the heads-up display: the number shows on the start screen and during
/// the run, the bar only during the run, filled by how far the hero has come from the start toward the landing zone.
/// </summary>
public class RunHud : Script
{
    public Text? levelText;
    public SceneObject? progressBar;
    public Image? progressFill;

    [NonSerialized] private Level? _level;
    [NonSerialized] private float _startZ;
    [NonSerialized] private float _endZ;
    [NonSerialized] private int _shownLevel = -1;
    [NonSerialized] private readonly List<Collider> _scan = new();

    /// <summary>Share of the run behind the hero, 0 at the start, 1 at the landing zone.</summary>
    public float Progress { get; private set; }

    protected override void LateUpdate()
    {
        var data = MainData.Instance;
        if (data == null) return;
        var level = Level.Instance;
        if (level != _level)
        {
            _level = level;
            if (level != null) MeasureTrack(level);
        }

        var onScreen = level != null && data.gameState is MainData.GameState.TapToStartWindow
            or MainData.GameState.PlayingAnimation or MainData.GameState.PlayingGame;
        if (levelText != null)
        {
            if (levelText.SceneObject.ActiveSelf != onScreen) levelText.SceneObject.SetActive(onScreen);
            if (data.currentLevel != _shownLevel)
            {
                _shownLevel = data.currentLevel;
                levelText.Content = "LEVEL " + (_shownLevel + 1).ToString(CultureInfo.InvariantCulture);
            }
        }

        var running = level != null && data.IsPlaying;
        if (progressBar != null && progressBar.ActiveSelf != running) progressBar.SetActive(running);
        var hero = PositionSpaceSystem.Instance;
        if (!running || hero == null) return;
        Progress = _endZ > _startZ ? Mathf.Clamp01((hero.Transform.Position.Z - _startZ) / (_endZ - _startZ)) : 0f;
        if (progressFill != null) progressFill.FillAmount = Progress;
    }

    /// <summary>The run goes from where the hero waits to the near edge of the landing zone.</summary>
    private void MeasureTrack(Level level)
    {
        _startZ = PositionSpaceSystem.Instance?.Transform.Position.Z ?? level.Transform.Position.Z;
        _endZ = _startZ;
        level.SceneObject.CollectInChildren(_scan, true);
        for (var i = 0; i < _scan.Count; i++)
            if (_scan[i].SceneObject.CompareTag("Landing")) _endZ = _scan[i].Bounds.Min.Z;
        _scan.Clear();
        Progress = 0f;
    }
}
