using System.Reflection;
using System.Runtime.Loader;

namespace GameServer.Tests.EndToEnd;

/// <summary>
/// The game's assemblies loaded again into a collectible load context, so a client's statics are its own.
/// The test reaches the client only through the command function of plain texts its driver's Start gives.
/// </summary>
internal sealed class ClientContext : IDisposable
{
    private static readonly HashSet<string> Own = new(StringComparer.Ordinal) { "Engine", "Game", "Protocol", "GameServer.Tests" };

    private sealed class Context(string name) : AssemblyLoadContext(name, isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name) =>
            Own.Contains(name.Name ?? "") ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll")) : null;
    }

    private readonly Context _context;
    private bool _stopped;

    /// <summary>Starts the driver's copy in the new context with these arguments.</summary>
    public ClientContext(string name, Type driver, params object?[] args)
    {
        _context = new Context(name);
        var asm = _context.LoadFromAssemblyName(new AssemblyName("GameServer.Tests"));
        Command = (Func<string, string>)asm.GetType(driver.FullName!)!.GetMethod("Start")!.Invoke(null, args)!;
    }

    public Func<string, string> Command { get; }

    /// <summary>Stops the client and lets its context go; once only.</summary>
    public void Dispose()
    {
        if (_stopped) return;
        _stopped = true;
        Command("stop");
        _context.Unload();
    }
}
