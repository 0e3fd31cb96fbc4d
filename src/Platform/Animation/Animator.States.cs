/*
 * Keeps the animator's state machine: which state plays, which one it blends into, and what starts
 * a change. Requests from callers and transitions fired during Step both end as writes to
 * _current, _next and their clocks; Step then moves those clocks on and completes the blend once
 * _fadeElapsed reaches _fadeDuration. A _current of -1 means nothing plays, and a _next of -1
 * means no blend is running. Name lookups go through Ready, which may bind the controller and
 * reset the state, so they must come before _current or _next is read.
 */
namespace SkyCrowd.Platform;

public sealed partial class Animator
{
    public bool HasState(string stateName) => _controller != null && _controller.IndexOfState(stateName) >= 0;

    /// <summary>
    /// Switches to <paramref name="stateName"/> at once, at <paramref name="normalizedTime"/>; with the default (negative
    /// infinity) a state that is already playing goes on and another starts at 0. Ends any transition.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        Stir();
        var i = StateIndex(stateName, layer);
        if (i < 0) return;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            // Only a state playing outside a blend is left alone; if it is being blended out of,
            // Play ends the blend and restarts it at 0.
            if (i == _current && _next < 0) return;
            normalizedTime = 0f;
        }
        _current = i;
        _currentTime = normalizedTime * _controller!.States[i].TimingLength;
        EndTransition();
        // Makes the next Step use a delta of 0, so the requested time itself is posed before the
        // clock moves.
        _holdTime = true;
    }

    /// <summary>Blends into <paramref name="stateName"/> over <paramref name="fixedTransitionDuration"/> seconds, starting it at <paramref name="fixedTimeOffset"/> seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f)
    {
        Stir();
        var i = StateIndex(stateName, layer);
        // A repeated request for the state already being blended into leaves that blend running
        // instead of restarting it.
        if (i < 0 || i == _next) return;
        BeginTransition(i, fixedTimeOffset, fixedTransitionDuration);
    }

    /// <summary>
    /// Blends into <paramref name="stateName"/> over a fraction of the current state's length; the default offset (negative
    /// infinity) leaves a state that is already playing alone and starts another at 0.
    /// </summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        Stir();
        var i = StateIndex(stateName, layer);
        if (i < 0 || i == _next) return;
        if (float.IsNegativeInfinity(normalizedTimeOffset))
        {
            if (i == _current && _next < 0) return;
            normalizedTimeOffset = 0f;
        }
        // With no current state the duration is 0, because CurrentInfo would index with -1;
        // BeginTransition then switches at once.
        var seconds = _current >= 0 ? normalizedTransitionDuration * CurrentInfo().Length : 0f;
        BeginTransition(i, normalizedTimeOffset * _controller!.States[i].TimingLength, seconds);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        Stir();
        if (!CheckLayer(layerIndex) || !Ready() || _current < 0) return default;
        return CurrentInfo();
    }

    /// <summary>The state being blended into, or an empty info outside a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        // TryDoze refuses while _next is set, so Step keeps _nextTime up to date throughout a
        // blend.
        if (!CheckLayer(layerIndex) || !Ready() || _next < 0) return default;
        var s = _controller!.States[_next];
        return new AnimatorStateInfo(s, _nextTime / s.TimingLength, Speed);
    }

    public bool IsInTransition(int layerIndex) => CheckLayer(layerIndex) && Ready() && _next >= 0;

    /// <summary>
    /// Nothing fired the last time the transitions were tested, and nothing they depend on has changed since: the
    /// parameters, the state, the controller, and no transition of the state waits for an exit time.
    /// </summary>
    private bool TransitionsSettled(AnimatorState current) =>
        _settledState == _current && _settledVersion == _parameterVersion && _settledRevision == _controller!.Revision
        && !current.HasTimedTransition;

    /// <summary>
    /// Step calls this only after a test that changed neither state; a later change of parameter
    /// version or controller revision makes the record stale.
    /// </summary>
    private void SettleTransitions()
    {
        _settledState = _current;
        _settledVersion = _parameterVersion;
        _settledRevision = _controller!.Revision;
    }

    /// <summary>
    /// Both times are normalized, from either side of the current step. Any-state transitions go
    /// before the state's own, and in each list the first match wins, so list order is priority.
    /// Step calls this only while no blend is running.
    /// </summary>
    private void TryTransition(float before, float now)
    {
        var controller = _controller!;
        var current = controller.States[_current];
        var any = controller.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Exit times are not looked at here, so an any-state transition needs at least one
            // condition to fire.
            if (t.Conditions.Count == 0 || (t.Destination == current && !t.CanTransitionToSelf) || !ConditionsHold(t)) continue;
            var target = controller.IndexOfState(t.Destination);
            if (target < 0) continue;
            Fire(t, target);
            return;
        }

        var own = current.Transitions;
        var loop = current.Loop;
        for (var i = 0; i < own.Count; i++)
        {
            var t = own[i];
            // Having neither an exit time nor a condition, it would fire on every test; with an
            // exit time alone it fires on time.
            if (!t.HasExitTime && t.Conditions.Count == 0) continue;
            if (t.HasExitTime && !ExitReached(t.ExitTime, before, now, loop)) continue;
            if (!ConditionsHold(t)) continue;
            var target = controller.IndexOfState(t.Destination);
            if (target < 0) continue;
            Fire(t, target);
            return;
        }
    }

    /// <summary>
    /// For a loop with exit time 0.75, a step from 0.7 to 0.8 takes the floor from -1 to 0 and
    /// passes; 0.8 to 0.9 stays at 0 and does not. Conditions that fail on the crossing step
    /// therefore wait for the next pass. In the other case the test stays true for as long as now
    /// is at or past the exit time.
    /// </summary>
    private static bool ExitReached(float exitTime, float before, float now, bool loop)
    {
        if (!loop || exitTime >= 1f) return now >= exitTime;
        // In a loop an exit point below 1 comes round once per pass.
        return MathF.Floor(now - exitTime) > MathF.Floor(before - exitTime);
    }

    /// <summary>
    /// All conditions must hold, and an empty list holds. A condition on an unknown parameter
    /// blocks the whole transition.
    /// </summary>
    private bool ConditionsHold(AnimatorStateTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var p = t.ParameterIndex(i, _controller!);
            if (p < 0) return false;
            var ok = _controller!.Parameters[p].Type switch
            {
                AnimatorControllerParameterType.Float => Compare(c.Mode, _floats[p], c.Threshold),
                AnimatorControllerParameterType.Int => Compare(c.Mode, _ints[p], c.Threshold),
                _ => c.Mode == AnimatorConditionMode.If ? _bools[p] : c.Mode == AnimatorConditionMode.IfNot && !_bools[p],
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Ints arrive here converted to float, and equality is exact, without tolerance. Modes meant
    /// for bools give false.
    /// </summary>
    private static bool Compare(AnimatorConditionMode mode, float value, float threshold) => mode switch
    {
        AnimatorConditionMode.Greater => value > threshold,
        AnimatorConditionMode.Less => value < threshold,
        AnimatorConditionMode.Equals => value == threshold,
        AnimatorConditionMode.NotEqual => value != threshold,
        _ => false,
    };

    /// <summary>
    /// Consumes the triggers its conditions name, so one SetTrigger fires one transition, and bumps
    /// the version so that drivers see the change.
    /// </summary>
    private void Fire(AnimatorStateTransition t, int target)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var p = _controller!.IndexOfParameter(conditions[i].Parameter);
            if (p < 0 || _controller.Parameters[p].Type != AnimatorControllerParameterType.Trigger) continue;
            _bools[p] = false;
            NextParameterVersion();
        }
        // Read before BeginTransition, which may replace _current. A relative duration of 0.25
        // with a Length of 2 gives 0.5 seconds.
        var seconds = t.HasFixedDuration ? t.Duration : t.Duration * CurrentInfo().Length;
        BeginTransition(target, t.Offset * _controller!.States[target].TimingLength, seconds);
    }

    private void BeginTransition(int target, float targetTime, float seconds)
    {
        if (seconds <= 0f || _current < 0)
        {
            _current = target;
            _currentTime = targetTime;
            EndTransition();
            return;
        }
        if (_next >= 0)
        {
            // Captures the mixed pose as the start of the new blend, so the rig does not jump. It
            // must run before _next and the fade fields are overwritten, since Pose reads them.
            Pose(_snapshot);
            _fadeFromSnapshot = true;
        }
        _next = target;
        _nextTime = targetTime;
        _fadeElapsed = 0f;
        _fadeDuration = seconds;
    }

    /// <summary>
    /// Leaves _current and its clock to the caller. _nextTime keeps its old value, which
    /// BeginTransition replaces before the next blend.
    /// </summary>
    private void EndTransition()
    {
        _next = -1;
        _fadeElapsed = 0f;
        _fadeDuration = 0f;
        _fadeFromSnapshot = false;
    }

    /// <summary>
    /// Needs _current to be 0 or more, which callers check first.
    /// </summary>
    private AnimatorStateInfo CurrentInfo()
    {
        var s = _controller!.States[_current];
        return new AnimatorStateInfo(s, _currentTime / s.TimingLength, Speed);
    }

    /// <summary>Default state at time 0, parameters at their defaults.</summary>
    private void ResetState()
    {
        var controller = _controller!;
        var parameters = controller.Parameters;
        _floats = new float[parameters.Count];
        _ints = new int[parameters.Count];
        _bools = new bool[parameters.Count];
        _parameterSlots = parameters.Count;
        for (var i = 0; i < parameters.Count; i++) SetDefault(i);
        var start = controller.DefaultState;
        // Without a default state the index is -1, and Step does nothing until a state is played
        // or faded in.
        _current = start == null ? -1 : controller.IndexOfState(start);
        _currentTime = 0f;
        _holdTime = true;
        _settledState = -1;
        EndTransition();
    }

    private int StateIndex(string stateName, int layer)
    {
        if (!CheckLayer(layer)) return -1;
        var i = Ready() ? _controller!.IndexOfState(stateName) : -1;
        if (i < 0) Log.Warning($"State '{stateName}' does not exist.");
        return i;
    }

    /// <summary>
    /// There is a single layer, 0; -1, the default argument of Play and the cross-fades, is
    /// accepted as the same.
    /// </summary>
    private static bool CheckLayer(int layer)
    {
        if (layer is -1 or 0) return true;
        Log.Warning($"Layer index {layer} is out of range.");
        return false;
    }
}
