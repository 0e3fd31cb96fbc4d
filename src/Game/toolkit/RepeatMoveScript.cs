using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Puts its own object on an endless repeated run along the positions of <see cref="path"/>, through the movement manager.</summary>
public class RepeatMoveScript : Script
{
    public bool isActive = true;
    public List<Transform> path = new();
    public float duration = 4f;
    public Vector2 randomTimeRepeat = new(5f, 10f);
    public bool isSmooth;
    public bool isAlsoRotate;
    public float rotationSpeed = 15f;

    protected override void Start()
    {
        if (isActive) Register(null);
    }

    /// <summary>Starts the run now whether or not <see cref="isActive"/> is set, replacing the one started earlier.</summary>
    public void Run(Action? actionOnEnd) => Register(actionOnEnd);

    private void Register(Action? actionOnEnd)
    {
        var positions = new List<Vector3>(path.Count);
        foreach (var point in path) positions.Add(point.Position);
        IndependedMoveSystem.Instance?.DoRepeativeMove(Transform, positions, duration, randomTimeRepeat, isSmooth, isAlsoRotate, rotationSpeed,
            actionOnEnd);
    }
}
