using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace SkyCrowd.Game.Tests;

/// <summary>
/// Whole games played on worker threads, each worker with its own copies of the game's assemblies in a load context of
/// its own. The game's singletons and the current host are static, and a static belongs to the context that loaded its
/// assembly, so games on different workers never meet, and none meets the in-process tests on the runner's thread.
/// A play is a static method of this test assembly taking and returning plain data: its result crosses back as JSON
/// into the same type on the caller's side. A whole test can also run on a worker, assertions and all (<see cref="RanApart"/>).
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

    /// <summary>
    /// One worker per core but one, which the in-process tests keep; at least one and at most eight. A worker's first play
    /// loads and compiles the game in its context, and with eight the longest single game already bounds the time, so more
    /// would only add that cost and the memory of more games at once.
    /// </summary>
    private static readonly int MostWorkers = Math.Clamp(Environment.ProcessorCount - 1, 1, 8);

    private static readonly object Gate = new();

    /// <summary>Whole tests, which the runner's thread waits for, go before games started ahead for tests still to come.</summary>
    private static readonly BlockingCollection<Play> Waited = new(new ConcurrentQueue<Play>());

    private static readonly BlockingCollection<Play> Ahead = new(new ConcurrentQueue<Play>());

    private static readonly BlockingCollection<Play>[] Queues = [Waited, Ahead];

    private static int _workers;

    /// <summary>Workers started and waiting for a play.</summary>
    private static int _idle;

    /// <summary>The result of <paramref name="method"/> of <paramref name="owner"/>, played on a worker once one is free.</summary>
    public static Task<T> Run<T>(Type owner, string method, params object[] args)
    {
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Enqueue(Ahead, new Play(owner.FullName!, method, args, typeof(T), false, value => result.SetResult((T)value), e => result.SetException(e)));
        return result.Task;
    }

    /// <summary>
    /// Runs the calling test (<paramref name="method"/> of a new <paramref name="test"/> class, with the same
    /// <paramref name="args"/>, disposed after) on a worker and waits for it: true here, where its failure is thrown.
    /// On the worker it is false, and the test's own body runs. A class that runs its tests so names a collection of its own.
    /// </summary>
    public static bool RanApart(object test, object[]? args = null, [CallerMemberName] string method = "")
    {
        if (AssemblyLoadContext.GetLoadContext(typeof(IsolatedGames).Assembly)?.Name == GameLoadContext.ContextName) return false;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Enqueue(Waited, new Play(test.GetType().FullName!, method, args ?? [], typeof(void), true, _ => done.SetResult(), e => done.SetException(e)));
        done.Task.GetAwaiter().GetResult();
        return true;
    }

    /// <summary>The result of a play, waited for; a play that failed throws its own exception.</summary>
    public static T Await<T>(Task<T> play) => play.GetAwaiter().GetResult();

    /// <summary>
    /// Queues a play and starts a worker when more plays wait than workers are idle and there are fewer than the most, so
    /// a class whose tests come one at a time keeps to one worker and compiles the game once.
    /// </summary>
    private static void Enqueue(BlockingCollection<Play> queue, Play play)
    {
        lock (Gate)
        {
            queue.Add(play);
            if (Waited.Count + Ahead.Count <= _idle || _workers == MostWorkers) return;
            _idle++;
            new Thread(Work) { IsBackground = true, Name = "Isolated game " + _workers++ }.Start();
        }
    }

    private static void Work()
    {
        var context = new GameLoadContext(typeof(IsolatedGames).Assembly.Location);
        while (true)
        {
            BlockingCollection<Play>.TakeFromAny(Queues, out var play);
            lock (Gate) _idle--;
            try
            {
                var type = context.Main.GetType(play.Owner, throwOnError: true)!;
                var method = type.GetMethod(play.Method, BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                             ?? throw new MissingMethodException(play.Owner, play.Method);
                var instance = play.OnInstance ? System.Activator.CreateInstance(type) : null;
                object? result;
                try
                {
                    result = method.Invoke(instance, Arguments(context, method, play.Args));
                }
                finally
                {
                    (instance as IDisposable)?.Dispose();
                }
                play.Done(play.ResultType == typeof(void)
                    ? true
                    : JsonSerializer.Deserialize(JsonSerializer.Serialize(result, method.ReturnType, Json), play.ResultType, Json)!);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                play.Failed(e.InnerException);
            }
            catch (Exception e)
            {
                play.Failed(e);
            }
            lock (Gate) _idle++;
        }
    }

    /// <summary>
    /// The arguments as the worker's copy of the method takes them: an enumeration of the game's becomes the copy's own,
    /// and a lambda that captures nothing becomes the same lambda of the copy.
    /// </summary>
    private static object?[] Arguments(GameLoadContext context, MethodInfo method, object[] args)
    {
        var parameters = method.GetParameters();
        var converted = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            converted[i] = args[i] switch
            {
                Enum value => Enum.ToObject(parameters[i].ParameterType, Convert.ToInt64(value)),
                Delegate lambda => SameLambda(context, lambda, parameters[i].ParameterType),
                var value => value,
            };
        }
        return converted;
    }

    private static Delegate SameLambda(GameLoadContext context, Delegate lambda, Type delegateType)
    {
        var declaring = lambda.Method.DeclaringType!;
        var type = context.LoadFromAssemblyName(declaring.Assembly.GetName()).GetType(declaring.FullName!, throwOnError: true)!;
        var method = type.GetMethod(lambda.Method.Name, BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!;
        if (lambda.Target == null) return method.CreateDelegate(delegateType);
        // The compiler keeps a lambda that captures nothing on one shared instance of its holder class.
        var holder = type.GetField("<>9", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)?.GetValue(null)
                     ?? throw new NotSupportedException($"{lambda.Method.Name} captures variables, so it cannot be run on a worker.");
        return method.CreateDelegate(delegateType, holder);
    }

    private sealed record Play(string Owner, string Method, object[] Args, Type ResultType, bool OnInstance, Action<object> Done, Action<Exception> Failed);
}
