namespace Kelvane;

/// <summary>One shared pool per element type, without hooks.</summary>
public static class Pool<T> where T : new()
{
    private static readonly ObjectPool<T> s_pool = new();

    public static T Get() => s_pool.Get();

    public static void Release(T element) => s_pool.Release(element);
}
