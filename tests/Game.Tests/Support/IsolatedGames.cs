using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace SkyCrowd.Game.Tests;

/// <summary>
/// Whole games played on worker threads, each worker with its own copies of the game's assemblies in a load context of
/// its own. The game's singletons and the current host are static, and a static belongs to the context that loaded its
/// assembly, so games on different workers never meet, and none meets the in-process tests on the runner's thread.
/// A play is a static method of this test assembly taking and returning plain data: its result crosses back as JSON
/// into the same type on the caller's side.
/// </summary>
internal static class IsolatedGames
{
    /// <summary>Classes whose tests play only isolated games run beside the in-process tests, one collection each.</summary>
    public const string Collection = "Isolated games ";

    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        // The game's records keep their lists in read-only fields, which are filled rather than set.
        PreferredObjectCreationHandling = JsonObjectCreationHandling.Populate,
    };
    private static readonly BlockingCollection<Play> Queue = new(new ConcurrentQueue<Play>());

    static IsolatedGames() => StartWorkers();

    /// <summary>The result of <paramref name="method"/> of <paramref name="owner"/>, played on a worker once one is free.</summary>
    public static Task<T> Run<T>(Type owner, string method, params object[] args)
    {
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Queue.Add(new Play(owner.FullName!, method, args, typeof(T), value => result.SetResult((T)value), e => result.SetException(e)));
        return result.Task;
    }

    /// <summary>The result of a play, waited for; a play that failed throws its own exception.</summary>
    public static T Await<T>(Task<T> play) => play.GetAwaiter().GetResult();

    /// <summary>
    /// One worker per core but one, which the in-process tests keep; at least one and at most six. A worker's first play
    /// loads and compiles the game in its context, and with six the longest single game already bounds the time, so more
    /// would only add that cost and the memory of more games at once.
    /// </summary>
    private static void StartWorkers()
    {
        var count = Math.Clamp(Environment.ProcessorCount - 1, 1, 6);
        for (var i = 0; i < count; i++)
        {
            var worker = new Thread(Work) { IsBackground = true, Name = "Isolated game " + i };
            worker.Start();
        }
    }

    private static void Work()
    {
        var context = new GameLoadContext(typeof(IsolatedGames).Assembly.Location);
        foreach (var play in Queue.GetConsumingEnumerable())
        {
            try
            {
                var type = context.Main.GetType(play.Owner, throwOnError: true)!;
                var method = type.GetMethod(play.Method, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
                             ?? throw new MissingMethodException(play.Owner, play.Method);
                var result = method.Invoke(null, play.Args);
                play.Done(JsonSerializer.Deserialize(JsonSerializer.Serialize(result, method.ReturnType, Json), play.ResultType, Json)!);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                play.Failed(e.InnerException);
            }
            catch (Exception e)
            {
                play.Failed(e);
            }
        }
    }

    private sealed record Play(string Owner, string Method, object[] Args, Type ResultType, Action<object> Done, Action<Exception> Failed);
}
