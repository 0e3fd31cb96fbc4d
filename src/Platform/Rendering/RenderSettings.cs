/*
 * Static access to the sky, ambient light, fog and sun of the current host's graphics device,
 * where the values live.
 */
namespace SkyCrowd.Platform;

/// <summary>The running host's sky, ambient light and fog (<see cref="GraphicsDevice"/>).</summary>
public static class RenderSettings
{
    /// <summary>
    /// Looked up again on each access, so values belong to the host current at that moment; without
    /// one, reads throw as writes do.
    /// </summary>
    private static GraphicsDevice Device =>
        GameHost.Current?.Graphics ?? throw new InvalidOperationException("Render settings need a running host.");

    public static Material? Skybox { get => Device.Skybox; set => Device.Skybox = value; }
    public static Color AmbientLight { get => Device.AmbientLight; set => Device.AmbientLight = value; }
    public static bool Fog { get => Device.Fog; set => Device.Fog = value; }
    public static Color FogColor { get => Device.FogColor; set => Device.FogColor = value; }
    public static float FogDensity { get => Device.FogDensity; set => Device.FogDensity = value; }
    public static Light? Sun { get => Device.Sun; set => Device.Sun = value; }
}
