using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// The pointer, touches and keys of the current frame. The window (or a test) feeds state changes at any time;
/// <see cref="BeginFrame"/>, first in each frame, turns everything fed since the previous frame into what the game
/// reads during this one. So a press and a release fed between two frames both show in the next: down and up in the
/// same frame. Positions are screen pixels from the lower-left corner (y up).
/// <para>
/// The mouse and touches stand in for each other, as on a phone: while no finger is on the screen, mouse button 0
/// is also reported as touch 0 (Began, Moved or Stationary while held, Ended); while fingers are down and button 0
/// is idle, the first finger drives mouse button 0 and the mouse position. A finger that goes down and up between
/// two frames is reported as Began in one frame and Ended in the next, so both phases are seen.
/// </para>
/// </summary>
public sealed class InputState
{
    public const int MouseButtonCount = 3;
    public const int MaxTouches = 10;
    private const int KeyCount = (int)Key.F12 + 1;

    // Fed since the last frame.
    private readonly ButtonFeed[] _buttonFeed = new ButtonFeed[MouseButtonCount];
    private readonly ButtonFeed[] _keyFeed = new ButtonFeed[KeyCount];
    private readonly TouchSlot[] _slots = new TouchSlot[MaxTouches];
    private Vector2 _fedPointer;
    private bool _pointerFed;
    private Vector2 _fedScroll;
    private Vector2 _fedMotion;
    private bool _motionFed;
    private string _fedText = "";

    // This frame.
    private readonly ButtonState[] _buttons = new ButtonState[MouseButtonCount];
    private readonly ButtonState[] _keys = new ButtonState[KeyCount];
    private readonly Touch[] _touches = new Touch[MaxTouches];
    private int _touchCount;
    private Vector2 _mousePosition;
    private Vector2 _mouseDelta;
    private Vector2 _scroll;
    private bool _anyKey, _anyKeyDown;
    private bool _mouseTouchEndsNext;
    private int _primaryFinger = -1;

    /// <summary>When set, sees every feed and the start of every frame, to write the input down for a replay.</summary>
    public InputRecorder? Recorder { get; set; }

    // --- feeding ------------------------------------------------------------------------------------------------------

    /// <summary>Moves the pointer and sets mouse button 0.</summary>
    public void FeedPointer(Vector2 position, bool down)
    {
        FeedPointerPosition(position);
        FeedMouseButton(0, down);
    }

    public void FeedPointerPosition(Vector2 position)
    {
        Recorder?.Pointer(position);
        _fedPointer = position;
        _pointerFed = true;
        MousePresent = true;
    }

    /// <summary>Button 0 is the primary (left) button, 1 the secondary, 2 the middle one.</summary>
    public void FeedMouseButton(int button, bool down)
    {
        CheckButton(button);
        Recorder?.MouseButton(button, down);
        _buttonFeed[button].Feed(down);
    }

    public void FeedKey(Key key, bool down)
    {
        if (key == Key.None) return;
        Recorder?.Key(key, down);
        _keyFeed[(int)key].Feed(down);
    }

    /// <summary>
    /// Raw mouse movement in pixels (y up), as a window reports it while the pointer is captured and its position stands
    /// still; what is fed between two frames adds up into <see cref="MouseDelta"/>.
    /// </summary>
    public void FeedMouseMotion(Vector2 delta)
    {
        _fedMotion += delta;
        _motionFed = true;
        Recorder?.MouseMotion(delta);
    }

    /// <summary>
    /// Whether the game wants the pointer captured: hidden and held in the window, with only its motion reported (for
    /// looking around). The window captures it while this is set and clears it when the player lets the pointer go (Esc).
    /// </summary>
    public bool CursorLocked { get; set; }

    /// <summary>Wheel movement since the last feed, in notches (y up is away from the user).</summary>
    public void FeedScroll(Vector2 delta)
    {
        Recorder?.Scroll(delta);
        _fedScroll += delta;
    }

    /// <summary>Characters typed, for text fields.</summary>
    public void FeedText(string text)
    {
        Recorder?.Text(text);
        _fedText += text;
    }

