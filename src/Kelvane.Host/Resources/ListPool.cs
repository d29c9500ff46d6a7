namespace Kelvane;

/// <summary>Spare lists from one shared pool; a released list is cleared.</summary>
public static class ListPool<T>
{
    private static readonly ObjectPool<List<T>> s_pool = new(actionOnRelease: static list => list.Clear());

    public static List<T> Get() => s_pool.Get();

    public static void Release(List<T> list) => s_pool.Release(list);
}
