using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;

namespace HexDerby.Game.Core;

/// <summary>
/// One tile of the field: its state in the colour, sink, hide and rise cycle, and the material whose texture offset
/// scrolls to colour it.
/// </summary>
/// <remarks>
/// The match drives the cycle (<see cref="Game"/>); the tile only keeps its state and its materials. The private
/// material is made once per tile and refilled from the shared one at each first use, so colouring a tile again
/// allocates nothing.
/// </remarks>
public sealed class Hexagon : Behaviour
{
    private MeshRenderer renderer = null!;
    private Material? sharedMaterial;
    private Material? ownMaterial;
    private float builtRadius = 1f;

    /// <summary>The match's list node of this tile, made once so animating it allocates nothing.</summary>
    internal LinkedListNode<Hexagon> Node { get; }

    public Hexagon()
    {
        Node = new LinkedListNode<Hexagon>(this);
    }

    public HexagonState State { get; set; }

    /// <summary>Seconds spent in the current hidden period.</summary>
    public float HideTime { get; set; }

    /// <summary>Authored: the corner radius the tile's mesh and collider are built for; the field scales each tile to the configured radius.</summary>
    public float BuiltRadius
    {
        get => builtRadius;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A tile is built for a finite radius above 0.");
            }
            builtRadius = value;
        }
    }

    /// <summary>Authored: the renderer of the tile's top, whose material colours.</summary>
    public MeshRenderer Renderer
    {
        get => renderer;
        set => renderer = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The tile's own material: the first use after a reset copies the shared one, later uses return that copy.</summary>
    public Material Material
    {
        get
        {
            if (!renderer.HasOwnMaterial)
            {
                var shared = sharedMaterial ?? renderer.SharedMaterial ?? new Material("Tile");
                ownMaterial ??= new Material(shared.Name);
                CopyMaterial(shared, ownMaterial);
                renderer.Material = ownMaterial;
            }
            return renderer.SharedMaterial!;
        }
    }

    /// <summary>Gives the renderer the shared material again, dropping any colour change.</summary>
    public void ResetMaterial()
    {
        if (renderer.HasOwnMaterial || renderer.SharedMaterial != sharedMaterial)
        {
            renderer.SharedMaterial = sharedMaterial;
        }
    }

    protected override void Awake()
    {
        renderer ??= GetComponentInChildren<MeshRenderer>(includeInactive: true)
            ?? throw new InvalidOperationException($"Tile '{GameObject.Name}' has no mesh renderer to colour.");
        sharedMaterial = renderer.SharedMaterial;
        // made with the field, so the first colouring in play allocates nothing
        ownMaterial = new Material(sharedMaterial?.Name ?? "Tile");
    }

    private static void CopyMaterial(Material from, Material to)
    {
        to.Color = from.Color;
        to.Texture = from.Texture;
        to.TextureOffset = from.TextureOffset;
        to.TextureScale = from.TextureScale;
        to.Emissive = from.Emissive;
        to.Transparent = from.Transparent;
        to.Unlit = from.Unlit;
        to.DoubleSided = from.DoubleSided;
    }
}
