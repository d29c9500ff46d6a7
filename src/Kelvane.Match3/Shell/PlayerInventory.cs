using System.Text.Json;
using System.Text.Json.Serialization;
using Kelvane.Engine;
using Kelvane.Lua;
using SQLiteExtension;

namespace HoneyDrops.Scripts.Core;

/// <summary>
/// The player's coins, lives and boosts, kept in the key-value store. The whole inventory is one record written in
/// one statement whenever it changes, so a kill of the program at any moment keeps either the state before a
/// change or the state after it: a purchase never takes the coins without giving the boost, and nothing earned
/// is lost once the call returns. Lives come back one every <see cref="LifeSeconds"/> of the engine's clock, up to
/// <see cref="MaxLives"/>; the time is derived from the moment the first missing life started coming back.
/// </summary>
[LuaBound]
public sealed class PlayerInventory : IPlayerInventory
{
    public const string Table = "mainapp";

    public const string Key = "honeyInventory";

    public const int MaxLives = 5;

    public const int LifeSeconds = 30 * 60;

    /// <summary>What a new player starts with.</summary>
    public const int StartCoins = 100;

    /// <summary>Where a stored inventory that could not be read as one is kept.</summary>
    public const string DamagedKey = Key + ".damaged";

    private readonly GameEngine _engine;
    private readonly InventoryRecord _record;
    private readonly bool _writable;

    private PlayerInventory(GameEngine engine, InventoryRecord record, bool writable)
    {
        _engine = engine;
        _record = record;
        _writable = writable;
    }

    /// <summary>The inventory of the calling thread's engine, read from the store on first use.</summary>
    public static PlayerInventory Instance => GameEngine.Current.Services.Get(static engine => Read(engine));

    /// <summary>A win gives the life back, so only lost games cost one.</summary>
    public bool losingLifeEveryGame => false;

    public int Coins => _record.coins;

    /// <summary>Lives now, counting those that came back since the last look.</summary>
    public int Lives
    {
        get
        {
            Regain();
            return _record.lives;
        }
    }

    /// <summary>Seconds until the next life comes back; 0 with every life there.</summary>
    public int SecondsToNextLife
    {
        get
        {
            Regain();
            return _record.lives >= MaxLives ? 0 : (int)Math.Max(0, _record.lifeClock + LifeSeconds - Now());
        }
    }

    public int BoostCount(BoostType type) => _record.boosts.GetValueOrDefault(type.ToString());

    public void AddCoins(int amount)
    {
        if (amount <= 0) return;
        _record.coins += amount;
        Save();
    }

    /// <summary>Takes <paramref name="amount"/> coins when there are that many; false (and nothing taken) otherwise.</summary>
    public bool TrySpendCoins(int amount)
    {
        if (amount < 0 || _record.coins < amount) return false;
        _record.coins -= amount;
        Save();
        return true;
    }

    /// <summary>Takes a life to start a level; false when none is left.</summary>
    public bool TakeLife()
    {
        Regain();
        if (_record.lives <= 0) return false;
        if (_record.lives >= MaxLives) _record.lifeClock = Now();
        _record.lives--;
        Save();
        return true;
    }

    public void AddLife(int count)
    {
        if (count <= 0) return;
        Regain();
        _record.lives = Math.Min(MaxLives, _record.lives + count);
        if (_record.lives >= MaxLives) _record.lifeClock = 0;
        Save();
    }

    /// <summary>Fills the lives for <paramref name="price"/> coins, in one write; false when short of coins or already full.</summary>
    public bool BuyLives(int price)
    {
        Regain();
        if (_record.lives >= MaxLives || price < 0 || _record.coins < price) return false;
        _record.coins -= price;
        _record.lives = MaxLives;
        _record.lifeClock = 0;
        Save();
        return true;
    }

    public void AddBoost(BoostType type, int count)
    {
        if (count <= 0 || type == BoostType.None) return;
        _record.boosts[type.ToString()] = BoostCount(type) + count;
        Save();
    }

    /// <summary>Uses one boost of the kind; a kind the player has none of is logged and left at 0.</summary>
    public void SpendBoost(BoostType type)
    {
        var count = BoostCount(type);
        if (count <= 0)
        {
            _engine.Log.Warning("PlayerInventory>> spent a " + type + " boost the player does not have; nothing taken");
            return;
        }
        _record.boosts[type.ToString()] = count - 1;
        Save();
    }

