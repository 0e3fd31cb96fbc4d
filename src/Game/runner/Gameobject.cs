using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A scene component that carries a behaviour state.</summary>
public class Gameobject : Script, IStates
{
    public IStates.State state = IStates.State.Idle;

    public IStates.State GetState() => state;

    public void SetState(IStates.State state) => this.state = state;
}
