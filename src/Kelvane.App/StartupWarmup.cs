using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Kelvane.Engine.UI;

namespace Kelvane.App;

/// <summary>
/// Work the launch needs soon and that needs no engine, started on a worker with the run, off the main thread:
/// first the scan of the assemblies' component types (the setup registers them) and the search for the font (the
/// launch page's first text), each of which goes on in the thread pool; then a small step down each library path
/// the launch takes on the main thread soon after: the console's error writer (the log), the user's culture data,
/// the JSON reader (the launch configuration, every archive's asset list) and a zip entry inflated (every
/// archive); and, when the launch will check for updates, the hashing and signature checks that check runs. The
/// first use of each costs milliseconds of loading and preparing code that later uses do not pay;
/// paid here, beside the setup, the launch finds it done. Nothing the program keeps is touched but the scans'
/// results, which the program waits for where it needs them, so the launch behaves the same whether this has
/// finished or not.
/// </summary>
internal static class StartupWarmup
{
    public static void Start(bool online) =>
        new Thread(() => Run(online)) { IsBackground = true, Name = "startup warm-up" }.Start();

    private static void Run(bool online)
    {
        AppAssemblies.ScanComponentTypesInBackground();
        Font.FindDefaultInBackground();
        // The log's console writer: made on its first use, which is the launch's first log line.
        Console.Error.Flush();
        _ = CultureInfo.CurrentUICulture.Parent.EnglishName;
        ReadJson("""{ "version": 1, "name": "warm-up", "on": true, "list": [1, 2], }""");
        using var zip = new ZipArchive(new MemoryStream(SmallZip(), writable: false), ZipArchiveMode.Read);
        foreach (var entry in zip.Entries)
        {
            using var stream = entry.Open();
            stream.CopyTo(Stream.Null);
        }
        if (online) HashAndVerify();
    }

    /// <summary>A digest and a signature check, as the update check makes of its file list and the installed files.</summary>
    private static void HashAndVerify()
    {
        _ = MD5.HashData("warm-up"u8);
        using var signer = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var key = ECDsa.Create();
        key.ImportSubjectPublicKeyInfo(signer.ExportSubjectPublicKeyInfo(), out _);
        key.VerifyData("warm-up"u8, signer.SignData("warm-up"u8, HashAlgorithmName.SHA256), HashAlgorithmName.SHA256);
    }

    private static void ReadJson(string text)
    {
        var options = new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
        using var document = JsonDocument.Parse(text, options);
        foreach (var field in document.RootElement.EnumerateObject())
        {
            switch (field.Value.ValueKind)
            {
                case JsonValueKind.Number: field.Value.TryGetInt32(out _); break;
                case JsonValueKind.String: field.Value.GetString(); break;
                case JsonValueKind.Array: field.Value.EnumerateArray().Count(); break;
            }
        }
    }

    private static byte[] SmallZip()
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var stream = zip.CreateEntry("archive.json", CompressionLevel.Fastest).Open();
            stream.Write("""{ "assets": [] }"""u8);
        }
        return buffer.ToArray();
    }
}
