using System.Collections;
using System.Globalization;
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Makes the feedback effects for money and winning: earnings labels, plus-amount labels, shines, single coins and the coin
/// burst that scatters and then gathers at the money counter. Effects only show; none of them changes money or game state.
/// </summary>
public class EffectsManager : Script
{
    private const float GatherReach = 0.02f;
    private const float VanishedScale = 0.02f;
    private const float ShrinkTargetScale = 0.001f;
    private const float ShineScale = 0.1f;
    private const float BurstPlaneDistance = 6f;
    private static readonly Vector3 BurstHolderPosition = new(0f, 0f, 3f);

    private static EffectsManager? _instance;
    public static bool isDebug;
    public static Color debugColor;

    public SceneObject? oldMoneyEffectPrefab;
    public Transform? oldMoneyEffectTr;
    public Canvas? canvas;
    public SceneObject? m_coinEffect;
    public SceneObject? m_coinModel;
    public Transform? m_moneyHolderTr;
    public (int x, int y) m_moneyCount;
    public float m_timeOfEffectFly = 2f;
    public float m_speedOfFlyToIcon = 3f;
    public float m_rotationSpeed = 20f;
    public float m_startSize = 1f;
    public float m_targetSizeDuringIconFly = 1f;
    public float m_changeSizeSpeed = 1f;
    public float m_disappearSpeed = 1f;
    public AnimationCurve m_speedOfEffectFlyCurve = AnimationCurve.Constant(0f, 1f, 1f);
    public RectTransform? m_moneyIcon;
    public Vector3 m_worldMoneyIconPos;
    public SceneObject? shinePrefab;
    public SceneObject? earningPrefab;
    public Transform? earningPanel;
    public SceneObject? coinPrefab;
    public double m_testMoney;

    /// <summary>Earnings labels made ahead for a crowd that earns all at once; made from <see cref="earningPrefab"/>.</summary>
    [NonSerialized] private CopyReserve? _earningLabels;

