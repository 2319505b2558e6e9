/*
 * Stores attachments under a slot index and name pair; setting a pair again replaces its
 * attachment, and an unknown pair gives null.
 */
namespace Halvorin.Engine.Animation;

/// <summary>A named set of attachments by slot and attachment name.</summary>
public sealed class Skin
{
    private readonly Dictionary<(int Slot, string Name), Attachment> attachments = new();

    public Skin(string name) => Name = name;

    public string Name { get; }

    public void SetAttachment(int slotIndex, string name, Attachment attachment) => attachments[(slotIndex, name)] = attachment;

    public Attachment? GetAttachment(int slotIndex, string name) =>
        attachments.TryGetValue((slotIndex, name), out var a) ? a : null;

    /// <summary>
    /// Reads the live dictionary lazily, so adding a new pair while enumerating makes the
    /// enumeration throw.
    /// </summary>
    public IEnumerable<(int Slot, string Name, Attachment Attachment)> Entries =>
        attachments.Select(kv => (kv.Key.Slot, kv.Key.Name, kv.Value));

    public int Count => attachments.Count;
}
