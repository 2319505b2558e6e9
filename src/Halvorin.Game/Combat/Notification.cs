using Halvorin.Engine;

namespace Halvorin.Game.Combat;

/// <summary>One queued delivery of a posted message to one receiver.</summary>
public sealed class Notification
{
    public Notification(string methodName, object? data, GameObject receiver)
    {
        MethodName = methodName;
        Data = data;
        Receiver = receiver;
    }

    public string MethodName { get; set; }
    public object? Data { get; set; }
    public GameObject Receiver { get; set; }
}
