using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Tells the player, for a few seconds after a tap on its button, that the offer needs an advertisement this build does not
/// show, so a bonus button never seems to do nothing.
/// </summary>
public class AdOfferNote : Script
{
    public const string NoteText = "NO ADS IN THIS BUILD";

    public Button? button;
    public SceneObject? note;
    public float showSeconds = 2.5f;

    private float hideAt = float.NegativeInfinity;
    private Action? _onClick;

    protected override void Start()
    {
        note?.SetActive(false);
        button?.OnClick.AddListener(_onClick ??= Tell);
    }

    private void Tell()
    {
        hideAt = Time.Now + showSeconds;
        note?.SetActive(true);
    }

    protected override void Update()
    {
        if (note is { ActiveSelf: true } && Time.Now >= hideAt) note.SetActive(false);
    }
}
