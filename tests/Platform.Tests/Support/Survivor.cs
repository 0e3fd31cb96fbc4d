using System.Collections;
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

/// <summary>A script that counts frames in a routine of its own and holds references to a child and to another object.</summary>
public sealed class Survivor : Script
{
    public int Frames;
    public int Disables;
    public int Destroys;
    public SceneObject? Child;
    public Survivor? Friend;

    protected internal override void Start() => StartRoutine(Count());

    protected internal override void OnDisable() => Disables++;
    protected internal override void OnDestroy() => Destroys++;

    private IEnumerator Count()
    {
        while (true)
        {
            Frames++;
            yield return null;
        }
    }
}
