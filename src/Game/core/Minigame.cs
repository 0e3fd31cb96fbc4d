using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Base of a self-contained mini-game with a state of its own; at most one is the current one.</summary>
public abstract class Minigame : Script
{
    public enum GameState
    {
        NotLaunched = 0,
        Ready = 1,
        Runned = 2,
        Paused = 3,
        Win = 4,
        Lose = 5,
    }

    /// <summary>The launched mini-game; a destroyed one counts as none.</summary>
    public static Minigame? Current;

    public GameState gameState;

    public virtual void Launch()
    {
        if (Current is { IsAlive: true }) Log.Error("You are launching minigame while another game is launched");
        Current = this;
        gameState = GameState.Ready;
    }

    public virtual void Run() => gameState = GameState.Runned;

    public virtual void Restart() => gameState = GameState.Ready;

    public virtual void OnEvent_Win() => gameState = GameState.Win;

    public virtual void OnEvent_Lose() => gameState = GameState.Lose;

    public virtual void Exit()
    {
        if (Current is not { IsAlive: true }) Log.Error("You are exiting minigame while no game is launched");
        Current = null;
        gameState = GameState.NotLaunched;
    }

    public abstract void OnEvent_RewardTake(bool isX2);
}
