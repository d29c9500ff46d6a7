/*
 * Checks the scene object pools of PoolManager and the plain object pools, including ListPool.
 * PoolManager keys its pools by template name, or by the component's full type name in the typed
 * calls, and the counts cover only the objects now lying in the pool, not those handed out.
 */
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;

namespace Kelvane.Host.Tests.Resources;

public class PoolTests : IDisposable
{
    private readonly TestEngine _test = new();
    private readonly PoolManager _pools = new SceneObject("[PoolManager]").AddComponent<PoolManager>();
    private readonly SceneObject _template = new("Candy");

    public void Dispose() => _test.Dispose();

    [Fact]
    public void Get_on_a_new_template_makes_five_inactive_copies_and_hands_out_the_first()
    {
        var candy = _pools.Get(_template)!;
        Assert.True(candy.ActiveSelf);
        Assert.Same(_pools.Transform, candy.Transform.Parent);
        // Five were made and one is out.
        Assert.Equal(4, _pools.pool["Candy"].Count);
        Assert.All(_pools.pool["Candy"], c => Assert.False(c.ActiveSelf));
        Assert.Same(_pools, PoolManager.Instance);
    }

    [Fact]
    public void Init_grows_a_short_pool_by_its_size_and_BackToPool_adds_once()
    {
        _pools.Init(_template, 2);
        // Two are held and three are wanted, so three more are made: 2 + 3 = 5. The next Init asks
        // for five, which are there, and adds nothing.
        _pools.Init(_template, 3);
        Assert.Equal(5, _pools.pool["Candy"].Count);
        _pools.Init(_template, 5);
        Assert.Equal(5, _pools.pool["Candy"].Count);

        var loose = new SceneObject("loose");
        _pools.BackToPool("Candy", loose);
        _pools.BackToPool("Candy", loose);
        Assert.Equal(6, _pools.pool["Candy"].Count);
        Assert.Equal("Candy", loose.Name);
        Assert.False(loose.ActiveSelf);
    }

    [Fact]
    public void Typed_pools_are_keyed_by_the_component_type()
    {
        var marker = _template.AddComponent<PooledMarker>();
        var got = _pools.Get(marker)!;
        Assert.NotSame(marker, got);
        Assert.Contains(typeof(PooledMarker).FullName!, _pools.pool.Keys);
        // Get left four of the five copies, and this return brings the count back to five.
        _pools.BackToPool(got);
        Assert.Equal(5, _pools.pool[typeof(PooledMarker).FullName!].Count);
    }

    [Fact]
    public void A_double_release_to_an_object_pool_is_logged_and_stored_twice()
    {
        var pool = new ObjectPool<List<int>>(actionOnRelease: l => l.Clear());
        var list = pool.Get();
        pool.Release(list);
        pool.Release(list);
        // The second release is logged but not refused, so two entries stand against one created
        // object, and the active count is 1 - 2 = -1.
        Assert.Equal(2, pool.CountInactive);
        Assert.Equal(1, pool.CountAll);
        Assert.Equal(-1, pool.CountActive);
        Assert.True(_test.Logs.Contains("Internal error. Trying to destroy object that is already released to pool."));
        var cleared = ListPool<int>.Get();
        cleared.Add(1);
        ListPool<int>.Release(cleared);
        Assert.Empty(ListPool<int>.Get());
    }

    private sealed class PooledMarker : Behaviour;
}
