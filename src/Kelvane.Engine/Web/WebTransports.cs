namespace Kelvane.Engine.Web;

/// <summary>
/// Which transport an engine's web requests use: <see cref="StandardWebTransport.Shared"/> unless a test or a
/// tool installed another for that engine. Kept per engine so that engines in parallel tests stay apart.
/// </summary>
public static class WebTransports
{
    public static IWebTransport For(GameEngine engine) => engine.Services.Find<IWebTransport>() ?? StandardWebTransport.Shared;

    /// <summary>Makes every later request of <paramref name="engine"/> use <paramref name="transport"/>.</summary>
    public static void Use(GameEngine engine, IWebTransport transport) => engine.Services.Set(transport);

    /// <summary>Returns <paramref name="engine"/> to the standard transport.</summary>
    public static void Reset(GameEngine engine) => engine.Services.Set<IWebTransport>(null);
}
