using Kelvane.Engine;

namespace Kelvane.Content;

/// <summary>
/// The outside services that content code calls, for the calling thread's current engine, set by the program's
/// wiring (the platform services set the SDK wrappers, the Lua host sets itself). Until then, and on threads that
/// work for no engine, the off-phone answers apply and no Lua manager exists.
/// </summary>
public static class ContentServices
{
    public static IInternalServices Internal
    {
        get => Known?.Internal ?? OffPhoneServices.Instance;
        set => Own.Internal = value ?? OffPhoneServices.Instance;
    }

    public static IAnalyticsEvents Analytics
    {
        get => Known?.Analytics ?? OffPhoneServices.Instance;
        set => Own.Analytics = value ?? OffPhoneServices.Instance;
    }

    public static INativeActivity Activity
    {
        get => Known?.Activity ?? OffPhoneServices.Instance;
        set => Own.Activity = value ?? OffPhoneServices.Instance;
    }

    /// <summary>The engine's running Lua manager, or null while none exists.</summary>
    public static IScriptHost? Scripts
    {
        get => Known?.Scripts;
        set => Own.Scripts = value;
    }

    /// <summary>The current engine's services, or null where none is set or no engine is current.</summary>
    private static ServiceSet? Known => GameEngine.CurrentOrNull?.Services.Find<ServiceSet>();

    private static ServiceSet Own => GameEngine.Current.Services.Get(static _ => new ServiceSet());

    /// <summary>Back to the off-phone answers and no Lua manager.</summary>
    public static void Reset() => GameEngine.Current.Services.Set<ServiceSet>(null);

    private sealed class ServiceSet
    {
        public volatile IInternalServices Internal = OffPhoneServices.Instance;
        public volatile IAnalyticsEvents Analytics = OffPhoneServices.Instance;
        public volatile INativeActivity Activity = OffPhoneServices.Instance;
        public volatile IScriptHost? Scripts;
    }
}
