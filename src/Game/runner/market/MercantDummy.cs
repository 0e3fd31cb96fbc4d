using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A passing merchant that walks a looping path and puts on another outfit of its level every lap.</summary>
public class MercantDummy : Script
{
    public Mercant? mercant;
    public RepeatMoveScript? repeatMoveScript;
    public int level;

    protected override void OnEnable()
    {
        if (mercant == null || repeatMoveScript == null) return;
        Dress();
        repeatMoveScript.Run(Dress);
    }

    private void Dress()
    {
        mercant!.SetMercant(level);
        mercant.PlayWalk();
    }
}
