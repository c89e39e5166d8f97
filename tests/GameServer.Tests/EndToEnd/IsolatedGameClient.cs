using System.Reflection;
using System.Runtime.Loader;
using Engine;
using Game;

namespace GameServer.Tests.EndToEnd;

/// <summary>
/// Another real game client in the same test process: the game's assemblies loaded again into a
/// collectible load context, so its statics are its own. The test talks to it through a command
/// function of plain texts, the only thing both sides share.
/// </summary>
public sealed class IsolatedGameClient : IDisposable
{
    private static readonly HashSet<string> Own = new(StringComparer.Ordinal) { "Engine", "Game", "Protocol", "GameServer.Tests" };

    private sealed class Context() : AssemblyLoadContext("game client", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name) =>
            Own.Contains(name.Name ?? "") ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll")) : null;
    }

    private readonly Context _context = new();
    private readonly Func<string, string> _command;

    public IsolatedGameClient(LiveServer server, string account) : this(server.Address, server.CertificateFile, account) { }

    /// <summary>A game client of a server process, trusting that server's own certificate.</summary>
    public IsolatedGameClient(ServerProcess server, string account)
        : this(server.Address, Path.Combine(server.DataDir, global::GameServer.Transport.CertificateStore.PublicFile), account) { }

    public IsolatedGameClient(string address, string certificateFile, string account)
    {
        var asm = _context.LoadFromAssemblyName(new AssemblyName("GameServer.Tests"));
        var driver = asm.GetType(typeof(Driver).FullName!)!;
        _command = (Func<string, string>)driver.GetMethod(nameof(Driver.Start))!
            .Invoke(null, [address, certificateFile, account])!;
    }

    /// <summary>Steps one frame; gives "id leader listed notice".</summary>
    public string Step() => _command("step");

    public int Id => int.Parse(Step().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
    public bool Leader => Step().Split(' ')[1] == "True";
    public int Listed => int.Parse(Step().Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture);
    public bool Notice => Step().Split(' ')[3] == "True";

    public void Room(string room) => _command("room " + room);

    public void Dispose()
    {
        _command("stop");
        _context.Unload();
    }

    /// <summary>Runs inside the load context: one game client driven by texts.</summary>
    public static class Driver
    {
        public static Func<string, string> Start(string address, string certificateFile, string account)
        {
            var server = new LiveServerInfo(address, certificateFile);
            var client = new GameClient(server, account: account);
            return command =>
            {
                if (command == "stop")
                {
                    client.Dispose();
                    return "";
                }
                if (command.StartsWith("room ", StringComparison.Ordinal))
                {
                    WebManager._Room = command[5..];
                    return "";
                }
                client.Host.Step();
                return $"{WebManager.playerId} {WebManager._isLeader} {(WebPlayersManager.instance ? WebPlayersManager.instance!.PlayersListed : 0)} {(bool)CanvasMoreLogins.instance}";
            };
        }
    }
}