    /// <summary>A finger's position and whether it touches; a finger fed down for the first time begins a touch.</summary>
    public void FeedTouch(int fingerId, Vector2 position, bool down)
    {
        Recorder?.Touch(fingerId, position, down);
        var slot = FindSlot(fingerId);
        if (slot < 0)
        {
            if (!down) return;
            slot = FreeSlot();
            if (slot < 0) return;
            _slots[slot] = new TouchSlot { InUse = true, FingerId = fingerId, Position = position, LastPosition = position, Began = true, Down = true };
            return;
        }
        ref var s = ref _slots[slot];
        s.Position = position;
        if (!down && s.Down)
        {
            s.Down = false;
            s.Ended = true;
        }
    }

    /// <summary>The system took the finger away (a call, a gesture): its touch ends as Canceled.</summary>
    public void FeedTouchCancel(int fingerId)
    {
        Recorder?.TouchCancel(fingerId);
        var slot = FindSlot(fingerId);
        if (slot < 0) return;
        _slots[slot].Down = false;
        _slots[slot].Canceled = true;
    }

    // --- reading ------------------------------------------------------------------------------------------------------

    /// <summary>Pointer position in screen pixels, z 0.</summary>
    public Vector3 MousePosition => new(_mousePosition, 0f);

    /// <summary>
    /// How far the mouse moved since the previous frame, in pixels: the raw motion fed for this frame, or the pointer's
    /// change of position when none was fed.
    /// </summary>
    public Vector2 MouseDelta => _mouseDelta;

    public Vector2 MouseScrollDelta => _scroll;

    /// <summary>Whether a pointer has been fed at all.</summary>
    public bool MousePresent { get; private set; }

    /// <summary>Pressed during the time before this frame.</summary>
    public bool GetMouseButtonDown(int button) => _buttons[CheckButton(button)].Down;

    /// <summary>Held at the start of this frame.</summary>
    public bool GetMouseButton(int button) => _buttons[CheckButton(button)].Held;

    /// <summary>Released during the time before this frame.</summary>
    public bool GetMouseButtonUp(int button) => _buttons[CheckButton(button)].Up;

    public bool GetKeyDown(Key key) => key != Key.None && _keys[(int)key].Down;
    public bool GetKey(Key key) => key != Key.None && _keys[(int)key].Held;
    public bool GetKeyUp(Key key) => key != Key.None && _keys[(int)key].Up;

    /// <summary>A key or mouse button is held.</summary>
    public bool AnyKey => _anyKey;

    /// <summary>A key or mouse button was pressed for this frame.</summary>
    public bool AnyKeyDown => _anyKeyDown;

    /// <summary>Characters typed for this frame.</summary>
    public string InputString { get; private set; } = "";

