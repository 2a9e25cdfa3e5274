using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private Material? sharedMaterial;
    private bool ownsMaterial;
    private RenderRegistration registration;

    public Mesh? Mesh { get; set; }

    /// <summary>The material as authored, possibly shared with other renderers. Setting it drops a private copy.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: the first read makes a private copy of the shared one, later reads return that
    /// copy. Changing it changes this renderer only.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                sharedMaterial = sharedMaterial?.Clone() ?? new Material();
                ownsMaterial = true;
            }
            return sharedMaterial!;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            sharedMaterial = value;
            ownsMaterial = true;
        }
    }

    /// <summary>True while <see cref="SharedMaterial"/> is a private copy made by <see cref="Material"/>.</summary>
    public bool HasOwnMaterial => ownsMaterial;

    public bool Enabled { get; set; } = true;

    /// <summary>Casts a soft blob shadow on the surface below (cars, rockets).</summary>
    public bool CastShadows { get; set; }

    /// <summary>Blob shadows may fall on it (tiles, ground).</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Drawn this frame: enabled, alive, active, with a mesh and a material.</summary>
    public bool IsVisible => Enabled && Mesh is not null && sharedMaterial is not null && IsActiveAndAlive;

    /// <summary>World-space box around the mesh at the object's current pose.</summary>
    public Bounds WorldBounds => Mesh is null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transform(Transform.LocalToWorldMatrix);

    internal override void OnAttachedToScene() => registration.Register(this);

    internal override void OnTornDown() => registration.Unregister(this);
}
