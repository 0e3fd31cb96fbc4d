namespace SkyCrowd.Game;

/// <summary>List helpers for scene values.</summary>
public static class List_Ex
{
    /// <summary>A list in a holder, so a list of lists can be stored on a scene component.</summary>
    [Serializable]
    public class ListWrapper<T>
    {
        public List<T> listWrapper = new();

        public ListWrapper()
        {
        }

        public ListWrapper(params T[] values) => listWrapper.AddRange(values);
    }
}
