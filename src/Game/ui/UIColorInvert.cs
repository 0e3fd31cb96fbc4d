using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Flashes an image white through the "_OverrideWhite" float of its own copy of the material: by hand (through
/// <see cref="value"/>), at random intervals when <see cref="isSelfAnimated"/>, and when pressed when <see cref="isClickable"/>.
/// A flash rises to full white, rests 0.02 s and falls back to none.
/// </summary>
public class UIColorInvert : Script, IPointerDownHandler
{
    public const string OverrideWhite = "_OverrideWhite";

    public Image? image;
    private Material? material;
    public float value;
    public bool isSelfAnimated;
    public Vector2 randomDelay = new(2f, 4f);
    public float blinkSpeed = 4f;
    private float oldValue;
    private float time;
    public bool isClickable;

    /// <summary>
    /// The routine id a flash runs under; a newer flash under one id replaces the older. 1 is shared by every image that
    /// keeps it; an image flashing beside others takes an id of its own, so no flash of another cuts its own short.
    /// </summary>
    public int routineId = 1;

    private GameRandom? _random;
    private bool exec;
    private bool execTwo;
    private Func<bool>? _isRising;
    private Func<bool>? _isFalling;
    private Action? _rise;
    private Action? _fall;
    private Action? _startFall;

    /// <summary>The copy of the material this image draws with.</summary>
    public Material? Material => material;

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        if (image == null)
        {
            Log.Error("UIColorInvert on " + Name + " has no image to flash");
            return;
        }

        material = new Material(image.Material ?? new Material(Shader.Find("UI/Default")!));
        image.Material = material;
        value = oldValue = material.GetFloat(OverrideWhite);
        if (isSelfAnimated) time = Time.Now + NextDelay();
    }

    protected override void Update()
    {
        if (material == null) return;
        if (!isSelfAnimated)
        {
            if (value == oldValue) return;
            oldValue = value;
            material.SetFloat(OverrideWhite, value);
            return;
        }

        if (Time.Now <= time) return;
        time = Time.Now + NextDelay();
        Blink();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!isClickable || material == null) return;
        time = Time.Now + NextDelay();
        Blink();
    }

    // A flash is looks only: its delays come from a generator of its own (seeded, so runs still repeat), never from the
    // game's, whose draws decide where rocks fall.
    private float NextDelay() => (_random ??= new GameRandom(routineId)).Range(randomDelay.X, randomDelay.Y);

    private void Blink()
    {
        exec = true;
        CoroutineActions.DoActionUntilConditionIsTrue(routineId, _isRising ??= () => exec, _rise ??= Rise);
    }

    private void Rise()
    {
        value += Time.DeltaTime * blinkSpeed;
        if (value >= 1f)
        {
            value = 1f;
            Set(1f);
            exec = false;
            CoroutineActions.ExecuteAction(0.02f, _startFall ??= StartFall);
            return;
        }

        Set(value);
    }

    private void StartFall()
    {
        execTwo = true;
        CoroutineActions.DoActionUntilConditionIsTrue(routineId, _isFalling ??= () => execTwo, _fall ??= Fall);
    }

    private void Fall()
    {
        value -= Time.DeltaTime * blinkSpeed;
        if (value <= 0f)
        {
            value = 0f;
            Set(0f);
            execTwo = false;
            return;
        }

        Set(value);
    }

    private void Set(float v)
    {
        oldValue = v;
        material?.SetFloat(OverrideWhite, v);
    }
}
