/*
 * Gives tests a host object whose methods call Lua functions, either passed as arguments or
 * subscribed to events. Fire, RunTransforms and FireReset raise the events, and can be called from
 * C# or from a script.
 */
namespace Kelvane.Lua.Tests.Bindings.Samples;

/// <summary>Instance members, constructors, nested types, delegates and events.</summary>
[LuaBound]
public class ResManager
{
    public ResManager()
    {
    }

    public ResManager(int value) => Value = value;

    public int Value { get; set; }

    public string Name { get; } = "res";

    [LuaHidden]
    public string Secret { get; set; } = "hidden";

    public int Counter;

    public event Action<string>? OnLoaded;

    public event Func<int, int>? Transforms;

    public static event Action? Reset;

    public int Inc() => ++Value;

    public int AddTo(int n) => Value += n;

    public string Transform(string s, Func<string, string> f) => f(s);

    public int Score(string name, Scorer scorer) => scorer(name, 3);

    public void LoadAsync(string name, Action<Asset> done) => done(new Asset(name));

    public void Fire(string name) => OnLoaded?.Invoke(name);

    /// <summary>
    /// With no handler x comes back unchanged. With several, each receives the original x and the
    /// last one's result is returned; results are not chained.
    /// </summary>
    public int RunTransforms(int x) => Transforms?.Invoke(x) ?? x;

    public static void FireReset() => Reset?.Invoke();

    public ResManager Self() => this;

    public Asset Make(string name) => new(name);

    public delegate int Scorer(string name, int weight);

    [LuaBound]
    public sealed class AssetPath(string folder, string file)
    {
        public string Folder { get; } = folder;
        public string File { get; } = file;
        public string Full => Folder + "/" + File;

        public static AssetPath Parse(string s)
        {
            // Splits at the last slash, so 'a/b/c' gives folder 'a/b' and file 'c'. Without a
            // slash the index is -1 and the range throws.
            int i = s.LastIndexOf('/');
            return new AssetPath(s[..i], s[(i + 1)..]);
        }
    }

    public enum State
    {
        Idle,
        Loading,
    }
}
