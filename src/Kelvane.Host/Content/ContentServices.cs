namespace Kelvane.Content;

/// <summary>
/// The outside services that content code calls, set once by the program's wiring (the platform services set the
/// SDK wrappers, the Lua host sets itself). Until then the off-phone answers apply and no Lua manager exists.
/// </summary>
public static class ContentServices
{
    private static volatile IInternalServices s_internal = OffPhoneServices.Instance;
    private static volatile IAnalyticsEvents s_analytics = OffPhoneServices.Instance;
    private static volatile INativeActivity s_activity = OffPhoneServices.Instance;
    private static volatile IScriptHost? s_scripts;

    public static IInternalServices Internal
    {
        get => s_internal;
        set => s_internal = value ?? OffPhoneServices.Instance;
    }

    public static IAnalyticsEvents Analytics
    {
        get => s_analytics;
        set => s_analytics = value ?? OffPhoneServices.Instance;
    }

    public static INativeActivity Activity
    {
        get => s_activity;
        set => s_activity = value ?? OffPhoneServices.Instance;
    }

    /// <summary>The running Lua manager, or null while none exists.</summary>
    public static IScriptHost? Scripts
    {
        get => s_scripts;
        set => s_scripts = value;
    }

    /// <summary>Back to the off-phone answers and no Lua manager.</summary>
    public static void Reset()
    {
        Internal = OffPhoneServices.Instance;
        Analytics = OffPhoneServices.Instance;
        Activity = OffPhoneServices.Instance;
        Scripts = null;
    }
}
