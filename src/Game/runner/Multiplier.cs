using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A gate: the first follower through it changes the crowd by its arithmetic, and the gate is used up.</summary>
public class Multiplier : Script
{
    public enum Operations
    {
        plus = 0,
        minus = 1,
        multiplication = 2,
        divinity = 3,
    }

    public Operations operation;
    public int howMuch = 2;
    public Follower? instantiateObject;

    /// <summary>Set once the gate has applied; contacts in the rest of the frame, before the object goes away, find it gone.</summary>
    [NonSerialized] private bool _usedUp;

    public bool IsUsedUp => _usedUp || !IsAlive;

    /// <summary>The formation makes the copies this gate may add ahead of time, while the level loads.</summary>
    protected override void Start() => PositionSpaceSystem.Instance?.GateAhead(this);

    /// <summary>The crowd size after the gate for a crowd of <paramref name="x"/>; 0 for an unknown operation.</summary>
    public int Count(int x) => operation switch
    {
        Operations.plus => Functions.Add(x, howMuch),
        Operations.minus => Functions.Subtract(x, howMuch),
        Operations.multiplication => Functions.Multiply(x, howMuch),
        Operations.divinity => Functions.Divide(x, howMuch),
        _ => 0,
    };

    public void DestroySelf()
    {
        _usedUp = true;
        Destroy(SceneObject);
    }
}
