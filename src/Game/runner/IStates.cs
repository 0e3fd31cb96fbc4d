namespace SkyCrowd.Game;

/// <summary>Something with a behaviour state that animation and game rules read.</summary>
public interface IStates
{
    enum State
    {
        Idle = 0,
        Run = 1,
        Fly = 2,
        Jump = 3,
        Fall = 4,
        Climb = 5,
        Shoot = 6,
        Eat = 7,
        Die = 8,
        Win = 9,
        Lose = 10,
    }

    void SetState(State state);

    State GetState();
}
