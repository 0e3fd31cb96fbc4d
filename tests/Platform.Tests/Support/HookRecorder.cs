/*
 * Turns script hooks into journal lines such as "First1.Awake". Recorders given the same list
 * write into it in call order, so a test can check the sequence across several objects.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

/// <summary>A script that writes each hook it receives into a shared journal, tagged with its name.</summary>
public sealed class HookRecorder : Script
{
    /// <summary>
    /// Assign this before the component is added, as TwoScenes does; earlier hooks would go to this
    /// private list.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "";

    private void Note(string hook) => Journal.Add($"{Label}.{hook}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
