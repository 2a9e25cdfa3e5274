using System.Numerics;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Physics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.Tests.Physics;

/// <summary>A headless engine whose every frame is exactly one physics step, with builders for small physics fixtures.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float STEP = 0.02f;

    public PhysicsScene(int seed = 1)
    {
        Host = new HeadlessHost(seed: seed, frameDeltaSeconds: STEP);
        Scene = Host.Engine.Scenes.CreateEmpty();
        Host.RunFrames(1); // the first frame has no time to step
    }

    public HeadlessHost Host { get; }
    public Scene Scene { get; }
    public GameEngine Engine => Host.Engine;
    public PhysicsWorld World => Host.Engine.Physics;
    public long Steps => World.StepCount;

    /// <summary>Runs physics steps (one a frame).</summary>
    public void Step(int steps = 1)
    {
        long before = World.StepCount;
        Host.RunFrames(steps);
        Assert.Equal(before + steps, World.StepCount);
    }

    public SceneObject StaticBox(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var obj = Scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    public RigidBody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f, int layer = 0, bool gravity = true)
    {
        var obj = Scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        var body = obj.AddComponent<RigidBody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        body.AngularDrag = 0f;
        return body;
    }

    /// <summary>A tile whose top is at the object's origin: a solid hexagon prism, corner toward ±Z after the 90° turn.</summary>
    public SceneObject HexTile(string name, Vector3 topCentre, float radius, float height, int layer, bool trigger = false)
    {
        var obj = Scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.SetPositionAndRotation(topCentre, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        var hull = obj.AddComponent<ConvexHullCollider>();
        hull.SetHexagonPrism(radius, height);
        hull.Center = new Vector3(0f, -height / 2f, 0f);
        hull.IsTrigger = trigger;
        return obj;
    }

    public static T Add<T>(SceneObject obj) where T : Behaviour, new() => obj.AddComponent<T>();

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every physics callback it receives as a line, e.g. "enter Tile2".</summary>
internal sealed class ContactLog : Behaviour
{
    public List<string> Lines { get; } = new();
    public List<CollisionCopy> Collisions { get; } = new();
    public HashSet<Collider> Overlapping { get; } = new();

    // while switched off a behaviour hears nothing, so what it knew of overlaps is void
    protected override void OnDisable() => Overlapping.Clear();

    protected override void OnCollisionEnter(Collision collision)
    {
        var points = new ContactPoint[collision.ContactCount];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = collision.GetContact(i);
        }
        Collisions.Add(new CollisionCopy(collision.GameObject, collision.Collider, collision.ThisCollider, points, collision.RelativeVelocity, collision.Impulse));
        Lines.Add("hit " + collision.GameObject.Name);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Assert.True(Overlapping.Add(other), $"enter twice for {other}");
        Lines.Add("enter " + other.GameObject.Name);
    }

    protected override void OnTriggerExit(Collider other)
    {
        Assert.True(Overlapping.Remove(other), $"exit without enter for {other}");
        Lines.Add("exit " + other.GameObject.Name);
    }
}

internal sealed record CollisionCopy(SceneObject Other, Collider OtherCollider, Collider Own, ContactPoint[] Points, Vector3 RelativeVelocity, Vector3 Impulse);
