using System.Numerics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;

namespace HexDerby.Testing.Scenes;

/// <summary>Drives the demo: the box's circuit, its exhaust and bursts, tiles scrolling their colour where it passes, the fill bars.</summary>
public sealed class DemoDirector : Behaviour
{
    private const float CIRCUIT_RADIUS = 4f;
    private const int BURST_PARTICLES = 50;
    private const float SPEED = 0.6f; // radians per second around the circuit
    private const float BURST_EVERY = 1.5f;

    private Transform car = null!;
    private ParticleEmitter emitter = null!;
    private readonly List<MeshRenderer> tiles = new();
    private DemoUi ui = null!;
    private float angle;
    private float untilBurst;

    /// <summary>Bursts fired so far, by the timer and the button.</summary>
    public int Bursts { get; private set; }

    /// <summary>Button taps received.</summary>
    public int ButtonClicks { get; private set; }

    public void Setup(Transform carTransform, ParticleEmitter puff, Transform field, Material tileMaterial, DemoUi panel)
    {
        car = carTransform;
        emitter = puff;
        ui = panel;
        field.GameObject.GetComponentsInChildren(tiles);
        _ = tileMaterial;
        ui.Button.Clicked.AddListener(OnButton);
        Place();
    }

    private void OnButton()
    {
        ButtonClicks++;
        Burst();
    }

    private void Burst()
    {
        emitter.Emit(BURST_PARTICLES);
        Bursts++;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        angle += SPEED * dt;
        Place();

        untilBurst -= dt;
        if (untilBurst <= 0f)
        {
            untilBurst = BURST_EVERY;
            Burst();
        }

        // tiles near the box take their own material copy and scroll through the colour bands
        Vector3 p = car.Position;
        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            float d = Vector2.Distance(new Vector2(tile.Transform.Position.X, tile.Transform.Position.Z), new Vector2(p.X, p.Z));
            if (d < 1.6f)
            {
                var m = tile.Material;
                m.TextureOffset = new Vector2(0f, MathF.Min(0.9f, m.TextureOffset.Y + dt * 0.6f));
            }
        }

        float t = Time.Time;
        ui.Bar.FillAmount = 0.5f + 0.5f * MathF.Sin(t * 0.8f);
        ui.Dial.FillAmount = t * 0.25f % 1f;
    }

    private void Place()
    {
        car.Position = new Vector3(CIRCUIT_RADIUS * MathF.Sin(angle), 0.3f, CIRCUIT_RADIUS * MathF.Cos(angle));
        // tangent of the circle, so the box faces where it drives
        car.SetForward(new Vector3(MathF.Cos(angle), 0f, -MathF.Sin(angle)));
    }
}
