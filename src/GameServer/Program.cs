/*
 * Starts the game server process from its command line and keeps it running until shutdown. Flags
 * are first turned into configuration keys, then layered over the JSON file and environment
 * variables and bound to one ServerOptions object, which the later steps read. ServerHost builds
 * the web application from those options, and only then is it started, logged and awaited. The
 * exit code tells a caller how it ended: 0 for help or a normal stop, 1 when the server cannot be
 * built or its port opened, 2 for a bad flag or setting.
 */
using System.Globalization;
using GameServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

const string Usage = """
    House Escape game server: a secure WebSocket endpoint for the online game.

    Usage: dotnet run --project src/GameServer -- [options]

      --port N       port to listen on (default 8082)
      --bind ADDR    address to listen on (default 0.0.0.0; 127.0.0.1 for this machine only)
      --data DIR     data folder: database, generated certificate (default ~/.local/share/house-escape-server)
      --content DIR  folder served read-only over HTTPS under /content/: remote icons, scene bundles
                     (default: "content" in the data folder; see docs/server.md)
      --cert FILE    a PFX certificate to use instead of the generated self-signed one
                     (its password comes from GameServer__CertificatePassword or appsettings.json)
      --db ENGINE    sqlite (default: game.db in the data folder) or postgres (a database several
                     servers share; its connection string comes from GameServer__PostgresConnection
                     or appsettings.json, never from a flag)
      --help         this text

    Settings are read from appsettings.json (section "GameServer"), then environment variables
    (GameServer__Port, GameServer__DataFolder, ...), then these flags.
    """;

// Keyed by configuration path, not flag name, so it can be handed to the configuration builder as
// it is; only flags actually given appear here, leaving the other sources in force for the rest.
var flags = new Dictionary<string, string?>(StringComparer.Ordinal);
var keys = new Dictionary<string, string>(StringComparer.Ordinal)
{
    ["--port"] = "GameServer:Port",
    ["--bind"] = "GameServer:Bind",
    ["--data"] = "GameServer:DataFolder",
    ["--content"] = "GameServer:ContentFolder",
    ["--cert"] = "GameServer:CertificatePath",
    ["--db"] = "GameServer:Database",
};
for (int i = 0; i < args.Length; i++)
{
    string arg = args[i];
    if (arg is "--help" or "-h")
    {
        Console.WriteLine(Usage);
        return 0;
    }
    string name = arg, value;
    int eq = arg.IndexOf('=');
    // Both forms are taken: "--port=9000" splits at the first '=', so a value may itself contain
    // one, while "--port 9000" consumes the next argument whatever it looks like, even another
    // flag.
    if (eq > 0) { name = arg[..eq]; value = arg[(eq + 1)..]; }
    else if (keys.ContainsKey(arg) && i + 1 < args.Length) value = args[++i];
    else
    {
        // Reached by a known flag that is the last argument, or by an argument with no usable '='
        // that is not in the table.
        Console.Error.WriteLine(keys.ContainsKey(arg) ? $"{arg} needs a value" : $"unknown option '{arg}'");
        Console.Error.WriteLine(Usage);
        return 2;
    }
    // Only the "name=value" form can fail here, since the two-argument form has already checked
    // its name.
    if (!keys.TryGetValue(name, out var key))
    {
        Console.Error.WriteLine($"unknown option '{name}'");
        Console.Error.WriteLine(Usage);
        return 2;
    }
    // A repeated flag overwrites the earlier one, so the last wins.
    flags[key] = value;
}

// Later sources override earlier ones, so the order of these calls sets the precedence: file,
// environment, flags.
var config = new ConfigurationBuilder()
    .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
    .AddEnvironmentVariables()
    .AddInMemoryCollection(flags)
    .Build();
var options = new ServerOptions();
try
{
    // Binding converts text to the property types and throws InvalidOperationException when it
    // cannot, as for "--port abc".
    config.GetSection("GameServer").Bind(options);
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine($"bad setting: {e.Message}");
    return 2;
}
// Port 0 passes: it asks the system for a free port.
if (options.Port is < 0 or > 65535)
{
    Console.Error.WriteLine($"port {options.Port.ToString(CultureInfo.InvariantCulture)} is out of range");
    return 2;
}

WebApplication app;
try
{
    app = ServerHost.Create(options);
}
catch (Exception e) when (e is ArgumentException or IOException or System.Security.Cryptography.CryptographicException or UnauthorizedAccessException
    or GameServer.Storage.StorageUnavailableException or Microsoft.Data.Sqlite.SqliteException)
{
    Console.Error.WriteLine($"cannot start: {e.Message}");
    return 1;
}
// Disposes the application on the failed-start return too.
await using (app)
{
    try
    {
        await app.StartAsync();
    }
    catch (IOException e)
    {
        // a port another process holds: say so in one line, as for the other settings that stop the start
        Console.Error.WriteLine($"cannot start: {e.Message} (is another server on port {options.Port.ToString(CultureInfo.InvariantCulture)}? choose another with --port)");
        return 1;
    }
    if (options.MemoryProbe) GameServer.Transport.MemoryProbe.Install();
    // The port is read back from the running application because with port 0 it is known only
    // after the start.
    app.Logger.LogInformation("Game server listening on wss://{Bind}:{Port}/ with data in {Data}, storage {Storage}", options.Bind, ServerHost.BoundPort(app),
        options.ResolvedDataFolder(), ServerOptions.Describe(app.Services.GetRequiredService<GameServer.Storage.IGameStorage>(), options.ResolvedDataFolder()));
    await app.WaitForShutdownAsync();
}
return 0;
