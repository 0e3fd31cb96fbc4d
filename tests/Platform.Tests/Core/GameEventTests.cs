/*
 * Checks the order in which a GameEvent calls its listeners and when changes to the list take
 * effect. Listeners append their names to one list, which is compared after each raise.
 */
namespace SkyCrowd.Platform.Tests;

public class GameEventTests
{
    [Fact]
    public void ListenersRunInOrderAndChangesMadeWhileRaisingApplyFromTheNextRaise()
    {
        var calls = new List<string>();
        var e = new GameEvent();
        void Late() => calls.Add("late");
        void First()
        {
            calls.Add("first");
            e.AddListener(Late);
        }

        e.AddListener(First);
        e.AddListener(() => calls.Add("second"));
        e.Invoke();
        Assert.Equal(new[] { "first", "second" }, calls);

        calls.Clear();
        // First ran once and so added Late once; removing First leaves "second" and one "late".
        e.RemoveListener(First);
        e.Invoke();
        Assert.Equal(new[] { "second", "late" }, calls);
        Assert.Equal(2, e.ListenerCount);

        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(0, e.ListenerCount);
    }
}
