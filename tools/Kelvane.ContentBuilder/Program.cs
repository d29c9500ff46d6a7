/*
 * Defines the command line with three subcommands and runs the one that the arguments select.
 * "build" gathers its options into one BuildOptions, optionally empties the cache, then hands over
 * to ContentBuild. "serve" keeps an HTTP server alive until it is cancelled, and "keygen" writes a
 * key file and prints the matching public key. Each action returns 0 on success and 1 on a failure
 * it handles, and the last statement passes that number on as the process exit code.
 */
using System.CommandLine;
using Kelvane.ContentBuilder.Build;
using Kelvane.ContentBuilder.Signing;
using Kelvane.ContentServer;

var contentOption = new Option<string>("--content")
{
    Description = "The content source folder (holding content.json)",
    DefaultValueFactory = _ => "content",
};
var outOption = new Option<string>("--out")
{
    Description = "The output folder: install/, resources/, server/ and build-info.json are written there",
    DefaultValueFactory = _ => "artifacts/content",
};
var cacheOption = new Option<string?>("--cache") { Description = "Where built products are kept for reuse (default: the output folder + \".cache\")" };
var keyOption = new Option<string?>("--signing-key")
{
    Description = $"PKCS#8 PEM file with the ECDSA P-256 key that signs file lists (default: ${SigningKeyStore.KeyPathVariable}, "
        + $"else a development key at {SigningKeyStore.DevelopmentKeyPath}, created on first use)",
};
var forceOption = new Option<bool>("--force") { Description = "Build even when the output is up to date" };
var cleanOption = new Option<bool>("--clean") { Description = "Forget reusable products and build everything from scratch" };

var build = new Command("build", "Build the install package, the resource folder and the content-server tree")
{
    contentOption, outOption, cacheOption, keyOption, forceOption, cleanOption,
};
build.SetAction(parse =>
{
    // CachePath and SigningKeyPath stay null when their options are absent. "--clean" also sets
    // Force, so an output that is already up to date is still rebuilt.
    var options = new BuildOptions(parse.GetValue(contentOption)!, parse.GetValue(outOption)!)
    {
        CachePath = parse.GetValue(cacheOption),
        SigningKeyPath = parse.GetValue(keyOption),
        Force = parse.GetValue(forceOption) || parse.GetValue(cleanOption),
    };
    if (parse.GetValue(cleanOption))
    {
        // Clearing has to come before the run, or products kept earlier could be reused. Without
        // "--cache" the path is the output folder plus ".cache"; the trailing separator is trimmed
        // first, so "out/" gives the sibling "out.cache" and not "out/.cache" inside the output.
        BuildCache.Clear(Path.GetFullPath(options.CachePath ?? Path.TrimEndingDirectorySeparator(Path.GetFullPath(options.OutputPath)) + ".cache"));
    }
    // Redirected output, such as a log file or a pipe, turns interactive mode off.
    var result = ContentBuild.Run(options, Console.Out, interactive: !Console.IsOutputRedirected);
    if (result.Succeeded) return 0;
    Console.Error.WriteLine("error: " + result.Error);
    Console.Error.WriteLine("The build stopped; the previous output is unchanged.");
    return 1;
});

var folderArgument = new Argument<string>("DIR") { Description = "The folder to serve (a built server/ tree)" };
var portOption = new Option<int>("--port") { Description = "Port on 127.0.0.1 (0 picks a free one)", DefaultValueFactory = _ => 0 };
var serve = new Command("serve", "Serve a folder over HTTP on 127.0.0.1 (GET and HEAD, files only) until Ctrl+C") { folderArgument, portOption };
serve.SetAction(async (parse, cancel) =>
{
    var folder = parse.GetValue(folderArgument)!;
    if (!Directory.Exists(folder))
    {
        Console.Error.WriteLine($"error: {folder}: folder not found");
        return 1;
    }
    try
    {
        // The await using disposes the server on leaving the block, also when a later statement
        // throws.
        await using var server = await EmbeddedContentServer.StartAsync(folder, parse.GetValue(portOption), cancel);
        server.RequestServed += (method, path, status) => Console.WriteLine($"{status} {method} {path}");
        Console.WriteLine($"Serving {server.RootPath} at {server.BaseAddress} (Ctrl+C stops)");
        // The endless delay finishes only through cancellation. The empty continuation absorbs the
        // cancelled task, so the await doesn't throw and the command reaches its return of 0.
        await Task.Delay(Timeout.Infinite, cancel).ContinueWith(_ => { }, TaskScheduler.Default);
        return 0;
    }
    catch (IOException e)
    {
        Console.Error.WriteLine("error: cannot listen: " + e.Message);
        return 1;
    }
});

var keyFileArgument = new Argument<string>("FILE") { Description = "Where to write the new private key (must not exist yet)" };
var keygen = new Command("keygen", "Create a new ECDSA P-256 signing key (PKCS#8 PEM) and print its public key") { keyFileArgument };
keygen.SetAction(parse =>
{
    var path = Path.GetFullPath(parse.GetValue(keyFileArgument)!);
    try
    {
        SigningKeyStore.CreateKey(path);
        // Reading the file back means the printed public key comes from what was really stored.
        // The explicit path takes precedence over the environment variable, so no other key can be
        // loaded here.
        using var key = SigningKeyStore.Load(path, out _, out _);
        Console.WriteLine($"Created {path}; keep it out of the repository.");
        Console.WriteLine("Public key: " + FileListSigner.PublicKeyText(key));
        return 0;
    }
    catch (IOException e)
    {
        // An existing target file also ends up here, because CreateKey moves its finished file
        // into place without overwriting.
        Console.Error.WriteLine($"error: {path}: {e.Message}");
        return 1;
    }
});

var root = new RootCommand("Kelvane content builder: turns content/ into the install package and the content-server tree") { build, serve, keygen };
return await root.Parse(args).InvokeAsync();
