using System.Net;
using GameServer.Rooms;
using GameServer.Services;
using GameServer.Storage;
using GameServer.Transport;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core.Features;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using System.Security.Cryptography.X509Certificates;

namespace GameServer;

/// <summary>Wires the server together: the only place that knows every part.</summary>
public static class ServerHost
{
    public static WebApplication Create(ServerOptions options, X509Certificate2? certificate = null, TimeProvider? time = null,
        Action<ILoggingBuilder>? logging = null, IClanDirectory? clans = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        logging?.Invoke(builder.Logging);
        string dataFolder = options.ResolvedDataFolder();
        DataFolder.Secure(dataFolder);
        string contentFolder = options.ResolvedContentFolder();
        if (GameServer.Content.ContentFiles.Holds(contentFolder, dataFolder))
            throw new ArgumentException($"the content folder {contentFolder} holds the data folder {dataFolder}, whose key and database it would serve; give --content a folder of its own");
        // opened first, so a database that cannot be used stops the start before anything else is made
        var storage = options.OpenStorage();

        using (var loggerFactory = LoggerFactory.Create(l => { l.AddSimpleConsole(); logging?.Invoke(l); }))
            certificate ??= CertificateStore.Load(options, dataFolder, loggerFactory.CreateLogger("GameServer.Certificate"));
        var cert = certificate;

        if (!IPAddress.TryParse(options.Bind, out var address))
            throw new ArgumentException($"'{options.Bind}' is not an IP address to listen on");
        var requestTimeout = Seconds(options.RequestTimeoutSeconds);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // a connection that never gets as far as a request is not kept: the wait before the first
            // request is the keep-alive timeout
            k.Limits.KeepAliveTimeout = requestTimeout;
            k.Limits.RequestHeadersTimeout = requestTimeout;
            k.Listen(address, options.Port, l => l.UseHttps(h =>
            {
                h.ServerCertificate = cert;
                h.HandshakeTimeout = requestTimeout;
            }));
        });

        // the web server's buffers come from a pool that lets go of what a past crowd of connections needed
        var pool = new BlockPool(BlockPoolKeep);
        MemoryProbe.Pool = pool;
        builder.Services.AddSingleton(pool);
        builder.Services.AddSingleton<IMemoryPoolFactory<byte>>(new BlockPool.Factory(pool));
        var clock = time ?? TimeProvider.System;
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(clock);
        builder.Services.AddSingleton(_ => storage);
        builder.Services.AddSingleton<AccountService>();
        builder.Services.AddSingleton<BankService>();
        builder.Services.AddSingleton<WarehouseService>();
        builder.Services.AddSingleton<MarketService>();
        builder.Services.AddSingleton<ClanService>();
        builder.Services.AddSingleton<PresenceService>();
        // the clans answer for the clan base, unless a test gives its own directory
        if (clans != null) builder.Services.AddSingleton(clans);
        else builder.Services.AddSingleton<IClanDirectory>(sp => sp.GetRequiredService<ClanService>());
        builder.Services.AddSingleton(sp => new ClanBaseService(sp.GetRequiredService<IGameStorage>(), sp.GetService<IClanDirectory>(), clock));
        builder.Services.AddSingleton<GameHub>();
        builder.Services.AddSingleton<HubLoop>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<HubLoop>());

        var app = builder.Build();
        var hub = app.Services.GetRequiredService<GameHub>();
        hub.Bank = app.Services.GetRequiredService<BankService>();
        hub.Warehouse = app.Services.GetRequiredService<WarehouseService>();
        hub.Market = app.Services.GetRequiredService<MarketService>();
        hub.Clans = app.Services.GetRequiredService<ClanService>();
        hub.ClanBase = app.Services.GetRequiredService<ClanBaseService>();
        var presence = app.Services.GetRequiredService<PresenceService>();
        // seen by the other servers before it takes its first connection
        presence.Start();
        hub.Presence = presence;
        // the WebSocket upgrades through a stream that lets the writer send a batch in one write
        app.Use((context, next) =>
        {
            if (context.Features.Get<IHttpUpgradeFeature>() is { IsUpgradableRequest: true } upgrade)
                context.Features.Set<IHttpUpgradeFeature>(new BatchingStream.Upgrade(upgrade));
            return next(context);
        });
        var content = new GameServer.Content.ContentFiles(contentFolder,
            app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("GameServer.Content"));
        content.EnsureFolder();
        content.Use(app);
        app.UseWebSockets(new WebSocketOptions
        {
            KeepAliveInterval = Seconds(options.KeepAliveSeconds),
            KeepAliveTimeout = Seconds(options.KeepAliveTimeoutSeconds),
        });
        var loop = app.Services.GetRequiredService<HubLoop>();
        // the hub thread never waits for the database: its storage work runs here, its answers come back through the loop
        var workers = new StorageWorkers(options.ResolvedStorageWorkers(storage), loop.Post,
            app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("GameServer.Storage"), Math.Max(1, options.StorageBacklog));
        hub.Lanes = workers;
        // after the hub loop has drained them at its stop
        app.Lifetime.ApplicationStopped.Register(workers.Dispose);
        var connectionLog = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("GameServer.Connection");
        // the upgrade is taken on any path: the address setting may name one
        app.Run(async context =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                await context.Response.WriteAsync("House Escape game server: connect with a secure WebSocket.\n");
                return;
            }
            // most of an idle connection's memory is its TLS buffers; let them go while empty
            TlsBuffers.Release(context.Features.Get<ISslStreamFeature>()?.SslStream);
            using var ws = await context.WebSockets.AcceptWebSocketAsync();
            var stream = (context.Features.Get<IHttpUpgradeFeature>() as BatchingStream.Upgrade)?.Stream;
            var connection = new WebSocketConnection(loop.NextConnectionId(), ws, clock, connectionLog, CancellationToken.None,
                stream, Seconds(options.SendQueueFullSeconds));
            string remote = context.Connection.RemoteIpAddress + ":" + context.Connection.RemotePort;
            var run = connection.RunAsync(loop, remote);
            loop.Track(run);
            await run;
        });
        return app;
    }

    // 4 MB of idle buffers kept for the next burst at least
    private const int BlockPoolKeep = 1024;

    private static TimeSpan Seconds(double s) => TimeSpan.FromSeconds(Math.Max(0.05, s));

    /// <summary>The port the server listens on (the one picked by the system when 0 was asked).</summary>
    public static int BoundPort(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        var uri = new Uri(addresses.First().Replace("0.0.0.0", "127.0.0.1", StringComparison.Ordinal));
        return uri.Port;
    }
}
