using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A <see cref="MonoString"/> that hands out its component as a <typeparamref name="T"/>.</summary>
[Serializable]
public class ScriptString<T> : MonoString where T : Script
{
    public ScriptString()
    {
    }

    /// <summary>Takes the name and the binding of <paramref name="mono"/>.</summary>
    public ScriptString(MonoString mono)
    {
        m_nameOfObject = mono.m_nameOfObject;
        m_value = mono.m_value;
    }

    /// <summary>The bound component as a <typeparamref name="T"/>; none when nothing is bound or it is not one.</summary>
    public T? Value => m_value as T;
}
