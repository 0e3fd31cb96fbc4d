using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// What the player sees and hears when the crowd passes a gate: the gate's panel flashes where it stood, the change pops
/// over the crowd-count bubble, and a rising or falling tone plays for a gain or a loss.
/// </summary>
public class GateFeedback : Script
{
    private static GateFeedback? _instance;

    /// <summary>The flash copied onto a passed gate: a bright panel that swells and fades (<see cref="GateFlash"/>).</summary>
    public GateFlash? flashTemplate;

    public CrowdCountPop? pop;

    public static GateFeedback? Instance => Singleton.Resolve(ref _instance, Init);

    private static void Init() => _instance = SceneObject.FindObjectOfType<GateFeedback>();

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: false, disableDuplicate: false);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    /// <summary>The crowd of <paramref name="before"/> went through <paramref name="gate"/> and is now <paramref name="after"/>.</summary>
    public void Passed(Multiplier gate, int before, int after)
    {
        var gain = gate.operation is Multiplier.Operations.plus or Multiplier.Operations.multiplication;
        pop?.Pop(CrowdTemplates.Sign(gate.operation, gate.howMuch), gain);
        GameSound.Play(gain ? GameSound.GateGain : GameSound.GateLoss);
        if (flashTemplate == null) return;
        var panel = gate.Transform.Find("Panel");
        var flash = Instantiate(flashTemplate, LevelManager.Instance?.currentLevel?.Transform);
        var at = panel ?? gate.Transform;
        flash.Transform.SetPositionAndRotation(at.Position, at.Rotation);
        flash.Transform.LocalScale = at.LossyScale;
        flash.Play(gain);
    }
}
