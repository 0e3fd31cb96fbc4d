namespace SkyCrowd.Platform;

public sealed partial class Animator
{
    public void SetBool(string name, bool value)
    {
        var i = Parameter(name, AnimatorControllerParameterType.Bool);
        if (i < 0) return;
        _bools[i] = value;
        ParametersChanged(i);
    }

    /// <summary>Sets a bool by its <see cref="StringToHash"/> id, without looking up the name.</summary>
    public void SetBool(int id, bool value)
    {
        var i = Parameter(id, AnimatorControllerParameterType.Bool);
        if (i < 0) return;
        _bools[i] = value;
        ParametersChanged(i);
    }

    public bool GetBool(int id)
    {
        var i = Parameter(id, AnimatorControllerParameterType.Bool, triggerAsBool: true);
        return i >= 0 && _bools[i];
    }

    public bool GetBool(string name)
    {
        var i = Parameter(name, AnimatorControllerParameterType.Bool, triggerAsBool: true);
        return i >= 0 && _bools[i];
    }

    public void SetFloat(string name, float value)
    {
        var i = Parameter(name, AnimatorControllerParameterType.Float);
        if (i < 0) return;
        _floats[i] = value;
        ParametersChanged(i);
    }

    /// <summary>Sets a float by its <see cref="StringToHash"/> id, without looking up the name.</summary>
    public void SetFloat(int id, float value)
    {
        var i = Parameter(id, AnimatorControllerParameterType.Float);
        if (i < 0) return;
        _floats[i] = value;
        ParametersChanged(i);
    }

    public float GetFloat(string name)
    {
        var i = Parameter(name, AnimatorControllerParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        var i = Parameter(name, AnimatorControllerParameterType.Int);
        if (i < 0) return;
        _ints[i] = value;
        ParametersChanged(i);
    }

    public int GetInteger(string name)
    {
        var i = Parameter(name, AnimatorControllerParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        var i = Parameter(name, AnimatorControllerParameterType.Trigger);
        if (i < 0) return;
        _bools[i] = true;
        ParametersChanged(i);
    }

    public void ResetTrigger(string name)
    {
        var i = Parameter(name, AnimatorControllerParameterType.Trigger);
        if (i < 0) return;
        _bools[i] = false;
        ParametersChanged(i);
    }

    /// <summary>Index of a parameter of the expected type; a trigger may be read as a bool. Warns and gives -1 otherwise.</summary>
    private int Parameter(string name, AnimatorControllerParameterType type, bool triggerAsBool = false)
    {
        var i = Ready() ? _controller!.IndexOfParameter(name) : -1;
        if (i < 0)
        {
            Log.Warning($"Parameter '{name}' does not exist.");
            return -1;
        }
        var actual = _controller!.Parameters[i].Type;
        if (actual == type || (triggerAsBool && actual == AnimatorControllerParameterType.Trigger)) return i;
        Log.Warning($"Parameter '{name}' is a {actual}, not a {type}.");
        return -1;
    }

    private int Parameter(int id, AnimatorControllerParameterType type, bool triggerAsBool = false)
    {
        var i = Ready() ? _controller!.IndexOfParameter(id) : -1;
        if (i < 0)
        {
            Log.Warning($"Parameter with id {id} does not exist.");
            return -1;
        }
        var actual = _controller!.Parameters[i].Type;
        if (actual == type || (triggerAsBool && actual == AnimatorControllerParameterType.Trigger)) return i;
        Log.Warning($"Parameter '{_controller.Parameters[i].Name}' is a {actual}, not a {type}.");
        return -1;
    }

    private void GrowParameters()
    {
        var count = _controller!.Parameters.Count;
        _parameterSlots = count;
        if (_floats.Length == count) return;
        var old = _floats.Length;
        Array.Resize(ref _floats, count);
        Array.Resize(ref _ints, count);
        Array.Resize(ref _bools, count);
        for (var i = old; i < count; i++) SetDefault(i);
    }

    private void SetDefault(int i)
    {
        var p = _controller!.Parameters[i];
        _floats[i] = p.DefaultFloat;
        _ints[i] = p.DefaultInt;
        _bools[i] = p.Type != AnimatorControllerParameterType.Trigger && p.DefaultBool;
        ParametersChanged(i);
    }

    /// <summary>
    /// The value of parameter <paramref name="index"/> may have changed: drivers see a new version, and a dozing animator
    /// steps again if a transition tests it. One that no transition tests changes nothing a step would do, only the
    /// version, which the animator's next own step sees as any step would.
    /// </summary>
    private void ParametersChanged(int index)
    {
        NextParameterVersion();
        if (_dozingIn != null && _controller!.IsTested(index)) Stir();
    }

    private void NextParameterVersion()
    {
        _parameterVersion++;
        CountParameterChange();
    }
}
