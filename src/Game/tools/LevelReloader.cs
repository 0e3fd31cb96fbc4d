using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Rebuilds the levels from their folder while the game runs, for designers editing level files: a reload asked for (by
/// a file watcher, from any thread, or by a key) waits for the start screen, reads every file again and, when all of
/// them load, replaces the level templates and recreates the current level from its new file. A bad edit changes
/// nothing: the old levels stay and the loader's error lines show at the top of the screen until a reload succeeds.
/// </summary>
public class LevelReloader : Script
{
    /// <summary>The folder the levels were loaded from.</summary>
    public string levelsFolder = "";

    /// <summary>What the last reload reported wrong, as shown on screen; null once the levels load cleanly.</summary>
    public string? errorText;

    /// <summary>Builds level templates like the scene's own; set by whoever builds the scene.</summary>
    [NonSerialized] public LevelTemplateBuilder? builder;

    [NonSerialized] private volatile bool _requested;
    [NonSerialized] private Text? _errorLabel;

    /// <summary>Reloads completed, whether they took or were refused.</summary>
    public int Reloads { get; private set; }

    /// <summary>Asks for a reload at the next start screen; safe to call from any thread.</summary>
    public void RequestReload() => _requested = true;

    protected override void Update()
    {
        if (!_requested || MainData.Instance.gameState != MainData.GameState.TapToStartWindow) return;
        _requested = false;
        Reload();
    }

    /// <summary>Reads the folder now; true when the new levels replaced the old ones.</summary>
    public bool Reload()
    {
        Reloads++;
        var errors = new List<string>();
        var log = Log.Current;
        Log.Current = new Logger(new ForwardingSink(log, errors));
        List<LevelFileLoader.Entry> entries;
        try
        {
            entries = LevelFileLoader.LoadFolder(levelsFolder);
        }
        finally
        {
            Log.Current = log;
        }
        var database = EditorDatabase.Instance;
        if (errors.Count == 0 && entries.Count == 0) errors.Add("Level folder " + levelsFolder + " holds no level");
        if (errors.Count > 0 || builder == null || database == null)
        {
            if (builder == null || database == null) errors.Add("Levels cannot be rebuilt in this scene");
            ShowError(string.Join("\n", errors) + "\n(the levels as they were before stay in play)");
            return false;
        }

        foreach (var old in database.levelDatas) SceneObject.DestroyImmediate(old);
        database.levelDatas.Clear();
        database.backgroundColors.Clear();
        foreach (var entry in entries)
        {
            database.levelDatas.Add(builder.Build(entry.Name, entry.Level));
            database.backgroundColors.Add(LevelTemplateBuilder.BackgroundMaterial(entry.Name, entry.Level));
        }
        LevelManager.Instance?.CreateCurrentLevel();
        ShowError(null);
        Log.Info("Levels reloaded from " + levelsFolder + ": " + entries.Count + " levels");
        return true;
    }

    private void ShowError(string? text)
    {
        errorText = text;
        if (text != null) Log.Error("Level reload refused: " + text.Replace('\n', ' '));
        var label = Label();
        if (label == null) return;
        label.Content = text ?? "";
        label.SceneObject.Transform.Parent!.SceneObject.SetActive(text != null);
    }

    /// <summary>A red label along the top of the main canvas, made the first time an error is shown.</summary>
    private Text? Label()
    {
        if (_errorLabel is { IsAlive: true }) return _errorLabel;
        var canvas = SceneObject.Scene?.FindObject("MainCanvas");
        if (canvas == null) return null;
        var rt = (RectTransform)SceneObject.CreateChild("LevelReloadErrorText", canvas.Transform, useRectTransform: true).Transform;
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(-40f, 250f);
        rt.AnchoredPosition = new Vector2(0f, -250f);
        var background = rt.SceneObject.AddComponent<Image>();
        background.Color = new Color(0.35f, 0f, 0f, 0.85f);
        background.RaycastTarget = false;
        var textObject = SceneObject.CreateChild("Text", rt, useRectTransform: true);
        ((RectTransform)textObject.Transform).StretchToParent();
        ((RectTransform)textObject.Transform).SizeDelta = new Vector2(-30f, -20f);
        _errorLabel = textObject.AddComponent<Text>();
        _errorLabel.FontSize = 34;
        _errorLabel.Color = new Color(1f, 0.85f, 0.85f);
        _errorLabel.Alignment = TextAnchor.UpperLeft;
        _errorLabel.RaycastTarget = false;
        return _errorLabel;
    }

    /// <summary>Passes every line on to the game's log and keeps the errors.</summary>
    private sealed class ForwardingSink(Logger target, List<string> errors) : ILogSink
    {
        public void Write(LogLevel level, string text)
        {
            if (level == LogLevel.Error) errors.Add(text);
            target.Write(level, text);
        }
    }
}