    /// <summary>The effects manager of the scene (found on first use); null when the scene has none.</summary>
    public static EffectsManager Instance => Singleton.Resolve(ref _instance, Init)!;

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: false, disableDuplicate: true);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private static void Init()
    {
        _instance = SceneObject.FindObjectOfType<EffectsManager>();
        _instance?.Initialize();
    }

    private void Initialize()
    {
        if (isDebug) DLog.D("EffectsManager.DebugEnabled");
        Enabled = true;
    }

    /// <summary>An earnings label for <paramref name="money"/> on the earnings panel, over the screen point of <paramref name="worldPos"/>; gone after 1 s.</summary>
    public void CreateEarningEffect(Vector3 worldPos, double money) => CreateEarningEffect(worldPos, Utility.FormatK(money) ?? "");

    /// <summary>
    /// Makes earnings labels ahead until <paramref name="count"/> wait: a crowd that lands earns one each in the frame it
    /// finishes, and that frame then copies none.
    /// </summary>
    public void ReserveEarningLabels(int count)
    {
        if (earningPrefab == null) return;
        if (_earningLabels == null || _earningLabels.Template != earningPrefab) _earningLabels = new CopyReserve(earningPrefab);
        _earningLabels.Fill(count);
    }

    /// <summary>An earnings label showing <paramref name="text"/>: a crowd earning the same amount formats it once.</summary>
    public void CreateEarningEffect(Vector3 worldPos, string text)
    {
        if (earningPrefab == null || earningPanel == null)
        {
            Log.Error("EffectsManager: the earnings label needs earningPrefab and earningPanel");
            return;
        }

        var label = _earningLabels != null && _earningLabels.Template == earningPrefab
            ? _earningLabels.Take(earningPanel)
            : SceneObject.Instantiate(earningPrefab, earningPanel);
        var camera = Camera.Main;
        if (camera != null) PlaceAtScreenPoint(label.Transform, camera.WorldToScreenPoint(worldPos));
        var item = label.GetComponent<EarningItem>();
        if (item == null)
        {
            Log.Error("EffectsManager: earningPrefab has no EarningItem");
            SceneObject.Destroy(label);
            return;
        }

        item.SetAndShow(text);
    }

    /// <summary>A "+amount" label at <paramref name="posOnCanvas"/> that rises at <paramref name="moveSpeed"/> and is gone after <paramref name="existTime"/>.</summary>
    public void SpawnOldMoneyEffect(Vector3 posOnCanvas, double money, float existTime, float moveSpeed)
    {
        if (oldMoneyEffectPrefab == null)
        {
            Log.Error("EffectsManager: no oldMoneyEffectPrefab to make a plus-amount label from");
            return;
        }

        var label = SceneObject.Instantiate(oldMoneyEffectPrefab, posOnCanvas, oldMoneyEffectPrefab.Transform.Rotation, oldMoneyEffectTr);
        var effect = label.GetComponent<EffectsScript>();
        if (effect == null)
        {
            Log.Error("EffectsManager: oldMoneyEffectPrefab has no EffectsScript");
            SceneObject.Destroy(label);
            return;
        }

        effect.SetUp(money, existTime, moveSpeed);
    }

    // A screen point lies in the world of an overlay canvas as it is; a camera-mode canvas lies on its plane before the camera.
    private static void PlaceAtScreenPoint(Transform element, Vector3 screen)
    {
        var root = (element as RectTransform)?.RootCanvas;
        var camera = root?.ProjectionCamera;
        element.Position = camera != null
            ? camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, root!.PlaneDistance))
            : new Vector3(screen.X, screen.Y, 0f);
    }

    /// <summary>A shine under <paramref name="parent"/> at local <paramref name="offset"/>, gone after <paramref name="duration"/> seconds.</summary>
    public void CreateShineEffect(Transform parent, Vector3 offset, float duration)
    {
        if (isDebug) DLog.D(string.Format(CultureInfo.InvariantCulture, "CreateShineEffect {0}, {1}, {2}", parent, offset, duration));
        if (shinePrefab == null)
        {
            Log.Error("EffectsManager: no shinePrefab to make a shine from");
            return;
        }

        var shine = SceneObject.Instantiate(shinePrefab, parent);
        shine.Transform.LocalPosition = offset;
        shine.Transform.LocalScale = new Vector3(ShineScale);
        SceneObject.Destroy(shine, duration);
    }

    /// <summary>A single coin at <paramref name="position"/>, turned to the main camera when asked, that rises and is gone after <paramref name="duration"/>.</summary>
    public void Create3DCoinEffect(Vector3 position, float scale, float duration, float animationSpeed, bool isRotateToCamera)
    {
        if (coinPrefab == null)
        {
            Log.Error("EffectsManager: no coinPrefab to make a coin from");
            return;
        }

        var coin = SceneObject.Instantiate(coinPrefab, position, coinPrefab.Transform.Rotation);
        var camera = Camera.Main;
        if (isRotateToCamera && camera != null)
            coin.Transform.Rotation = Quat.LookRotation(Vec3.Normalized(camera.Transform.Position - position), Vec3.Up);
        var entity = coin.GetComponent<CoinEntity3D>();
        if (entity == null)
        {
            Log.Error("EffectsManager: coinPrefab has no CoinEntity3D");
            SceneObject.Destroy(coin, duration);
            return;
        }

        entity.Run(scale, animationSpeed, duration);
    }

    /// <summary>Debug aid: a coin burst for <see cref="m_testMoney"/>.</summary>
    public void TestMoneySpawn() => SpawnMoneyEffect3D(m_testMoney);

    /// <summary>
    /// A burst of coins in front of the camera: a count in <see cref="m_moneyCount"/> (both ends included) scatters for
    /// <see cref="m_timeOfEffectFly"/> seconds and then flies to the money point, where each coin shrinks away; the burst
    /// removes itself when every coin is done. <paramref name="addMoney"/> is shared out per coin for display only.
    /// </summary>
    public void SpawnMoneyEffect3D(double addMoney)
    {
        if (m_coinEffect == null || m_coinModel == null)
        {
            Log.Error("EffectsManager: the coin burst needs m_coinEffect and m_coinModel");
            return;
        }

        var camera = Camera.Main;
        if (canvas != null)
        {
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvas.PlaneDistance = BurstPlaneDistance;
            canvas.WorldCamera = camera;
        }

        var holder = SceneObject.Instantiate(m_coinEffect, m_moneyHolderTr);
        holder.Transform.LocalPosition = BurstHolderPosition;
        var random = GameHost.Current!.Random;
        var count = random.Range(m_moneyCount.x, m_moneyCount.y + 1);
        var coins = new List<Transform>(count);
        var directions = new List<Vector3>(count);
        for (var i = 0; i < count; i++)
        {
            var coin = SceneObject.Instantiate(m_coinModel, holder.Transform);
            coin.Transform.LocalScale = new Vector3(m_startSize);
            coin.Transform.Rotation = random.Rotation;
            var coinTransform = coin.Transform;
            CoroutineActions.DoActionUntilConditionIsTrue(() => coin.IsAlive && coin.ActiveSelf,
                () => coinTransform.Rotate(new Vector3(0f, Time.DeltaTime * m_rotationSpeed, 0f), false));
            coins.Add(coinTransform);
            directions.Add(random.OnUnitSphere);
        }

        StartRoutine(Scatter(holder, coins, directions, count > 0 ? addMoney / count : 0d));
    }

    private IEnumerator Scatter(SceneObject holder, List<Transform> coins, List<Vector3> directions, double moneyPerCoin)
    {
        var elapsed = 0f;
        while (elapsed < m_timeOfEffectFly)
        {
            yield return WaitForEndOfFrame.Instance;
            var dt = Time.DeltaTime;
            var speed = m_speedOfEffectFlyCurve.Evaluate(elapsed / m_timeOfEffectFly);
            for (var i = 0; i < coins.Count; i++)
            {
                if (coins[i].IsAlive) coins[i].Position += directions[i] * (dt * speed);
            }

            elapsed += dt;
        }

        yield return Gather(holder, coins, moneyPerCoin);
    }

    // Every coin that arrives counts as its share of the money arrived; crediting the money stays with the game data.
    private IEnumerator Gather(SceneObject holder, List<Transform> coins, double moneyPerCoin)
    {
        var iconOffset = MoneyPointOffset();
        var allDone = false;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (allDone || coins.Count == 0)
            {
                SceneObject.Destroy(holder);
                if (canvas != null) canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
                yield break;
            }

            var camera = Camera.Main;
            var moneyPoint = (camera != null ? camera.Transform.Position : Vector3.Zero) + iconOffset;
            var dt = Time.DeltaTime;
            allDone = true;
            for (var i = 0; i < coins.Count; i++)
            {
                var coin = coins[i];
                if (!coin.IsAlive) continue;
                if (Vector3.Distance(coin.Position, moneyPoint) > GatherReach)
                {
                    coin.Position = Vec3.MoveTowards(coin.Position, moneyPoint, m_speedOfFlyToIcon * dt);
                    coin.LocalScale = Vec3.MoveTowards(coin.LocalScale, new Vector3(m_targetSizeDuringIconFly), m_changeSizeSpeed * dt);
                    allDone = false;
                }
                else if (coin.LocalScale.X > VanishedScale)
                {
                    coin.LocalScale = Vec3.MoveTowards(coin.LocalScale, new Vector3(ShrinkTargetScale), m_disappearSpeed * dt);
                    allDone = false;
                }
                else
                {
                    if (coin.SceneObject.ActiveSelf) DebugLine(moneyPerCoin);
                    coin.SceneObject.SetActive(false);
                }
            }
        }
    }

    /// <summary>
    /// Where the coins gather, from the main camera: on the ray through the money icon's screen point, at the distance of the
    /// burst's canvas plane, so they meet the icon drawn there; without an icon, <see cref="m_worldMoneyIconPos"/>.
    /// </summary>
    private Vector3 MoneyPointOffset()
    {
        var camera = Camera.Main;
        if (m_moneyIcon == null || camera == null) return m_worldMoneyIconPos;
        var screen = m_moneyIcon.ScreenPosition;
        return camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, BurstPlaneDistance)) - camera.Transform.Position;
    }

    private static void DebugLine(double moneyPerCoin)
    {
        if (isDebug) DLog.D(string.Format(CultureInfo.InvariantCulture, "Coin arrived {0}", moneyPerCoin));
    }
}
