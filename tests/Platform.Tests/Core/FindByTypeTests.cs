/*
 * Checks that a scene's lookups by component type notice the first component of a type, however it
 * gets into the scene. Each row of Arrivals pairs a label with a function that brings in one
 * Marker by a different route and returns it. The test searches a populated scene that holds no
 * Marker, runs the function, and searches again for the returned instance.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

/// <summary>A search by type skips the walk when no component of the type was ever attached; it must still find every one that was.</summary>
public class FindByTypeTests : IDisposable
{
    private readonly GameHost _host = new(new FixedClock(1.0 / 64)) { RethrowScriptErrors = true };

    public void Dispose() => _host.Dispose();

    private class Marker : Component
    {
    }

    private sealed class DerivedMarker : Marker
    {
    }

    /// <summary>
    /// The functions take the scene as a parameter because this property is static and cannot reach
    /// the host of the running test.
    /// </summary>
    public static TheoryData<string, Func<Scene, Component>> Arrivals => new()
    {
        { "added", scene => new SceneObject("A", scene).AddComponent<Marker>() },
        { "added as a derived type", scene => new SceneObject("A", scene).AddComponent<DerivedMarker>() },
        { "added under a child", scene => SceneObject.CreateChild("Child", new SceneObject("A", scene).Transform).AddComponent<Marker>() },
        {
            "copied from a template made before the scene held one", scene =>
            {
                // The template's own Marker exists before the copy does, yet the test expects
                // exactly one result, so only the copy's Marker may be found.
                var template = SceneObject.CreateTemplate("T");
                SceneObject.CreateChild("Part", template.Transform).AddComponent<Marker>();
                return SceneObject.Instantiate(template).Transform.GetChild(0).SceneObject.GetComponent<Marker>()!;
            }
        },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void AComponentOfATypeNeverSeenBeforeIsFoundOnceItArrives(string how, Func<Scene, Component> arrive)
    {
        var scene = _host.Scene;
        for (var i = 0; i < 20; i++) SceneObject.CreateChild("Filler", new SceneObject("Crowd " + i, scene).Transform);
        // These empty searches must come before the arrival: a remembered "none of this type"
        // answer would then make the later searches fail.
        Assert.Null(scene.FindObjectOfType<Marker>(true));
        Assert.Empty(scene.FindObjectsOfType<Marker>(true));

        var arrived = arrive(scene);

        Assert.True(ReferenceEquals(arrived, scene.FindObjectOfType<Marker>(true)), how);
        Assert.Same(arrived, Assert.Single(scene.FindObjectsOfType<Marker>(true)));
        Assert.NotNull(scene.FindObjectOfType<Transform>(true));
    }
}
