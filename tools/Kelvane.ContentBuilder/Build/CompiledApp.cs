namespace Kelvane.ContentBuilder.Build;

/// <summary>
/// One app turned into shipped files. Lua archives are keyed "lua/lua_x.abpack"; asset archives by their path under
/// the data directory ("mainapp/comm.abpack", or "KEY/name.abpack" for a sub app); raw files of the home app by
/// "mainappraw/..." and of a sub app by "KEY/..." (the sub app's package unpacks into "mainappraw/").
/// </summary>
public sealed class CompiledApp(string key)
{
    public string Key { get; } = key;
    public SortedDictionary<string, byte[]> Lua { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, byte[]> Archives { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, byte[]> Raw { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, byte[]> Resources { get; } = new(StringComparer.Ordinal);
}
