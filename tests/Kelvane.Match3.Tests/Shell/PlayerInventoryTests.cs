/*
 * Tests the player's lives, coins and boosts, with the stress on what survives when the program
 * ends. Run starts a new engine over the one temporary data directory and disposes the previous
 * engine, so consecutive calls act as consecutive launches of the game. PlayerInventory.Instance
 * belongs to the engine that is entered, which is why the tests work inside an Enter scope. The
 * clock is moved by hand, so waiting for lives takes no real time.
 */
using HoneyDrops.Scripts.Core;
using Kelvane.TestSupport;
using SQLiteExtension;

namespace Kelvane.Match3.Tests.Shell;

public sealed class PlayerInventoryTests : IDisposable
{
    private readonly TempDirectory _data = new();
    /// <summary>
    /// The last entry is the live run. The earlier ones have been disposed already.
    /// </summary>
    private readonly List<TestEngine> _runs = [];

    public void Dispose()
    {
        // Engines go before the directory, because an open database would still hold a file in it.
        // Runs that were replaced are disposed a second time here, so TestEngine has to tolerate
        // that.
        foreach (var run in _runs) run.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// A run of the program over the same data directory. The run before it ends without saving anything more
    /// (its engine goes, which lets go of the database file, as a killed process does).
    /// </summary>
    private TestEngine Run(TimeSpan? clockAt = null)
    {
        if (_runs.Count > 0) _runs[^1].Dispose();
        var run = new TestEngine();
        run.Engine.Platform.PersistentDataPath = _data.Path;
        // A new engine's clock starts from the same moment as the last one's, so clockAt is an
        // offset from that start and not from the previous run.
        if (clockAt is { } at) run.Clock.Advance(at);
        _runs.Add(run);
        return run;
    }

    private static PlayerInventory In(TestEngine run)
    {
        // Creates or fetches the inventory inside the engine's scope, which closes again on
        // return. Tests that go on to change the inventory enter the engine themselves.
        using (run.Engine.Enter()) return PlayerInventory.Instance;
    }

    [Fact]
    public void A_new_player_has_every_life_the_start_coins_and_one_of_each_pre_level_boost()
    {
        var inventory = In(Run());

        Assert.Equal((PlayerInventory.MaxLives, PlayerInventory.StartCoins, 0), (inventory.Lives, inventory.Coins, inventory.SecondsToNextLife));
        Assert.Equal([1, 1, 1, 0], new[] { BoostType.Packages, BoostType.Stripes, BoostType.MulticolorCandy, BoostType.Bomb }.Select(inventory.BoostCount));
    }

    [Fact]
    public void Lives_come_back_one_per_interval_of_the_clock_up_to_the_most()
    {
        var run = Run();
        var inventory = In(run);
        using var scope = run.Engine.Enter();
        Assert.True(inventory.TakeLife());
        Assert.True(inventory.TakeLife());
        Assert.True(inventory.TakeLife());
        // Three lives are taken from the full five. The wait still shows a whole interval because
        // the clock has not moved.
        Assert.Equal(2, inventory.Lives);
        Assert.Equal(PlayerInventory.LifeSeconds, inventory.SecondsToNextLife);

        run.Clock.Advance(TimeSpan.FromSeconds(PlayerInventory.LifeSeconds + 10));
        Assert.Equal(3, inventory.Lives);
        // The 10 seconds beyond the first interval count towards the next life, so they are
        // missing from its wait.
        Assert.Equal(PlayerInventory.LifeSeconds - 10, inventory.SecondsToNextLife);

        // Long enough for more lives than are missing, which shows that the number stops at
        // MaxLives and the wait drops to 0.
        run.Clock.Advance(TimeSpan.FromHours(5));
        Assert.Equal(PlayerInventory.MaxLives, inventory.Lives);
        Assert.Equal(0, inventory.SecondsToNextLife);
    }

    [Fact]
    public void With_no_life_left_a_level_cannot_start_until_one_comes_back()
    {
        var run = Run();
        var inventory = In(run);
        using var scope = run.Engine.Enter();
        for (var i = 0; i < PlayerInventory.MaxLives; i++) Assert.True(inventory.TakeLife());

        Assert.False(inventory.TakeLife());
        Assert.Equal(0, inventory.Lives);
        run.Clock.Advance(TimeSpan.FromSeconds(PlayerInventory.LifeSeconds));
        Assert.True(inventory.TakeLife());
    }

    [Fact]
    public void Lives_keep_coming_back_while_the_program_is_not_running()
    {
        using (Run().Engine.Enter())
        {
            PlayerInventory.Instance.TakeLife();
            PlayerInventory.Instance.TakeLife();
        }

        // One and a half intervals bring back one of the two lives taken. The half interval is not
        // rounded up to a second life.
        using (Run(TimeSpan.FromSeconds(PlayerInventory.LifeSeconds * 1.5)).Engine.Enter())
            Assert.Equal(PlayerInventory.MaxLives - 1, PlayerInventory.Instance.Lives);
    }

    [Fact]
    public void A_clock_set_back_takes_no_life_and_restarts_the_wait()
    {
        // The first run is ten hours ahead of the second, so the life was taken at a time that the
        // second run sees as the future. The wait must then be one interval, not ten hours more.
        var first = Run(TimeSpan.FromHours(10));
        using (first.Engine.Enter()) PlayerInventory.Instance.TakeLife();

        var earlier = Run();
        using var scope = earlier.Engine.Enter();
        var inventory = PlayerInventory.Instance;
        Assert.Equal(PlayerInventory.MaxLives - 1, inventory.Lives);
        Assert.Equal(PlayerInventory.LifeSeconds, inventory.SecondsToNextLife);
    }

    /// <summary>
    /// Rows start from a new player with 100 coins, 5 lives and 1 Packages boost. The price of
    /// bought boosts is for the whole list: two boosts for 50 leave 50 coins, and Packages rises to
    /// 2.
    /// </summary>
    public static TheoryData<string, Func<PlayerInventory, bool>, int, int, int> Changes => new()
    {
        // what, change, coins after, lives after, bomb boosts (Packages) after
        { "coins earned", p => { p.AddCoins(25); return true; }, 125, 5, 1 },
        { "a life taken", p => p.TakeLife(), 100, 4, 1 },
        { "a boost spent", p => { p.SpendBoost(BoostType.Packages); return true; }, 100, 5, 0 },
        { "boosts bought", p => p.BuyBoosts([BoostType.Packages, BoostType.Stripes], 50), 50, 5, 2 },
        { "a continue paid", p => p.TrySpendCoins(20), 80, 5, 1 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_is_stored_when_it_is_made_so_a_kill_right_after_keeps_it(string what, Func<PlayerInventory, bool> change, int coins, int lives, int packages)
    {
        // Nothing asks for a save after the change. The next Run only disposes this engine, so the
        // values can come back only if the change itself stored them.
        using (Run().Engine.Enter()) Assert.True(change(PlayerInventory.Instance), what);

        var next = Run();
        using var scope = next.Engine.Enter();
        var inventory = PlayerInventory.Instance;
        Assert.Equal((coins, lives, packages), (inventory.Coins, inventory.Lives, inventory.BoostCount(BoostType.Packages)));
    }

    [Fact]
    public void A_purchase_short_of_coins_changes_nothing()
    {
        var run = Run();
        using var scope = run.Engine.Enter();
        var inventory = PlayerInventory.Instance;
        inventory.TakeLife();

        // The player has 100 coins, so 101 is the smallest price that must be refused.
        Assert.False(inventory.BuyBoosts([BoostType.Bomb], 101));
        Assert.False(inventory.BuyLives(101));
        Assert.False(inventory.TrySpendCoins(101));

        Assert.Equal((100, 4, 0), (inventory.Coins, inventory.Lives, inventory.BoostCount(BoostType.Bomb)));
        // Buying lives fills them up to MaxLives for one price: 100 - 60 leaves 40 coins.
        Assert.True(inventory.BuyLives(60));
        Assert.Equal((40, PlayerInventory.MaxLives), (inventory.Coins, inventory.Lives));
        // The 40 coins would cover a price of 10, so the refusal comes from the lives being full
        // already.
        Assert.False(inventory.BuyLives(10));
    }

    [Fact]
    public void Spending_a_boost_the_player_does_not_have_takes_nothing_and_says_so()
    {
        var run = Run();
        using var scope = run.Engine.Enter();

        PlayerInventory.Instance.SpendBoost(BoostType.Bomb);

        Assert.Equal(0, PlayerInventory.Instance.BoostCount(BoostType.Bomb));
        Assert.Contains(run.Logs.Entries, e => e.Text.Contains("does not have", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_stored_inventory_is_reported_kept_aside_and_a_new_one_starts()
    {
        // Writes the broken text straight to the store without touching PlayerInventory, so the
        // next run is the first to load it.
        using (Run().Engine.Enter()) SQLite.Instance.SetValue(PlayerInventory.Table, PlayerInventory.Key, "{not json");

        var run = Run();
        using var scope = run.Engine.Enter();

        Assert.Equal(PlayerInventory.StartCoins, PlayerInventory.Instance.Coins);
        Assert.Contains(run.Logs.Entries, e => e.Text.StartsWith("PlayerInventory>> the stored inventory is damaged", StringComparison.Ordinal));
        // The unreadable text is moved to a key of its own, so starting a new inventory does not
        // destroy it.
        Assert.Equal("{not json", SQLite.Instance.GetValue(PlayerInventory.Table, PlayerInventory.DamagedKey, ""));
    }

    [Fact]
    public void An_inventory_the_store_cannot_read_is_never_written_over()
    {
        using (Run().Engine.Enter()) PlayerInventory.Instance.AddCoins(50);
        var run = Run();
        using var scope = run.Engine.Enter();
        // A second connection to the same database writes and stays open, which keeps the engine's
        // own connection from reading. It must do so before PlayerInventory.Instance is first used
        // in this run, since that is when the inventory loads.
        using var holder = new SQLite(_data.Path);
        holder.Open();
        holder.SetValue("other", "k", "holds the file");

        PlayerInventory.Instance.AddCoins(1);
        // The file has to be released before the next run, or that run could not read it either.
        holder.CloseDB();

        Assert.Contains(run.Logs.Entries, e => e.Text.StartsWith("PlayerInventory>> the stored inventory cannot be read", StringComparison.Ordinal));
        // The stored 100 + 50 must be intact. A result of 101 would mean that a new inventory with
        // the added coin had replaced it.
        Assert.Equal(150, In(Run()).Coins);
    }
}
