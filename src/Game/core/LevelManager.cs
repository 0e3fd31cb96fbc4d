/*
 * Turns a level counter into a loaded level. CreateLevel picks a template index, removes the old
 * level, copies the template, sets the matching background and publishes the copy in both
 * currentLevel and Level.Instance, which must agree because GameManager tests the latter before
 * asking for a level. Templates and materials come from EditorDatabase. The counter is stored
 * last, so a failed load leaves it unchanged.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Creates the level for a level counter from the database's templates, destroys it, and tells which template is loaded.</summary>
public class LevelManager : Script
{
    private static LevelManager? _instance;
    public static bool isDebug;
    public static Color debugColor;

    public Level? currentLevel;
    /// <summary>
    /// Index of the chosen template, which differs from the level counter after a random or forced
    /// pick. It is set before the checks, so it can hold a rejected index.
    /// </summary>
    public int currentIndex;
    /// <summary>
    /// Forces one template for every load; -1 turns this off.
    /// </summary>
    public int alwaysLoadLevelId = -1;

    public static LevelManager? Instance => Singleton.Resolve(ref _instance, Init);

    private static void Init()
    {
        _instance = SceneObject.FindObjectOfType<LevelManager>();
        _instance?.Initialize();
    }

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: false, disableDuplicate: false);

    private void Initialize()
    {
        if (isDebug) DLog.D("LevelManager.DebugEnabled");
        Enabled = true;
    }

    /// <summary>
    /// Looked up at each use; null when the scene has no database.
    /// </summary>
    private static List<SceneObject>? LevelDatas => EditorDatabase.Instance?.levelDatas;

    public void CreateCurrentLevel() => CreateLevel(MainData.Instance.currentLevel, true);

    /// <summary>
    /// Loads the template for <paramref name="index"/>; counters past the last template pick a random one each time.
    /// With <paramref name="isRewriteMainDataLevelId"/> the requested counter becomes the game's level counter and is stored.
    /// </summary>
    public void CreateLevel(int index, bool isRewriteMainDataLevelId)
    {
        if (isDebug) DLog.D(string.Format("CreateLevel {0}/{1}", index, isRewriteMainDataLevelId));
        var levels = LevelDatas;
        var count = levels?.Count ?? 0;
        currentIndex = index;
        // With 5 templates, counters 0 to 4 map to themselves and counter 7 gets a random index.
        // Negative counters pass through and are refused by the range check below.
        if (index > count - 1) currentIndex = GameHost.Current!.Random.Range(0, count);
        if (alwaysLoadLevelId != -1)
        {
            Log.Warning(string.Format(
                "<color=yellow>Caution, alwaysLoadLevelId is not -1, so it will load always the same level! levelId: {0}</color>",
                alwaysLoadLevelId));
            // Overrides the random pick too, but not the counter stored at the end, so progress
            // still advances.
            currentIndex = alwaysLoadLevelId;
        }
        // The old level goes before the template is checked, so a load that fails below leaves no
        // level at all.
        if (currentLevel != null && currentLevel.IsAlive) DestroyCurrentLevel();
        if (count == 0) Log.Error("You forgot fill level data?");
        if (isDebug) DLog.D(string.Format("CreateLevel try with id {0} selected id : {1} max lvl: {2}", index, currentIndex, count));
        if (levels == null || count == 0)
        {
            Log.Error("levelDatas is empty!");
            return;
        }
        if (currentIndex < 0 || currentIndex >= count)
        {
            Log.Error(string.Format("levelDatas is out of range db:{0}, id:{1}", count, currentIndex));
            return;
        }
        var template = levels[currentIndex];
        if (template == null || !template.IsAlive)
        {
            Log.Error(string.Format("levelDatas at index {0} is null", currentIndex));
            return;
        }

        var copy = Instantiate(template);
        currentLevel = copy.GetComponent<Level>();
        if (currentLevel == null)
        {
            Log.Error(string.Format("levelDatas at index {0} has no Level on its root", currentIndex));
            // Removes the unusable copy at once, so it does not stay in the scene with no
            // reference to it.
            SceneObject.DestroyImmediate(copy);
            return;
        }

        var background = BackgroundScript.Instance;
        if (background != null)
        {
            // The level list was read from the database above, so the database is known to exist
            // here.
            var materials = EditorDatabase.Instance!.backgroundColors;
            // Materials pair with templates by list position. A missing one only leaves the
            // background as it was; the level still loads.
            if (currentIndex < materials.Count && materials[currentIndex] != null) background.SetMaterial(materials[currentIndex]);
            else Log.Info(string.Format("Cant create bg for level with index {0}", currentIndex));
        }

        // From here on, GameManager sees a level as loaded and will not create another.
        Level.Instance = currentLevel;
        if (isRewriteMainDataLevelId)
        {
            // Stores the requested counter, not the template index: counter 12 with 10 templates
            // plays a random one but is kept as 12, so the reward and the level number go on
            // growing.
            MainData.Instance.currentLevel = index;
            CacheUtil.Set("currentLevel", index);
        }
    }

    internal void CreateLevel1() => CreateLevel(1, true);

    public void DestroyCurrentLevel()
    {
        if (isDebug) DLog.D(string.Format("DestroyCurrentLevel {0}", currentLevel));
        if (currentLevel == null || !currentLevel.IsAlive) return;
        // DestroySelf also empties Level.Instance immediately, so a new level can be created in
        // the same frame.
        currentLevel.DestroySelf();
        currentLevel = null;
    }

    /// <summary>The list index of the loaded level's template, matched by the copy's name; -1 when none is loaded or none matches.</summary>
    public int GetLevelIdInList()
    {
        if (currentLevel == null || !currentLevel.IsAlive) return -1;
        var levels = LevelDatas;
        if (levels == null) return -1;
        var loadedName = currentLevel.SceneObject.Name;
        // Relies on the copy keeping the template's name plus "(Clone)": a template "A" matches
        // "A(Clone)". Renaming the copy gives -1, and of two templates with the same name the
        // first is returned.
        for (var i = 0; i < levels.Count; i++)
            if (levels[i] != null && levels[i].Name + "(Clone)" == loadedName) return i;
        return -1;
    }

    /// <summary>
    /// Accepts an index only if it is in range and its template is present and alive; a missing
    /// list also gives false. Failure is logged, not thrown.
    /// </summary>
    internal bool IsLevelValidLogs(int levelId)
    {
        if (isDebug) DLog.D(string.Format("IsLevelValidLogs {0}", levelId));
        var levels = LevelDatas;
        if (levels != null && levelId >= 0 && levelId < levels.Count && levels[levelId] != null && levels[levelId].IsAlive) return true;
        Log.Error(string.Format("levelDatas at index {0} is null", levelId));
        return false;
    }

    /// <summary>Writes an error line for an empty list and for every missing template.</summary>
    internal void CheckAllLevels()
    {
        var levels = LevelDatas;
        if (levels == null || levels.Count == 0)
        {
            Log.Error("levelDatas is empty!");
            return;
        }
        // The results are ignored on purpose: the error line is the outcome, and the loop goes on
        // past a bad entry.
        for (var i = 0; i < levels.Count; i++) IsLevelValidLogs(i);
    }
}
