using Kelvane.Engine.Scripting;

namespace Kelvane;

/// <summary>
/// The launch configuration read from "config.json" in the streaming-assets directory. Keys are the field names;
/// a missing key keeps the default.
/// </summary>
[LuaBound]
public sealed class Config
{
    /// <summary>Content version of the home app on the server: the version folder of the update paths.</summary>
    public int wrapVersion;

    /// <summary>Version of the content inside the install package; extraction runs again when it changes.</summary>
    public int resVersion;

    /// <summary>Pre-release build: together with the SDK's test mode it forces <see cref="wrapVersion"/> to 0.</summary>
    public bool prelaunch;

    /// <summary>Keep the built-in server list instead of asking the SDK for one.</summary>
    public bool testLocalUrl;

    /// <summary>Comma-separated names of sub apps packed in the install package (iOS).</summary>
    public string iosLocalPro = "";

    /// <summary>Comma-separated names of sub apps packed in the install package (Android).</summary>
    public string androidLocalPro = "";

    /// <summary>
    /// Accept content servers reached over plain http that are not on a loopback address. Off by default: content
    /// that becomes running code must not travel unprotected.
    /// </summary>
    public bool allowInsecureHttp;

    /// <summary>
    /// When set (base64 of an ECDSA P-256 SubjectPublicKeyInfo), a server file list is trusted only with a valid
    /// signature fetched from the list's address + ".sig". Empty: lists are not signed.
    /// </summary>
    public string fileListPublicKey = "";

    /// <summary>Seconds a content request may take to connect to its server.</summary>
    public int connectTimeoutSeconds = 15;

    /// <summary>Seconds a content transfer may go without receiving a byte before it fails.</summary>
    public int idleTimeoutSeconds = 15;

    /// <summary>Seconds a file list, a signature or a package descriptor may take as a whole.</summary>
    public int listTimeoutSeconds = 60;

    /// <summary>The largest body kept in memory (file lists, descriptors, single files of an update): 16 MiB.</summary>
    public long maxMemoryDownloadBytes = 16L * 1024 * 1024;
}