    public int TouchCount => _touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index), $"Touch {index} does not exist; {_touchCount} this frame.");
        return _touches[index];
    }

    /// <summary>Turns this frame's fed events into the state the game reads; called first in every frame.</summary>
    internal void BeginFrame()
    {
        Recorder?.EndOfFeeds();
        for (var i = 0; i < MouseButtonCount; i++) _buttons[i] = _buttonFeed[i].Take();
        _anyKey = _anyKeyDown = false;
        for (var i = 0; i < KeyCount; i++)
        {
            _keys[i] = _keyFeed[i].Take();
            _anyKey |= _keys[i].Held;
            _anyKeyDown |= _keys[i].Down;
        }
        var previous = _mousePosition;
        if (_pointerFed) _mousePosition = _fedPointer;
        _pointerFed = false;
        _scroll = _fedScroll;
        _fedScroll = Vector2.Zero;
        InputString = _fedText;
        _fedText = "";

        CollectTouches();
        if (_touchCount > 0) DrivePointerFromTouch();
        else
        {
            _primaryFinger = -1;
            AddMouseTouch(previous);
        }
        _mouseDelta = _motionFed ? _fedMotion : _mousePosition - previous;
        _fedMotion = Vector2.Zero;
        _motionFed = false;
        for (var i = 0; i < MouseButtonCount; i++)
        {
            _anyKey |= _buttons[i].Held;
            _anyKeyDown |= _buttons[i].Down;
        }
    }

    private void CollectTouches()
    {
        _touchCount = 0;
        for (var i = 0; i < MaxTouches; i++)
        {
            ref var s = ref _slots[i];
            if (!s.InUse) continue;
            var delta = s.Position - s.LastPosition;
            var free = false;
            TouchPhase phase;
            if (s.EndsNext || (!s.Began && (s.Ended || s.Canceled)))
            {
                phase = s.Canceled ? TouchPhase.Canceled : TouchPhase.Ended;
                free = true;
            }
            else if (s.Began)
            {
                phase = TouchPhase.Began;
                delta = Vector2.Zero;
                s.Began = false;
                s.EndsNext = s.Ended || s.Canceled;
            }
            else phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches[_touchCount++] = new Touch(s.FingerId, s.Position, delta, phase);
            if (free) s = default;
            else s.LastPosition = s.Position;
        }
    }

    /// <summary>With button 0 idle, the first finger down acts as the pointer until it lifts.</summary>
    private void DrivePointerFromTouch()
    {
        if (_buttons[0].Down || _buttons[0].Held || _buttons[0].Up) return;
        if (_primaryFinger < 0)
            for (var i = 0; i < _touchCount; i++)
                if (_touches[i].Phase == TouchPhase.Began)
                {
                    _primaryFinger = _touches[i].FingerId;
                    break;
                }
        for (var i = 0; i < _touchCount; i++)
        {
            var t = _touches[i];
            if (t.FingerId != _primaryFinger) continue;
            _mousePosition = t.Position;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    _buttons[0] = new ButtonState(true, true, false);
                    break;
                case TouchPhase.Moved or TouchPhase.Stationary:
                    _buttons[0] = new ButtonState(false, true, false);
                    break;
                default:
                    _buttons[0] = new ButtonState(false, false, true);
                    _primaryFinger = -1;
                    break;
            }
            return;
        }
        _primaryFinger = -1;
    }

    /// <summary>With no finger down, mouse button 0 is reported as touch 0.</summary>
    private void AddMouseTouch(Vector2 previous)
    {
        var b = _buttons[0];
        if (_mouseTouchEndsNext)
        {
            _touches[_touchCount++] = new Touch(0, _mousePosition, _mousePosition - previous, TouchPhase.Ended);
            _mouseTouchEndsNext = false;
        }
        if (b.Down)
        {
            _touches[_touchCount++] = new Touch(0, _mousePosition, Vector2.Zero, TouchPhase.Began);
            _mouseTouchEndsNext = !b.Held;
        }
        else if (b.Held)
        {
            var delta = _mousePosition - previous;
            _touches[_touchCount++] = new Touch(0, _mousePosition, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        }
        else if (b.Up)
        {
            _touches[_touchCount++] = new Touch(0, _mousePosition, _mousePosition - previous, TouchPhase.Ended);
        }
    }

    /// <summary>The slot of a finger that is still down.</summary>
    private int FindSlot(int fingerId)
    {
        for (var i = 0; i < MaxTouches; i++)
            if (_slots[i].InUse && _slots[i].Down && _slots[i].FingerId == fingerId) return i;
        return -1;
    }

    private int FreeSlot()
    {
        for (var i = 0; i < MaxTouches; i++)
            if (!_slots[i].InUse) return i;
        return -1;
    }

    private static int CheckButton(int button)
    {
        if ((uint)button >= MouseButtonCount) throw new ArgumentOutOfRangeException(nameof(button), $"Mouse buttons are 0 to {MouseButtonCount - 1}, not {button}.");
        return button;
    }

    /// <summary>A button's changes since the last frame.</summary>
    private struct ButtonFeed
    {
        public bool State, Pressed, Released;

        public void Feed(bool down)
        {
            if (down == State) return;
            State = down;
            if (down) Pressed = true;
            else Released = true;
        }

        public ButtonState Take()
        {
            var taken = new ButtonState(Pressed, State, Released);
            Pressed = Released = false;
            return taken;
        }
    }

    private readonly record struct ButtonState(bool Down, bool Held, bool Up);

    private struct TouchSlot
    {
        public bool InUse, Down, Began, Ended, Canceled, EndsNext;
        public int FingerId;
        public Vector2 Position, LastPosition;
    }
}
