namespace Kelvane.Engine.Platform;

/// <summary>The platform the program presents itself as. The phone platforms turn the phone services on.</summary>
public enum AppPlatform
{
    Android,
    Ios,
    Desktop,
    Editor,
}
