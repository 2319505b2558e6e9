namespace Halvorin.Net.Transport;

/// <summary>UDP through LiteNetLib: what the server and the game use outside tests.</summary>
public sealed class LiteNetNetwork : INetwork
{
    public static LiteNetNetwork Instance { get; } = new();

    public IServerTransport Listen(ListenSettings settings, IConnectionHandler handler) => LiteNetServerTransport.Start(settings, handler);

    public IClientTransport CreateClient(ClientSettings settings) => new LiteNetClientTransport(settings);
}
