
namespace Halvorin.Net.Rooms;

/// <summary>A room object's handle on one client; calls go out through its <see cref="RoomClient"/>.</summary>
internal sealed class RoomView : IRoomView
{
    private readonly RoomClient client;

    public RoomView(RoomClient client, int viewId, string templateName)
    {
        this.client = client;
        ViewId = viewId;
        TemplateName = templateName;
    }

    public int ViewId { get; }

    public string TemplateName { get; }

    public event Action<RoomCall>? CallReceived;

    public void CallToAll(string method, params object[] arguments) => client.CallToAll(this, method, arguments);

    /// <summary>Runs the handlers; false when nobody listens.</summary>
    internal bool Raise(RoomCall call)
    {
        var handlers = CallReceived;
        if (handlers is null)
            return false;
        handlers(call);
        return true;
    }
}