    /// <summary>Buys one boost of each of <paramref name="types"/> for <paramref name="price"/> coins in one write; false when short of coins.</summary>
    public bool BuyBoosts(BoostType[] types, int price)
    {
        if (types.Length == 0 || Array.IndexOf(types, BoostType.None) >= 0 || price < 0 || _record.coins < price) return false;
        _record.coins -= price;
        foreach (var type in types) _record.boosts[type.ToString()] = BoostCount(type) + 1;
        Save();
        return true;
    }

    /// <summary>Lives that came back since the clock started; a clock set back restarts the wait without taking any.</summary>
    private void Regain()
    {
        if (_record.lives >= MaxLives) return;
        var now = Now();
        if (_record.lifeClock <= 0 || now < _record.lifeClock)
        {
            _record.lifeClock = now;
            Save();
            return;
        }
        var back = (int)Math.Min(MaxLives, (now - _record.lifeClock) / LifeSeconds);
        if (back == 0) return;
        _record.lives = Math.Min(MaxLives, _record.lives + back);
        _record.lifeClock = _record.lives >= MaxLives ? 0 : _record.lifeClock + (long)back * LifeSeconds;
        Save();
    }

    private long Now() => new DateTimeOffset(_engine.Clock.Now).ToUnixTimeSeconds();

    private void Save()
    {
        if (!_writable)
        {
            _engine.Log.Error("PlayerInventory>> the stored inventory could not be read, so it is not written over; this change holds until the program ends");
            return;
        }
        try
        {
            SQLite.Instance.SetValue(Table, Key, JsonSerializer.Serialize(_record, InventoryJson.Default.InventoryRecord));
        }
        catch (Exception ex)
        {
            _engine.Log.Error("PlayerInventory>> the inventory could not be stored (" + ex.Message + "); the change holds until the program ends");
        }
    }

    /// <summary>
    /// The stored inventory. A damaged record is kept aside under <see cref="DamagedKey"/> and a new one starts; a
    /// store that cannot be read gives a new inventory that is never written, so the real one is not lost.
    /// </summary>
    private static PlayerInventory Read(GameEngine engine)
    {
        string? text;
        try
        {
            var store = SQLite.Instance;
            if (!store.ContainKey(Table, Key)) return new PlayerInventory(engine, new InventoryRecord(), writable: true);
            text = store.GetValue(Table, Key, "");
        }
        catch (Exception ex)
        {
            engine.Log.Error("PlayerInventory>> the stored inventory cannot be read (" + ex.Message + "); this run keeps its changes in memory only");
            return new PlayerInventory(engine, new InventoryRecord(), writable: false);
        }
        try
        {
            return new PlayerInventory(engine, JsonSerializer.Deserialize(text ?? "", InventoryJson.Default.InventoryRecord) ?? new InventoryRecord(), writable: true);
        }
        catch (JsonException ex)
        {
            engine.Log.Error("PlayerInventory>> the stored inventory is damaged (" + ex.Message + "); it is kept as " + DamagedKey + " and a new one starts");
            SQLite.Instance.SetValue(Table, DamagedKey, text);
            return new PlayerInventory(engine, new InventoryRecord(), writable: true);
        }
    }
}

/// <summary>The stored form of the inventory: one JSON text.</summary>
internal sealed class InventoryRecord
{
    [JsonInclude]
    public int coins = PlayerInventory.StartCoins;

    [JsonInclude]
    public int lives = PlayerInventory.MaxLives;

    /// <summary>Unix seconds when the first missing life started coming back; 0 with every life there.</summary>
    [JsonInclude]
    public long lifeClock;

    /// <summary>Boost counts by the boost's name.</summary>
    [JsonInclude]
    public Dictionary<string, int> boosts = new(StringComparer.Ordinal)
    {
        [nameof(BoostType.Packages)] = 1,
        [nameof(BoostType.Stripes)] = 1,
        [nameof(BoostType.MulticolorCandy)] = 1,
    };
}

/// <summary>The stored record's JSON shape, worked out when the game is built rather than by reflection at run time.</summary>
[JsonSerializable(typeof(InventoryRecord))]
internal sealed partial class InventoryJson : JsonSerializerContext;
