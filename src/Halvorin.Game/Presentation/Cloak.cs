/*
 * Hangs a chain of nodes from a skeleton's head bone and draws it as one line. Start detaches the
 * nodes after the first from the hierarchy; each then eases after its own parent in
 * CloakPart.Update, using the facing and unitScale that LateUpdate left on the cape. LateUpdate
 * moves the cape to the head and hands the node positions to the line renderer. Since detached
 * nodes no longer follow the cape's object, enabling, disabling and destroying must be passed on
 * to them.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Animation;
using Halvorin.Engine.Rendering;

namespace Halvorin.Game.Presentation;

/// <summary>
/// The cape: a rope of nodes hanging from the wearer's head, drawn as a line from the top colour to the end colour.
/// Offsets and widths are in skeleton units and follow the wearer's scale (<see cref="unitScale"/>).
/// </summary>
public sealed class Cloak : Component
{
    public List<CloakPart> nodes = new();
    public LineRenderer? lineRenderer;
    public ShapeRenderer? cloakSprite;
    public SkeletonRenderer? anim;
    public int length = 6;
    public float z;
    public float lengthMultiplier = 1;

    /// <summary>World units per skeleton unit: the wearer's vertical scale.</summary>
    public float unitScale = 1;

    private float topWidth = 0.26f;
    private float endWidth = 0.5f;
    private Color topColor = Color.White;
    private Color endColor = Color.White;

    protected override void Start()
    {
        // Node 0 keeps its parent as the anchor, so the loop starts at 1. A node stays still until
        // node.cloak is set, because CloakPart.Update returns without it.
        for (int i = 1; i < nodes.Count; i++)
        {
            var node = nodes[i];
            node.offset = new Vector3(0.02f, -0.1f * lengthMultiplier, node.offset.Z);
            // Read before detaching and written back after, so the node stays where it was drawn.
            var world = node.Transform.Position;
            node.GameObject.SetParent(null);
            node.Transform.Position = world;
            node.cloak = this;
        }
        if (cloakSprite == null && nodes.Count > 0)
            cloakSprite = nodes[0].GameObject.GetComponent<ShapeRenderer>();
        if (cloakSprite != null)
            cloakSprite.Transform.LocalScale = new Vector2(0.19f, 0.19f);
    }

    protected override void OnEnable()
    {
        foreach (var node in nodes)
        {
            if (node.GameObject != GameObject && node.GameObject.Parent == null)
                node.GameObject.SetActive(true);
        }
    }

    protected override void OnDisable()
    {
        // Detached nodes are not under the cape any more: hide them with it.
        foreach (var node in nodes)
        {
            if (node.IsDestroyed || !node.GameObject.IsAlive)
                continue;
            if (node.GameObject.Parent == null)
                node.GameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var node in nodes)
        {
            if (node.GameObject.IsAlive && node.GameObject.Parent == null)
                node.GameObject.Destroy();
        }
    }

    /// <summary>
    /// Picks how many nodes the line uses and its widths, then caps the count at the last node
    /// index: item length 2 asks for 8, but 7 nodes give 6.
    /// </summary>
    public void SetLength(int itemLength)
    {
        float m = lengthMultiplier;
        switch (itemLength)
        {
            case 1:
                length = 6;
                topWidth = 0.26f * m;
                endWidth = 0.5f * m;
                break;
            case 2:
                length = 8;
                topWidth = 0.26f * m;
                endWidth = m / 3f;
                break;
            default:
                length = 9;
                topWidth = 0.26f * m;
                endWidth = m / 1.5f;
                break;
        }
        length = Math.Min(length, Math.Max(0, nodes.Count - 1));
    }

    public void SetColors(Color top, Color end)
    {
        topColor = top;
        endColor = end;
        if (cloakSprite != null)
            cloakSprite.Color = top;
    }

    protected override void LateUpdate()
    {
        if (anim?.Skeleton == null)
            return;
        unitScale = MathF.Abs(anim.Transform.LossyScale.Y);
        int f = anim.Facing;
        // The scale's sign carries the facing: CloakPart reads it to put each node's x offset on
        // the side away from where the wearer looks.
        Transform.LocalScale = new Vector2(f, 1);
        var head = anim.Skeleton.FindBone("Head");
        var local = (head?.WorldPosition ?? Vector2.Zero) + new Vector2(-0.05f * f, -0.1f);
        Transform.Position = anim.SkeletonToWorld(local);
        Transform.Z = z;
        if (lineRenderer == null || nodes.Count == 0)
            return;
        var points = new Vector2[nodes.Count];
        // Nodes past length repeat the position of node length: with 10 nodes and length 6, points
        // 6 to 9 coincide and the line ends there.
        for (int i = 0; i < nodes.Count; i++)
            points[i] = nodes[Math.Min(i, length)].Transform.Position;
        lineRenderer.UseWorldSpace = true;
        lineRenderer.SetPositions(points);
        lineRenderer.StartWidth = topWidth * unitScale;
        lineRenderer.EndWidth = endWidth * unitScale;
        lineRenderer.StartColor = topColor;
        lineRenderer.EndColor = endColor;
    }
}
