using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Writes debug lines behind a coloured tag naming the class that wrote them. The colour comes from that class's static
/// <c>debugColor</c> unless one is given. Finding the caller walks the stack, so classes call it only when their <c>isDebug</c> is set.
/// </summary>
public static class DLog
{
    private const string FallbackColor = "#ffffff";

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void D() => Log.Info(GetString(null, TryGetColor(), GetCaller()));

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void D(string text) => Log.Info(GetString(text, TryGetColor(), GetCaller()));

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void D(Color color) => Log.Info(GetString(null, GetColor(color), GetCaller()));

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void D(string text, Color color) => Log.Info(GetString(text, GetColor(color), GetCaller()));

    internal static string GetString(string? text, string colorText, string caller) =>
        string.IsNullOrEmpty(text)
            ? "<color=" + colorText + ">" + caller + "</color>"
            : "<color=" + colorText + ">" + caller + ": " + text + "</color>";

    internal static string GetColor(Color color) =>
        string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}", (int)(color.r * 255), (int)(color.g * 255), (int)(color.b * 255));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string TryGetColor()
    {
        try
        {
            var field = CallerType()?.GetField("debugColor", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy);
            return field?.GetValue(null) is Color color ? GetColor(color) : FallbackColor;
        }
        catch (Exception)
        {
            // A debug line must never break the code that writes it.
            return FallbackColor;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string GetCaller()
    {
        var type = CallerType();
        if (type == null) return "";
        var name = type.Name;
        var arity = name.IndexOf('`');
        return arity < 0 ? name : name[..arity];
    }

    /// <summary>The first class on the stack that is not this one; lambdas and routine bodies count as the class that holds them.</summary>
    private static Type? CallerType()
    {
        var frames = new StackTrace(1, false).GetFrames();
        foreach (var frame in frames)
        {
            var type = frame.GetMethod()?.DeclaringType;
            if (type == null || type == typeof(DLog)) continue;
            while (type.DeclaringType != null && IsCompilerGenerated(type)) type = type.DeclaringType;
            return type;
        }

        return null;
    }

    private static bool IsCompilerGenerated(Type type) =>
        type.Name.StartsWith('<') || type.IsDefined(typeof(CompilerGeneratedAttribute), false);
}
