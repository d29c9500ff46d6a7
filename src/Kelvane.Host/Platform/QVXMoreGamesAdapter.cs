/*
 * Names the cross-promotion methods on the Java side and holds the service object bound to that
 * class.
 */
namespace Kelvane;

/// <summary>The Java method names of the more-games (cross-promotion) class.</summary>
public sealed class QVXMoreGamesAdapter
{
    public const string JavaClass = "com.common.android.moregame.MoreGames";
    /// <summary>
    /// Other adapters carry this same text, but each sends it to its own Java class, so a receiver
    /// set through one service is a separate call from one set here.
    /// </summary>
    public const string SetReceiverName = "setReceiverName";
    public const string GetButtonImagePath = "getButtonImagePath";
    public const string GetDefaultAppIconPath = "getDefaultAppIconPath";
    public const string GetFirstAppIconPath = "getFirstAppIconPath";
    public const string GetSmallButtonImagePath = "getSmallButtonImagePath";
    public const string GetIconsPath = "getIconsPath";
    public const string Show = "show";
    public const string Init = "init";
    public const string ClickedMoreGameButton = "clickedMoreGameButton";
    public const string MoreGameIconChanged = "moreGameIconChanged";

    public static QVXMoreGamesAdapter Instance { get; } = new();

    public NativeService Service { get; } = new(JavaClass);
}
