using System.Reflection;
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
    private readonly ClientContext _client;
    private readonly Func<string, string> _command;

    public IsolatedGameClient(LiveServer server, string account) : this(server.Address, server.CertificateFile, account) { }

    /// <summary>A game client of a server process, trusting that server's own certificate.</summary>
    public IsolatedGameClient(ServerProcess server, string account)
        : this(server.Address, Path.Combine(server.DataDir, global::GameServer.Transport.CertificateStore.PublicFile), account) { }

    public IsolatedGameClient(string address, string certificateFile, string account)
    {
        _client = new ClientContext("game client", typeof(Driver), address, certificateFile, account);
        _command = _client.Command;
    }

    /// <summary>Steps one frame; gives "id leader listed notice".</summary>
    public string Step() => _command("step");

    public int Id => int.Parse(Step().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
    public bool Leader => Step().Split(' ')[1] == "True";
    public int Listed => int.Parse(Step().Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture);
    public bool Notice => Step().Split(' ')[3] == "True";

    public void Room(string room) => _command("room " + room);

    public void Dispose() => _client.Dispose();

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
