using System.Globalization;
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The arena's round: the fight is on from the first frame; a cleared room shows the win panel, and the player's death,
/// once the game flow controller has turned it into a lost level, the fail panel. Both panels offer a restart (the
/// arena built afresh) and the way back to the runner. It keeps the heads-up display up to date: the player's health,
/// the enemies left and the hint about the pointer.
/// </summary>
public class ArenaFlow : Script
{
    public enum Result
    {
        Unfinished = 0,
        Won = 1,
        Lost = 2,
    }

    public Image? playerHealth;
    public Text? playerHealthText;
    public Text? enemiesText;
    public Text? hint;
    public SceneObject? winPanel;
    public SceneObject? failPanel;
    public EnemyCreator? spareEnemy;
    public Result result;

    private int _shownHp = int.MinValue;
    private int _shownEnemies = -1;

    /// <summary>The arena now loaded, or null.</summary>
    public static ArenaFlow? Current => SceneObject.FindObjectOfType<ArenaFlow>();

    /// <summary>Living enemies in the room.</summary>
    public static int EnemiesLeft
    {
        get
        {
            var count = 0;
            var enemies = EnemyBase.enemies;
            for (var i = 0; i < enemies.Count; i++)
                if (enemies[i].IsAlive && enemies[i].stat.isAlive) count++;
            return count;
        }
    }

    /// <summary>The player's hit points, never below zero.</summary>
    public static float PlayerHp => FirstPersonPlayer.Instance is { IsAlive: true } p ? MathF.Max(0f, p.stat.currentHp) : 0f;

    protected override void Start() => MainData.Instance.gameState = MainData.GameState.PlayingGame;

    protected override void Update()
    {
        var player = FirstPersonPlayer.Instance;
        ShowHud(player);
        if (result != Result.Unfinished) return;
        if (player != null && player.stat.isAlive && EnemiesLeft == 0 && EnemyBase.enemies.Count > 0)
        {
            result = Result.Won;
            MainData.Instance.gameState = MainData.GameState.LevelComplete;
            Input.Current.CursorLocked = false;
            winPanel?.SetActive(true);
        }
        else if (MainData.Instance.gameState == MainData.GameState.LevelFail)
        {
            result = Result.Lost;
            failPanel?.SetActive(true);
        }
    }

    public void OnClick_Restart() => SceneManager.LoadScene(ArenaSceneBuilder.BuildIndex);

    public void OnClick_Back() => SceneManager.LoadScene(RunnerSceneBuilder.BuildIndex);

    /// <summary>Brings one more enemy into the fight, a copy of the first one made, fresh and at the far end of the room.</summary>
    [DevCommand("AddEnemy")]
    public void AddEnemy()
    {
        var source = EnemyBase.enemies.Find(e => e.IsAlive);
        if (source == null || spareEnemy == null)
        {
            Log.Warning("ArenaFlow: no enemy to copy.");
            return;
        }
        var copy = Instantiate(source.SceneObject, spareEnemy.Transform.Position, spareEnemy.Transform.Rotation).GetComponent<EnemyBase>()!;
        copy.SceneObject.Name = "Enemy (added)";
        copy.stat = spareEnemy.enemyData;
        if (copy.bc != null) copy.bc.Enabled = true;
        copy.model?.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        copy.PlayAnimation(copy.idleClip);
        if (result == Result.Won)
        {
            result = Result.Unfinished;
            winPanel?.SetActive(false);
            MainData.Instance.gameState = MainData.GameState.PlayingGame;
        }
    }

    private void ShowHud(FirstPersonPlayer? player)
    {
        var hp = (int)MathF.Ceiling(PlayerHp);
        if (hp != _shownHp)
        {
            _shownHp = hp;
            var max = player != null && player.stat.maxHp > 0f ? player.stat.maxHp : 1f;
            if (playerHealth != null) playerHealth.FillAmount = Math.Clamp(hp / max, 0f, 1f);
            if (playerHealthText != null) playerHealthText.Content = hp.ToString(CultureInfo.InvariantCulture);
        }
        var left = EnemiesLeft;
        if (left != _shownEnemies)
        {
            _shownEnemies = left;
            if (enemiesText != null) enemiesText.Content = left == 1 ? "1 enemy left" : left.ToString(CultureInfo.InvariantCulture) + " enemies left";
        }
        if (hint != null) hint.SceneObject.SetActive(result == Result.Unfinished && !Input.Current.CursorLocked);
    }
}
