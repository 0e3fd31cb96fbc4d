using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// A process-wide pool of copies keyed by name: a template is registered once, <see cref="Get(string)"/> hands out a given-back
/// copy before it makes a new one, and <see cref="Pool"/> takes a copy back, inactive. A copy made from a template named N is
/// named N + "(Clone)", so every key carries that suffix and a copy finds its own queue by its name.
/// </summary>
public static class PoolModule
{
    private const string CloneSuffix = "(Clone)";

    public static bool isDebug;
    public static Color debugColor;

    private static Dictionary<string, SceneObject>? prefabRegistry;
    private static Dictionary<string, Queue<SceneObject>>? pool;

    public static void RegisterPrefab(SceneObject prefab)
    {
        DebugLine("RegisterPrefab " + prefab.Name);
        if (prefab.Name.Contains(CloneSuffix, StringComparison.Ordinal))
        {
            Log.Error("Make sure you are adding prefab without (Clone) postfix here. What was passed: " + prefab.Name);
            return;
        }

        prefabRegistry ??= new Dictionary<string, SceneObject>();
        if (!prefabRegistry.TryAdd(prefab.Name + CloneSuffix, prefab))
            Log.Error("The prefab " + prefab.Name + " is registered already; the first registration stays");
    }

    /// <summary>True when <paramref name="prefab"/> itself is the template registered under its name.</summary>
    public static bool IsRegistered(SceneObject prefab) =>
        prefabRegistry != null && prefabRegistry.TryGetValue(prefab.Name + CloneSuffix, out var registered) && registered == prefab;

    public static SceneObject? Get(SceneObject go) => Get(go.Name);

    /// <summary>
    /// An active copy of the template registered under <paramref name="goName"/> (with or without the suffix): the oldest
    /// given-back one, or a new one at the root of the scene. Copies destroyed while they waited (with their scene or level)
    /// are passed over. None, with an error line, for a name never registered.
    /// </summary>
    public static SceneObject? Get(string goName)
    {
        var hasSuffix = goName.Contains(CloneSuffix, StringComparison.Ordinal);
        if (isDebug) DLog.D(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Get {0}, {1}", goName, !hasSuffix));
        var key = hasSuffix ? goName : goName + CloneSuffix;
        if (!IsPrefabRegistryContainsGameObject(key)) return null;
        MakeSurePoolIsInitialized();
        if (IsFirstOccuranceInPool(key)) return InstantiateNew(key);
        return GetFromPool(key) ?? InstantiateNew(key);
    }

    /// <summary>Gives a copy back: it is deactivated and queued under its name. A name never registered is an error and the copy stays as it is.</summary>
    public static void Pool(SceneObject go)
    {
        DebugLine("Pool " + go.Name);
        if (!IsPrefabRegistryContainsGameObject(go.Name)) return;
        MakeSurePoolIsInitialized();
        if (IsFirstOccuranceInPool(go.Name)) AddFirstKey(go);
        else AddToExistingPool(go);
        go.SetActive(false);
    }

    /// <summary>Forgets every registration and queue; with <paramref name="isDestroyPoolGOs"/> the queued copies are destroyed too.</summary>
    public static void Clear(bool isDestroyPoolGOs)
    {
        DebugLine("Clear " + isDestroyPoolGOs);
        prefabRegistry = new Dictionary<string, SceneObject>();
        if (pool != null && isDestroyPoolGOs)
        {
            foreach (var queue in pool.Values)
            {
                while (queue.Count > 0) SceneObject.Destroy(queue.Dequeue());
            }
        }

        pool = new Dictionary<string, Queue<SceneObject>>();
    }

    private static bool IsPrefabRegistryContainsGameObject(string name)
    {
        DebugLine("IsPrefabRegistryContainsGameObject " + name);
        if (prefabRegistry != null && prefabRegistry.ContainsKey(name)) return true;
        Log.Error("Please Register(" + name + ") prefab before use it in pool system");
        return false;
    }

    private static void MakeSurePoolIsInitialized()
    {
        DebugLine("MakeSurePoolIsInitialized");
        pool ??= new Dictionary<string, Queue<SceneObject>>();
    }

    private static bool IsFirstOccuranceInPool(string name)
    {
        DebugLine("IsFirstOccuranceInPool " + name);
        return !pool!.ContainsKey(name);
    }

    private static void AddFirstKey(SceneObject go)
    {
        DebugLine("AddFirstKey " + go.Name);
        var queue = new Queue<SceneObject>();
        queue.Enqueue(go);
        pool!.Add(go.Name, queue);
    }

    private static void AddToExistingPool(SceneObject go)
    {
        DebugLine("AddToExistingPool " + go.Name);
        pool![go.Name].Enqueue(go);
    }

    private static SceneObject InstantiateNew(string name)
    {
        DebugLine("InstantiateNew " + name);
        var copy = SceneObject.Instantiate(prefabRegistry![name]);
        copy.SetActive(true);
        return copy;
    }

    private static SceneObject? GetFromPool(string name)
    {
        var queue = pool![name];
        while (queue.Count > 0)
        {
            var copy = queue.Dequeue();
            if (!copy.IsAlive) continue;
            copy.SetActive(true);
            return copy;
        }

        return null;
    }

    private static void DebugLine(string text)
    {
        if (isDebug) DLog.D(text);
    }
}
