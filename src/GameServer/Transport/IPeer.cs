using System.Net.WebSockets;

namespace GameServer.Transport;

/// <summary>One client as the hub sees it: an id, a non-blocking send, a close.</summary>
public interface IPeer
{
    int Id { get; }

    /// <summary>Queues one whole message; false when the connection is closing or its queue is full (it is then closed).</summary>
    bool Send(byte[] message);

    void Close(WebSocketCloseStatus status, string reason);
}
