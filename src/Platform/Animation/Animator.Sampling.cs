using System.Numerics;

namespace SkyCrowd.Platform;

public sealed partial class Animator
{
    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds and applies the pose, outside the frame loop (tools, previews).</summary>
    public void Update(float deltaTime)
    {
        Stir();
        Step(deltaTime);
    }

    /// <summary>Puts the rest pose back, finds the animated objects again, and restarts the default state with default parameters.</summary>
    public void Rebind()
    {
        Stir();
        _bindings?.RestoreRest();
        _bindings?.Release();
        _bound = null;
        _bindings = null;
        Ready();
    }

    void IAnimationStepper.Step(float deltaTime)
    {
        Step(deltaTime);
        TryDoze();
    }

    /// <summary>
    /// Dozes in the system when this step held the last pose of a clip that does not loop, running forward, with no
    /// transition to test or run and nothing to write or reach for: each later step would only move the clock on.
    /// </summary>
    private void TryDoze()
    {
        if (!_poseHeld || IKPass || !_bindingsHold || _next >= 0 || _holdTime || _current < 0 || !(_speed >= 0f)) return;
        var state = _controller!.States[_current];
        var clip = state.Clip;
        if (clip == null || state.Loop || !(state.Speed >= 0f) || _stateClips[_current]?.Clip != clip || !TransitionsSettled(state)) return;
        var length = clip.Length;
        if (!(length > 0f) || !(_currentTime >= length)) return;
        var system = SceneObject.Scene?.Animation;
        if (system == null || !system.Doze(this, _slot, state, clip, _currentTime, _speed)) return;
        _dozingIn = system;
    }

    private void Step(float deltaTime)
    {
        if (!Ready() || _current < 0) return;
        var dt = deltaTime * Speed;
        if (_holdTime)
        {
            _holdTime = false;
            dt = 0f;
        }

        var states = _controller!.States;
        var current = states[_current];
        var before = _currentTime / current.TimingLength;
        _currentTime += dt * current.Speed;
        if (_next >= 0)
        {
            _nextTime += dt * states[_next].Speed;
            _fadeElapsed += MathF.Abs(dt);
            if (_fadeElapsed >= _fadeDuration)
            {
                _current = _next;
                _currentTime = _nextTime;
                EndTransition();
            }
        }
        else if (!TransitionsSettled(current))
        {
            var state = _current;
            TryTransition(before, _currentTime / current.TimingLength);
            if (_next < 0 && _current == state) SettleTransitions();
        }

        if (!Pose(_output)) return;
        // A pose held from the last frame that nothing has overwritten since is already on the hierarchy.
        if (!_poseHeld || IKPass || !BindingsHold) _bindings!.Apply(_output);
        RunIK();
    }

    /// <summary>Computes the pose of this moment into <paramref name="pose"/>; false when a clip changed and the binding was renewed instead.</summary>
    private bool Pose(Vector4[] pose)
    {
        _poseHeld = false;
        if (!SampleState(_current, _currentTime, _next < 0 ? pose : _from)) return false;
        if (_next < 0) return true;
        if (!SampleState(_next, _nextTime, _to)) return false;
        var from = _fadeFromSnapshot ? _snapshot : _from;
        _bindings!.Blend(from, _to, _fadeDuration > 0f ? _fadeElapsed / _fadeDuration : 1f, pose);
        if (pose == _output) _outputState = -1;
        return true;
    }

    private bool SampleState(int index, float time, Vector4[] pose)
    {
        var bindings = _bindings!;
        var state = _controller!.States[index];
        var clip = _stateClips[index];
        if (clip == null)
        {
            if (pose == _output) _outputState = -1;
            bindings.CopyRest(pose);
            if (state.Clip == null) return true;
        }
        else if (clip.Clip == state.Clip && clip.IsCurrent)
        {
            var clipTime = AnimationClip.ClipTime(time, clip.Clip.Length, state.Loop ? WrapMode.Loop : WrapMode.Once);
            if (pose == _output)
            {
                if (_outputState == index && _outputTime == clipTime)
                {
                    _poseHeld = true;
                    return true;
                }
                _outputState = index;
                _outputTime = clipTime;
            }
            bindings.CopyRest(pose);
            bindings.Sample(clip, clipTime, pose);
            return true;
        }
        Bind(keepState: true);
        return false;
    }

    /// <summary>Binds on first use and whenever the controller or its states changed; false without a controller.</summary>
    private bool Ready()
    {
        var controller = _controller;
        if (controller == null) return false;
        if (_bound == controller && _stateClips.Length == controller.States.Count)
        {
            if (_parameterSlots != controller.Parameters.Count) GrowParameters();
            return true;
        }
        Bind(keepState: _bound == controller);
        return true;
    }

    private void Bind(bool keepState)
    {
        var controller = _controller!;
        _bindings?.RestoreRest();
        _bindings?.Release();
        var states = controller.States;
        var plan = controller.BindingPlan;
        var fits = plan != null && plan.Fits(controller);
        var bindings = fits ? plan!.Bind(Transform) : null;
        ClipBinding?[] clips;
        if (bindings != null) clips = plan!.Clips;
        else
        {
            bindings = new AnimationBindings(Transform);
            clips = new ClipBinding?[states.Count];
            for (var i = 0; i < states.Count; i++)
            {
                var clip = states[i].Clip;
                if (clip == null) continue;
                for (var j = 0; j < i && clips[i] == null; j++)
                    if (clips[j]?.Clip == clip) clips[i] = clips[j];
                clips[i] ??= bindings.Bind(clip);
            }
            bindings.Complete();
            if (!fits) controller.BindingPlan = AnimatorBindingPlan.Create(controller, bindings, clips);
        }
        _bindings = bindings;
        bindings.Owner = this;
        _stateClips = clips;
        _from = bindings.NewPose();
        _to = bindings.NewPose();
        _output = bindings.NewPose();
        _snapshot = bindings.NewPose();
        _outputState = -1;
        _settledState = -1;
        _bound = controller;
        if (keepState && _current < states.Count && _next < states.Count)
        {
            GrowParameters();
            return;
        }
        ResetState();
    }
}
