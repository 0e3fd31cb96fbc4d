namespace SkyCrowd.Game;

/// <summary>Something an activation switch can drive.</summary>
public interface IActivator
{
    void Activate();
}
