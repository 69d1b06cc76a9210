using Tessera.DevServer;

// A development stand-in for the maker's user service, game API and storage, in memory, on loopback.
//   dotnet run --project tools/DevServer [-- --urls http://127.0.0.1:5080] [--remote-config FILE] [--content DIR] [--fault PATH=KIND]... [--verbose]
const string usage = "usage: DevServer [--urls http://127.0.0.1:5080] [--remote-config FILE] [--content DIR] [--fault PATH=KIND]... [--verbose]";
if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine(usage);
    return 0;
}
string? remoteConfig = null;
var faults = new List<string>();
string? content = null;
bool verbose = false;
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--remote-config" && i + 1 < args.Length) remoteConfig = args[++i];
    else if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
    else if (args[i] == "--fault" && i + 1 < args.Length) faults.Add(args[++i]);
    else if (args[i] == "--verbose") verbose = true;
    else if (args[i] == "--urls" && i + 1 < args.Length)
    {
        rest.Add(args[i]);
        rest.Add(args[++i]);
    }
    else
    {
        Console.Error.WriteLine($"DevServer: unknown argument \"{args[i]}\"\n{usage}");
        return 64;
    }
}

DevServerOptions options;
var state = new ServiceState();
try
{
    options = DevServerOptions.FromGameSettings(remoteConfig, verbose, content);
    _ = new Protocol(options.BodyKey, options.RequestIdPrefix);
    // Each named fault answers every request under its path, so a developer can reproduce it at will.
    foreach (var (path, fault) in faults.Select(Fault.Parse)) state.InjectLastingFault(path, fault);
}
catch (Exception e) when (e is ArgumentException or IOException or System.Text.Json.JsonException)
{
    Console.Error.WriteLine("DevServer: " + e.Message);
    return 2;
}

WebApplication app;
try
{
    app = DevServerApp.Create(rest.ToArray(), options, state);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("DevServer: " + e.Message);
    return 2;
}
try
{
    await DevServerApp.StartLoopbackAsync(app);
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine("DevServer: " + e.Message);
    return 2;
}
Console.WriteLine("DevServer listening on " + string.Join(", ", app.Urls) + " (Ctrl+C stops it)");
await app.WaitForShutdownAsync();
return 0;
