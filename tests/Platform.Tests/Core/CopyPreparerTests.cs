/*
 * Checks that PrepareCopies plans the copying of component types found on templates that live
 * objects refer to, directly or through other templates. Each route has a component type of its
 * own, so ObjectCopier.IsPlanned tells which routes were followed. The plans stay after the call,
 * so a type used by another test would prove nothing.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

public class CopyPreparerTests : IDisposable
{
    private readonly GameHost _host = new(new FixedClock()) { RethrowScriptErrors = true };

    public void Dispose() => _host.Dispose();

    // Each kind is used by this test alone, so no other copy has compiled it before.
    public sealed class Spawner : Script
    {
        public SceneObject? single;
        public SceneObject?[] many = Array.Empty<SceneObject?>();
        public List<ByList> byComponent = new();
        [NonSerialized] public SceneObject? notCarried;
    }

    public sealed class ByField : Script
    {
        public SceneObject? smoke;
        public List<int> values = new() { 1, 2 };
        public int awakeCount;

        protected internal override void Awake() => awakeCount++;
    }

    public sealed class ByArrayChild : Script;

    public sealed class ByList : Script;

    public sealed class ByTemplate : Script;

    public sealed class Unreferenced : Script;

    public sealed class NotCarried : Script;

    private static SceneObject Template<T>(string name) where T : Component, new()
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<T>();
        return template;
    }

    [Fact]
    public void TemplatesReachableFromLiveObjectsGetTheirCopyCompiledAndNothingElseChanges()
    {
        var scene = _host.Scene;
        var rock = Template<ByField>("Rock");
        var smoke = Template<ByTemplate>("Smoke");
        // Smoke is reached through rock alone, so the search has to go on from one template into
        // the next.
        rock.GetComponent<ByField>()!.smoke = smoke;
        var flash = SceneObject.CreateTemplate("Flash");
        // The component sits on a child, so the children of a referenced template must be searched
        // too.
        SceneObject.CreateChild("Ray", flash.Transform).AddComponent<ByArrayChild>();
        var coin = Template<ByList>("Coin");
        Template<Unreferenced>("Level");
        var spawner = new SceneObject("Spawner").AddComponent<Spawner>();
        spawner.single = rock;
        // The empty entry must be passed over without hiding the one after it.
        spawner.many = [null, flash];
        spawner.byComponent.Add(coin.GetComponent<ByList>()!);
        spawner.notCarried = Template<NotCarried>("Hidden");
        var loaded = scene.AllLoadedObjects().Count();
        var values = rock.GetComponent<ByField>()!.values;

        scene.PrepareCopies();

        foreach (var kind in new[] { typeof(ByField), typeof(ByTemplate), typeof(ByArrayChild), typeof(ByList) })
            Assert.True(ObjectCopier.IsPlanned(kind), kind.Name);
        Assert.False(ObjectCopier.IsPlanned(typeof(Unreferenced)));
        Assert.False(ObjectCopier.IsPlanned(typeof(NotCarried)));
        Assert.Equal(loaded, scene.AllLoadedObjects().Count());
        Assert.Equal(0, rock.GetComponent<ByField>()!.awakeCount);
        Assert.Same(values, rock.GetComponent<ByField>()!.values);
        Assert.Same(smoke, rock.GetComponent<ByField>()!.smoke);

        // The copy gets a list of its own, while the reference to smoke, which lies outside the
        // copied object, still points to the same template.
        var copy = SceneObject.Instantiate(rock).GetComponent<ByField>()!;
        Assert.Equal(1, copy.awakeCount);
        Assert.Equal(values, copy.values);
        Assert.NotSame(values, copy.values);
        Assert.Same(smoke, copy.smoke);
    }
}
